/*
 * Gives code that reads or writes a saved value one shared spelling of its key, and gives on/off
 * values one shared way to default. The strings themselves are looked up in the player's saved
 * data, so changing one, even in letter case, leaves the value saved under the former text unread.
 */
namespace FlingHand.Game.Core;

/// <summary>Every fixed key of the stored-settings store (skin and item ids are keys too).</summary>
public static class StoredKeys
{
    public const string LevelIndex = "levelIndex";
    public const string TaskLevelIndex = "TasklevelIndex";
    public const string Coins = "coins";
    public const string Keys = "keys";
    public const string UnlockLevel = "unlockLevel";
    public const string HistoryScore = "historyScorce";
    public const string Skin = "skin";
    public const string PlayerItem = "playerItem";
    public const string PowerState = "powerState";
    public const string PowerEnergy = "powerEnergy";
    public const string AbilityForce = "ab_charge_force";
    public const string AbilitySpeed = "ab_charge_speed";
    public const string BoughtBomb = "boughtBomb";
    public const string CheckpointLevel2 = "checkpoint_lvl2";
    public const string UnlockStartLevel = "unlockstartlevel";
    public const string LevelGroup = "levelGroup";
    public const string Version = "version";
    public const string FirstLoad = "First_Load";
    public const string Sound = "sound";
    public const string Haptic = "haptic";
    public const string RefTime = "refTime";
    public const string ChallengeCount = "challengeCount";
    public const string BasketChallengePlayed = "basketChallengePlayed";
    public const string BasketChallengePlays = "basketChallengePlays";
    public const string IsNewSkin = "isNewSkin";
    /// <summary>
    /// ExchangeManager.Load uses this index only while the isNewSkin flag is on, and turns the flag
    /// off when the index matches no egg hand.
    /// </summary>
    public const string NewSkinIndex = "newSkinIndex";
    /// <summary>
    /// Holds egg hand indices separated by commas, in unlocking order; ExchangeManager writes the
    /// whole list again at each unlock.
    /// </summary>
    public const string UnlockExchangeHand = "unLockExchangeHand";
    public const string ViewedGames = "ViewedGames";
    public const string LevelEnter = "levelEnter";
    public const string LevelFinish = "levelFinish";
    public const string LevelFail = "levelFail";

    /// <summary>The player's graphics quality: "auto", "high", "medium" or "low".</summary>
    public const string GraphicsQuality = "graphicsQuality";

    /// <summary>An on/off switch such as "sound" or "haptic": on (1) when absent, and written so on first read.</summary>
    public static int ReadSwitch(FlingHand.Runtime.Storage.SettingsStore store, string key)
    {
        // A stored value is returned as it stands, so a switch saved as 0 stays off; only an
        // absent key reaches the write below.
        if (store.Contains(key)) return store.GetInt(key);
        store.SetInt(key, 1);
        return 1;
    }
}
