using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Game.Tools.Bot;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Tools.AutoTest;

/// <summary>
/// The level test run from the command line: once the game waits on its title, it moves to the
/// first level of the range, creates the runner, starts the game and a second later the run. Every
/// line is printed as written and kept in a report file in the data folder; the program ends with
/// 0 when every level passed, 1 otherwise (also when the run stops making progress).
/// </summary>
public sealed class AutoTestSession : IFrameSystem
{
    public const string ReportFileName = "autotest-report.txt";

    /// <summary>Real seconds a level may take before the run is called stuck (waves take 6 s a pass).</summary>
    public const double SecondsPerLevel = 120;

    private readonly LevelRange? _range;
    private readonly TextWriter _output;
    private readonly List<string> _report = new();
    private LevelTestCases? _runner;
    private double _started = -1, _lastProgress;
    private int _lastLevel = -1;
    private bool _done;

    public AutoTestSession(LevelRange? range, TextWriter output)
    {
        _range = range;
        _output = output;
    }

    public static AutoTestSession Install(Engine engine, LevelRange? range, TextWriter output)
    {
        var session = new AutoTestSession(range, output);
        engine.AddSystem(FramePhase.LateFrame, session);
        return session;
    }

    public IReadOnlyList<string> Report => _report;
    public bool? Passed { get; private set; }

    public void Tick(Engine engine)
    {
        if (_done) return;
        var gm = GameManager.Instance;
        double now = engine.Clock.RealTime;
        if (_runner == null)
        {
            if (gm == null || engine.Scenes.ActiveSceneName != "Main" || gm.currentState != State.Start) return;
            var range = _range ?? new LevelRange(1, Math.Max(1, gm.Levels.Length));
            if (range.Last > gm.Levels.Length)
            {
                Finish(engine, false, string.Format(CultureInfo.InvariantCulture,
                    "[autotest] levels {0} asked for, but the level group has {1}", range, gm.Levels.Length));
                return;
            }
            gm.levelIndex = range.First - 1;
            var root = engine.Spawn(AutoTestTemplate.Template);
            _runner = root.GetComponent<LevelTestCases>()!;
            _runner.lastLevelIndex = range.Last - 1;
            _runner.LineWritten += (_, text, continued) => Line(text, continued);
            _runner.Finished += passed => Finish(engine, passed, Summary(range));
            gm.StartGame();
            _started = _lastProgress = now;
            return;
        }
        if (!_runner.Ended && _started >= 0 && now - _started >= 1)
        {
            _started = double.MaxValue;
            _runner.RunTests();
        }
        if (gm != null && gm.levelIndex != _lastLevel)
        {
            _lastLevel = gm.levelIndex;
            _lastProgress = now;
        }
        if (now - _lastProgress > SecondsPerLevel)
            Finish(engine, false, string.Format(CultureInfo.InvariantCulture,
                "[autotest] level {0} made no progress in {1:0} s; stopped", (gm?.levelIndex ?? 0) + 1, SecondsPerLevel));
    }

    private string Summary(LevelRange range) => string.Format(CultureInfo.InvariantCulture,
        "[autotest] {0} of {1} levels passed ({2}){3}", _runner!.LevelsPassed, range.Count, range,
        _runner.FirstFailure is { } failure ? "; stopped at " + failure : "");

    private int _printed;

    /// <summary>A line is printed once the next one starts, so a verdict lands on its test's line.</summary>
    private void Line(string text, bool continued)
    {
        if (continued && _report.Count > 0)
        {
            _report[^1] += " " + text;
            return;
        }
        FlushPrinted();
        _report.Add(text);
    }

    private void FlushPrinted()
    {
        for (; _printed < _report.Count; _printed++) _output.WriteLine(_report[_printed]);
    }

    private void Finish(Engine engine, bool passed, string summary)
    {
        if (_done) return;
        _done = true;
        Passed = passed;
        _report.Add(summary);
        FlushPrinted();
        var path = Path.Combine(engine.DataDirectory, ReportFileName);
        try
        {
            File.WriteAllLines(path, _report);
            _output.WriteLine($"[autotest] report written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"Autotest report '{path}' could not be written: {e.Message}");
        }
        engine.Quit(passed ? 0 : 1);
    }
}
