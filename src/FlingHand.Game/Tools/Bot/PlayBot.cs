using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Diagnostics;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Tools.Bot;

/// <summary>The outcome of one level the bot played.</summary>
public sealed record BotLevelResult(int Number, string Name, string Outcome, float GameSeconds, double RealSeconds, int Throws)
{
    public bool Won => Outcome == PlayBot.WinText;

    /// <summary>Bullets caught in flight (and thrown back).</summary>
    public int BulletsCaught { get; init; }

    /// <summary>Wall-clock frame times while the level was played, with the floor beside them (measured runs only).</summary>
    public FrameTimeSummary? Frames { get; init; }

    public string Line => string.Format(CultureInfo.InvariantCulture,
        "[bot] level {0} \"{1}\": {2} in {3:0.00} s game time ({4:0.00} s real), {5} throw{6}{8}{7}",
        Number, Name, Outcome, GameSeconds, RealSeconds, Throws, Throws == 1 ? "" : "s",
        Frames is { Count: > 0 } f ? MeasuredText(f) : "",
        BulletsCaught > 0 ? $", {BulletsCaught} bullet{(BulletsCaught == 1 ? "" : "s")} caught" : "");

    private static string MeasuredText(FrameTimeSummary f) => string.Format(CultureInfo.InvariantCulture,
        "; frame time mean {0:0.00} ms, p95 {1:0.00} ms, p99 {2:0.00} ms, max {3:0.00} ms over {4} frames; floor {5:0.00} ms over {6} frames, {7}; the bot's own {8:0.00} ms a frame left out",
        f.MeanMs, f.P95Ms, f.P99Ms, f.MaxMs, f.Count, f.FloorMeanMs, f.FloorCount,
        double.IsNaN(f.Ratio) ? "no ratio" : f.Ratio.ToString("0.0", CultureInfo.InvariantCulture) + "x the floor", f.ToolMeanMs);
}

/// <summary>
/// Plays the game like a player with a mouse: it reads where grabbable bodies and enemies are on the
/// screen, presses on one, drags the finger to aim at the nearest enemy, lets go to throw, and moves
/// on to the next level after a win. All of it goes through the engine's input source; the bot sets
/// the finger for the next frame after every frame has been computed.
/// </summary>
public sealed class PlayBot : IToolSystem
{
    public const string WinText = "WIN";
    public const string FailText = "FAIL";
    public const string TimeoutText = "TIMEOUT";
    public const string StuckText = "STUCK";

    private enum Phase { Idle, StartTap, Pressing, Holding, Flying }

    private readonly ScriptedInputSource _finger = new();
    private readonly LevelRange _range;
    private readonly TextWriter? _output;
    private readonly Dictionary<SceneObject, double> _blocked = new();
    private Phase _phase;
    private bool _configured;
    private Level? _level;
    private Level? _leaving;
    private int _levelNumber;
    private string _levelName = "";
    private double _playStart = -1, _realStart;
    private int _throws, _attempts, _phaseFrames, _caught;
    private double _phaseStart, _winSeen = -1;
    private SceneObject? _projectile;
    private Vector2 _pressPoint;
    private ThrowPlanner.Plan _plan;
    private (ClumsyHand.Throw kind, Vector2 offset, float releaseAfter) _hold;

    public PlayBot(LevelRange range, TextWriter? output = null)
    {
        _range = range;
        _output = output;
    }

    public List<BotLevelResult> Results { get; } = new();
    public bool Finished { get; private set; }
    public bool AllWon => Finished && Results.Count(r => r.Won) == _range.Count;

    /// <summary>Seconds of game clock a level may take before the bot gives up on it.</summary>
    public float LevelTimeout { get; set; } = 120f;

    /// <summary>Attempts per level (a failed level is restarted until they run out).</summary>
    public int MaxAttempts { get; set; } = 3;

    /// <summary>
    /// When set, the window is captured here once, mid-play: the first moment a held body has reached
    /// the hand while a ragdoll lies in the level (or on the third hold when nobody has died yet).
    /// </summary>
    public string? ScreenshotPath { get; set; }
    public bool ScreenshotTaken { get; private set; }
    private int _holds;

    /// <summary>
    /// Play only through the input, never by calling the game (a recorded run must be replayable
    /// from its input alone): after a win wait for the win screen's button, and end the run at the
    /// first lost level instead of restarting it.
    /// </summary>
    public bool InputOnly { get; set; }

    /// <summary>
    /// A clumsy player's finger instead of a perfect one. A level that is neither won nor lost within
    /// <see cref="LevelTimeout"/> is then a dead end ("STUCK"), and the run fails naming it.
    /// </summary>
    public ClumsyHand? Clumsy { get; set; }

    /// <summary>When set, the bot also buys and uses the player items, small bombs and super powers.</summary>
    public BotItems? Items { get; set; }
    private bool _uiPressed;

    /// <summary>Plays clumsily: 60 s of game time per attempt, a lost level retried up to five times.</summary>
    public void PlayClumsily(int seed)
    {
        Clumsy = new ClumsyHand(seed);
        LevelTimeout = 60f;
        MaxAttempts = 6;
    }

    /// <summary>Levels that got stuck in some attempt, and levels never won.</summary>
    public IEnumerable<string> DeadEnds()
    {
        foreach (var stuck in Results.Where(r => r.Outcome == StuckText).Select(r => r.Number).Distinct())
            yield return $"level {stuck} \"{Results.First(r => r.Number == stuck).Name}\" got stuck";
        foreach (var number in Results.Select(r => r.Number).Distinct())
            if (!Results.Any(r => r.Number == number && r.Won))
                yield return $"level {number} \"{Results.First(r => r.Number == number).Name}\" was never won";
    }

    /// <summary>
    /// Play the task levels (hostage and gem) instead of the ordinary run: the range numbers the task
    /// list, and each level is asked for the way the win screen's task offer asks for it.
    /// </summary>
    public bool TaskLevels { get; set; }

    /// <summary>When set, every level attempt is appended to this table as a row.</summary>
    public BotTable? Table { get; set; }

    /// <summary>Quit the engine when the range is done (exit code 0 when every level was won).</summary>
    public bool QuitWhenDone { get; set; } = true;

    public static PlayBot Install(Engine engine, LevelRange range, TextWriter? output = null)
    {
        var bot = new PlayBot(range, output);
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
        if (engine.Services.Get<IPublisherService>() is LocalPublisherService publisher) publisher.AutoClose = true;
    }

    /// <summary>
    /// Lift the frame-rate cap and time every frame of play (for measuring the window's frame cost);
    /// the host times floor frames between them.
    /// </summary>
    public bool Measure { get; set; }
    private FrameMeter? _meter;
    private double _titleSeen = double.NaN;

    /// <summary>Once, at the first throw of a windowed measuring run: the start-up milestones and the worst frame so far.</summary>
    private void ReportStartup(Engine engine)
    {
        if (engine.Services.Get<StartupTimes>() is not { Frozen: false } startup) return;
        startup.Freeze();
        var line = string.Format(CultureInfo.InvariantCulture,
            "[bot] start-up: window {0:0.00} s, first frame {1:0.00} s, title {2:0.00} s; longest frame before the first throw {3:0} ms (frame {4})",
            startup.WindowOpen, startup.FirstFrame, _titleSeen, startup.LongestFrameMs, startup.LongestFrameIndex);
        _output?.WriteLine(line);
        engine.Log.Info(line);
    }

    public void Tick(Engine engine)
    {
        if (Finished) return;
        if (Measure)
        {
            engine.Clock.TargetFrameRate = 0;
            if (_meter == null)
            {
                _meter = engine.Services.Get<FrameMeter>() ?? new FrameMeter();
                engine.Services.Set(_meter);
            }
            _meter.Recording = GameManager.Instance?.currentState == State.Playing;
        }
        var gm = GameManager.Instance;
        if (gm == null) { Lift(); return; }
        if (!_configured)
        {
            _configured = true;
            if (TaskLevels)
            {
                TaskPlay.Request(gm, _range.First);
                gm.Save();
                if (engine.Scenes.ActiveSceneName == SceneNames.Main) gm.RestartLevel();
                return;
            }
            if (gm.levelIndex != _range.First - 1)
            {
                gm.levelIndex = _range.First - 1;
                gm.Save();
                if (engine.Scenes.ActiveSceneName == SceneNames.Main) gm.RestartLevel();
                return;
            }
        }
        if (engine.Scenes.ActiveSceneName != SceneNames.Main || gm.level == null || ReferenceEquals(gm.level, _leaving)) { Lift(); return; }
        if (!ReferenceEquals(gm.level, _level)) BeginLevel(engine, gm);
        if (TaskPlay.TutorialButton(engine) is { } gotIt)
        {
            // The task tutorial pauses the game until its button is tapped: press, then lift.
            if (_finger.PrimaryDown) Lift();
            else Press(gotIt);
            return;
        }

        switch (gm.currentState)
        {
            case State.Start:
                if (double.IsNaN(_titleSeen)) _titleSeen = StartupTimes.SinceProcessStart;
                if (Items != null && _phase != Phase.StartTap)
                {
                    // One tap a frame on the title's item card and power panel, lifted the next frame.
                    if (_uiPressed) { Lift(); _uiPressed = false; break; }
                    if (Items.TitleTap(engine, gm) is { } tap)
                    {
                        if (tap != BotItems.WaitPoint) { Press(tap); _uiPressed = true; }
                        else Lift();
                        break;
                    }
                }
                TapToStart(engine);
                break;
            case State.Playing:
                if (_playStart < 0) _playStart = engine.Clock.Time;
                if (engine.Clock.Time - _playStart > LevelTimeout) { EndLevel(engine, gm, Clumsy != null ? StuckText : TimeoutText); return; }
                WatchMoment(engine, gm);
                Play(engine, gm);
                break;
            case State.Win:
                Lift();
                WatchMoment(engine, gm);
                if (_winSeen < 0)
                {
                    _winSeen = engine.Clock.RealTime;
                    // A won task level moves on by itself: the next one must be asked for before that.
                    if (TaskLevels && _levelNumber < _range.Last) TaskPlay.Request(gm, _levelNumber + 1);
                    Record(engine, WinText);
                }
                else if (engine.Clock.RealTime - _winSeen > 1.0) NextAfterWin(engine, gm);
                break;
            case State.Fail:
                Lift();
                EndLevel(engine, gm, FailText);
                break;
        }
    }

    private void BeginLevel(Engine engine, GameManager gm)
    {
        _level = gm.level;
        _levelNumber = (TaskLevels ? gm.taskLevelIndex : gm.levelIndex) + 1;
        _levelName = _level!.LevelName;
        _playStart = -1;
        _realStart = engine.Clock.RealTime;
        _throws = 0;
        _caught = 0;
        _winSeen = -1;
        _phase = Phase.Idle;
        _projectile = null;
        _blocked.Clear();
        Lift();
    }

    private void TapToStart(Engine engine)
    {
        // A tap on open sky: the first touch starts play and grabs nothing.
        var point = new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.93f);
        if (_phase != Phase.StartTap)
        {
            _phase = Phase.StartTap;
            Press(point);
        }
        else Lift();
    }

    private void Play(Engine engine, GameManager gm)
    {
        var cam = engine.Cameras().Main;
        var gun = gm.player?.gravityGun;
        if (cam == null || gun == null) return;
        double now = engine.Clock.Time;
        _phaseFrames++;
        var screen = new Vector2(engine.Screen.Width, engine.Screen.Height);
        if (_uiPressed) { Lift(); _uiPressed = false; return; }

        switch (_phase)
        {
            case Phase.Idle:
            case Phase.StartTap:
                Lift();
                if (_phase == Phase.StartTap) { _phase = Phase.Flying; _phaseStart = now; break; }
                if (Items?.PlayTap(engine, gm) is { } button) { Press(button); _uiPressed = true; break; }
                ChooseAndPress(engine, gm, cam, screen);
                break;

            case Phase.Pressing:
                if (gun.target != null)
                {
                    _projectile = gun.target;
                    _holds++;
                    if (_projectile.GetComponent<Bullet>() != null) _caught++;
                    _phase = Phase.Holding;
                    _phaseStart = now;
                    _phaseFrames = 0;
                    _hold = Clumsy?.NextHold(screen) ?? default;
                    _plan = PlanThrow(engine, gm, cam, gun, screen);
                }
                else if (_phaseFrames > 4)
                {
                    if (_projectile != null) _blocked[_projectile] = now + 1.0;
                    Lift();
                    _phase = Phase.Flying;
                    _phaseStart = now - 0.5;
                }
                break;

            case Phase.Holding:
                if (gun.target == null || !SceneObject.IsAlive(_projectile))
                {
                    Lift();
                    _phase = Phase.Flying;
                    _phaseStart = now;
                    break;
                }
                if (_phaseFrames % 8 == 0) _plan = PlanThrow(engine, gm, cam, gun, screen);
                bool holdingThreat = ThreatWatch.IsThreatObject(_projectile);
                if (!holdingThreat && _phaseFrames % 4 == 0 && IncomingNow(engine, cam) is { Count: > 0 } coming && coming[0].SecondsLeft < 1.4f)
                {
                    // Something is about to hit: let go of this one now and catch that.
                    Lift();
                    _throws++;
                    Items?.Thrown(engine, _projectile);
                    _phase = Phase.Flying;
                    _phaseStart = now - 0.8;
                    break;
                }
                // Drag toward the aim over a few frames, as a finger would.
                var to = Clamp(_plan.Finger + _hold.offset, screen);
                var from = _finger.Pointer;
                var next = Vector2.Distance(from, to) < 40f ? to : from + Vector2.Normalize(to - from) * 40f;
                _finger.Pointer = next;
                _finger.PrimaryDown = true;
                float held = (float)(now - _phaseStart);
                bool arrived = gun.FloatPoint != null
                    && Vector3.Distance(_projectile!.Transform.Position, gun.FloatPoint.Position) < 0.5f;
                if (arrived && next == to) MaybeCapture(engine, gm);
                bool wasted = _hold.kind == ClumsyHand.Throw.Wasted && held > _hold.releaseAfter;
                if ((arrived && held > 0.6f && next == to) || held > 4f || wasted)
                {
                    Lift();
                    _throws++;
                    Items?.Thrown(engine, _projectile);
                    if (Measure) ReportStartup(engine);
                    _phase = Phase.Flying;
                    _phaseStart = now;
                }
                break;

            case Phase.Flying:
                Lift();
                if (now - _phaseStart > 0.8 || (now - _phaseStart > 0.1 && IncomingNow(engine, cam).Count > 0)) _phase = Phase.Idle;
                break;
        }
    }

    // The threats the bot looks at every frame, in lists it keeps.
    private readonly List<ThreatWatch.Threat> _incoming = new();
    private readonly List<Bullet> _bulletScratch = new();
    private readonly List<Dangerous> _hazardScratch = new();

    private List<ThreatWatch.Threat> IncomingNow(Engine engine, Camera cam)
    {
        ThreatWatch.Incoming(engine, cam, _incoming, _bulletScratch, _hazardScratch);
        return _incoming;
    }

    private readonly List<Enemy> _clusterScratch = new();
    private readonly List<(SceneObject obj, bool special)> _living = new();
    private readonly List<ILevelEnemy> _levelEnemies = new();

    private void ChooseAndPress(Engine engine, GameManager gm, Camera cam, Vector2 screen)
    {
        double now = engine.Clock.Time;
        var enemies = LivingEnemies(gm).ToList();
        var candidates = engine.Objects.FindAllTagged(GameTags.CanGrab)
            .Where(o => o.EnabledInTree && o.GetComponent<Body>() != null && o.Transform.Position.Y > -0.5f)
            // A thrown enemy dies where it lands; catching it again in the air only keeps it alive.
            .Where(o => o.GetComponent<Enemy>() is not { isFalling: true })
            .Where(o => !_blocked.TryGetValue(o, out var until) || until < now)
            .Select(o => (obj: o, screen: cam.WorldToScreen(o.Transform.Position)))
            .Where(c => c.screen.Z > 0.5f && c.screen.X > 0 && c.screen.X < screen.X && c.screen.Y > 0 && c.screen.Y < screen.Y)
            // The player's own items first when using them, then enemies (a thrown enemy dies on landing), nearest first.
            .OrderBy(c => Items != null && BotItems.IsItem(c.obj) ? 0 : 1)
            .ThenBy(c => c.obj.GetComponent<Enemy>() == null ? 1 : 0)
            .ThenBy(c => c.screen.Z)
            .ToList();

        var threats = IncomingNow(engine, cam).Select(t => t.Obj).Where(o => o.HasTag(GameTags.CanGrab)).ToList();
        if (TaskPlay.IsHostage(gm.level))
        {
            // Never touch a hostage; catch only what would land on one.
            var level = gm.level!;
            candidates = candidates.Where(c => c.obj.GetComponent<ILevelEnemy>() == null && TaskPlay.ThreatensHostage(level, c.obj)).ToList();
        }
        bool group = gm.level != null && ThreatWatch.ClusterCentre(gm.level) != null;
        var ordered = threats
            .Concat(group ? candidates.Where(c => c.obj.GetComponent<Explosive>() != null).Select(c => c.obj) : Enumerable.Empty<SceneObject>())
            .Concat(candidates.Select(c => c.obj))
            .Distinct();
        foreach (var obj in ordered)
        {
            if (VisiblePoint(engine, cam, obj, screen, ThreatWatch.Lead(obj)) is not { } p) continue;
            _projectile = obj;
            _pressPoint = p;
            Press(p);
            _phase = Phase.Pressing;
            _phaseFrames = 0;
            return;
        }
        if (enemies.Count == 0) return;
        // Nothing to grab in view right now: wait a little.
        _phase = Phase.Flying;
        _phaseStart = now - 0.4;
    }

    // Where on the body to put the finger: its middle, else its head, chest, legs or sides, the way a
    // player taps the part of an enemy that shows above a crate lying in front of it.
    private static readonly ImmutableArray<Vector3> TouchOffsets =
    [
        Vector3.Zero, new(0, 0.6f, 0), new(0, 0.35f, 0), new(0, -0.45f, 0), new(-0.2f, 0.2f, 0), new(0.2f, 0.2f, 0),
    ];

    /// <summary>A screen point where a tap reaches <paramref name="obj"/> unobstructed, or null when none shows.</summary>
    public static Vector2? VisiblePoint(Engine engine, Camera cam, SceneObject obj, Vector2 screen) => VisiblePoint(engine, cam, obj, screen, Vector3.Zero);

    /// <summary>As above, with the body taken <paramref name="lead"/> further along its way (a moving bullet).</summary>
    public static Vector2? VisiblePoint(Engine engine, Camera cam, SceneObject obj, Vector2 screen, Vector3 lead)
    {
        foreach (var offset in TouchOffsets)
        {
            var s = cam.WorldToScreen(obj.Transform.Position + lead + offset);
            if (s.Z <= 0.5f || s.X <= 0 || s.X >= screen.X || s.Y <= 0 || s.Y >= screen.Y) continue;
            var p = new Vector2(s.X, s.Y);
            if (!engine.Physics.Raycast(cam.RayThroughScreen(p), out var hit, 5000f)) continue;
            var hitObject = hit.Body != null ? hit.Body.Object : hit.Collider.Object;
            if (hitObject == obj) return p;
        }
        return null;
    }

    /// <summary>Which moment the mid-play screenshot catches (a held body by default).</summary>
    public ShotMoment Moment
    {
        get => _moment;
        set
        {
            _moment = value;
            _momentWatch = value == ShotMoment.Hold ? null : new ShotMomentWatch(value);
        }
    }

    private ShotMoment _moment;
    private ShotMomentWatch? _momentWatch;

    private void WatchMoment(Engine engine, GameManager gm)
    {
        if (_momentWatch == null || ScreenshotPath == null || ScreenshotTaken) return;
        if (_momentWatch.Due(engine, gm)) Capture(engine);
    }

    private void Capture(Engine engine)
    {
        var capture = engine.Services.Get<Runtime.Platform.IScreenCapture>();
        if (capture == null) return;
        ScreenshotTaken = true;
        if (capture.Request(ScreenshotPath!, 1, out var problem)) engine.Log.Info($"[bot] screenshot requested: {ScreenshotPath}");
        else engine.Log.Warning($"[bot] no screenshot: {problem}");
    }

    private void MaybeCapture(Engine engine, GameManager gm)
    {
        if (ScreenshotPath == null || ScreenshotTaken || gm.level == null || _momentWatch != null) return;
        bool ragdoll = gm.level.FindComponentsDownward<Enemy>(false).Any(e => e.isRagdoll);
        if (!ragdoll && _holds < 3) return;
        var capture = engine.Services.Get<Runtime.Platform.IScreenCapture>();
        if (capture == null) return;
        ScreenshotTaken = true;
        if (capture.Request(ScreenshotPath, 1, out var problem)) engine.Log.Info($"[bot] screenshot requested: {ScreenshotPath}");
        else engine.Log.Warning($"[bot] no screenshot: {problem}");
    }

    private ThrowPlanner.Plan PlanThrow(Engine engine, GameManager gm, Camera cam, GravityGunPointer gun, Vector2 screen)
    {
        var held = gun.target;
        var living = FillLivingEnemies(gm);
        int kept = 0;
        for (int i = 0; i < living.Count; i++)
        {
            var e = living[i];
            if (e.obj != held && !(held != null && e.obj.Transform.IsUnder(held.Transform))) living[kept++] = e;
        }
        living.RemoveRange(kept, living.Count - kept);
        var targets = living;
        Vector3 aimAt;
        var camAt = cam.Transform.Position;
        if (gm.level != null && ThreatWatch.IsThreatObject(held) && ThreatWatch.NearestShooter(gm.level, camAt) is { } shooter)
            aimAt = shooter.Transform.Position; // a caught bullet or saw goes back where it came from
        else if (TaskPlay.IsHostage(gm.level) && held != null)
            aimAt = TaskPlay.AwayFromHostages(held);
        else if (TaskPlay.IsGems(gm.level) && TaskPlay.NextGem(gm.level!, camAt) is { } gem)
            aimAt = gem;
        else if (gm.level != null && held?.GetComponent<Explosive>() != null && ThreatWatch.ClusterCentre(gm.level, _clusterScratch) is { } centre)
            aimAt = centre.Transform.Position;
        else if (targets.Count > 0)
        {
            var camPos = cam.Transform.Position;
            // The nearest; of equals the first (as a stable sort would put it).
            var nearest = targets[0].obj;
            float nearestD = Vector3.Distance(nearest.Transform.Position, camPos);
            for (int i = 1; i < targets.Count; i++)
            {
                float d = Vector3.Distance(targets[i].obj.Transform.Position, camPos);
                if (d.CompareTo(nearestD) < 0) { nearestD = d; nearest = targets[i].obj; }
            }
            aimAt = nearest.Transform.Position;
        }
        else aimAt = new Vector3(0, 0.2f, 7f); // the last enemy: throw it down onto the ground ahead
        living.Clear();
        float mass = held?.GetComponent<Body>()?.Mass ?? 1f;
        // A released saw flies straight, not in an arc: aim the line from the hand through the target.
        if (Items != null && held?.GetComponent<Gameplay.Items.PlayerItemBuzzSaw>() != null
            && BotItems.SawFinger(gun, cam, aimAt, _pressPoint, screen) is { } sawFinger)
            return new ThrowPlanner.Plan(sawFinger, sawFinger, 0f);
        return ThrowPlanner.Aim(gun, cam, aimAt, mass, engine.Physics.Gravity, _pressPoint, screen);
    }

    /// <summary>The living enemies into the kept list: grabbable ones first, each kind in scene order.</summary>
    private List<(SceneObject obj, bool special)> FillLivingEnemies(GameManager gm)
    {
        _living.Clear();
        if (gm.level == null) return _living;
        _levelEnemies.Clear();
        gm.level.Object.CollectDownward(_levelEnemies);
        foreach (var e in _levelEnemies)
            if (e.CanBeGrabbed && e.IsAlive) _living.Add((e.Object, false));
        foreach (var e in _levelEnemies)
            if (!e.CanBeGrabbed && e.IsAlive) _living.Add((e.Object, true));
        _levelEnemies.Clear();
        return _living;
    }

    private static IEnumerable<(SceneObject obj, bool special)> LivingEnemies(GameManager gm)
    {
        if (gm.level == null) yield break;
        // Grabbable ones first, each kind in scene order.
        foreach (var e in gm.level.FindComponentsDownward<ILevelEnemy>(false).OrderBy(e => !e.CanBeGrabbed))
            if (e.IsAlive) yield return (e.Object, !e.CanBeGrabbed);
    }

    private void Record(Engine engine, string outcome)
    {
        float game = _playStart < 0 ? 0f : (float)(engine.Clock.Time - _playStart);
        var result = new BotLevelResult(_levelNumber, _levelName, outcome, game, engine.Clock.RealTime - _realStart, _throws)
        {
            BulletsCaught = _caught,
            Frames = _meter?.Take(),
        };
        Results.Add(result);
        if (Table != null)
        {
            int attempt = Results.Count(r => r.Number == result.Number);
            string group = TaskLevels ? Gameplay.LevelGroups.C : GameManager.Instance?.Progress.LevelGroup is { Length: > 0 } g ? g : Gameplay.LevelGroups.A;
            Table.Append(BotTable.Row(group, engine.Seed, Clumsy != null ? "clumsy" : "plain", result, attempt));
        }
        _output?.WriteLine(result.Line);
        engine.Log.Info(result.Line);
    }

    private void NextAfterWin(Engine engine, GameManager gm)
    {
        _attempts = 0;
        if (_levelNumber >= _range.Last) { Finish(engine); return; }
        _leaving = _level;
        _level = null;
        // The win screen's "next" button belongs to the screens; until it exists the bot goes on directly.
        if (InputOnly)
        {
            // Tap whatever leads on, and again each second while the win screen stays (a task
            // offer may come up first, or an advertisement may have eaten the tap).
            _level = _leaving;
            _leaving = null;
            if (GameSession.Of(engine).WinScreenOnwardButton?.Invoke(engine) is { } onward) Press(onward);
            _winSeen = engine.Clock.RealTime;
            return;
        }
        if (TapWinScreenNext(engine))
        {
            // The tap may only open a chest or decline a claim: stay on this win screen and tap
            // again a second later until the next level is really there.
            _level = _leaving;
            _leaving = null;
            _winSeen = engine.Clock.RealTime;
            return;
        }
        gm.StartNextLevel();
        _winSeen = double.MaxValue;
    }

    /// <summary>Hook for the win screen: any button that leads on by a tap (the task offer's close button too).</summary>
    public static Func<Engine, Vector2?>? WinScreenOnwardButton
    {
        get => GameSession.Current?.WinScreenOnwardButton;
        set { if (GameSession.Current is { } s) s.WinScreenOnwardButton = value; }
    }

    /// <summary>Hook for the win screen: taps its "next level" button when the screen provides one.</summary>
    public static Func<Engine, Vector2?>? WinScreenNextButton
    {
        get => GameSession.Current?.WinScreenNextButton;
        set { if (GameSession.Current is { } s) s.WinScreenNextButton = value; }
    }

    private bool TapWinScreenNext(Engine engine)
    {
        var point = GameSession.Of(engine).WinScreenNextButton?.Invoke(engine);
        if (point == null) return false;
        Press(point.Value);
        return true;
    }

    private void EndLevel(Engine engine, GameManager gm, string outcome)
    {
        if (_level == null) return;
        Record(engine, outcome);
        if (outcome == TimeoutText)
        {
            // Name what kept the level from being won, for whoever looks at the level next.
            var left = LivingEnemies(gm).Select(e => string.Format(CultureInfo.InvariantCulture, "{0} at ({1:0.0}, {2:0.0}, {3:0.0}){4}",
                e.obj.Name, e.obj.Transform.Position.X, e.obj.Transform.Position.Y, e.obj.Transform.Position.Z, Describe(e.obj)));
            var line = "[bot] still alive: " + string.Join(", ", left);
            _output?.WriteLine(line);
            engine.Log.Info(line);
        }
        _leaving = _level;
        _level = null;
        _attempts++;
        if (_attempts >= MaxAttempts || InputOnly) { Finish(engine); return; }
        if (TaskLevels) TaskPlay.Request(gm, _levelNumber);
        gm.RestartLevel();
    }

    private static string Describe(SceneObject o)
    {
        var enemy = o.GetComponent<Enemy>();
        var body = o.GetComponent<Body>();
        var parts = new List<string>();
        if (enemy != null)
        {
            if (enemy.isGrabbed) parts.Add("grabbed");
            if (enemy.isFalling) parts.Add("falling");
            if (enemy.isAttacking) parts.Add("attacking");
            parts.Add("hp " + enemy.hitPoints);
        }
        if (body != null)
        {
            if (body.IsKinematic) parts.Add("kinematic");
            if (!body.UseGravity) parts.Add("no gravity");
            if (body.IsSleeping) parts.Add("asleep");
        }
        if (o.GetComponent<Collider>() is { Enabled: false }) parts.Add("collider off");
        if (o.Tag != GameTags.CanGrab) parts.Add("tag " + o.Tag);
        var engine = o.Engine;
        if (engine != null)
            foreach (var hit in engine.Physics.RaycastThrough(o.Transform.Position, -System.Numerics.Vector3.UnitY, 4f))
            {
                var under = hit.Body?.Object ?? hit.Collider.Object;
                if (under == o || under.Transform.IsUnder(o.Transform)) continue;
                parts.Add("over " + under.Name);
                break;
            }
        return parts.Count == 0 ? "" : " [" + string.Join(", ", parts) + "]";
    }

    private void Finish(Engine engine)
    {
        Finished = true;
        Lift();
        int won = Results.Count(r => r.Won);
        var summary = $"[bot] {won} of {_range.Count} levels won ({_range})";
        _output?.WriteLine(summary);
        engine.Log.Info(summary);
        if (Items != null)
        {
            _output?.WriteLine(Items.Summary());
            engine.Log.Info(Items.Summary());
        }
        var deadEnds = Clumsy != null ? DeadEnds().ToList() : new List<string>();
        foreach (var d in deadEnds)
        {
            _output?.WriteLine("[bot] dead end: " + d);
            engine.Log.Warning("[bot] dead end: " + d);
        }
        if (QuitWhenDone) engine.Quit(AllWon && deadEnds.Count == 0 ? 0 : 1);
    }

    private static Vector2 Clamp(Vector2 p, Vector2 screen) =>
        new(Math.Clamp(p.X, 2f, screen.X - 2f), Math.Clamp(p.Y, 2f, screen.Y - 2f));

    private void Press(Vector2 p)
    {
        _finger.Pointer = p;
        _finger.PrimaryDown = true;
    }

    private void Lift() => _finger.PrimaryDown = false;
}
