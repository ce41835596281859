/*
 * Drives the command line in process with the level options (--level, --validate-levels,
 * --tidy-levels, --editor) and checks the exit code and the printed text. The constructor makes a
 * temp folder with a random name and Dispose deletes it; xUnit builds a new instance for each test
 * case, so cases share no files. Tests write their level files there and call Run, which hands
 * back what went to both writers as strings.
 */
namespace FlingHand.Runtime.Tests.Hosting;

[Collection(FlingHand.Runtime.Tests.Support.WholeGameCollection.Name)]
public sealed class LevelToolOptionsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fh-level-cli-" + Guid.NewGuid().ToString("N"));

    public LevelToolOptionsTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // An IOException, such as a file still held open, leaves the folder behind rather than
        // failing a test that has passed. Other exceptions still surface.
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

    /// <summary>
    /// Kept on one line on purpose: the tidy test needs a file that is valid but not yet in the
    /// tidy layout, and the bot test looks for this level name.
    /// </summary>
    private const string OneGuard = """{ "LevelName": "One Guard", "objects": [ {"template": "Enemy", "position": [0, 0.9, 6]}, {"template": "Crate", "position": [0.5, 0.5, 4]} ] }""";

    /// <summary>
    /// "{0}" in an argument becomes the temp folder through string.Format, so a literal brace in a
    /// new row must be doubled. The first number is the exit code: 2 where the options are refused,
    /// 1 where the level file itself cannot be used.
    /// </summary>
    [Theory]
    [InlineData(2, "not a level of main/ or tasks/", "--editor", "../../etc/passwd")]
    [InlineData(2, "not a level of main/ or tasks/", "--editor", "main/../../secret")]
    [InlineData(2, "outside the levels folder", "--editor", "/etc/passwd.json")]
    [InlineData(2, "not a plain level name", "--editor", "main/$(reboot)")]
    [InlineData(2, "--editor opens the window on its own", "--editor", "--headless")]
    [InlineData(2, "--editor opens the window on its own", "--editor", "--bot")]
    [InlineData(2, "--validate-levels goes alone", "--validate-levels", "--bot")]
    [InlineData(2, "go one at a time", "--validate-levels", "--tidy-levels")]
    [InlineData(2, "--level cannot be used with --validate-levels", "--validate-levels", "--level", "{0}/x.json")]
    [InlineData(2, "--level plays the game or the bot on one file", "--headless", "--level", "{0}/damaged.json", "--autotest")]
    [InlineData(1, "--level: missing: (file): cannot be read", "--headless", "--bot", "--level", "{0}/missing.json")]
    [InlineData(1, "--level: damaged: objects[0].position: must be an array of three numbers", "--headless", "--level", "{0}/damaged.json")]
    public void BadLevelToolInput_IsRefused_SayingWhy(int code, string message, params string[] args)
    {
        // Written for all rows, though missing.json is not, which gives that row its error. The
        // position holds two numbers instead of three, and the message names it by path as
        // objects[0].position.
        File.WriteAllText(In("damaged.json"), """{ "objects": [ { "template": "Enemy", "position": [0, 1] } ] }""");
        var (exit, output, error) = Run(args.Select(a => string.Format(a, _root)).ToArray());
        Assert.Equal(code, exit);
        // The two texts are joined because the row does not say which writer carries the message.
        Assert.Contains(message, error + output);
    }

    [Fact]
    public void TheBot_WinsALevelFile_PlayedAlone()
    {
        File.WriteAllText(In("one.json"), OneGuard);
        // The data folder lies inside the temp folder, so Dispose removes what the run stores
        // there too.
        var (exit, output, _) = Run("--headless", "--bot", "--level", In("one.json"), "--data-dir", In("data"), "--seed", "1");
        Assert.Equal(0, exit);
        Assert.Contains("level 1 \"One Guard\": WIN", output);
        Assert.Contains("1 of 1 levels won", output);
    }

    [Fact]
    public void ValidateAndTidy_OnAFile_ReportAndExitByWhatTheyFound()
    {
        File.WriteAllText(In("one.json"), OneGuard);
        File.WriteAllText(In("bad.json"), """{ "objects": [ {"template": "Crate", "position": [0, 0.5, 4]} ] }""");
        Assert.Equal(0, Run("--validate-levels", In("one.json")).code);
        var (exit, output, _) = Run("--validate-levels", In("bad.json"));
        Assert.Equal(1, exit);
        Assert.Contains("PROBLEM bad: objects: holds no enemy", output);

        // The order matters: the first call rewrites one.json in place, so the second call below
        // finds the same file already tidy and counts it the other way round.
        var first = Run("--tidy-levels", In("one.json"));
        Assert.Equal((0, "1 level files tidied, 0 already tidy, 0 left as they were"), (first.code, first.output.Trim()));
        Assert.StartsWith("{\n  \"LevelName\": \"One Guard\",\n  \"objects\": [\n    {\"template\": \"Enemy\", \"position\": [0, 0.9, 6]},", File.ReadAllText(In("one.json")));
        Assert.Contains("0 level files tidied, 1 already tidy", Run("--tidy-levels", In("one.json")).output);
    }
}
