using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Locale;

namespace FlingHand.Game.Exchange;

/// <summary>
/// Keeps which egg hands are unlocked (stored as "unLockExchangeHand", in unlocking order), turns a
/// typed exchange code into its hand, and hands out a random locked hand for the gift panel.
/// Redeeming is permanent: nothing locks a hand again.
/// </summary>
public class ExchangeManager : SceneSingleton<ExchangeManager>
{
    public const int CodeLength = EggHandCatalog.CodeLength;
    public const string LoadLogPrefix = "LoadUnlockExchangeHand:";
    private const int LoadLogLimit = 2 * EggHandCatalog.HandCount;

    public List<int> lockExchageHand = new();
    public List<int> unlockExchageHand = new();
    public int exchangeHandCount = EggHandCatalog.HandCount;
    public NewHandSkin[] allNewSkins = Array.Empty<NewHandSkin>();
    public NewHandSkin? handnewSkin;

    /// <summary>Where the hands came from when the scene gave none (the shipped table); null until then.</summary>
    public EggHandCatalog? catalog;

    /// <summary>The instance of the running game, without creating one.</summary>
    public static ExchangeManager? Current => IsInstantiated() ? instance : null;

    protected override void OnCreated()
    {
        if (!ClaimOrDestroyObject()) return;
        if (allNewSkins.Length == 0)
        {
            catalog ??= EggHandCatalog.Load();
            foreach (var e in catalog.Errors) Engine.Log.Warning("Game file fault: " + e);
            allNewSkins = catalog.Hands.ToArray();
        }
        var session = GameSession.Of(Engine);
        session.NewSkins = () => allNewSkins;
        session.IsUnlockExchage = IsUnlockExchage;
        Load();
    }

    protected override void OnDestroyed()
    {
        var session = GameSession.Of(Engine);
        if (session.Singleton<ExchangeManager>() != this) return;
        session.NewSkins = null;
        session.IsUnlockExchage = null;
    }

    private void Load()
    {
        unlockExchageHand.Clear();
        lockExchageHand.Clear();
        string stored = Engine.Store.GetString(StoredKeys.UnlockExchangeHand, "");
        // One line per stored index; a damaged value cannot flood the log.
        int logged = 0;
        foreach (var part in stored.Split(','))
            if (part.Length > 0 && logged++ < LoadLogLimit) Engine.Log.Info(LoadLogPrefix + part);
        unlockExchageHand.AddRange(StoredIndexList.Parse(stored, allNewSkins.Length - 1, StoredKeys.UnlockExchangeHand, Engine.Log));
        for (int i = 0; i < allNewSkins.Length; i++)
            if (!IsUnlockExchage(i)) lockExchageHand.Add(i);

        var texts = GameTexts.Of(Engine);
        var dates = DateManager.Instance;
        if (dates != null && dates.isNewSkin && (dates.newSkinIndex < 0 || dates.newSkinIndex >= allNewSkins.Length))
        {
            // A damaged index would leave the shop's preview empty and the choice unreachable.
            Engine.Log.Warning($"Stored key '{StoredKeys.NewSkinIndex}': {dates.newSkinIndex} is no egg hand; the ordinary hand is worn.");
            dates.IsNewSkin = false;
        }
        foreach (var hand in allNewSkins)
        {
            hand.Attach(Engine);
            if (hand.titleId.Length > 0) hand.Title = texts.Get(hand.titleId);
            hand.objHand ??= EggSkinModel.Template(hand);
            hand.InitShowCode();
            hand.locked = !IsUnlockExchage(hand.index);
            if (dates != null && dates.isNewSkin && dates.newSkinIndex == hand.index) handnewSkin = hand;
        }
    }

    /// <summary>The exchange index of exactly this code, or −1.</summary>
    public int ExChangeCodeToHand(string code)
    {
        if (string.IsNullOrEmpty(code)) return -1;
        if (catalog != null) return catalog.IndexOfCode(code);
        foreach (var h in allNewSkins) if (h.code.Length > 0 && h.code == code) return h.index;
        return -1;
    }

    /// <summary>The code of exchange indices 0 to 4 (the only ones with a reverse entry); empty for any other.</summary>
    public string HnadToExchangeCode(int index)
    {
        if (index < 0 || index > 4 || index >= allNewSkins.Length) return "";
        return allNewSkins[index].code;
    }

    public bool IsUnlockExchage(int index) => unlockExchageHand.Contains(index);

    public void UnlockExchangeHand(int index)
    {
        if (index < 0 || index >= allNewSkins.Length) return;
        if (!unlockExchageHand.Contains(index))
        {
            unlockExchageHand.Add(index);
            lockExchageHand.Remove(index);
            allNewSkins[index].locked = false;
        }
        Engine.Store.SetString(StoredKeys.UnlockExchangeHand, StoredIndexList.Format(unlockExchageHand));
        Engine.Store.Flush();
    }

    /// <summary>A locked egg hand chosen uniformly at random; null when every hand is unlocked.</summary>
    public NewHandSkin? RandomGetLockExchangeHandCode()
    {
        if (lockExchageHand.Count == 0) return null;
        int index = lockExchageHand[Engine.Random.Next(lockExchageHand.Count)];
        return index < allNewSkins.Length ? allNewSkins[index] : null;
    }
}
