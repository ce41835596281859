using System.Globalization;
using FlingHand.Runtime.Diagnostics;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Core.Progress;

/// <summary>
/// The player's saved progress and the one writer of its keys: coins, keys, level indices, the
/// unlock meter, the basket challenge's best score and day, super-power energy and kind, abilities,
/// skins, the selected item, the bought bomb and the sound and haptic switches. Values are read one
/// by one; a bad one falls back alone and is named in the log.
/// <para>Save policy. <see cref="Save"/> writes the bulk (level indices, wallet, meter, score, skin,
/// item) and flushes; the controller calls it at a win, a loss it pays for and a task start.
/// Saved at once (written and flushed): a skin unlock, the switches, coins paid from a screen
/// (<see cref="SpendCoins"/>, <see cref="EarnCoinsNow"/>) and the ability claim. Written now and
/// flushed with the next save: a key pickup, energy, an ability upgrade and the bought bomb.</para>
/// </summary>
public sealed class PlayerProgress
{
    /// <summary>Text format of "refTime": the day, written and read back losslessly.</summary>
    public const string RefTimeFormat = "yyyy-MM-dd";

    public const int MaxEnergy = 100;
    public const int MaxAbilityLevel = 20;

    private SettingsStore? _store;
    private Func<DateTime> _localNow = () => DateTime.Now;
    private Log? _log;

    /// <summary>Sane ranges of the counts; every add saturates there instead of overflowing.</summary>
    public ProgressLimits Limits { get; private set; } = new(_ => { });

    public int Coins { get; set; }
    public int Keys { get; set; }
    public int LevelIndex { get; set; }
    public int TaskLevelIndex { get; set; }
    public float UnlockLevel { get; set; }
    public int HistoryScore { get; set; }
    public int PowerState { get; set; }
    public int PowerEnergy { get; set; }
    public int AbilityForce { get; set; }
    public int AbilitySpeed { get; set; }
    public bool BoughtBomb { get; private set; }
    public DateTime ChallengeDay { get; set; } = DateTime.Today;
    public bool SoundOn { get; private set; } = true;
    public bool HapticsOn { get; private set; } = true;

    /// <summary>The stored skin id ("" when none was ever chosen).</summary>
    public string SkinId { get; private set; } = "";

    /// <summary>The stored player item id ("" when none).</summary>
    public string PlayerItemId { get; private set; } = "";

    /// <summary>Skin and item ids to write at the next <see cref="Save"/>.</summary>
    public string? SelectedSkinId { get; set; }
    public string? SelectedItemId { get; set; }

    private SettingsStore Store => _store ?? throw new InvalidOperationException("Progress used before it was loaded.");

    /// <summary>Reads every value from <paramref name="store"/>; marks the first run and the save version.</summary>
    public void Load(SettingsStore store, Log log, int version, Func<DateTime>? localNow = null)
    {
        _store = store;
        _localNow = localNow ?? (() => DateTime.Now);
        _log = log;
        Limits = new ProgressLimits(log.Warning);
        SoundOn = ReadSwitch(StoredKeys.Sound);
        HapticsOn = ReadSwitch(StoredKeys.Haptic);
        TaskLevelIndex = ReadCount(StoredKeys.TaskLevelIndex);
        LevelIndex = ReadCount(StoredKeys.LevelIndex);
        HistoryScore = ReadCount(StoredKeys.HistoryScore);
        Coins = ReadCount(StoredKeys.Coins);
        Keys = ReadCount(StoredKeys.Keys);
        UnlockLevel = ReadMeter(StoredKeys.UnlockLevel);
        PowerState = ReadInRange(StoredKeys.PowerState, 0, 3);
        PowerEnergy = ReadInRange(StoredKeys.PowerEnergy, 0, MaxEnergy);
        AbilityForce = ReadInRange(StoredKeys.AbilityForce, 0, MaxAbilityLevel);
        AbilitySpeed = ReadInRange(StoredKeys.AbilitySpeed, 0, MaxAbilityLevel);
        ChallengeDay = ReadChallengeDay();
        BoughtBomb = store.Contains(StoredKeys.BoughtBomb);
        SkinId = store.GetString(StoredKeys.Skin);
        PlayerItemId = store.GetString(StoredKeys.PlayerItem);
        if (LevelIndex >= 3 && !store.Contains(StoredKeys.Skin) && !store.Contains(StoredKeys.CheckpointLevel2) && !store.Contains(StoredKeys.UnlockStartLevel))
            store.SetInt(StoredKeys.UnlockStartLevel, LevelIndex);
        store.SetInt(StoredKeys.Version, version);
    }

    /// <summary>True once: the first load in this data folder (the key is written now).</summary>
    public static bool MarkFirstLoad(SettingsStore store)
    {
        if (store.Contains(StoredKeys.FirstLoad)) return false;
        store.SetInt(StoredKeys.FirstLoad, 1);
        return true;
    }

    public void Flush() => Store.Flush();

    /// <summary>The bulk save: level indices, wallet, meter, best score, skin and item; flushed.</summary>
    public void Save()
    {
        var store = Store;
        store.SetInt(StoredKeys.TaskLevelIndex, TaskLevelIndex);
        store.SetInt(StoredKeys.LevelIndex, LevelIndex);
        store.SetInt(StoredKeys.Coins, Coins);
        store.SetInt(StoredKeys.Keys, Keys);
        store.SetFloat(StoredKeys.UnlockLevel, UnlockLevel);
        store.SetInt(StoredKeys.HistoryScore, HistoryScore);
        if (SelectedSkinId != null) store.SetString(StoredKeys.Skin, SkinId = SelectedSkinId);
        if (SelectedItemId != null) store.SetString(StoredKeys.PlayerItem, PlayerItemId = SelectedItemId);
        store.Flush();
    }

    /// <summary>Starts the level list again from its first level; saved at once.</summary>
    public void ResetLevelIndex()
    {
        LevelIndex = 0;
        Store.SetInt(StoredKeys.LevelIndex, 0);
        Store.Flush();
    }

    // ---- coins paid from screens: saved at once ----

    /// <summary>Pays <paramref name="price"/> when the wallet holds it; saved at once.</summary>
    public bool SpendCoins(int price)
    {
        if (price < 0 || Coins < price) return false;
        Coins -= price;
        Store.SetInt(StoredKeys.Coins, Coins);
        Store.Flush();
        return true;
    }

    /// <summary>Adds a reward to the wallet and saves it at once (a rewarded video's coins).</summary>
    public void EarnCoinsNow(int amount)
    {
        Coins = Limits.Add(StoredKeys.Coins, Coins, Math.Max(0, amount));
        Store.SetInt(StoredKeys.Coins, Coins);
        Store.Flush();
    }

    // ---- written now, flushed with the next save ----

    public void AddKey()
    {
        Keys = Limits.Add(StoredKeys.Keys, Keys, 1);
        Store.SetInt(StoredKeys.Keys, Keys);
    }

    /// <summary>Stores the energy, clamped to 0..100.</summary>
    public void StoreEnergy()
    {
        PowerEnergy = Math.Clamp(PowerEnergy, 0, MaxEnergy);
        Store.SetInt(StoredKeys.PowerEnergy, PowerEnergy);
    }

    public int UpgradeAbilityForce() => AbilityForce = StoreAbility(StoredKeys.AbilityForce, AbilityForce + 1);

    public int UpgradeAbilitySpeed() => AbilitySpeed = StoreAbility(StoredKeys.AbilitySpeed, AbilitySpeed + 1);

    private int StoreAbility(string key, int level)
    {
        Store.SetInt(key, level);
        return level;
    }

    public void MarkBombBought()
    {
        BoughtBomb = true;
        Store.SetInt(StoredKeys.BoughtBomb, 1);
    }

    // ---- level group ----

    /// <summary>The stored level group's name ("" when none is assigned yet).</summary>
    public string LevelGroup => Store.GetString(StoredKeys.LevelGroup);

    /// <summary>Assigns the level group (written now, flushed with the load).</summary>
    public void AssignLevelGroup(string group) => Store.SetString(StoredKeys.LevelGroup, group);

    /// <summary>Stores <paramref name="group"/> in a folder that has no group yet, flushed; returns the group stored.</summary>
    public static string AssignLevelGroupIfNone(SettingsStore store, string group)
    {
        string stored = store.GetString(StoredKeys.LevelGroup);
        if (!string.IsNullOrEmpty(stored)) return stored;
        store.SetString(StoredKeys.LevelGroup, group);
        store.Flush();
        return group;
    }

    // ---- skins and items ----

    public bool HasSkin(string id) => Store.Contains(id);

    /// <summary>Owns and selects a skin; saved at once.</summary>
    public void UnlockSkin(string id)
    {
        Store.SetInt(id, 1);
        Store.SetString(StoredKeys.Skin, id);
        SkinId = id;
        SelectedSkinId = id;
        Store.Flush();
    }

    /// <summary>The stored level of an item (its id is its key); 0 when never bought, at most <paramref name="maxLevel"/>.</summary>
    public int ItemLevel(string id, int maxLevel = int.MaxValue)
    {
        if (!Store.Contains(id)) return 0;
        int value = Store.GetInt(id);
        if (value >= 0 && value <= maxLevel) return value;
        int used = Math.Clamp(value, 0, maxLevel);
        _log?.Warning($"Stored progress: '{id}' holds {value}, not a valid value; using {used}.");
        return used;
    }

    /// <summary>Stores an item's level under its id (written now, flushed with the next save).</summary>
    public void StoreItemLevel(string id, int level) => Store.SetInt(id, level);

    /// <summary>Chooses the super power and stores the choice (flushed with the next save).</summary>
    public void StorePowerState(int power)
    {
        PowerState = Math.Clamp(power, 0, 3);
        Store.SetInt(StoredKeys.PowerState, PowerState);
    }

    // ---- switches: saved at once ----

    public void SetSound(bool on)
    {
        SoundOn = on;
        StoreSwitch(Store, StoredKeys.Sound, on);
    }

    public void SetHaptics(bool on)
    {
        HapticsOn = on;
        StoreSwitch(Store, StoredKeys.Haptic, on);
    }

    /// <summary>Reads a switch of a store that has no loaded progress (a screen without the controller).</summary>
    public static bool ReadSwitch(SettingsStore store, string key) => StoredKeys.ReadSwitch(store, key) != 0;

    /// <summary>Writes a switch and flushes, for a store that has no loaded progress.</summary>
    public static void StoreSwitch(SettingsStore store, string key, bool on)
    {
        store.SetInt(key, on ? 1 : 0);
        store.Flush();
    }

    // ---- reading ----

    /// <summary>An on/off switch: on when absent (and written so); anything but 0 or 1 reads as on.</summary>
    private bool ReadSwitch(string key)
    {
        int value = StoredKeys.ReadSwitch(Store, key);
        if (value is 0 or 1) return value == 1;
        Warn(key, value.ToString(CultureInfo.InvariantCulture), "on");
        return true;
    }

    private int ReadCount(string key) =>
        ReadInRange(key, 0, ProgressLimits.Ranges.TryGetValue(key, out var range) ? (int)range.Max : int.MaxValue);

    private int ReadInRange(string key, int min, int max)
    {
        if (!Store.Contains(key)) return Math.Clamp(0, min, max);
        // A text where a number belongs reads as the sentinel.
        // Read wide: a stored 3,000,000,000 is named as such, not as the int it would wrap to.
        long value = Store.GetLong(key, long.MinValue);
        if (value == long.MinValue)
        {
            Warn(key, $"'{Store.GetString(key)}'", min.ToString(CultureInfo.InvariantCulture));
            return min;
        }
        if (value >= min && value <= max) return (int)value;
        int kept = (int)Math.Clamp(value, min, max);
        Warn(key, value.ToString(CultureInfo.InvariantCulture), kept.ToString(CultureInfo.InvariantCulture));
        return kept;
    }

    private float ReadMeter(string key)
    {
        if (!Store.Contains(key)) return 0;
        float value = Store.GetFloat(key, float.NaN);
        if (float.IsFinite(value) && value >= 0) return Limits.Clamp(key, value);
        // A text is named in quotes; a number (NaN included) as stored.
        Warn(key, Store.GetString(key) is { Length: > 0 } text ? $"'{text}'" : Store.Describe(key), "0");
        return 0;
    }

    /// <summary>The basket challenge's reference day; a damaged text is taken as today and written again.</summary>
    private DateTime ReadChallengeDay()
    {
        if (Store.Contains(StoredKeys.RefTime))
        {
            string text = Store.GetString(StoredKeys.RefTime);
            if (DateTime.TryParseExact(text, RefTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                return day;
            _log?.Warning($"Unreadable refTime '{text}'; using today.");
        }
        var today = _localNow().Date;
        Store.SetString(StoredKeys.RefTime, today.ToString(RefTimeFormat, CultureInfo.InvariantCulture));
        return today;
    }

    private void Warn(string key, string value, string used) =>
        _log?.Warning($"Stored progress: '{key}' holds {value}, not a valid value; using {used}.");
}
