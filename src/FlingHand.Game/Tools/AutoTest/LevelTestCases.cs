using System.Collections;
using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Diagnostics;
using FlingHand.Runtime.Routines;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tools.AutoTest;

/// <summary>
/// Plays the levels one after another inside the running game and checks each with nine tests,
/// writing coloured lines into the panel named "DebugLoggingText". Stops at the first failed level,
/// or at the first error the game logs when <see cref="stopOnException"/> is on. A runner runs once.
/// </summary>
public sealed partial class LevelTestCases : Component
{
    public const string PanelName = "DebugLoggingText";
    public const string Yellow = "yellow", Green = "green", Red = "red", White = "white";

    /// <summary>While true the game controller takes the game as tapped and leaves Start for Playing.</summary>
    public bool FAKE_CLICKING;
    public UiToggle? stopOnException;
    public UiToggle? showDebugLogs;
    private UiText? _debugLogText;
    private bool _running;
    private bool _errorOccured;
    private LevelTest[] testsToPass = Array.Empty<LevelTest>();

    /// <summary>Last level index (zero-based) to test; the run also ends at the last level of the group.</summary>
    public int lastLevelIndex = int.MaxValue;

    /// <summary>Every line as written, without colour tags (the command line prints them and keeps a report).</summary>
    public event Action<string, string, bool>? LineWritten;

    /// <summary>Raised once when the run ends: true when every tested level passed every test.</summary>
    public event Action<bool>? Finished;

    public int LevelsPassed { get; private set; }

    /// <summary>What stopped the run: the level (number, name, file) and the first failed test or the error.</summary>
    public string? FirstFailure { get; private set; }
    public bool Ended { get; private set; }
    public bool AllPassed { get; private set; }

    /// <summary>The runner of the running game (one a game: a second removes itself).</summary>
    public static LevelTestCases? Instance => GameSession.Current?.Singleton<LevelTestCases>() is { } r && IsAlive(r) ? r : null;

    /// <summary>A test of one level: the header written before it and the steps that decide it.</summary>
    public sealed record LevelTest(string Name, string? Header, Func<TestResult, IEnumerator> Run);

    /// <summary>What a test decided, and the red lines it writes when it failed.</summary>
    public sealed class TestResult
    {
        public bool Passed;
        public List<string> Failures { get; } = new();

        public void Fail(params string[] lines)
        {
            Passed = false;
            Failures.AddRange(lines);
        }
    }

    public IReadOnlyList<LevelTest> Tests => testsToPass;

    // ---- lifecycle ----

    protected override void OnCreated()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy();
            Object.KeepAcrossSceneLoads();
            return;
        }
        GameSession.Of(Engine).SetSingleton(this);
        Object.KeepAcrossSceneLoads();
        GameManager.FakeClickingProbe = () => Instance is { } runner && runner.FAKE_CLICKING;
    }

    protected override void OnActivated()
    {
        ClearPanel();
        Engine.Log.Written += OnLogMessage;
    }

    protected override void OnDeactivated()
    {
        ClearPanel();
        Engine.Log.Written -= OnLogMessage;
    }

    protected override void OnFirstFrame() => testsToPass = CreateTests();

    protected override void OnDestroyed()
    {
        var session = GameSession.Of(Engine);
        if (ReferenceEquals(session.Singleton<LevelTestCases>(), this)) session.SetSingleton<LevelTestCases>(null);
    }

    // ---- the run ----

    /// <summary>Starts the run (it goes on over the next frames); a runner that ran once does nothing.</summary>
    public void RunTests()
    {
        if (_running) return;
        _running = true;
        if (GameManager.Instance is { } gm) gm.showAds = false;
        if (testsToPass.Length == 0) testsToPass = CreateTests();
        StartRoutine(Run());
    }

    /// <summary>Starts the run one second (real time) after the game was started, if it still runs then.</summary>
    public void StartWhenGameRuns() => StartRoutine(StartAfterASecond());

    private IEnumerator StartAfterASecond()
    {
        yield return Wait.RealSeconds(1f);
        if (StillPlaying) RunTests();
    }

    private bool StillPlaying => !Engine.QuitRequested && !Object.IsDestroyed;

    private IEnumerator Run()
    {
        while (GameManager.Instance is { } gm && gm.levelIndex < gm.Levels.Length && gm.levelIndex <= lastLevelIndex
               && StillPlaying && !_errorOccured)
        {
            ClearPanel();
            WriteLine(Yellow, string.Format(CultureInfo.InvariantCulture, "Level {0} tests...", gm.levelIndex + 1));
            yield return Wait.RealSeconds(3.5f);
            if (!CanGoOn()) break;

            int passed = 0;
            foreach (var test in testsToPass)
            {
                var result = new TestResult { Passed = true };
                if (test.Header != null && test.Name != nameof(AssertGameStateIsWin)) WriteLine(Yellow, test.Header);
                bool threw = false;
                yield return Guarded(test.Run(result), e =>
                {
                    threw = true;
                    Engine.Log.Error($"LevelTestCases: {test.Name} threw {e.GetType().Name}: {e.Message}");
                });
                if (threw) result.Fail();
                if (!result.Passed) FirstFailure ??= LevelLabel() + ": " + (test.Header ?? test.Name) + " FAILED" + (result.Failures.Count > 0 ? " (" + string.Join(", ", result.Failures) + ")" : "");
                if (result.Passed)
                {
                    passed++;
                    Write(Green, "PASSED", continueLine: true);
                }
                else
                {
                    WriteLine(Red, "FAILED");
                    foreach (var line in result.Failures) WriteLine(Red, line);
                }
                if (threw) { _errorOccured = true; break; }
            }
            int total = testsToPass.Length;
            WriteLine(passed == total ? Green : Red, string.Format(CultureInfo.InvariantCulture, "Tests passed: {0}/{1}", passed, total));
            if (passed != total)
            {
                _errorOccured = true;
                WriteLine(Yellow, "A test failed, stop.");
                break;
            }
            LevelsPassed++;
            if (GameManager.Instance is not { } current || current.levelIndex > lastLevelIndex || current.levelIndex >= current.Levels.Length) break;

            yield return Wait.RealSeconds(1f);
            if (!CanGoOn()) break;
            GameManager.Instance?.StartNextLevel();
            yield return Wait.RealSeconds(1f);
            if (!CanGoOn()) break;
        }
        End();
    }

    /// <summary>"level 4 \"Here They Come\" (main/04_here_they_come)": number, name and the file it came from.</summary>
    private static string LevelLabel()
    {
        var gm = GameManager.Instance;
        if (gm == null) return "no game";
        int index = gm.levelIndex;
        string file = index >= 0 && index < gm.Levels.Length ? gm.Levels[index].Name : "?";
        string name = gm.level?.LevelName ?? "?";
        return string.Format(CultureInfo.InvariantCulture, "level {0} \"{1}\" ({2})", index + 1, name, file);
    }

    private bool CanGoOn()
    {
        if (!StillPlaying) return false;
        if (!_errorOccured) return true;
        WriteLine(Yellow, "An error occurred, stop.");
        return false;
    }

    private void End()
    {
        if (Ended) return;
        Ended = true;
        AllPassed = !_errorOccured && LevelsPassed > 0;
        Finished?.Invoke(AllPassed);
    }

    /// <summary>Runs a test's steps; an exception ends them and is handed to <paramref name="failed"/>.</summary>
    private static IEnumerator Guarded(IEnumerator steps, Action<Exception> failed)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!steps.MoveNext()) yield break;
                current = steps.Current;
            }
            catch (Exception e)
            {
                failed(e);
                yield break;
            }
            yield return current;
        }
    }

    // ---- log messages of the game ----

    private bool _inLogHandler;

    private void OnLogMessage(LogEntry entry)
    {
        if (_inLogHandler) return;
        _inLogHandler = true;
        try
        {
            if (entry.Level == LogLevel.Error)
            {
                bool stop = stopOnException?.IsOn ?? false;
                if (stop)
                {
                    WriteLine(Red, entry.Text);
                    if (_running && !Ended)
                    {
                        _errorOccured = true;
                        FirstFailure ??= LevelLabel() + ": error: " + entry.Text;
                    }
                }
            }
            else if (showDebugLogs?.IsOn ?? false) WriteLine(White, entry.Text);
        }
        finally { _inLogHandler = false; }
    }

    // ---- the panel ----

    private UiText? Panel()
    {
        var found = Engine.Objects.FindObject(PanelName, includeInactive: true)?.GetComponent<UiText>();
        if (found != null) _debugLogText = found;
        return found;
    }

    private void ClearPanel()
    {
        if (Panel() is { } panel) panel.Text = "";
    }

    private void WriteLine(string colour, string text) => Write(colour, text, continueLine: false);

    private void Write(string colour, string text, bool continueLine)
    {
        if (Panel() is { } panel)
            panel.Text += (continueLine || panel.Text.Length == 0 ? "" : "\n") + "<color=" + colour + ">" + text + "</color>";
        LineWritten?.Invoke(colour, text, continueLine);
    }

    /// <summary>The panel's text as written (rich text), for tests and the report.</summary>
    public string PanelText => _debugLogText?.Text ?? Panel()?.Text ?? "";
}
