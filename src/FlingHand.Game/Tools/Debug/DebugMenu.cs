/*
 * Carries the game manager's settings into the menu's buttons and the player's choices back out
 * again. The first frame sets the switches from GameManager.Instance; after that each frame
 * refreshes the two labels and passes a touch to the button its ray hits. Choices of level, skin,
 * language and switches live only in the buttons' isSelected flags until StartGame copies them to
 * the manager, so its copying must come before the manager's own StartGame. Progress edits act on
 * the manager at once. Without a manager, nothing is started or edited.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tools.AutoTest;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Routines;

namespace FlingHand.Game.Tools.Debug;

/// <summary>
/// The scene "DebugMenu": pick a level, a hand skin, a language and the switches, start the game or
/// the basket challenge with them, edit the progress, or start the level test run. Its buttons are
/// in-world buttons seen by the menu's "UICamera"; a touch is routed to the one under it.
/// </summary>
public sealed class DebugMenu : Component
{
    public DebugButtonGroup? levelsMenu, backMenu, skinsMenu, localeMenu, levelGroupMenu;
    public SimpleButton? waterButton, killInstantButton, debugInfoButton, noAdsButton, noUIButton;
    public WorldText? levelIndexText;
    public WorldText? progressText;
    public ObjectTemplate? autoTestingTemplate;
    public Camera? UICamera;

    /// <summary>The reset asks first: the confirmation panel shown by <see cref="AskResetSave"/>.</summary>
    public SceneObject? resetConfirmation;

    private static GameManager? Gm => GameManager.Instance;

    protected override void OnFirstFrame()
    {
        NativeAdManger.Current?.TranSitionIn();
        var gm = Gm;
        if (gm != null)
        {
            Select(waterButton, gm.water);
            Select(killInstantButton, gm.instantKill);
            Select(debugInfoButton, gm.ShowDebugInfo);
            // The button means the opposite of the flag: "no ads" is lit when showAds is false.
            // CopySwitches turns it back the same way.
            if (!gm.showAds && noAdsButton != null) { Select(noAdsButton, true); noAdsButton.value = 1; }
            if (gm.hideUI && noUIButton != null) { Select(noUIButton, true); noUIButton.value = 1; }
            string group = Engine.Store.GetString(StoredKeys.LevelGroup);
            // The group buttons are matched by valueString, the same text StartGame stores, so the
            // stored group shows as selected.
            foreach (var b in levelGroupMenu?.buttons ?? new()) Select(b, b.valueString == group);
        }
        resetConfirmation?.SetEnabled(false);
    }

    /// <summary>
    /// Sets the flag first, because UpdateState is what brings the button in line with it. A null
    /// button is accepted, so an unassigned field is skipped.
    /// </summary>
    private static void Select(SimpleButton? button, bool on)
    {
        if (button == null) return;
        button.isSelected = on;
        button.UpdateState();
    }

    protected override void OnFrame()
    {
        var gm = Gm;
        // The index counts from zero and the label from one: index 0 reads "LEVEL 1", as it also
        // does while there is no manager.
        if (levelIndexText != null) levelIndexText.Text = "LEVEL " + ((gm?.levelIndex ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
        if (progressText != null && gm != null)
            progressText.Text = string.Format(CultureInfo.InvariantCulture, "COINS {0}   KEYS {1}   GROUP {2}", gm.coins, gm.keys,
                Engine.Store.GetString(StoredKeys.LevelGroup));
        var input = Engine.Input;
        // Stands after the labels, so they are refreshed on frames without a touch as well.
        if (!input.PrimaryPressed || UICamera == null) return;
        var ray = UICamera.RayThroughScreen(input.PointerPosition);
        var hit = Engine.Physics.RaycastFlat(ray);
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "TOUCH {0:0},{1:0} HIT {2}", input.PointerPosition.X, input.PointerPosition.Y, hit?.Collider.Object.Name ?? "nothing"));
        if (hit is not { } h) return;
        Engine.Log.Info("Touched " + h.Collider.Object.Name);
        h.Collider.Object.GetComponent<SimpleButton>()?.OnTouch();
    }

    // ---- progress ----

    /// <summary>Shows the confirmation; only its "yes" resets.</summary>
    public void AskResetSave() => resetConfirmation?.SetEnabled(true);

    public void CancelResetSave() => resetConfirmation?.SetEnabled(false);

    public void ResetSave()
    {
        resetConfirmation?.SetEnabled(false);
        var gm = Gm;
        if (gm == null) return;
        gm.levelIndex = 0;
        gm.coins = 0;
        gm.keys = 0;
        gm.handSkin = null;
        gm.RVFlow = false;
        gm.playerItem = null;
        gm.unlockLevel = 0;
        gm.chargeAbilityForce = 0;
        gm.chargeAbilitySpeed = 0;
        gm.PlayerAbilitiesEnabled = false;
        // Only the first item's level goes back to zero; the length check covers an empty array.
        if (gm.playerItems.Length > 0) gm.playerItems[0].level = 0;
        Engine.Store.Clear();
        foreach (var skin in gm.sortedSkins) skin.locked = true;
        foreach (var skin in gm.allSkins) skin.locked = true;
        // Must follow Clear, which would wipe a group stored earlier, and precede Flush, so that
        // the store is written out in its final state.
        gm.AssignLevelGroup();
        Engine.Store.Flush();
        Engine.Log.Info("Reset Save");
    }

    /// <summary>Adds 5000 coins (the name says 500; testers asked for more).</summary>
    public void give500coins()
    {
        if (Gm is not { } gm) return;
        gm.coins += 5000;
        gm.Save();
    }

    public void give3keys()
    {
        if (Gm is not { } gm) return;
        // Sets the count instead of adding to it: with 2 keys the result is 3, not 5.
        gm.keys = 3;
        gm.Save();
    }

    public void IncreaseLevelIndex() => MoveLevelIndex(1);
    public void IncreaseLevelIndex10() => MoveLevelIndex(10);
    public void DecreaseLevelIndex() => MoveLevelIndex(-1);
    public void DecreaseLevelIndex10() => MoveLevelIndex(-10);

    /// <summary>
    /// Steps the index in memory only; StartGame writes it to the store. Downward steps stop at
    /// zero, so index 4 moved by -10 gives 0, while upward steps have no limit here.
    /// </summary>
    private static void MoveLevelIndex(int by)
    {
        if (Gm is not { } gm) return;
        gm.levelIndex = by < 0 ? Math.Max(0, gm.levelIndex + by) : gm.levelIndex + by;
    }

    // ---- starting ----

    private void CopySwitches(GameManager gm)
    {
        gm.ShowDebugInfo = debugInfoButton?.isSelected ?? false;
        // A missing button counts as not selected, which leaves ads on.
        gm.showAds = !(noAdsButton?.isSelected ?? false);
        gm.hideUI = noUIButton?.isSelected ?? false;
    }

    public void startBasketChallenge()
    {
        if (Gm is not { } gm) return;
        CopySwitches(gm);
        gm.StartBasketChallenge();
    }

    public void StartGame()
    {
        if (Gm is not { } gm) return;
        // Cleared first, so an override from an earlier start does not linger when no level or
        // skin is selected now.
        gm.overrideLevel = null;
        gm.overrideHandSkin = null;
        if (levelGroupMenu?.Selected is { } group) Engine.Store.SetString(StoredKeys.LevelGroup, group.valueString);
        // Read back from the store, so with no group button selected the stored group still
        // decides. Any value other than "LevelGroupB", a missing one included, gives group A.
        var levelGroup = Engine.Store.GetString(StoredKeys.LevelGroup) == "LevelGroupB" ? gm.LevelGroupB : gm.LevelGroupA;
        if (levelGroup != null) gm.Levels = levelGroup.levels;
        if (levelsMenu?.Selected is LevelDebugButton { level: { } level }) gm.overrideLevel = level;
        if (skinsMenu?.Selected is SkinsDebugButton { skin: { } skin })
        {
            gm.overrideHandSkin = skin;
            Engine.Log.Info("SKIN " + skin.id);
        }
        if (gm.localeManager is { } locale)
        {
            locale.OVERRIDE_LOCALE = "";
            if (localeMenu?.Selected is { } language) locale.OVERRIDE_LOCALE = language.valueString;
        }
        gm.water = waterButton?.isSelected ?? false;
        gm.instantKill = killInstantButton?.isSelected ?? false;
        CopySwitches(gm);
        Engine.Store.SetInt(StoredKeys.LevelIndex, gm.levelIndex);
        Engine.Store.Flush();
        gm.StartGame();
    }

    public void RunAutotesting() => StartRoutine(AutoTesting());

    /// <summary>
    /// Keeps the runner alive and registers its start before the game starts, since starting may
    /// replace this scene. Calls the manager's StartGame directly, so the choices made in this menu
    /// are not copied for a test run.
    /// </summary>
    private IEnumerator AutoTesting()
    {
        if (autoTestingTemplate == null || Gm is not { } gm) yield break;
        var runner = Engine.Spawn(autoTestingTemplate);
        runner.KeepAcrossSceneLoads();
        // This object goes with the scene; the wait and the start run on the runner's object.
        runner.GetComponent<LevelTestCases>()?.StartWhenGameRuns();
        gm.StartGame();
    }
}
