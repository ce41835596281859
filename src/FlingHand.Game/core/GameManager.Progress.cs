/*
 * Restores the player's progress from the engine's key-value store when the controller is created,
 * then writes each part back as it changes. LoadProgress runs once from OnCreated: it claims the
 * single instance, then fills the numbers, locale, level group, skins and items in that order.
 * Later changes take two routes: Save writes the counters together, while skins, abilities, keys
 * and energy have methods that store their own values. Setting a value and flushing the store are
 * separate steps, and some methods leave the flush to a later call.
 */
using System.Globalization;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Core;

// The player's saved progress: the load at creation, Save, level group, skins, abilities, keys,
// super-power energy.
public partial class GameManager
{
    /// <summary>
    /// Built on first access and then kept, so its warnings reach the log of the engine this
    /// component belongs to.
    /// </summary>
    private ProgressLimits? _limits;

    /// <summary>Ranges of the saved numbers; every read and add of them goes through it.</summary>
    public ProgressLimits Limits => _limits ??= new ProgressLimits(m => Engine.Log.Warning(m));

    /// <summary>Text format of "refTime": the day, written and read back losslessly.</summary>
    public const string RefTimeFormat = "yyyy-MM-dd";

    private void LoadProgress()
    {
        // Instance only answers for a living controller of the current engine, so one left over
        // from another engine does not count as a duplicate.
        var current = Instance;
        if (current != null && !ReferenceEquals(current, this))
        {
            // The duplicate leaves before it subscribes or writes anything; going on would replace
            // the first controller and its running state.
            Object.Destroy();
            return;
        }
        _instance = this;
        Object.KeepAcrossSceneLoads();
        // Subscribed only after _instance is set, because OnDestroyed uses that reference to
        // decide whether to unsubscribe.
        Engine.SceneUnloaded += DropPendingGameOver;
        var store = Engine.Store;

        if (!store.Contains(StoredKeys.FirstLoad))
        {
            store.SetInt(StoredKeys.FirstLoad, 1);
            Engine.Services.Get<IPublisherService>()?.CustomEvent("Load", "first_load");
            Engine.Log.Info("首次加载成功");
        }

        int sound = StoredKeys.ReadSwitch(Engine.Store, StoredKeys.Sound);
        int haptic = StoredKeys.ReadSwitch(Engine.Store, StoredKeys.Haptic);
        Engine.Audio().MasterVolume = sound == 1 ? 1 : 0;
        GlobalDate.soundMute = sound == 0;
        haptics = haptic == 1;
        if (Engine.Services.Get<IHaptics>() is { } h) h.Enabled = haptics;

        // Each number is fetched as a long and clamped under its own key, so the range check sees
        // the full stored value before it becomes an int.
        int Read(string key) => Limits.Clamp(key, store.GetLong(key));
        taskLevelIndex = Read(StoredKeys.TaskLevelIndex);
        levelIndex = Read(StoredKeys.LevelIndex);
        historyScorce = Read(StoredKeys.HistoryScore);
        coins = Read(StoredKeys.Coins);
        keys = Read(StoredKeys.Keys);
        unlockLevel = Limits.Clamp(StoredKeys.UnlockLevel, store.GetFloat(StoredKeys.UnlockLevel));
        powerState = Read(StoredKeys.PowerState);
        powerEnergy = Read(StoredKeys.PowerEnergy);
        chargeAbilityForce = Read(StoredKeys.AbilityForce);
        chargeAbilitySpeed = Read(StoredKeys.AbilitySpeed);

        LoadChallengeDay();
        playerBoughtBomb = store.Contains(StoredKeys.BoughtBomb);
        // Needs the loaded coins. The first win then reports only coins gained since the load: 120
        // loaded and 150 at the win gives 30.
        coinsAtLastComplete = coins;

        var language = Engine.Services.Get<ISystemLanguage>();
        localeManager = new LocaleManager(language == null ? null : () => LanguageHelper.FromCulture(language.UiCulture));
        // A faulty game file must never stop the load halfway: the rest of it restores the player's progress.
        try { if (localeJson != null) localeManager.init(localeJson); }
        catch (Exception e) { Engine.Log.Error($"Locale table unusable: {e.Message}"); }

        AssignLevelGroup();
        // The sort is stable, so skins with equal unlock levels keep their order from allSkins.
        sortedSkins = allSkins.OrderBy(s => s.unlockLevel).ToList();
        string savedSkin = store.GetString(StoredKeys.Skin);
        // Notes the level once for a save at index 3 or higher that has no skin, checkpoint or
        // start level stored. With index 7 it stores 7; a later load at 9 finds the key and leaves
        // it.
        if (levelIndex >= 3 && !store.Contains(StoredKeys.Skin) && !store.Contains(StoredKeys.CheckpointLevel2) && !store.Contains(StoredKeys.UnlockStartLevel))
            store.SetInt(StoredKeys.UnlockStartLevel, levelIndex);
        store.SetInt(StoredKeys.Version, VERSION_NUMBER);
        Engine.Log.Info("CURRENTSKINID" + savedSkin);

        // While the date manager reports a new skin, the saved one is not put back and handSkin
        // keeps the value it had. No manager counts as no new skin.
        bool exchangeHand = DateManager.Instance?.isNewSkin ?? false;
        foreach (var skin in sortedSkins)
        {
            skin.locked = !store.Contains(skin.id);
            if (skin.id == savedSkin && !exchangeHand) handSkin = skin;
        }

        string savedItem = store.GetString(StoredKeys.PlayerItem);
        foreach (var item in playerItems)
        {
            item.level = store.Contains(item.id) ? store.GetInt(item.id) : 0;
            if (item.id == savedItem) playerItem = item;
        }
        // One flush covers the writes made along the way: first-load mark, start level, version,
        // level group and challenge day.
        store.Flush();
    }

    /// <summary>
    /// The basket challenge's reference day. The text is only ever written here, but a damaged one
    /// must not stop the load: it is taken as today and written again.
    /// </summary>
    private void LoadChallengeDay()
    {
        var store = Engine.Store;
        if (store.Contains(StoredKeys.RefTime))
        {
            string text = store.GetString(StoredKeys.RefTime);
            // The invariant culture here and in the write below keeps the device's calendar and
            // digits out of the stored text.
            if (DateTime.TryParseExact(text, RefTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            {
                challengeTime = day;
                return;
            }
            Engine.Log.Warning($"Unreadable refTime '{text}'; using today.");
        }
        // Reached for a missing key as well as for unreadable text; writing it back lets the next
        // load parse it.
        challengeTime = DateTime.Today;
        store.SetString(StoredKeys.RefTime, challengeTime.ToString(RefTimeFormat, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Ability levels and super-power energy are left out, as UpgradeAbility and
    /// SaveSuperPowerEnergy store them.
    /// </summary>
    public void Save()
    {
        var store = Engine.Store;
        store.SetInt(StoredKeys.TaskLevelIndex, taskLevelIndex);
        store.SetInt(StoredKeys.LevelIndex, levelIndex);
        store.SetInt(StoredKeys.Coins, coins);
        store.SetInt(StoredKeys.Keys, keys);
        store.SetFloat(StoredKeys.UnlockLevel, unlockLevel);
        store.SetInt(StoredKeys.HistoryScore, historyScorce);
        // With no skin or item set, the stored id stays as it was.
        if (handSkin != null) store.SetString(StoredKeys.Skin, handSkin.id);
        if (playerItem != null) store.SetString(StoredKeys.PlayerItem, playerItem.id);
        store.Flush();
        Engine.Log.Info("[GAMEMANAGER] SAVED");
    }

    /// <summary>
    /// Only the level index returns to 0; coins, keys, skins and the rest stay.
    /// </summary>
    public void ResetSave()
    {
        levelIndex = 0;
        Engine.Store.SetInt(StoredKeys.LevelIndex, 0);
        Engine.Store.Flush();
        Engine.Log.Info("Reset Save");
    }

    public void AssignLevelGroup()
    {
        RVFlow = RVShop = RVProgress = PlayerAbilitiesEnabled = true;
        var store = Engine.Store;
        // The group is drawn once and then kept: later loads find the stored name and skip the
        // draw. Without a ready remote config the choice is A.
        if (string.IsNullOrEmpty(store.GetString(StoredKeys.LevelGroup)))
        {
            Engine.Log.Info("RANDOMIZE A NEW LEVELGROUP!!!!!");
            var analytics = Analytics;
            if (analytics == null || !analytics.IsRemoteConfigReady())
            {
                store.SetString(StoredKeys.LevelGroup, "LevelGroupA");
                Engine.Log.Info("LevelGroupA ASSIGNED");
            }
            else if (analytics.GetRemoteConfigValue("lvlGroup", "A") == "B")
            {
                store.SetString(StoredKeys.LevelGroup, "LevelGroupB");
                Engine.Log.Info("LevelGroupB ASSIGNED");
                analytics.DesignEvent("lvlGroupB");
            }
            else
            {
                store.SetString(StoredKeys.LevelGroup, "LevelGroupA");
                Engine.Log.Info("LevelGroupA ASSIGNED");
            }
        }
        // Any name other than LevelGroupB selects group A, and a group that is not set gives an
        // empty level list.
        var group = store.GetString(StoredKeys.LevelGroup) == "LevelGroupB" ? LevelGroupB : LevelGroupA;
        Levels = group?.levels ?? Array.Empty<Runtime.Core.ObjectTemplate>();
        KeysInLevelsEnabled = true;
        // Replaces the prices the fields start with; the bomb increase, for example, goes from 25
        // to 50.
        PRICING_BOMB_START = PRICING_BOMB_INCREASE = PRICING_UPGRADE_START = PRICING_UPGRADE_INCREASE = 50;
    }

    /// <summary>
    /// Called on the first frame and again on each remote config update. Until the config is ready,
    /// or when the text is no whole number, interstitialMinLevel keeps its value.
    /// </summary>
    public void updateRemoteConfig()
    {
        var analytics = Analytics;
        if (analytics == null || !analytics.IsRemoteConfigReady()) return;
        string text = analytics.GetRemoteConfigValue("IntLvl", "2");
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            interstitialMinLevel = value;
        Engine.Log.Info("[REMOTE CONFIG] UPDATE");
        Engine.Log.Info("[REMOTE CONFIG] IntLvl : " + interstitialMinLevel.ToString(CultureInfo.InvariantCulture));
    }

    // ---- skins ----

    public HandSkin? getSkinByID(string id) => allSkins.FirstOrDefault(s => s.id == id);

    /// <summary>
    /// The default skin is left out even when the store holds its key.
    /// </summary>
    public int getUnlockSKinCount() =>
        allSkins.Count(s => s.id != "skin_default" && Engine.Store.Contains(s.id));

    /// <summary>
    /// Owns and equips in one step: LoadProgress reads the key named by the id as ownership and the
    /// Skin key as the choice to restore.
    /// </summary>
    public void unlockSkin(HandSkin skin)
    {
        handSkin = skin;
        Engine.Store.SetInt(skin.id, 1);
        Engine.Store.SetString(StoredKeys.Skin, skin.id);
        Engine.Log.Info("UNLOCKED SKIN:" + skin.id);
        Engine.Store.Flush();
    }

    // ---- abilities, keys, energy ----

    public void upgradeAbilityForce() => UpgradeAbility(ref chargeAbilityForce, StoredKeys.AbilityForce, "UI:PowerUp:Power:Level");

    public void upgradeAbilitySpeed() => UpgradeAbility(ref chargeAbilitySpeed, StoredKeys.AbilitySpeed, "UI:PowerUp:Charge:Level");

    /// <summary>One level up, stored (flushed later); the first level, the free claim, sends no event.</summary>
    private void UpgradeAbility(ref int level, string key, string designEvent)
    {
        level = Limits.Add(key, level, 1);
        Engine.Store.SetInt(key, level);
        player?.gravityGun?.showUpgradeAbilityFX();
        // The number sent is the new level: going from 1 to 2 ends the event name in "Level2".
        if (level > 1) Analytics?.DesignEvent(designEvent + level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Levels rise only while both are 0, so a repeated claim changes neither. The flush covers
    /// what UpgradeAbility stored.
    /// </summary>
    public void unlockAbility()
    {
        if (chargeAbilityForce == 0 && chargeAbilitySpeed == 0)
        {
            upgradeAbilityForce();
            upgradeAbilitySpeed();
        }
        Analytics?.DesignEvent("UI:ClaimAbility:Base");
        Engine.Store.Flush();
    }

    /// <summary>
    /// The count is raised and stored before the event, so listeners already see the new total.
    /// </summary>
    public void pickupKey()
    {
        keys = Limits.Add(StoredKeys.Keys, keys, 1);
        Engine.Store.SetInt(StoredKeys.Keys, keys);
        GotKeyInLevel = true;
        OnKeyPickup.Invoke(e => Engine.Log.Error($"OnKeyPickup listener failed: {e}"));
    }

    /// <summary>
    /// The ceiling of 100 is the full charge MagicFinger asks for. This sets the value without
    /// flushing.
    /// </summary>
    public void SaveSuperPowerEnergy()
    {
        powerEnergy = Math.Clamp(powerEnergy, 0, 100);
        Engine.Store.SetInt(StoredKeys.PowerEnergy, powerEnergy);
    }
}
