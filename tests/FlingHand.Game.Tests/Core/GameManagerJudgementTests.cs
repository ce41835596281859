/*
 * Checks how the game controller moves between Start, Playing, Win and Fail, and what it pays,
 * saves and reports on the way. Typically a test starts a level through GameHarness, taps to begin
 * play, writes the level's counters or the player's death flag and then runs frames for the
 * controller to react. The level is a FakeLevel that counts nothing itself, so its counters hold
 * what the test gives them. A recording facade in AdFacade.Current captures the advertising calls.
 * Further tests cover pointer routing, slow motion and the frame rate meter, whose results follow
 * from the length of a frame.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;
using FlingHand.Game.Gameplay.Spawners;

namespace FlingHand.Game.Tests.Core;

public class GameManagerJudgementTests
{
    /// <summary>
    /// A bare test level has no interface here, so a tap starts play; tests that want the tap
    /// blocked put an interface object under this same point.
    /// </summary>
    private static readonly Vector2 ScenePoint = new(270, 500);

    /// <summary>
    /// Brings a level into play and hands back its harness, which the caller must dispose. The
    /// recording facade goes in before the tap, because the start of play already reports through
    /// it.
    /// </summary>
    private static (GameHarness h, RecordingFacade facade) Playing(Action<Level>? level = null, float frameDelta = 1f / 60f)
    {
        var h = GameHarness.StartLevel(level, frameDelta: frameDelta);
        var facade = new RecordingFacade();
        AdFacade.Current = facade;
        h.Driver.Tap(ScenePoint);
        Assert.Equal(State.Playing, h.Gm.currentState);
        return (h, facade);
    }

    [Fact]
    public void TapOnTheScene_StartsPlayAndReportsTheLevelStart()
    {
        var h = GameHarness.StartLevel();
        using var _ = h;
        var facade = new RecordingFacade();
        AdFacade.Current = facade;
        h.Gm.levelIndex = 4;
        int changes = 0;
        // Subscribing after the harness has set Start leaves only the change to Playing to be
        // counted.
        h.Gm.OnStateChange.Subscribe(() => changes++);

        h.Driver.Tap(ScenePoint);

        Assert.Equal(State.Playing, h.Gm.currentState);
        Assert.Equal(1, changes);
        // Progression names count levels from 1 and the facade gets the zero-based index, so
        // levelIndex 4 gives level_5 here and Enter:4 below.
        Assert.Equal(new[] { "Start:level_5" }, h.EventsOf("progression").Select(e => e.Name));
        Assert.Contains("Enter:4", facade.Calls);
    }

    [Fact]
    public void TapOnTheInterface_DoesNotStartPlay()
    {
        using var h = GameHarness.StartLevel();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The stretched image covers the whole canvas, so the tap cannot miss the interface.
        canvas.CreateChild("Panel").AddComponent<UiImage>().Rect.Stretch();
        h.Engine.Spawn(canvas);
        h.Driver.RunFrames(1);

        h.Driver.Tap(ScenePoint);

        Assert.Equal(State.Start, h.Gm.currentState);
        Assert.Empty(h.EventsOf("progression"));
    }

    // One answer for the hand, the controller and the main scene.
    [Theory]
    [InlineData(100f, 100f, true, PointerTarget.Interface)]   // on the corner panel
    [InlineData(270f, 500f, true, PointerTarget.WorldButton)] // on the in-world button
    [InlineData(270f, 500f, false, PointerTarget.Play)]       // the same point with the interface camera off
    [InlineData(400f, 800f, true, PointerTarget.Play)]
    public void PointerRouter_TellsInterfaceWorldButtonAndPlayApart(float x, float y, bool cameraOn, PointerTarget expected)
    {
        using var h = GameHarness.StartLevel();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = canvas.CreateChild("Panel").AddComponent<UiImage>();
        panel.Rect.Stretch();
        panel.Rect.AnchorMin = Vector2.Zero;
        panel.Rect.AnchorMax = new Vector2(0.3f, 0.2f);
        h.Engine.Spawn(canvas);
        var camObj = new SceneObject("UICamera") { Tag = Camera.InterfaceTag };
        var camera = camObj.AddComponent(new Camera { Orthographic = true });
        h.Engine.Spawn(camObj);
        var button = new SceneObject("Button");
        // ScreenToWorld puts the collider exactly under ScenePoint, so the rows at (270, 500) hit
        // it and the row at (400, 800) does not.
        button.Transform.LocalPosition = camera.ScreenToWorld(new Vector3(ScenePoint, 10));
        button.AddComponent(new FlatBoxCollider { Size = new Vector2(1, 1) });
        h.Engine.Spawn(button);
        h.Driver.RunFrames(1);
        // The camera is switched off only after it has placed the button, so the third row differs
        // from the second in nothing but the camera.
        camera.Enabled = cameraOn;

        var router = PointerRouter.Of(h.Engine);
        Assert.Equal(expected, router.Classify(new Vector2(x, y)));
        // Both queries must agree: the button comes back only where the point is classified as a
        // world button, otherwise null.
        Assert.Equal(expected == PointerTarget.WorldButton ? button : null, router.WorldButtonAt(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(true, State.Start)]
    [InlineData(false, State.Playing)]
    public void TapOnAnInWorldInterfaceCollider_DoesNotStartPlay(bool onCollider, State expected)
    {
        using var h = GameHarness.StartLevel();
        var camObj = new SceneObject("UICamera") { Tag = Camera.InterfaceTag };
        var camera = camObj.AddComponent(new Camera { Orthographic = true });
        h.Engine.Spawn(camObj);
        var world = camera.ScreenToWorld(new Vector3(ScenePoint, 10));
        var button = new SceneObject("Button");
        // The collider is one unit wide and reaches half a unit from its centre, so a shift of 5
        // on both axes takes it clear of the tap.
        button.Transform.LocalPosition = onCollider ? world : world + new Vector3(5, 5, 0);
        button.AddComponent(new FlatBoxCollider { Size = new Vector2(1, 1) });
        h.Engine.Spawn(button);
        h.Driver.RunFrames(1);

        h.Driver.Tap(ScenePoint);

        Assert.Equal(expected, h.Gm.currentState);
    }

    [Fact]
    public void InTheBasketChallenge_NoProgressionIsSentButTheEnterStatIs()
    {
        var h = GameHarness.StartLevel();
        using var _ = h;
        var facade = new RecordingFacade();
        AdFacade.Current = facade;
        h.Gm.isChallenge = true;
        // Two kills already match the level's two enemies, so the tap leads through Playing
        // straight to Win. That way the start and the win both get a chance to send a progression
        // event, and neither may.
        h.Gm.level!.killedEnemies = 2;

        h.Driver.Tap(ScenePoint);

        Assert.Equal(State.Win, h.Gm.currentState);
        Assert.Empty(h.EventsOf("progression"));
        Assert.Contains("Enter:0", facade.Calls);
    }

    [Fact]
    public void Win_PaysTheLevelAdvancesTheIndexAndReportsTheCoinsSinceLoadAsScore()
    {
        var (h, facade) = Playing(l => l.coinsValue = 170);
        using var _ = h;
        var gm = h.Gm;
        gm.coins += 40; // picked up since the load, before the win
        gm.level!.killedEnemies = gm.level.totalEnemies;

        h.Driver.RunFrames(1);

        Assert.Equal(State.Win, gm.currentState);
        Assert.Equal(1, gm.levelIndex);
        // The 40 picked up and the 170 for the level make 210. The reported score and
        // coinsAtLastComplete leave the level's own payment out and stay at 40.
        Assert.Equal(210, gm.coins);
        Assert.Equal(40, gm.coinsAtLastComplete);
        var complete = Assert.Single(h.EventsOf("progression"), e => e.Name == "Complete:level_1");
        Assert.Contains("\"score\":40", complete.Json);
        Assert.Single(h.EventsOf("resource"), e => e.Name == "Source:coins:reward:levelComplete");
        // The report carries the index of the level just won, although levelIndex has already
        // moved on to 1.
        Assert.Contains("Success:0", facade.Calls);
        Assert.Equal(210, h.Store.GetInt("coins"));
        Assert.Equal(1, h.Store.GetInt("levelIndex"));
        Assert.Contains(HapticKind.Success, h.Haptics.Plays);
    }

    // The level announces its verdict; the controller judges on the announcement, not by watching.
    [Theory]
    [InlineData(false, false, "kill", LevelOutcome.Cleared)]
    [InlineData(false, false, "death", LevelOutcome.PlayerDied)]
    [InlineData(true, true, "kill", LevelOutcome.HostageKilled)]
    [InlineData(true, true, "time", LevelOutcome.Cleared)]
    [InlineData(true, false, "time", LevelOutcome.TimeUp)]
    [InlineData(true, false, "gem", LevelOutcome.Cleared)]
    public void TheLevelAnnouncesItsVerdict_AndTheControllerActsOnIt(bool task, bool hostage, string what, LevelOutcome outcome)
    {
        // Both totals are 1, so a single write settles the level; the task and hostage flags
        // decide whether a kill, a gem or the timer counts, and whether it wins or loses.
        var (h, _) = Playing(l => { l.isTask = task; l.isHostage = hostage; l.totalEnemies = 1; l.totalDiamond = 1; });
        using var __ = h;
        var level = h.Gm.level!;
        int cleared = 0, failed = 0;
        level.Cleared.Subscribe(() => cleared++);
        level.Failed.Subscribe(() => failed++);
        Assert.Equal(LevelOutcome.Open, level.Outcome);

        switch (what)
        {
            case "kill": level.killedEnemies = 1; break;
            case "death": h.Gm.player!.isDead = true; break;
            case "time": level.TimeUp(); break;
            case "gem": level.collectDiamond = 1; break;
        }

        // No frame has run since the write, so the change itself settles the outcome and raises
        // the event. Exactly one of the two events fires, and only once.
        Assert.Equal(outcome, level.Outcome);
        Assert.Equal((outcome == LevelOutcome.Cleared ? 1 : 0, outcome == LevelOutcome.Cleared ? 0 : 1), (cleared, failed));
        h.Driver.RunFrames(1);
        // A win changes the state within the frame, while a loss first opens the game-over delay,
        // so only its flag can be checked yet.
        if (outcome == LevelOutcome.Cleared) Assert.Equal(State.Win, h.Gm.currentState);
        else Assert.True(h.Gm.gameOverStarted);
    }

    [Fact]
    public void KillsOfEveryLevel_ReachTheListenersOfTheSession_OnlyFromTheRunningLevel()
    {
        var (h, _) = Playing();
        using var __ = h;
        int kills = 0, changes = 0;
        h.Gm.OnLevelKill.Subscribe(() => kills++);
        h.Gm.OnLevelChanged.Subscribe(() => changes++);
        var old = h.Gm.level!;
        old.OnKill.Invoke();

        var next = h.Engine.Spawn(new SceneObject("Next")).AddComponent<FakeLevel>();
        h.Gm.level = next;
        next.OnKill.Invoke();
        old.OnKill.Invoke();

        // The first level's kill and the new level's kill count; the old level's second kill comes
        // after its replacement and is not passed on. Listeners subscribe to the session once and
        // need not follow the level.
        Assert.Equal(2, kills);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void AReplacedLevel_NoLongerDrivesTheController()
    {
        var (h, _) = Playing();
        using var __ = h;
        var old = h.Gm.level!;
        var fresh = h.Engine.Spawn(new SceneObject("Next")).AddComponent<FakeLevel>();
        // Five enemies and no kill keep the new level open, so a win could come only from the old
        // one.
        fresh.totalEnemies = 5;
        h.Gm.level = fresh;
        old.killedEnemies = old.totalEnemies;
        h.Driver.RunFrames(2);
        Assert.Equal(State.Playing, h.Gm.currentState);
        // No listener is left on the replaced level, which shows that the controller unsubscribed
        // and did not merely ignore the event.
        Assert.Equal(0, old.Cleared.Count);
    }

    [Fact]
    public void ADestroyedLevel_IsNotJudged()
    {
        var (h, _) = Playing();
        using var __ = h;
        var gm = h.Gm;
        var level = gm.level!;
        level.Object.Destroy();
        h.Driver.RunFrames(1); // destroyed at the end of this frame
        level.killedEnemies = level.totalEnemies; // would be a win if the dead level still counted
        h.Driver.RunFrames(2);

        Assert.Equal(State.Playing, gm.currentState);
        Assert.Equal(0, gm.levelIndex);
    }

    [Fact]
    public void DeathOnTheFrameOfTheWin_IsAWinAndNoLossStarts()
    {
        var (h, facade) = Playing();
        using var _ = h;
        h.Gm.level!.killedEnemies = 2;
        h.Gm.player!.isDead = true;

        // Sixty frames are a full second, twice the loss delay, so a loss started by the death
        // would have shown by now.
        h.Driver.RunFrames(60);

        Assert.Equal(State.Win, h.Gm.currentState);
        Assert.False(h.Gm.gameOverStarted);
        Assert.DoesNotContain(h.EventsOf("progression"), e => e.Name.StartsWith("Fail"));
        Assert.DoesNotContain("Fail:0", facade.Calls);
    }

    [Fact]
    public void TheTuningFile_SetsTheLossDelayAndTheSlowMotion()
    {
        var (h, _) = Playing();
        using var __ = h;
        var warnings = new List<string>();
        // The tuning is replaced while play is running, so the test also needs the controller to
        // look it up when it is used and not keep values from the start.
        h.Engine.Services.Set(FlingHand.Game.Tuning.GameTuning.Parse(
            """{ "pace": { "lossDelaySeconds": 2, "slowMotionScale": 0.5, "slowMotionRecoveryPerSecond": 3 } }""", "tuning.json", warnings.Add));
        Assert.Empty(warnings);

        // A recovery of 3 a second lifts 0.5 to 0.95 in nine frames and to 1 on the tenth.
        h.Gm.ShortSlowMo();
        Assert.Equal(0.5f, h.Engine.Clock.TimeScale);
        h.Driver.RunFrames(9); // 0.05 a frame
        Assert.True(h.Engine.Clock.TimeScale < 1);
        h.Driver.RunFrames(1);
        Assert.Equal(1f, h.Engine.Clock.TimeScale);

        h.Gm.player!.isDead = true;
        // One frame notices the death. The delay of 2 seconds is 120 frames, so 110 more stay
        // inside it and the 15 after those pass its end.
        h.Driver.RunFrames(1 + 110);
        Assert.Equal(State.Playing, h.Gm.currentState);
        h.Driver.RunFrames(15);
        Assert.Equal(State.Fail, h.Gm.currentState);
    }

    [Fact]
    public void Loss_BecomesFailAfterHalfASecondWithOneProgressionFail()
    {
        var (h, facade) = Playing();
        using var _ = h;
        h.Gm.player!.isDead = true;

        h.Driver.RunFrames(1);
        Assert.True(h.Gm.gameOverStarted);
        h.Gm.startGameOver(); // a second call within the window does nothing
        // Half a second is 30 frames: 26 frames after the death the game is still in play, and ten
        // later it has failed.
        h.Driver.RunFrames(25);
        Assert.Equal(State.Playing, h.Gm.currentState);
        h.Driver.RunFrames(10);

        Assert.Equal(State.Fail, h.Gm.currentState);
        Assert.False(h.Gm.gameOverStarted);
        Assert.Single(h.EventsOf("progression"), e => e.Name == "Fail:level_1");
        // Exactly one report shows that the second startGameOver call did not queue another loss.
        Assert.Equal(1, facade.Calls.Count(c => c == "Fail:0"));
        Assert.Contains(HapticKind.Failure, h.Haptics.Plays);
    }

    [Fact]
    public void WinInsideTheGameOverWindow_KeepsTheWonLevelAndShowsNoLoss()
    {
        var (h, facade) = Playing();
        using var _ = h;
        h.Gm.player!.isDead = true;
        h.Driver.RunFrames(12); // 0.2 s into the half second
        h.Gm.level!.killedEnemies = 2;
        // Together with the 12 frames above this passes the 30-frame delay, so a loss that the win
        // had not cancelled would have struck by now.
        h.Driver.RunFrames(40);

        Assert.Equal(State.Win, h.Gm.currentState);
        Assert.Equal(1, h.Gm.levelIndex);
        Assert.False(h.Gm.gameOverStarted);
        Assert.DoesNotContain("Fail:0", facade.Calls);
        Assert.DoesNotContain(HapticKind.Failure, h.Haptics.Plays);
    }

    [Fact]
    public void DeathDuringTheRestartFade_DoesNotFailTheFreshLevel()
    {
        var (h, facade) = Playing();
        using var _ = h;
        h.Gm.RestartLevel();
        h.Driver.RunFrames(12); // the hand is killed 0.2 s into the fade
        h.Gm.player!.isDead = true;
        h.Driver.RunFrames(60);

        Assert.Equal("Main", h.Engine.Scenes.ActiveSceneName);
        // The first load and the restart make two. The scene changes while the loss is still
        // pending, and that loss must not carry over into the new level.
        Assert.Equal(2, h.Engine.Scenes.LoadCount);
        Assert.Equal(State.Start, h.Gm.currentState);
        Assert.False(h.Gm.gameOverStarted);
        Assert.DoesNotContain("Fail:0", facade.Calls);
        Assert.Single(h.EventsOf("progression"), e => e.Name == "Fail:level_1"); // the death itself is still reported
    }

    [Fact]
    public void ThreeWins_MoveUnlockLevelByExactlyOne()
    {
        var (h, _) = Playing();
        using var __ = h;
        var seen = new List<float>();
        // Each pass puts the controller back into Playing, and the counter returns to 0 at the
        // end, so writing 2 again is a new clear and not an unchanged value.
        for (int i = 0; i < 3; i++)
        {
            h.Gm.SetState(State.Playing);
            h.Gm.level!.killedEnemies = 2;
            h.Driver.RunFrames(1);
            seen.Add(h.Gm.unlockLevel);
            h.Gm.level.killedEnemies = 0;
        }
        // A win adds 0.334. The third would make 1.002, but the value ends at exactly 1, which the
        // equality check and the log line both need.
        Assert.Equal(new[] { 0.334f, 0.668f, 1f }, seen);
        Assert.True(h.Logged("UNLOCKLEVEL:1"));
    }

    [Fact]
    public void WithoutRVProgress_WinsLeaveUnlockLevelAlone()
    {
        var (h, _) = Playing();
        using var __ = h;
        h.Gm.RVProgress = false;
        h.Gm.level!.killedEnemies = 2;
        h.Driver.RunFrames(1);
        Assert.Equal(0f, h.Gm.unlockLevel);
    }

    [Fact]
    public void HostageLevel_AnyKillLosesAndTheTimerRunningOutWinsFiveHundred()
    {
        var (h, facade) = Playing(l => { l.isTask = true; l.isHostage = true; });
        using var _ = h;
        Assert.Equal(1, h.Gm.taskLevelIndex); // starting a task level counts it
        int coins = h.Gm.coins;
        h.Gm.level!.TimeUp(); // the HUD's countdown ran out
        Assert.True(GlobalDate.taskEnd);
        h.Driver.RunFrames(1);
        Assert.Equal(State.Win, h.Gm.currentState);
        // A task pays a fixed 500, not the level's coinsValue of 150, and leaves levelIndex where
        // it was.
        Assert.Equal(coins + 500, h.Gm.coins);
        Assert.Equal(0, h.Gm.levelIndex);
        // Task levels report their start but no completion, so no event other than a start may be
        // present.
        Assert.DoesNotContain(h.EventsOf("progression"), e => !e.Name.StartsWith("Start"));

        // The win left taskEnd set and the state at Win; both are put back so the same level can
        // be judged again, this time on a kill. The 31 frames are one to notice it and 30 for the
        // loss delay.
        GlobalDate.taskEnd = false;
        h.Gm.SetState(State.Playing);
        h.Gm.level!.killedEnemies = 1;
        h.Driver.RunFrames(31);
        Assert.Equal(State.Fail, h.Gm.currentState);
        Assert.Contains("Fail:0", facade.Calls);
    }

    [Fact]
    public void GemLevel_PaysFiveHundredAfterTheSave()
    {
        // A task without the hostage flag is won by gems: the third of three settles it, though
        // neither of the level's two enemies has been killed.
        var (h, _) = Playing(l => { l.isTask = true; l.totalDiamond = 3; });
        using var __ = h;
        int coins = h.Gm.coins;
        h.Gm.level!.collectDiamond = 3;
        h.Driver.RunFrames(1);
        Assert.Equal(State.Win, h.Gm.currentState);
        Assert.Equal(coins + 500, h.Gm.coins);
        Assert.Equal(coins, h.Store.GetInt("coins")); // the next save stores the 500
    }

    [Fact]
    public void SkipLevel_KillsEverythingLeftIncludingHiddenSegmentsAndTheLevelIsWon()
    {
        var (h, _) = Playing(l => l.totalEnemies = 3);
        using var __ = h;
        var level = h.Gm.level!;
        var hidden = level.Object.CreateChild("Segment");
        // The third enemy goes under this disabled segment, so a sweep that reached only enabled
        // objects would leave it alive and the level open.
        hidden.SetEnabled(false);
        var enemies = new List<Enemy>();
        for (int i = 0; i < 3; i++)
        {
            var parent = i == 2 ? hidden : level.Object;
            var e = new FlingHand.Runtime.Core.SceneObject("Enemy" + i);
            e.Transform.SetParent(parent.Transform, false);
            var enemy = e.AddComponent<Enemy>();
            // FakeLevel takes no census, so each death is wired to the counter here; without it
            // the kills would not win the level.
            enemy.OnDie.Subscribe(() => level.killedEnemies++);
            enemies.Add(enemy);
        }
        var spawner = level.Object.CreateChild("Spawner").AddComponent<EnemySpawner>();
        h.Driver.RunFrames(40); // past the enemies' grace after a grab

        h.Gm.SkipLevel();
        h.Driver.RunFrames(1);

        Assert.All(enemies, e => Assert.False(e.isAlive));
        Assert.Equal(3, level.killedEnemies);
        // The spawner must be stopped as well, or it could add enemies after the sweep.
        Assert.False(spawner.Enabled);
        Assert.Equal(State.Win, h.Gm.currentState);
    }

    [Fact]
    public void SlowMotion_RecoversByOneHundredthAFrameUnlessATutorialHoldsIt()
    {
        var (h, facade) = Playing();
        using var _ = h;
        h.Gm.ShortSlowMo();
        h.Driver.RunFrames(40);
        // From 0.2, forty steps of 0.01 reach 0.6; the narrow range allows for float rounding.
        Assert.InRange(h.Engine.Clock.TimeScale, 0.59f, 0.61f);
        GlobalDate.isTuto = true;
        h.Driver.RunFrames(10);
        Assert.InRange(h.Engine.Clock.TimeScale, 0.59f, 0.61f);
        GlobalDate.isTuto = false;
        // The exit panel holds the slow motion just as the tutorial flag does. Each is tried
        // alone, so each must be enough by itself.
        facade.IsExitPanelActive = true;
        h.Driver.RunFrames(10);
        Assert.InRange(h.Engine.Clock.TimeScale, 0.59f, 0.61f);
        facade.IsExitPanelActive = false;
        // The remaining 0.4 takes forty steps, and one more frame absorbs the rounding gathered on
        // the way.
        h.Driver.RunFrames(41);
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData(60, 80)] // a hundredth a frame
    [InlineData(30, 40)] // the same 0.6 a real second at half the frame rate
    public void SlowMotion_FromTheShortSlowMoIsBackToFullSpeedAfterFourThirdsOfASecond(int framesPerSecond, int frames)
    {
        var (h, _) = Playing(frameDelta: 1f / framesPerSecond);
        using var __ = h;
        h.Gm.ShortSlowMo();
        Assert.Equal(0.2f, h.Engine.Clock.TimeScale);
        // The climb from 0.2 to 1 is 0.8, which at 0.6 a second takes 4/3 of a second: 80 steps of
        // 0.01 or 40 of 0.02. Stopping one frame short and then taking the last step pins the
        // exact frame.
        h.Driver.RunFrames(frames - 1);
        Assert.True(h.Engine.Clock.TimeScale < 1);
        h.Driver.RunFrames(1);
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
    }

    /// <summary>
    /// At 35 frames a second the picture is already at half scale but low graphics mode is off, so
    /// the two depend on separate limits.
    /// </summary>
    [Theory]
    [InlineData(25f, 0.5f, true)]
    [InlineData(35f, 0.5f, false)]
    [InlineData(45f, 0.75f, false)]
    [InlineData(60f, 1f, false)]
    public void FrameRateMeter_SetsTheRenderScaleFromTheMeasuredRate(float rate, float scale, bool low)
    {
        using var h = GameHarness.StartLevel();
        // The rate is not set directly: each frame is made 1/rate seconds long, and the meter has
        // to measure it over the seconds that follow.
        h.Host.FrameDelta = 1f / rate;
        h.Driver.AdvanceSeconds(4.2f);
        Assert.InRange(h.Gm.fps, rate - 1, rate + 1);
        Assert.Equal(scale, FlingHand.Runtime.Rendering.RenderingEngineExtensions.RenderOptions(h.Engine).RenderScale);
        Assert.Equal(low, h.Gm.lowGraphicsMode);
    }

    // Detail goes a rung at a time below 57 frames a second and comes back at 59 or more.
    [Theory]
    [InlineData(0, 60f, 0)]
    [InlineData(0, 58f, 0)]
    [InlineData(0, 56f, 1)]
    [InlineData(2, 30f, 3)]
    [InlineData(5, 10f, 5)]
    [InlineData(3, 59f, 2)]
    [InlineData(3, 58f, 3)]
    [InlineData(0, 120f, 0)]
    public void DetailRung_StepsDownFirstAndBackWithAMargin(int rung, float fps, int next) =>
        Assert.Equal(next, FlingHand.Game.Core.Performance.PerformanceGovernor.NextDetailRung(rung, fps));

    [Fact]
    public void FrameRateMeter_LowersShadowDetailBeforeTheRenderScale()
    {
        using var h = GameHarness.StartLevel();
        var options = FlingHand.Runtime.Rendering.RenderingEngineExtensions.RenderOptions(h.Engine);
        // A rate of 54 is under the limit of 57 for shadow detail, so one rung is given up while
        // the render scale stays whole. Back at 60, above the 59 needed for recovery, the rung
        // returns.
        h.Host.FrameDelta = 1f / 54;
        h.Driver.AdvanceSeconds(4.2f);
        Assert.Equal(1f, options.RenderScale);
        Assert.Equal(1, h.Gm.Performance.DetailRung);
        Assert.Equal(FlingHand.Runtime.Rendering.RenderQuality.Ladder[1].ShadowTexelSize, options.ShadowTexelSize);
        h.Host.FrameDelta = 1f / 60;
        h.Driver.AdvanceSeconds(4.2f);
        Assert.Equal(0, h.Gm.Performance.DetailRung);
    }

    [Fact]
    public void FrameRateMeter_CountsRealTime_SoSlowMotionDoesNotReadAsAFastDevice()
    {
        using var h = GameHarness.StartLevel();
        h.Host.FrameDelta = 1f / 25f;
        GlobalDate.isTuto = true; // holds the slow motion
        // At this scale a frame of 1/25 s is only 0.008 s of game time. A meter reading game time
        // would see 125 frames a second and keep full quality on a slow device.
        h.Engine.Clock.TimeScale = 0.2f;
        h.Driver.AdvanceSeconds(4.2f);
        Assert.Equal(0.2f, h.Engine.Clock.TimeScale);
        Assert.InRange(h.Gm.fps, 24, 26);
        Assert.True(h.Gm.lowGraphicsMode);
        Assert.Equal(0.5f, FlingHand.Runtime.Rendering.RenderingEngineExtensions.RenderOptions(h.Engine).RenderScale);
    }

    [Fact]
    public void MagicFinger_SpendsFullEnergyOnceAndTipsWhenAlreadyActive()
    {
        var (h, facade) = Playing();
        using var _ = h;
        h.Gm.powerState = 1;
        // One point short of 100 must do nothing, which fixes the price at a full charge.
        h.Gm.powerEnergy = 99;
        h.Gm.MagicFinger();
        Assert.False(GlobalDate.openSuperisePower);

        h.Gm.powerEnergy = 100;
        h.Gm.MagicFinger();
        Assert.True(GlobalDate.openSuperisePower);
        // The spent energy is read from the store, so the call has to save it at once and not only
        // change the field.
        Assert.Equal(0, h.Store.GetInt("powerEnergy"));

        // With the power already open, another full charge brings the tip, and the energy still
        // ends at 0.
        h.Gm.powerEnergy = 100;
        h.Gm.MagicFinger();
        Assert.Contains("Tip:超能力效果已开启！", facade.Calls);
        Assert.Equal(0, h.Gm.powerEnergy);
    }
}
