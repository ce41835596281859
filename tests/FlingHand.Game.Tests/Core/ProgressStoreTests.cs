/*
 * Checks what the game controller loads from the settings store when a level starts, and what it
 * writes back. Tests of loading fill a store through StoreWith, hand it to GameHarness.StartLevel
 * and then compare the controller's fields, the store's keys and the log. The values must be in
 * the store before StartLevel, since loading happens inside that call. Tests of later changes
 * start a level first and then call the controller or raise a new remote configuration. Where it
 * matters what has really been saved, the test keeps the MemorySettingsBackend and opens a second
 * store on it.
 */
using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Core;

public class ProgressStoreTests
{
    /// <summary>
    /// Fills one store, flushes it, and returns a second store on the same backend. The game
    /// therefore reads values that went through the backend, not ones still held by the seeding
    /// store. Without the Flush the new store would not see them, because unsaved values stay with
    /// the store that set them.
    /// </summary>
    private static SettingsStore StoreWith(Action<SettingsStore> fill)
    {
        var backend = new MemorySettingsBackend();
        var seed = new SettingsStore(backend);
        fill(seed);
        seed.Flush();
        return new SettingsStore(backend);
    }

    [Fact]
    public void FirstLaunch_WritesOnlyTheFirstLaunchKeys()
    {
        using var h = GameHarness.StartLevel();
        // Ordinal order puts the capital F of "First_Load" before the lower-case keys, so the
        // expected list starts with it. The comparison is exact: any further key written on a
        // first launch fails here.
        var keys = h.Store.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "First_Load", "haptic", "levelGroup", "refTime", "sound", "version" }, keys);
        Assert.Equal(122, h.Store.GetInt("version"));
        // The date is stored as invariant yyyy-MM-dd text, so the culture of the machine doesn't
        // change what is written.
        Assert.Equal(DateTime.Today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), h.Store.GetString("refTime"));
        Assert.True(h.Logged("首次加载成功"));
        // Both fragments must occur in the same event. Other events may be present, but only one
        // may match.
        Assert.Single(h.Publisher.Events, e => e.Contains("\"id\":\"Load\"") && e.Contains("\"label\":\"first_load\""));
    }

    [Fact]
    public void SecondLaunch_SendsNoFirstLoadEvent()
    {
        // This one key is enough to make the launch count as a later one; the other first-launch
        // keys are still absent.
        var store = StoreWith(s => s.SetInt("First_Load", 1));
        using var h = GameHarness.StartLevel(store: store);
        Assert.False(h.Logged("首次加载成功"));
        Assert.Empty(h.Publisher.Events);
    }

    /// <summary>
    /// Level 3 is the lowest that gets the key, and the value written is the player's current
    /// level: 5 gives 5, 3 gives 3, 2 writes nothing. A stored checkpoint or a stored skin choice
    /// each prevents it, even at level 5.
    /// </summary>
    [Theory]
    [InlineData(5, false, false, 5)]
    [InlineData(3, false, false, 3)]
    [InlineData(2, false, false, null)]
    [InlineData(5, true, false, null)]
    [InlineData(5, false, true, null)]
    public void UnlockStartLevel_IsSetOnceForPlayersPastLevelThreeWithoutSkinOrCheckpoint(int levelIndex, bool checkpoint, bool skin, int? expected)
    {
        var store = StoreWith(s =>
        {
            s.SetInt("levelIndex", levelIndex);
            if (checkpoint) s.SetInt("checkpoint_lvl2", 1);
            if (skin) s.SetString("skin", "skin_default");
        });
        using var h = GameHarness.StartLevel(store: store);
        // A null expectation means that the key must be absent, which is not the same as being
        // stored as 0.
        Assert.Equal(expected.HasValue, h.Store.Contains("unlockstartlevel"));
        if (expected is int v) Assert.Equal(v, h.Store.GetInt("unlockstartlevel"));
    }

    [Fact]
    public void UnlockStartLevel_IsNotMovedOnceSet()
    {
        // Level 9 alone would store 9, so reading 4 afterwards shows that the existing value was
        // kept.
        var store = StoreWith(s => { s.SetInt("levelIndex", 9); s.SetInt("unlockstartlevel", 4); });
        using var h = GameHarness.StartLevel(store: store);
        Assert.Equal(4, h.Store.GetInt("unlockstartlevel"));
    }

    /// <summary>
    /// "2024-13-45" has the right shape but names no real month or day, so the value has to be
    /// checked against the calendar and not only against the pattern.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("2024-13-45")]
    [InlineData("")]
    public void UnreadableRefTime_IsTakenAsTodayAndRewritten(string stored)
    {
        var store = StoreWith(s => s.SetString("refTime", stored));
        using var h = GameHarness.StartLevel(store: store);
        Assert.Equal(DateTime.Today, h.Gm.challengeTime);
        Assert.Equal(DateTime.Today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), h.Store.GetString("refTime"));
    }

    [Fact]
    public void StoredRefTime_IsReadBackToTheDay()
    {
        // 29 February exists only in a leap year such as 2024, so a mix-up of day and month or a
        // shift by a day would show.
        var store = StoreWith(s => s.SetString("refTime", "2024-02-29"));
        using var h = GameHarness.StartLevel(store: store);
        Assert.Equal(new DateTime(2024, 2, 29), h.Gm.challengeTime);
    }

    [Fact]
    public void Load_ReadsTheWalletSkinsAndItems()
    {
        var owned = new HandSkin { id = "skin_blue", unlockLevel = 5 };
        var notOwned = new HandSkin { id = "skin_red", unlockLevel = 2 };
        PlayerItem? bomb = null;
        // A skin's id is itself the key that marks it as owned, while "skin" names the selected
        // one. Items work alike: the number under "bomb" is the item's level, and "playerItem"
        // names the one in use.
        var store = StoreWith(s =>
        {
            s.SetInt("coins", 420); s.SetInt("keys", 2); s.SetInt("levelIndex", 7); s.SetFloat("unlockLevel", 1.668f);
            s.SetInt("skin_blue", 1); s.SetString("skin", "skin_blue");
            s.SetInt("bomb", 3); s.SetString("playerItem", "bomb");
            s.SetInt("boughtBomb", 1); s.SetInt("ab_charge_force", 2);
        });
        // The author callback supplies the skins and items that loading matches against the stored
        // ids, so they have to be in place before the values are read.
        using var h = GameHarness.StartLevel(store: store, author: gm =>
        {
            gm.allSkins = new[] { gm.defaultHandSkin!, owned, notOwned };
            bomb = new FlingHand.Runtime.Core.SceneObject("bomb").AddComponent<PlayerItem>();
            bomb.id = "bomb";
            gm.playerItems = new[] { bomb };
        });
        var g = h.Gm;
        Assert.Equal((420, 2, 7, 1.668f, 2), (g.coins, g.keys, g.levelIndex, g.unlockLevel, g.chargeAbilityForce));
        // The coin count of the last completed level starts from the loaded wallet, not from zero.
        Assert.Equal(420, g.coinsAtLastComplete);
        Assert.True(g.playerBoughtBomb);
        Assert.Same(owned, g.handSkin);
        Assert.False(owned.locked);
        Assert.True(notOwned.locked);
        // Sorting goes by unlock level, not by array order: allSkins holds the default skin (-1),
        // then 5, then 2, and comes out as -1, 2, 5.
        Assert.Equal(new[] { -1, 2, 5 }, g.sortedSkins.Select(s => s.unlockLevel));
        Assert.Same(bomb, g.playerItem);
        Assert.Equal(3, bomb!.level);
        Assert.True(h.Logged("CURRENTSKINIDskin_blue"));
    }

    [Fact]
    public void SelectedExchangeHand_KeepsTheSceneSkinEvenWhenSkinNamesAnOwnedOne()
    {
        var owned = new HandSkin { id = "skin_blue" };
        // Two selections compete here: "skin" names an owned skin, while isNewSkin marks an
        // exchange hand as selected. The flag wins, so the hand skin stays at the scene's default
        // although skin_blue is owned.
        var store = StoreWith(s => { s.SetInt("skin_blue", 1); s.SetString("skin", "skin_blue"); s.SetInt("isNewSkin", 1); s.SetInt("newSkinIndex", 3); });
        using var h = GameHarness.StartLevel(store: store, author: gm => gm.allSkins = new[] { gm.defaultHandSkin!, owned });
        Assert.Equal("skin_default", h.Gm.handSkin!.id);
        Assert.True(DateManager.Instance!.IsNewSkin);
        Assert.Equal(3, DateManager.Instance.NewSkinIndex);
    }

    [Fact]
    public void RemoteConfigNotReadyAtFirstLoad_BindsTheInstallationToGroupAForGood()
    {
        var a = new LevelGroup();
        var b = new LevelGroup { levels = new[] { new FlingHand.Runtime.Core.ObjectTemplate("b1", _ => new FlingHand.Runtime.Core.SceneObject("b1")) } };
        var backend = new MemorySettingsBackend();
        // The first session is disposed before the second one starts on the same backend, so the
        // group can only carry over through the saved settings.
        using (var h = GameHarness.StartLevel(store: new SettingsStore(backend), author: gm => { gm.LevelGroupA = a; gm.LevelGroupB = b; }))
        {
            Assert.False(h.Analytics.IsRemoteConfigReady());
            Assert.Equal("LevelGroupA", h.Store.GetString("levelGroup"));
            Assert.Same(a.levels, h.Gm.Levels);
        }
        using var again = GameHarness.StartLevel(store: new SettingsStore(backend), author: gm => { gm.LevelGroupA = a; gm.LevelGroupB = b; });
        // Group B is offered only after "LevelGroupA" has been stored. Calling AssignLevelGroup
        // again must find the stored group and keep it, without drawing a new one.
        again.Analytics.SetRemoteConfig(new Dictionary<string, string> { ["lvlGroup"] = "B" });
        again.Gm.AssignLevelGroup();
        Assert.Equal("LevelGroupA", again.Store.GetString("levelGroup"));
        Assert.False(again.Logged("RANDOMIZE A NEW LEVELGROUP!!!!!"));
    }

    [Fact]
    public void RemoteGroupB_AtFirstAssignment_GivesGroupBAndADesignEvent()
    {
        var b = new LevelGroup { levels = new[] { new FlingHand.Runtime.Core.ObjectTemplate("b1", _ => new FlingHand.Runtime.Core.SceneObject("b1")) } };
        using var h = GameHarness.StartLevel(author: gm => gm.LevelGroupB = b);
        // StartLevel has already stored a group. Removing the key makes the next AssignLevelGroup
        // count as the first, this time with the remote value present.
        h.Store.Remove("levelGroup");
        h.Analytics.SetRemoteConfig(new Dictionary<string, string> { ["lvlGroup"] = "B" });
        h.Gm.AssignLevelGroup();
        Assert.Equal("LevelGroupB", h.Store.GetString("levelGroup"));
        Assert.Same(b.levels, h.Gm.Levels);
        Assert.Single(h.EventsOf("design"), e => e.Name == "lvlGroupB");
        Assert.Equal(50, h.Gm.PRICING_BOMB_INCREASE);
    }

    /// <summary>
    /// "three" and "2.5" are not integers, so the level stays at 2. "0" is a valid integer and is
    /// taken as 0, not treated as missing.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("0", 0)]
    [InlineData("three", 2)]
    [InlineData("2.5", 2)]
    public void RemoteIntLvl_SetsTheInterstitialLevelWhenItIsAnInteger(string remote, int expected)
    {
        using var h = GameHarness.StartLevel();
        // The configuration arrives after the level has started, and no controller method is
        // called, so the new value must be applied on arrival. The log line gives the level in
        // effect, not the remote text: "three" is logged as 2.
        h.Analytics.SetRemoteConfig(new Dictionary<string, string> { ["IntLvl"] = remote });
        Assert.Equal(expected, h.Gm.interstitialMinLevel);
        Assert.True(h.Logged("[REMOTE CONFIG] IntLvl : " + expected));
    }

    [Theory]
    [InlineData(130, 100)]
    [InlineData(-5, 0)]
    [InlineData(60, 60)]
    public void SaveSuperPowerEnergy_ClampsTheFieldAndTheStoredValue(int energy, int expected)
    {
        using var h = GameHarness.StartLevel();
        // The field itself accepts 130 or -5; SaveSuperPowerEnergy brings it into 0 to 100 and
        // stores the same result, so field and store agree afterwards.
        h.Gm.powerEnergy = energy;
        h.Gm.SaveSuperPowerEnergy();
        Assert.Equal(expected, h.Gm.powerEnergy);
        Assert.Equal(expected, h.Store.GetInt("powerEnergy"));
    }

    [Fact]
    public void UnlockedSkinCount_IgnoresTheDefaultSkinKey()
    {
        var blue = new HandSkin { id = "skin_blue" };
        using var h = GameHarness.StartLevel(author: gm => gm.allSkins = new[] { gm.defaultHandSkin!, blue, new HandSkin { id = "skin_red" } });
        // The default skin is marked as owned by hand. The count must still be 0, so that only
        // skins the player has gained are counted.
        h.Store.SetInt("skin_default", 1);
        Assert.Equal(0, h.Gm.getUnlockSKinCount());
        // Unlocking also selects: besides raising the count from 0 to 1, it writes the skin's id
        // under "skin".
        h.Gm.unlockSkin(blue);
        Assert.Equal(1, h.Gm.getUnlockSKinCount());
        Assert.Equal("skin_blue", h.Store.GetString("skin"));
        Assert.Same(blue, h.Gm.getSkinByID("skin_blue"));
        Assert.Null(h.Gm.getSkinByID("nope"));
    }

    [Fact]
    public void UnlockAbility_UpgradesBothOnlyFromZeroAndAlwaysSendsTheClaimEvent()
    {
        using var h = GameHarness.StartLevel();
        h.Gm.unlockAbility();
        Assert.Equal((1, 1), (h.Gm.chargeAbilityForce, h.Gm.chargeAbilitySpeed));
        // Both abilities now stand at 1, so the second call changes neither, yet it still sends
        // its event. That is why "UI:ClaimAbility:Base" is expected twice below.
        h.Gm.unlockAbility();
        Assert.Equal((1, 1), (h.Gm.chargeAbilityForce, h.Gm.chargeAbilitySpeed));
        h.Gm.upgradeAbilityForce();
        h.Gm.upgradeAbilitySpeed();
        var design = h.EventsOf("design").Select(e => e.Name).ToList();
        // The names must come in this exact order. A force upgrade is reported as "Power" and a
        // speed upgrade as "Charge", each with the level reached, here 2.
        Assert.Equal(new[] { "UI:ClaimAbility:Base", "UI:ClaimAbility:Base", "UI:PowerUp:Power:Level2", "UI:PowerUp:Charge:Level2" }, design);
        Assert.Equal((2, 2), (h.Store.GetInt("ab_charge_force"), h.Store.GetInt("ab_charge_speed")));
    }

    [Fact]
    public void PickupKey_CountsStoresAndRaisesTheEvent()
    {
        using var h = GameHarness.StartLevel();
        int raised = 0;
        h.Gm.OnKeyPickup.Subscribe(() => raised++);
        h.Gm.pickupKey();
        // The key is in the running store at once, but it reaches the backend only with the next
        // save, as the save policy test shows.
        Assert.Equal((1, 1, true, 1), (h.Gm.keys, h.Store.GetInt("keys"), h.Gm.GotKeyInLevel, raised));
    }

    [Fact]
    public void ToggleHaptics_StoresTheSwitchAndSilencesTheFacility()
    {
        using var h = GameHarness.StartLevel();
        h.Gm.toggleHaptics();
        Assert.Equal(0, h.Store.GetInt("haptic"));
        Assert.False(h.Haptics.Enabled);
        // The request is made after switching off; an empty play list shows that it was dropped
        // and not merely queued.
        h.Gm.Haptic(HapticKind.HeavyImpact);
        Assert.Empty(h.Haptics.Plays);
        Assert.True(h.Logged("Haptics:False"));
    }

    [Fact]
    public void StoredSoundOff_MutesTheListenerAndSetsTheGlobalFlag()
    {
        // The stored switch and the global flag run opposite ways: "sound" at 0 gives soundMute
        // true and a master volume of 0.
        var store = StoreWith(s => { s.SetInt("sound", 0); s.SetInt("haptic", 0); });
        using var h = GameHarness.StartLevel(store: store);
        Assert.Equal(0f, FlingHand.Runtime.Audio.EngineAudioExtensions.Audio(h.Engine).MasterVolume);
        Assert.True(FlingHand.Game.Services.GlobalDate.soundMute);
        Assert.False(h.Gm.haptics);
    }

    [Fact]
    public void ResetSave_SetsTheLevelBackToZero()
    {
        var store = StoreWith(s => s.SetInt("levelIndex", 6));
        using var h = GameHarness.StartLevel(store: store);
        h.Gm.ResetSave();
        Assert.Equal((0, 0), (h.Gm.levelIndex, h.Store.GetInt("levelIndex")));
    }

    // A damaged or edited settings file: the bad value falls back alone, named in the log.
    [Theory]
    [InlineData("coins", -40, 0)]
    [InlineData("keys", -1, 0)]
    [InlineData("levelIndex", -3, 0)]
    [InlineData("powerEnergy", 250, 100)]
    [InlineData("powerState", 9, 3)]
    [InlineData("ab_charge_force", 99, 20)]
    public void AnOutOfRangeStoredValue_FallsBackAlone_AndIsNamed(string key, int stored, int expected)
    {
        // Three sound values are written first, then the key under test overwrites its own or adds
        // a new one. With "coins" at -40 the store holds -40, 2 and 5, and only the coins may
        // change on loading.
        var store = StoreWith(s =>
        {
            s.SetInt("coins", 300);
            s.SetInt("keys", 2);
            s.SetInt("levelIndex", 5);
            s.SetInt(key, stored);
        });
        using var h = GameHarness.StartLevel(store: store);
        var p = h.Gm.Progress;
        // Loaded values are collected under their storage keys, so that one test body can look up
        // whichever key the case names.
        var read = new Dictionary<string, int>
        {
            ["coins"] = p.Coins, ["keys"] = p.Keys, ["levelIndex"] = p.LevelIndex,
            ["powerEnergy"] = p.PowerEnergy, ["powerState"] = p.PowerState, ["ab_charge_force"] = p.AbilityForce,
        };
        // The replacement is the nearest end of the allowed range, not a common default: -40 coins
        // become 0, energy 250 becomes 100, and force 99 becomes 20.
        Assert.Equal(expected, read[key]);
        foreach (var (good, value) in new[] { ("coins", 300), ("keys", 2), ("levelIndex", 5) })
            if (good != key) Assert.Equal(value, read[good]);
        Assert.True(h.Logged($"'{key}' holds {stored}, not a valid value; using {expected}"));
    }

    [Fact]
    public void TextWhereANumberBelongs_FallsBackAlone_AndIsNamed()
    {
        var store = StoreWith(s =>
        {
            s.SetString("keys", "three");
            s.SetString("unlockLevel", "lots");
            s.SetInt("coins", 80);
        });
        using var h = GameHarness.StartLevel(store: store);
        // The integer and the float both fall back to 0, while the 80 coins stored beside them
        // load unchanged.
        Assert.Equal((0, 0f, 80), (h.Gm.keys, h.Gm.unlockLevel, h.Gm.coins));
        Assert.True(h.Logged("'keys' holds 'three', not a valid value; using 0"));
        Assert.True(h.Logged("'unlockLevel' holds 'lots', not a valid value; using 0"));
    }

    [Fact]
    public void SavePolicy_ScreenPaymentsAndSwitchesReachTheFileAtOnce_PickupsWithTheNextSave()
    {
        var backend = new MemorySettingsBackend();
        using var h = GameHarness.StartLevel(store: new SettingsStore(backend));
        // Opens a fresh store on the backend for every call, so it sees only what has been
        // flushed. -1 means that the key has not reached the backend.
        int Saved(string key) => new SettingsStore(backend).GetInt(key, -1);

        h.Gm.Progress.EarnCoinsNow(40);
        Assert.Equal(40, Saved("coins"));
        Assert.True(h.Gm.Progress.SpendCoins(15));
        // The wallet holds 40 - 15 = 25, so paying 100 is refused with false and the saved amount
        // stays at 25.
        Assert.False(h.Gm.Progress.SpendCoins(100));
        Assert.Equal(25, Saved("coins"));
        h.Gm.Progress.SetSound(false);
        Assert.Equal(0, Saved("sound"));

        h.Gm.pickupKey();
        h.Gm.powerEnergy = 70;
        h.Gm.SaveSuperPowerEnergy();
        // The key and the energy have changed in the running game but are not in the backend yet;
        // Save then brings both there together.
        Assert.Equal(-1, Saved("keys"));
        Assert.Equal(-1, Saved("powerEnergy"));
        h.Gm.Save();
        Assert.Equal(1, Saved("keys"));
        Assert.Equal(70, Saved("powerEnergy"));
    }
}
