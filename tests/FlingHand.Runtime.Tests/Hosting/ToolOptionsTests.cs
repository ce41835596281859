/*
 * Checks the --record and --replay options by running the command line in process: wrong
 * combinations and unreadable files must end in a usage error with a reason, and a recorded bot
 * session must replay to the same outcome. Files live in a temp folder made by the constructor and
 * deleted by Dispose, once per test case. Run returns the exit code with the text of both writers.
 */
namespace FlingHand.Runtime.Tests.Hosting;

[Collection(FlingHand.Runtime.Tests.Support.WholeGameCollection.Name)]
public sealed class ToolOptionsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fh-tools-cli-" + Guid.NewGuid().ToString("N"));

    public ToolOptionsTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private string In(string name) => Path.Combine(_root, name);

    private static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = FlingHand.CommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--record needs the window or --bot", "--headless", "--record", "{0}/r.json")]
    [InlineData("--record and --replay cannot be used together", "--headless", "--record", "{0}/r.json", "--replay", "{0}/p.json")]
    [InlineData("--replay takes the seed from the file", "--headless", "--replay", "{0}/p.json", "--seed", "4")]
    [InlineData("it cannot be used with --bot", "--headless", "--bot", "--replay", "{0}/p.json")]
    [InlineData("leave out --scene", "--headless", "--scene", "Blank", "--replay", "{0}/p.json")]
    [InlineData("cannot read the replay", "--headless", "--replay", "{0}/missing.json")]
    [InlineData("no header line", "--headless", "--replay", "{0}/bare.json")]
    public void BadToolOptions_AreUsageErrors_ThatSayWhy(string message, params string[] args)
    {
        // p.json has a header and one sample, so rows using it fail on their options and not on
        // the file. bare.json starts with a sample, which gives "no header line".
        File.WriteAllText(In("p.json"), "{\"replay\":1}\n{\"t\":0}\n");
        File.WriteAllText(In("bare.json"), "{\"t\":0}\n");
        var (code, _, error) = Run(args.Select(a => string.Format(a, _root)).ToArray());
        Assert.Equal(FlingHand.CommandLine.UsageError, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void ABotSessionRecorded_ReplaysInAnotherRun_WithTheSameOutcomeLine()
    {
        var (code, recorded, _) = Run("--headless", "--bot", "--levels", "1-2", "--seed", "9", "--record", In("s.json"), "--data-dir", In("rec"), "--frames", "20000");
        Assert.Equal(0, code);
        // Single also demands that exactly one such line was printed. The prefix is cut so the
        // rest can be found behind "[replay] ", and the '\r' that splitting on '\n' leaves on
        // Windows is trimmed.
        string outcome = recorded.Split('\n').Single(l => l.StartsWith("[record] won")).Substring("[record] ".Length).TrimEnd('\r');
        Assert.StartsWith("won 2 [1 2]", outcome);

        // Neither seed, levels nor --bot is passed, so the replay has to take them from the
        // recorded file.
        var (replayCode, replayed, _) = Run("--headless", "--replay", In("s.json"), "--frames", "20000");
        Assert.Equal(0, replayCode);
        Assert.Contains("[replay] " + outcome, replayed);
        Assert.Contains("[replay] matches the recording", replayed);
    }
}
