using FlingHand.Game.Exchange;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// The record of one exchange-code (egg) hand: its identity, its code and which of the code's
/// digits the gift panel has revealed so far (stored under the hand's <see cref="id"/>, surviving
/// restarts), and its own 3D model.
/// </summary>
public class NewHandSkin
{
    public string id = "skin001";
    public string Title = "NEW HAND";
    public int index = -1;
    public bool locked = true;

    /// <summary>The hand's own model; its root carries an <see cref="IAlternativeHandModel"/>.</summary>
    public ObjectTemplate? objHand;
    public string code = "";

    /// <summary>The hand's picture on the panels: its egg's look (the panels draw it).</summary>
    public EggLook look = EggLook.Default;

    /// <summary>The locale id <see cref="Title"/> is read from.</summary>
    public string titleId = "";

    /// <summary>Positions of the code revealed so far, in the order revealed.</summary>
    public List<int> unlockCodeIndex = new();

    /// <summary>Positions not yet revealed, ascending.</summary>
    public List<int> lockCodeIndex = new();

    /// <summary>The highest exchange index whose digits can be revealed.</summary>
    public const int MaxRevealIndex = 10;

    private Engine? _engine;

    /// <summary>The game whose store keeps the revealed digits and whose random source picks the next one.</summary>
    public void Attach(Engine engine) => _engine = engine;

    /// <summary>
    /// Reveals one more digit (chosen at random among the hidden ones, then stored) and shows the
    /// code with the hidden digits as "x"; once every digit is revealed, the whole code.
    /// </summary>
    public string ShowCode()
    {
        if (unlockCodeIndex.Count >= code.Length) return code;
        if (lockCodeIndex.Count > 0)
        {
            int pick = _engine?.Random.Next(lockCodeIndex.Count) ?? 0;
            SetUnlockCodeIndex(lockCodeIndex[pick]);
        }
        return Masked();
    }

    /// <summary>The code with every position still hidden shown as "x".</summary>
    public string Masked()
    {
        if (unlockCodeIndex.Count >= code.Length) return code;
        var chars = code.ToCharArray();
        foreach (int p in lockCodeIndex) if (p >= 0 && p < chars.Length) chars[p] = 'x';
        return new string(chars);
    }

    public void InitShowCode()
    {
        GetUnlockCodeIndex();
        lockCodeIndex.Clear();
        for (int p = 0; p < ExchangeManager.CodeLength; p++)
            if (!unlockCodeIndex.Contains(p)) lockCodeIndex.Add(p);
    }

    /// <summary>Reads the revealed positions from the store; a damaged part is named and skipped, the good ones kept.</summary>
    public void GetUnlockCodeIndex()
    {
        unlockCodeIndex.Clear();
        if (_engine == null) return;
        string stored = _engine.Store.GetString(id, "");
        unlockCodeIndex.AddRange(StoredIndexList.Parse(stored, ExchangeManager.CodeLength - 1, id, _engine.Log));
    }

    public void SetUnlockCodeIndex(int position)
    {
        if (index > MaxRevealIndex) return;
        // A position outside the code would make the hand count as revealed with digits still hidden.
        if (position < 0 || position >= ExchangeManager.CodeLength) return;
        if (!unlockCodeIndex.Contains(position))
        {
            unlockCodeIndex.Add(position);
            lockCodeIndex.Remove(position);
        }
        if (_engine == null) return;
        _engine.Store.SetString(id, StoredIndexList.Format(unlockCodeIndex));
        _engine.Store.Flush();
    }

    public override string ToString() => id;
}

/// <summary>An alternative hand model shown instead of the standard hand: plays its own poses.</summary>
public interface IAlternativeHandModel
{
    void PlayIdle();
    void PlayOpen();
    void PlayThumbUp();
}
