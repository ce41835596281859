/*
 * Ties the controller's lifecycle and game actions to the saved progress held in Progress. When a
 * controller is created, LoadProgress settles which instance holds the role, loads the store, then
 * spreads the loaded values to audio, haptics, texts, level list, skins and items. Later calls
 * change Progress through the controller, and some finish with a flush while others leave the
 * writing for later. Remote config is read twice for different ends: once to pick a level group
 * for a player without one, and on updates to move the interstitial threshold.
 */
using FlingHand.Game.Core.Progress;
using System.Globalization;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Core;

// The design's progress operations (the load at creation, Save, level group, skins, abilities,
// keys, super-power energy) over the progress store, which does all the reading and writing.
public partial class GameManager
{
    /// <summary>
    /// Runs from OnCreated. If another live controller already holds the role, this one destroys
    /// itself and returns before touching the store, so one set of progress stays in charge.
    /// </summary>
    private void LoadProgress()
    {
        var current = Session.Manager;
        if (IsAlive(current) && !ReferenceEquals(current, this))
        {
            Object.Destroy();
            return;
        }
        Session.Manager = this;
        Object.KeepAcrossSceneLoads();
        // Subscribed only after taking the role, because OnDestroyed unsubscribes only for the
        // instance that Session.Manager points to.
        Engine.SceneUnloaded += DropPendingGameOver;
        var store = Engine.Store;

        if (PlayerProgress.MarkFirstLoad(store))
        {
            Engine.Services.Get<IPublisherService>()?.CustomEvent("Load", "first_load");
            Engine.Log.Info("首次加载成功");
        }
        // Everything below reads Progress, directly or through forwarding properties such as
        // coins, so it must stay after this load.
        Progress.Load(store, Engine.Log, VERSION_NUMBER, Session.LocalNow);

        Engine.Audio().MasterVolume = Progress.SoundOn ? 1 : 0;
        GlobalDate.soundMute = !Progress.SoundOn;
        haptics = Progress.HapticsOn;
        if (Engine.Services.Get<IHaptics>() is { } h) h.Enabled = haptics;
        coinsAtLastComplete = coins;

        localeManager = GameTexts.NewManager(Engine);
        // A faulty game file must never stop the load halfway: the rest of it restores the player's progress.
        try { if (localeJson != null) localeManager.init(localeJson); }
        catch (Exception e) { Engine.Log.Error($"Locale table unusable: {e.Message}"); }
        GameTexts.Of(Engine).Use(localeManager);

        AssignLevelGroup();
        sortedSkins = allSkins.OrderBy(s => s.unlockLevel).ToList();
        string savedSkin = Progress.SkinId;
        Engine.Log.Info("CURRENTSKINID" + savedSkin);

        // While a new skin is flagged, the saved skin is not put back on and handSkin keeps the
        // value it had; the locks are still refreshed. No DateManager counts as no new skin.
        bool exchangeHand = DateManager.Instance?.isNewSkin ?? false;
        foreach (var skin in sortedSkins)
        {
            skin.locked = !Progress.HasSkin(skin.id);
            if (skin.id == savedSkin && !exchangeHand) handSkin = skin;
        }

        foreach (var item in playerItems)
        {
            item.level = Progress.ItemLevel(item.id, PlayerItem.MaxLevel);
            if (item.id == Progress.PlayerItemId) playerItem = item;
        }
        Progress.Flush();
    }

    /// <summary>The bulk save (see <see cref="PlayerProgress"/>'s save policy).</summary>
    /// <summary>Ranges of the saved numbers; every add to them goes through it.</summary>
    public ProgressLimits Limits => Progress.Limits;

    /// <summary>
    /// Copies the current skin and item into Progress before saving. A null one is skipped, leaving
    /// the selection already held there.
    /// </summary>
    public void Save()
    {
        if (handSkin != null) Progress.SelectedSkinId = handSkin.id;
        if (playerItem != null) Progress.SelectedItemId = playerItem.id;
        Progress.Save();
        Engine.Log.Info("[GAMEMANAGER] SAVED");
    }

    public void ResetSave()
    {
        Progress.ResetLevelIndex();
        Engine.Log.Info("Reset Save");
    }

    /// <summary>
    /// Picks a group only while none is stored, since the saved level index counts into that
    /// group's list. The switches, level list and prices are set on every call.
    /// </summary>
    public void AssignLevelGroup()
    {
        RVFlow = RVShop = RVProgress = PlayerAbilitiesEnabled = true;
        if (string.IsNullOrEmpty(Progress.LevelGroup))
        {
            Engine.Log.Info("RANDOMIZE A NEW LEVELGROUP!!!!!");
            var analytics = Analytics;
            // Without ready remote config the player gets group A, and keeps it: once stored, the
            // name makes later calls skip this choice, whatever the config then says.
            if (analytics == null || !analytics.IsRemoteConfigReady())
            {
                Progress.AssignLevelGroup(LevelGroupChoice.GroupA);
                Engine.Log.Info("LevelGroupA ASSIGNED");
            }
            else if (analytics.GetRemoteConfigValue(RemoteConfigKeys.LevelGroup, RemoteConfigKeys.LevelGroupDefault) == LevelGroups.RemoteB)
            {
                Progress.AssignLevelGroup(LevelGroupChoice.GroupB);
                Engine.Log.Info("LevelGroupB ASSIGNED");
                analytics.DesignEvent("lvlGroupB");
            }
            else
            {
                Progress.AssignLevelGroup(LevelGroupChoice.GroupA);
                Engine.Log.Info("LevelGroupA ASSIGNED");
            }
        }
        // Any stored name other than group B plays A. If that group is not set, Levels becomes
        // empty rather than null.
        var group = Progress.LevelGroup == LevelGroupChoice.GroupB ? LevelGroupB : LevelGroupA;
        Levels = group?.levels ?? Array.Empty<Runtime.Core.ObjectTemplate>();
        KeysInLevelsEnabled = true;
        var abilities = Tuning.GameTuning.Of(Engine).Abilities;
        PRICING_UPGRADE_START = abilities.UpgradeStartPrice;
        PRICING_UPGRADE_INCREASE = abilities.UpgradePriceIncrease;
        abilityMinLevel = abilities.UnlockLevel;
        var items = Tuning.GameTuning.Of(Engine).Items;
        PRICING_BOMB_START = items.SmallBombStartPrice;
        PRICING_BOMB_INCREASE = items.SmallBombPriceIncrease;
    }

    /// <summary>
    /// Runs on the first frame and again whenever the analytics service announces new remote
    /// config.
    /// </summary>
    public void updateRemoteConfig()
    {
        var analytics = Analytics;
        if (analytics == null || !analytics.IsRemoteConfigReady()) return;
        string text = analytics.GetRemoteConfigValue(RemoteConfigKeys.InterstitialLevel, RemoteConfigKeys.InterstitialLevelDefault);
        // Only a plain whole number is taken: "3" gives 3, while "3.5", an empty text or a number
        // too large for int keeps the previous threshold.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            interstitialMinLevel = value;
        Engine.Log.Info("[REMOTE CONFIG] UPDATE");
        Engine.Log.Info("[REMOTE CONFIG] IntLvl : " + interstitialMinLevel.ToString(CultureInfo.InvariantCulture));
    }

    // ---- skins ----

    public HandSkin? getSkinByID(string id) => allSkins.FirstOrDefault(s => s.id == id);

    public int getUnlockSKinCount() =>
        allSkins.Count(s => s.id != "skin_default" && Progress.HasSkin(s.id));

    /// <summary>
    /// Also puts the skin on at once; its id becomes the saved selection when Save reads handSkin.
    /// </summary>
    public void unlockSkin(HandSkin skin)
    {
        handSkin = skin;
        Progress.UnlockSkin(skin.id);
        Engine.Log.Info("UNLOCKED SKIN:" + skin.id);
    }

    // ---- abilities, keys, energy ----

    // At the top level an upgrade is refused: no level past 20, no effect, no event.
    public void upgradeAbilityForce()
    {
        if (chargeAbilityForce >= PlayerProgress.MaxAbilityLevel) return;
        AfterAbilityUpgrade(Progress.UpgradeAbilityForce(), "UI:PowerUp:Power:Level");
    }

    public void upgradeAbilitySpeed()
    {
        if (chargeAbilitySpeed >= PlayerProgress.MaxAbilityLevel) return;
        AfterAbilityUpgrade(Progress.UpgradeAbilitySpeed(), "UI:PowerUp:Charge:Level");
    }

    /// <summary>After one level up (stored, flushed later); the first level, the free claim, sends no event.</summary>
    private void AfterAbilityUpgrade(int level, string designEvent)
    {
        player?.gravityGun?.showUpgradeAbilityFX();
        // Reaching level 3 of force, for example, sends "UI:PowerUp:Power:Level3".
        if (level > 1) Analytics?.DesignEvent(designEvent + level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The free claim lifts both abilities from 0 to 1, but only if neither has been raised: with
    /// force 2 and speed 0 nothing is upgraded. The claim event and the flush happen either way.
    /// </summary>
    public void unlockAbility()
    {
        if (chargeAbilityForce == 0 && chargeAbilitySpeed == 0)
        {
            upgradeAbilityForce();
            upgradeAbilitySpeed();
        }
        Analytics?.DesignEvent("UI:ClaimAbility:Base");
        Progress.Flush();
    }

    public void pickupKey()
    {
        Progress.AddKey();
        GotKeyInLevel = true;
        // Raised after the key is added and the flag set, so listeners see the new state.
        OnKeyPickup.Invoke(this, static (self, e) => self.Engine.Log.Error($"OnKeyPickup listener failed: {e}"));
    }

    /// <summary>
    /// MagicFinger sets powerEnergy to 0 before calling this, so the spent charge is what gets
    /// stored.
    /// </summary>
    public void SaveSuperPowerEnergy()
    {
        Progress.StoreEnergy();
    }
}
