/*
 * Drives the game's command line in process through one helper that captures the exit code and
 * both output streams. Each test owns a temporary folder, under which the runs that reach a data
 * folder keep their files. The cases check exit codes and messages for bad arguments, a data
 * folder already in use, a crash and a missing display, and often that the run did not start. The
 * display rules are also tested on their own with a made-up environment and socket probe.
 */
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Storage;

namespace FlingHand.Runtime.Tests.Fault;

/// <summary>Hostile command lines, a second copy on one folder, a crash inside the run, no display.</summary>
[Collection(WholeGameRuns.Name)]
public sealed class CommandLineFaultTests : IDisposable
{
    /// <summary>
    /// A fresh name per test instance keeps locks, settings and crash reports of one test out of
    /// another's.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fh-clifault-" + Guid.NewGuid().ToString("N"));

    public CommandLineFaultTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // Cleanup is best effort: a file still held open should not turn a passed test into a
        // failure.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The optional callback receives the engine and is passed straight on, which lets a test act,
    /// or throw, from inside the run.
    /// </summary>
    private static (int code, string output, string error) Run(string[] args, Action<Runtime.Core.Engine>? configure = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = FlingHand.CommandLine.Run(args, output, error, configure);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The first string is the expected message and the rest are the arguments. An option in a
    /// value's place must be refused, not swallowed: "--data-dir --headless" would otherwise name a
    /// folder and open a window. In the last two rows 200000 passes the cap and 99999999999 does
    /// not even fit a 32-bit integer, yet both must give the same range message.
    /// </summary>
    [Theory]
    [InlineData("--data-dir needs a value, not the option '--headless'", "--data-dir", "--headless")]
    [InlineData("--scene needs a value, not the option '--bot'", "--headless", "--scene", "--bot")]
    [InlineData("--screenshot needs a value, not the option '--frames'", "--screenshot", "--frames", "5")]
    [InlineData("--frames needs a value, not the option '--headless'", "--frames", "--headless")]
    [InlineData("--levels needs a value, not the option '-x'", "--headless", "--bot", "--levels", "-x")]
    [InlineData("--record needs a value, not the option '--headless'", "--record", "--headless")]
    [InlineData("--replay needs a value, not the option '--bot'", "--replay", "--bot")]
    [InlineData("--out needs a value, not the option '--headless'", "--out", "--headless", "--sweep", "languages")]
    [InlineData("--record-frames needs a value, not the option '--frames'", "--record-frames", "--frames", "3")]
    [InlineData("--autotest needs a value, not the option '-x'", "--headless", "--autotest", "-x")]
    [InlineData("--sweep needs a value, not the option '-x'", "--sweep", "levels", "-x", "--out", "shots")]
    [InlineData("--levels '1-200000' must satisfy 1 <= A <= B <= 100000", "--headless", "--bot", "--levels", "1-200000")]
    [InlineData("--levels '1-99999999999' must satisfy 1 <= A <= B <= 100000", "--headless", "--bot", "--levels", "1-99999999999")]
    public void AnOptionTakenAsAValue_IsRefused(string message, params string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(FlingHand.CommandLine.UsageError, code);
        Assert.Contains(message, error);
        // A completed run prints "ran N frames", so the missing text shows that no run took place.
        Assert.DoesNotContain("ran ", output);
        // Looks in the current directory for the folder that would appear if the option had been
        // used as a path.
        Assert.False(Directory.Exists("--headless"));
    }

    [Fact]
    public void ANegativeSeed_IsStillAValue()
    {
        // The value starts with a dash like an option, so the refusal above must not catch
        // negative numbers.
        var (code, output, _) = Run(["--headless", "--frames", "1", "--seed", "-5", "--data-dir", Path.Combine(_root, "seed")]);
        Assert.Equal(0, code);
        Assert.Contains("ran 1 frames", output);
    }

    [Fact]
    public void ResponseFiles_AreOff()
    {
        string file = Path.Combine(_root, "args.txt");
        File.WriteAllText(file, "--headless\n--frames\n1\nsecret-line\n");

        // The file exists and holds valid options, so expanding it would change the error. The
        // folder checks that a path that cannot be read as a file gets the same answer. Both must
        // stay literal arguments, with nothing from the file echoed.
        foreach (var arg in new[] { "@" + file, "@" + _root })
        {
            var (code, output, error) = Run([arg]);
            Assert.Equal(FlingHand.CommandLine.UsageError, code);
            Assert.Contains($"Unrecognized command or argument '{arg}'", error);
            Assert.DoesNotContain("secret-line", error + output);
        }
    }

    [Fact]
    public void ASecondCopyOnTheSameFolder_SaysSoAndExits_AndTheFirstRunsOn()
    {
        string dir = Path.Combine(_root, "shared");
        Directory.CreateDirectory(dir);
        // The lock held here plays the first copy; it is released when the using block ends, which
        // the last run depends on.
        using (var first = DataFolderLock.TryAcquire(dir, out var problem))
        {
            Assert.NotNull(first);
            Assert.Null(problem);
            var (code, output, error) = Run(["--headless", "--frames", "1", "--data-dir", dir]);
            Assert.Equal(FlingHand.CommandLine.Failure, code);
            Assert.Contains("another copy of FlingHand is using the data folder", error);
            Assert.DoesNotContain("ran ", output);
            // The refusal has to come before the settings are written, or the second copy would
            // touch files the first one is using.
            Assert.False(File.Exists(Path.Combine(dir, EngineFactory.SettingsFileName)));
        }
        // Once the first copy is gone the folder is free again.
        Assert.Equal(0, Run(["--headless", "--frames", "1", "--data-dir", dir]).code);
    }

    /// <summary>
    /// Failing to create a lock is treated differently from finding it held: the run goes on with a
    /// warning and exits 0.
    /// </summary>
    [Fact]
    public void AFolderThatCannotHoldALock_StillPlays_WithAWarning()
    {
        string dir = Path.Combine(_root, "odd-lock");
        Directory.CreateDirectory(Path.Combine(dir, DataFolderLock.FileName)); // a folder where the lock file goes
        var (code, output, error) = Run(["--headless", "--frames", "1", "--data-dir", dir]);
        Assert.Equal(0, code);
        Assert.Contains("warning: the lock file", error);
        Assert.Contains("ran 1 frames", output);
    }

    [Fact]
    public void AnUnhandledException_WritesACrashReport_SaysSo_AndExitsOne()
    {
        string dir = Path.Combine(_root, "crash");
        var (code, _, error) = Run(["--headless", "--frames", "5", "--data-dir", dir],
            _ => throw new InvalidOperationException("the test's own failure"));

        Assert.Equal(1, code);
        Assert.Contains("InvalidOperationException: the test's own failure", error);
        // Exactly one report may exist; its path is then matched against the one shown to the
        // user.
        var report = Assert.Single(Directory.GetFiles(Path.Combine(dir, "crashes")));
        Assert.Contains($"A crash report was written to {report}", error);
        Assert.Contains("the test's own failure", File.ReadAllText(report));
        Assert.Contains("fatal: yes", File.ReadAllText(report));
    }

    /// <summary>
    /// Columns are DISPLAY, WAYLAND_DISPLAY, whether the socket probe answers, and a fragment of
    /// the expected problem, or null for none. A Wayland name alone is enough. A remote host passes
    /// although the probe says no, since it has no local socket to try. A malformed name fails even
    /// when the probe says yes.
    /// </summary>
    public static TheoryData<string?, string?, bool, string?> Displays => new()
    {
        { null, null, false, "there is no display (DISPLAY is not set)" },
        { "", "", false, "there is no display" },
        { null, "wayland-0", false, null },
        { ":99", null, false, "the display ':99' cannot be reached" },
        { ":99", null, true, null },
        { ":0.1", null, true, null },
        { "unix:3", null, false, "the display 'unix:3' cannot be reached" },
        { "remote.host:0", null, false, null },
        { "garbage", null, true, "is not a display name" },
        { ":x", null, true, "is not a display name" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void TheDisplayCheck_TellsAMissingOrDeadDisplayBeforeTheWindowOpens(string? display, string? wayland, bool socketAnswers, string? problem)
    {
        string? asked = null;
        // Environment and socket probe are passed in as functions, so the outcome does not depend
        // on the machine running the test.
        var found = DisplayCheck.Problem(
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null },
            path => { asked = path; return socketAnswers; });
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
        // The display number becomes the socket's suffix, so ":99" must ask for X99.
        if (display is ":99") Assert.Equal("/tmp/.X11-unix/X99", asked);
    }

    [Fact]
    public void TheWindowWithoutADisplay_ExitsTwo_SuggestingHeadlessOrXvfb()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Environment variables belong to the whole process, so the old values are kept and put
        // back even if an assertion fails.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        try
        {
            // Setting null removes the variable, which makes the check see a machine without a
            // display.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var (code, _, error) = Run(["--frames", "1", "--data-dir", Path.Combine(_root, "window")]);
            Assert.Equal(2, code);
            Assert.Contains("cannot open the window: there is no display", error);
            Assert.Contains("--headless", error);
            Assert.Contains("xvfb-run", error);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }
}
