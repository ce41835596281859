/*
 * Records a bot playing level 1 through the input, then replays the file and checks that the whole
 * game ends the same way. RecordBotLevel writes the session; Replay prepares a plan from the file,
 * runs a new host with the recorded seed, size and store, and returns the session, its output and
 * the final level index. Further tests cut the throw out of a recording or offer files that cannot
 * be used. Both runs live in one process, so static state is cleared before each host starts.
 */
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tools.Bot;
using FlingHand.Game.Tools.Replay;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Input.Replay;

namespace FlingHand.Game.Tests.Tools;

public sealed class WholeGameReplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own folder,
    /// which Dispose removes again.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fh-wholereplay-" + Guid.NewGuid().ToString("N"));

    public WholeGameReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// These statics outlive a host. Left over from the recording, they could steer the replay that
    /// follows in the same process.
    /// </summary>
    private static void FreshProcessState()
    {
        AdFacade.Current = null;
        GameManager.FakeClickingProbe = null;
    }

    /// <summary>
    /// With a plan, the seed, the window size and the stored settings come from the recording,
    /// because a different value could change the course of the game. Without one, the given seed
    /// and 540 by 960 apply.
    /// </summary>
    private HostOptions Options(string name, int? seed = null, ReplaySession.Plan? plan = null) => new()
    {
        DataDirectory = Path.Combine(_dir, name),
        LogToConsole = false,
        Seed = plan?.Header.Seed ?? seed,
        Width = plan?.Header.Width ?? 540,
        Height = plan?.Header.Height ?? 960,
        Store = plan?.Store,
    };

    /// <summary>The bot plays level 1 through the input while the session is recorded.</summary>
    private (string Outcome, int LevelIndex) RecordBotLevel(string file)
    {
        FreshProcessState();
        var output = new StringWriter();
        var (game, session) = ReplaySession.Record(GameScenes.Definition(), file, output,
            (engine, _) => PlayBot.Install(engine, new LevelRange(1, 1), output).InputOnly = true);
        var host = new HeadlessHost(game, Options("record", seed: 11));
        // The run ends early when the bot asks to quit; 7200 frames is the ceiling, and reaching
        // it without that request fails the next check.
        host.Run(60 * 120);
        Assert.True(host.Engine.QuitRequested, "the bot did not finish:\n" + output);
        // Read before the host is disposed, while the game manager still belongs to a living game.
        int index = GameManager.Instance!.levelIndex;
        host.Dispose();
        return (session.Outcome!, index);
    }

    private (ReplaySession Session, string Output, int LevelIndex) Replay(string file, string name)
    {
        FreshProcessState();
        var plan = ReplaySession.Prepare(file, _ => { }, out var problem);
        Assert.True(plan != null, problem);
        var output = new StringWriter();
        var (game, session) = ReplaySession.Replay(GameScenes.Definition(), file, plan!, output);
        var host = new HeadlessHost(game, Options(name, plan: plan));
        // The 600 spare frames let a replay that fails to stop by itself run too long, which the
        // comparison with the recorded frame count then shows.
        long frames = host.Run(plan!.Footer!.Frames + 600);
        Assert.Equal(plan.Footer.Frames, frames);
        int index = GameManager.Instance!.levelIndex;
        host.Dispose();
        return (session, output.ToString(), index);
    }

    [Fact]
    public void ARecordedSession_DrivesTheWholeGameToTheSameWin_EveryTime()
    {
        string file = Path.Combine(_dir, "level1.json");
        var (recorded, recordedIndex) = RecordBotLevel(file);
        Assert.StartsWith("won 1 [1], lost 0 []", recorded);
        Assert.Equal(1, recordedIndex);

        // Each replay gets its own data folder, so the second cannot profit from anything the
        // first left behind.
        var first = Replay(file, "replay1");
        var second = Replay(file, "replay2");

        Assert.Equal(recorded, first.Session.Outcome);
        Assert.Equal(recorded, second.Session.Outcome);
        Assert.Equal(0, first.Session.ExitCode);
        Assert.Contains("[replay] matches the recording", first.Output);
        Assert.Equal(1, first.LevelIndex);
        // Nothing of the replay reached the data folder's progress file.
        Assert.False(File.Exists(Path.Combine(_dir, "replay1", EngineFactory.SettingsFileName)));
    }

    [Fact]
    public void AReplayMissingItsThrow_EndsDifferently_AndSaysSo()
    {
        string file = Path.Combine(_dir, "level1.json");
        RecordBotLevel(file);
        // Keep the header, the first samples (the title tap) and the footer; drop the throw.
        var lines = File.ReadAllLines(file);
        // Drops the header and the footer: of 10 lines, the samples are the 8 between them.
        var samples = lines.Skip(1).Take(lines.Length - 2).ToList();
        int firstPress = samples.FindIndex(l => l.Contains("\"gK\":[323]"));
        var cut = new List<string> { lines[0] };
        // Keeps the samples up to the first match and one more after it. With a match at index 4,
        // six samples remain, 0 to 5.
        cut.AddRange(samples.Take(firstPress + 2));
        // The footer stays unchanged, so the cut file still promises the recorded frame count and
        // the win that the replay can no longer reach.
        cut.Add(lines[^1]);
        string broken = Path.Combine(_dir, "cut.json");
        File.WriteAllLines(broken, cut);

        var replay = Replay(broken, "cut");

        Assert.StartsWith("won 0 [], lost 0 []", replay.Session.Outcome);
        // A differing outcome must show in the exit code too, so that a caller can tell without
        // reading the output.
        Assert.Equal(1, replay.Session.ExitCode);
        Assert.Contains("[replay] differs from the recording: won 1 [1]", replay.Output);
        Assert.Equal(0, replay.LevelIndex);
    }

    [Fact]
    public void AFileWithoutAHeader_IsRefusedBeforeTheGameStarts()
    {
        string file = Path.Combine(_dir, "bare.json");
        // The samples are valid but no header line comes before them, so the refusal is about the
        // missing header and not about broken JSON.
        File.WriteAllText(file, InputSequenceJson.Write(new InputSequence()) + "\n");
        Assert.Null(ReplaySession.Prepare(file, _ => { }, out var problem));
        Assert.Contains("no header line", problem);

        Assert.Null(ReplaySession.Prepare(Path.Combine(_dir, "none.json"), _ => { }, out problem));
        Assert.Contains("cannot read the replay", problem);
    }
}
