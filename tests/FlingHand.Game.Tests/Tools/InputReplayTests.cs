/*
 * Tests recording input to a file and playing it back through InputReplay's own query methods.
 * Each test builds headless hosts, spawns a configured InputReplay, and steps frames by hand so
 * that input can be matched to exact frames. A recording must be stopped before its file is read,
 * and playback happens in a separate host, so the file is what links the two. Other cases cover
 * unusable files, manual start and the update cycles.
 */
using System.Numerics;
using FlingHand.Game.Tools.Replay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Input.Replay;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Game.Tests.Tools;

public sealed class InputReplayTests : IDisposable
{
    /// <summary>
    /// The random name keeps test instances apart, as the test framework creates a new instance for
    /// each test.
    /// </summary>
    private readonly string _dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fh-inputreplay-" + Guid.NewGuid().ToString("N"));

    public InputReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file that is still open must not turn a passed test into a failure, so the IOException
        // is swallowed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Every host gets a new data directory, so a playback host cannot pick up settings from the
    /// recording one.
    /// </summary>
    private HeadlessHost Host() => new(
        new GameDefinition { Scenes = new SceneRegistry().Add("Empty", _ => { }) },
        new HostOptions { DataDirectory = System.IO.Path.Combine(_dir, "data-" + Guid.NewGuid().ToString("N")), LogToConsole = false, Seed = 1 });

    /// <summary>
    /// The settings are applied before the object is spawned, so the component starts with its
    /// mode, file and flags in place.
    /// </summary>
    private static InputReplay Spawn(HeadlessHost host, Action<InputReplay> set)
    {
        var obj = new SceneObject("Replay");
        var replay = obj.AddComponent<InputReplay>();
        set(replay);
        host.Engine.Spawn(obj);
        return replay;
    }

    private string FileIn(string name) => System.IO.Path.Combine(_dir, name);

    [Fact]
    public void ARecordedTap_PlaysBackThroughTheProviders_OnTheFramesItHappened()
    {
        string file = FileIn("tap.json");
        var pressedFrames = new[] { 5, 6, 7 };
        using (var host = Host())
        {
            var rec = Spawn(host, r => { r.active = true; r.mode = InputReplay.Mode.Record; r.FilePath = file; r.ButtonList.Add("Fire1"); });
            for (int f = 0; f < 12; f++)
            {
                // Moving the pointer by one unit a frame makes each frame differ and encodes its
                // number: at frame 6 the position is (200, 306).
                host.Input.Pointer = new Vector2(200, 300 + f);
                host.Input.PrimaryDown = pressedFrames.Contains(f);
                host.RunFrame();
            }
            rec.Stop();
        }

        using var play = Host();
        // The button list is given again here, matching the recording, so that "Fire1" can be
        // queried during playback.
        var replay = Spawn(play, r => { r.active = true; r.mode = InputReplay.Mode.PlayBack; r.FilePath = file; r.ButtonList.Add("Fire1"); });
        var held = new List<int>();
        var down = new List<int>();
        for (int f = 0; f < 12; f++)
        {
            play.RunFrame();
            if (replay.GetMouseButton(0)) held.Add(f);
            if (replay.GetKeyDown(InputKeyCodes.MouseButton0)) down.Add(f);
            if (f == 6) Assert.Equal(new Vector3(200, 306, 0), replay.mousePosition);
            if (f == 6) Assert.True(replay.GetButton("Fire1"));
        }
        // The engine's own input never moved: only the providers were driven.
        Assert.False(play.Engine.Input.PrimaryHeld);
        Assert.Equal(pressedFrames, held);
        // "Pressed" stays true until the next line becomes current; here the pointer moves every frame.
        Assert.Equal(new[] { 5 }, down);
        Assert.True(play.Engine.Log.Contains("InputPlayback: EndOfFile"));
        Assert.False(replay.active);
    }

    [Fact]
    public void AMissingOrEmptyFile_StopsWithTheLogLine_AndLeavesTheStandardProviders()
    {
        File.WriteAllText(FileIn("empty.json"), "");
        using var host = Host();
        var missing = Spawn(host, r => { r.active = true; r.mode = InputReplay.Mode.PlayBack; r.FilePath = FileIn("nope.json"); });
        var empty = Spawn(host, r => { r.active = true; r.mode = InputReplay.Mode.PlayBack; r.FilePath = FileIn("empty.json"); });
        host.Input.PrimaryDown = true;
        host.RunFrame();

        // The two failures have separate log lines, and both switch the component off within the
        // first frame.
        Assert.True(host.Engine.Log.Contains("InputReplay: StreamReader(" + FileIn("nope.json") + "), file not found ?"));
        Assert.True(host.Engine.Log.Contains("InputReplay: empty file"));
        Assert.False(missing.active);
        Assert.False(empty.active);
        Assert.True(missing.GetMouseButton(0)); // answered from the engine's input
    }

    [Fact]
    public void ManualStart_OnlyConfigures_UntilStartRecordIsCalled()
    {
        string file = FileIn("manual.json");
        using var host = Host();
        var rec = Spawn(host, r => { r.active = true; r.manualStart = true; r.FilePath = file; });
        host.RunFrame();
        // The file already exists with no content: configuring opens it, but the frame that ran
        // wrote nothing.
        Assert.Equal("", File.ReadAllText(file));

        rec.StartRecord();
        host.RunFrame();
        rec.Stop();
        // One frame between StartRecord and Stop yields one line; Stop comes first so the file is
        // complete when read.
        Assert.Single(File.ReadAllLines(file));
    }

    [Fact]
    public void UpdateCycleBoth_RunsTheWorkInBothCycles_FromAStartTakenOnTheFrameClock()
    {
        using var host = Host();
        // Moving the clocks off zero matters, because a start time wrongly left at 0 would
        // otherwise pass.
        host.Run(3); // the clocks have moved before the start
        var replay = Spawn(host, r => { r.active = true; r.manualStart = true; r.UpdateCycle = InputReplay.UpdateFunction.Both; r.FilePath = FileIn("both.json"); });
        host.RunFrame();
        replay.StartRecord();
        float start = replay.startTime;
        Assert.Equal((float)host.Engine.Clock.Time, start);
        var calls = new List<(bool step, float time)>();
        // Each call is stored with the cycle it came from, so frame calls and physics calls can be
        // counted separately.
        replay.work = t => calls.Add((host.Engine.Clock.InPhysicsStep, t));
        host.Run(6); // 0.1 s: five physics steps of 0.02 s

        Assert.Equal(6, calls.Count(c => !c.step));
        Assert.Equal(5, calls.Count(c => c.step));
        Assert.Equal((float)host.Engine.Clock.Time - start, calls.Last(c => !c.step).time, 4);
        // Physics time can lag behind the frame clock that gave the start, so a step may come out
        // slightly negative; the upper bound leaves a little room above 0.1 s.
        Assert.All(calls.Where(c => c.step), c => Assert.InRange(c.time, -0.03f, 0.11f));
    }
}
