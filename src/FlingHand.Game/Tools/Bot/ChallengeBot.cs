/*
 * Plays a timed throwing game by steering a scripted pointer that Install puts in place of the
 * engine's input source. Install also registers the bot as a system, and Tick then branches on the
 * game's state: a start tap, the grab-and-throw cycle in Play, or ReadResult. Play moves _phase
 * from Idle through Pressing, Holding and Flying and back to Idle, and the methods share the
 * finger, the held object and the current plan. ReadResult taps the exit, and Finish runs on a
 * later tick when the challenge scene is gone, or directly if LeaveAtEnd is off.
 */
using System.Globalization;
using System.Numerics;
using FlingHand.Game.Challenge;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tools.Bot;

/// <summary>
/// Plays the basket challenge through the normal input like a mouse: taps to start, grabs the
/// nearest standing enemy, drags to the aim that drops it through the hoop and lets go, until the
/// clock runs out; then reads the result panel, prints the score and the coins paid, and taps
/// the way back. With <see cref="QuitWhenDone"/> the run ends there (exit 0 when the coins arrived).
/// </summary>
public sealed class ChallengeBot : IToolSystem
{
    private enum Phase { Start, Idle, Pressing, Holding, Flying, Result, Done }

    private readonly ScriptedInputSource _finger = new();
    private readonly TextWriter? _output;
    /// <summary>
    /// Enemies a press failed to grab, with the game time until which ChooseAndPress passes them
    /// over.
    /// </summary>
    private readonly Dictionary<SceneObject, double> _blocked = new();
    private Phase _phase = Phase.Start;
    private double _phaseStart;
    /// <summary>
    /// Ticks of Play since the last press or grab; only those two steps reset it.
    /// </summary>
    private int _phaseFrames;
    /// <summary>
    /// First the enemy pressed on, then whatever the gun really grabbed, which may be another
    /// object. It keeps its value after the throw.
    /// </summary>
    private SceneObject? _held;
    /// <summary>
    /// Where the current touch began; the planner needs it as the origin of the drag.
    /// </summary>
    private Vector2 _pressPoint;
    private ThrowPlanner.Plan _plan;
    /// <summary>
    /// Negative until the first tick that finds the challenge level, so the balance is read once,
    /// before any payout.
    /// </summary>
    private int _coinsBefore = -1;
    private double _resultSeen = -1;

    public ChallengeBot(TextWriter? output = null) => _output = output;

    public int Throws { get; private set; }
    /// <summary>
    /// Stays 0, like Score and CoinsPaid, until ReadResult sees a paid panel; Throws counts during
    /// play.
    /// </summary>
    public int Baskets { get; private set; }
    public int Score { get; private set; }
    public int CoinsPaid { get; private set; }
    public bool Finished { get; private set; }

    /// <summary>Quit the program once the result is in (the command line's bot run).</summary>
    public bool QuitWhenDone { get; set; } = true;

    /// <summary>With the window: a picture taken just after the third basket (null: none).</summary>
    public string? ScreenshotPath { get; set; }
    public bool ScreenshotTaken { get; private set; }

    private int _lastScore;
    private double _captureAt = -1;

    /// <summary>Tap the result panel's way back to "Main" once the result is read.</summary>
    public bool LeaveAtEnd { get; set; } = true;

    public static ChallengeBot Install(Engine engine, TextWriter? output = null)
    {
        var bot = new ChallengeBot(output);
        engine.Input.Source = bot._finger;
        CloseAdvertisementsByThemselves(engine);
        engine.AddSystem(FramePhase.BeforeRender, bot);
        return bot;
    }

    /// <summary>
    /// The bot's finger sits above the publisher's input gate, so it cannot tap an advertisement's
    /// close button: full-screen advertisements close themselves once played, in the window too.
    /// </summary>
    private static void CloseAdvertisementsByThemselves(Engine engine)
    {
        // Only the local publisher service has this switch; with any other, nothing is changed.
        if (engine.Services.Get<IPublisherService>() is LocalPublisherService publisher) publisher.AutoClose = true;
    }

    public void Tick(Engine engine)
    {
        if (Finished) return;
        var gm = GameManager.Instance;
        var scene = engine.Objects.FindComponent<BasketChallengeScene>();
        if (gm == null || scene?.basketLevel == null)
        {
            // Back in "Main" after the result: the run is over.
            if (_phase == Phase.Done) Finish(engine);
            // Before the level exists this simply waits with the finger up.
            Lift();
            return;
        }
        if (_coinsBefore < 0) _coinsBefore = gm.coins;
        double now = engine.Clock.Time;
        switch (gm.currentState)
        {
            case State.Start:
                if (_phase == Phase.Start)
                {
                    Press(new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.93f));
                    // Flying makes the next tick lift the finger, which completes the tap, and
                    // holds back the first grab for half a second.
                    _phase = Phase.Flying;
                    _phaseStart = now;
                }
                else Lift();
                break;
            case State.Playing:
                Play(engine, gm, scene.basketLevel, now);
                break;
            default:
                Lift();
                ReadResult(engine, gm, scene);
                break;
        }
    }

    private void Play(Engine engine, GameManager gm, BasketChallengeLevel level, double now)
    {
        WatchForPicture(engine, level, now);
        var cam = engine.Cameras().Main;
        var gun = gm.player?.gravityGun;
        if (cam == null || gun == null) return;
        var screen = new Vector2(engine.Screen.Width, engine.Screen.Height);
        _phaseFrames++;
        switch (_phase)
        {
            case Phase.Start:
            case Phase.Idle:
                Lift();
                ChooseAndPress(engine, cam, level, screen, now);
                break;
            case Phase.Pressing:
                if (gun.target != null)
                {
                    _held = gun.target;
                    _phase = Phase.Holding;
                    _phaseStart = now;
                    _phaseFrames = 0;
                    _plan = Plan(engine, cam, gun, screen);
                }
                else if (_phaseFrames > 4)
                {
                    // The counter was zeroed at the press and rises before this test, so the fifth
                    // tick without a target gives up. Blocking the enemy for a second lets the
                    // next nearest one be tried.
                    if (_held != null) _blocked[_held] = now + 1.0;
                    Lift();
                    _phase = Phase.Idle;
                }
                break;
            case Phase.Holding:
                // The body was lost or destroyed before release, so this is not counted as a
                // throw.
                if (gun.target == null || !SceneObject.IsAlive(_held))
                {
                    Lift();
                    _phase = Phase.Flying;
                    _phaseStart = now;
                    break;
                }
                // Ticks 8, 16, 24 and so on of the hold renew the plan; in between the finger
                // heads for the last one.
                if (_phaseFrames % 8 == 0) _plan = Plan(engine, cam, gun, screen);
                var to = Clamp(_plan.Finger, screen);
                var from = _finger.Pointer;
                // Moves at most 40 pixels a tick: from 100 pixels away it takes steps of 40, 40
                // and 20. Snapping to the aim when near makes the exact test "next == to" below
                // succeed, and avoids normalizing a zero vector.
                var next = Vector2.Distance(from, to) < 40f ? to : from + Vector2.Normalize(to - from) * 40f;
                _finger.Pointer = next;
                _finger.PrimaryDown = true;
                bool arrived = gun.FloatPoint != null && Vector3.Distance(_held!.Transform.Position, gun.FloatPoint.Position) < 0.5f;
                double held = now - _phaseStart;
                // Lets go once the body is at the hand, the hold has lasted over 0.45 s and the
                // finger is on the aim. After 3.5 s it lets go regardless, so a body that never
                // arrives cannot stall the run; that counts as a throw too.
                if ((arrived && held > 0.45 && next == to) || held > 3.5)
                {
                    Lift();
                    Throws++;
                    _phase = Phase.Flying;
                    _phaseStart = now;
                }
                break;
            case Phase.Flying:
                Lift();
                if (now - _phaseStart > 0.5) _phase = Phase.Idle;
                break;
        }
    }

    private void WatchForPicture(Engine engine, BasketChallengeLevel level, double now)
    {
        if (ScreenshotPath == null || ScreenshotTaken) return;
        // Reacts to a change of score, so a jump from 2 to 4 also arms the picture, and another
        // basket within the 0.15 s delay postpones it.
        if (level.score != _lastScore)
        {
            _lastScore = level.score;
            // A moment after the basket: the net is still giving and the effect is in the air.
            if (level.score >= 3) _captureAt = now + 0.15;
        }
        if (_captureAt < 0 || now < _captureAt) return;
        // Set before the request, so a missing service or a refusal is logged once and not retried
        // on each tick.
        ScreenshotTaken = true;
        var capture = engine.Services.Get<Runtime.Platform.IScreenCapture>();
        if (capture == null) engine.Log.Warning("[bot] no screenshot: no capture service");
        else if (capture.Request(ScreenshotPath, 1, out var problem)) engine.Log.Info($"[bot] screenshot requested: {ScreenshotPath}");
        else engine.Log.Warning($"[bot] no screenshot: {problem}");
    }

    private ThrowPlanner.Plan Plan(Engine engine, Camera cam, GravityGunPointer gun, Vector2 screen)
    {
        float mass = _held?.GetComponent<Body>()?.Mass ?? 1f;
        // Through the plane a little over the rim, so the body clears it on the way down.
        var ring = BasketModel.RimCentre + new Vector3(0, 0.35f, 0);
        return ThrowPlanner.AimThroughRing(gun, cam, ring, mass, engine.Physics.Gravity, _pressPoint, screen);
    }

    private void ChooseAndPress(Engine engine, Camera cam, BasketChallengeLevel level, Vector2 screen, double now)
    {
        var eye = cam.Transform.Position;
        // Nearest first, leaving out enemies that are dead, falling, grabbed, already scored or
        // still blocked. If none has a visible point the phase stays as it is and the next tick
        // searches again.
        var candidates = level.FindComponentsDownward<Enemy>(false)
            .Where(e => e.isAlive && !e.isFalling && !e.isGrabbed && !level.scoredObjects.Contains(e.Object))
            .Where(e => !_blocked.TryGetValue(e.Object, out var until) || until < now)
            .OrderBy(e => Vector3.Distance(e.Transform.Position, eye));
        foreach (var enemy in candidates)
        {
            if (PlayBot.VisiblePoint(engine, cam, enemy.Object, screen) is not { } p) continue;
            _held = enemy.Object;
            _pressPoint = p;
            Press(p);
            _phase = Phase.Pressing;
            _phaseFrames = 0;
            return;
        }
    }

    /// <summary>
    /// Works over several ticks: the first sight of a paid panel records the figures, and a second
    /// of real time later the bot leaves. Waiting for "paid" matters because CoinsPaid is the
    /// difference between two balances.
    /// </summary>
    private void ReadResult(Engine engine, GameManager gm, BasketChallengeScene scene)
    {
        if (_phase == Phase.Done) return;
        var panel = scene.resultPanel?.GetComponent<ChallengeResultPanel>();
        if (panel == null || !panel.IsEnabledInTree || !panel.paid) return;
        if (_resultSeen < 0)
        {
            _resultSeen = engine.Clock.RealTime;
            Baskets = scene.basketLevel?.score ?? 0;
            Score = panel.challengeScorce;
            CoinsPaid = gm.coins - _coinsBefore;
            var line = string.Create(CultureInfo.InvariantCulture,
                $"[bot] basket challenge: {Baskets} baskets of {Throws} throws, score {Score}, best {gm.historyScorce}, coins {_coinsBefore} -> {gm.coins} (+{CoinsPaid})");
            _output?.WriteLine(line);
            engine.Log.Info(line);
            return;
        }
        if (engine.Clock.RealTime - _resultSeen < 1.0) return;
        if (!LeaveAtEnd)
        {
            Finish(engine);
            return;
        }
        if (panel.btn_draw?.GetComponent<UiRect>() is { } rect)
        {
            // The layout must be up to date before ScreenRect is read, or the tap could miss the
            // button.
            rect.FindComponentUpward<Canvas>()?.EnsureLayout();
            Press(rect.ScreenRect.Center);
            // Reached only after a tap, so a missing button is looked for again next tick. Tick
            // lifts the finger before it calls ReadResult, which ends this tap.
            _phase = Phase.Done;
        }
    }

    private void Finish(Engine engine)
    {
        Finished = true;
        Lift();
        // Going from 500 to 512 coins with a score of 12 exits with 0; a score of 0 or any other
        // difference exits with 1.
        if (QuitWhenDone) engine.Quit(CoinsPaid == Score && Score > 0 ? 0 : 1);
    }

    /// <summary>
    /// Keeps the finger 2 pixels inside the window when the planned aim lies beyond it: on a width
    /// of 1920, x = 2050 becomes 1918.
    /// </summary>
    private static Vector2 Clamp(Vector2 p, Vector2 screen) =>
        new(Math.Clamp(p.X, 2f, screen.X - 2f), Math.Clamp(p.Y, 2f, screen.Y - 2f));

    private void Press(Vector2 p)
    {
        _finger.Pointer = p;
        _finger.PrimaryDown = true;
    }

    /// <summary>
    /// Leaves the pointer where it was; only the button is released.
    /// </summary>
    private void Lift() => _finger.PrimaryDown = false;
}
