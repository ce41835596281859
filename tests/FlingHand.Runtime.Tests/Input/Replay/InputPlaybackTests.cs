/*
 * Checks that recorded input plays back in step with the clock. InputPlayer takes lines from a
 * ReplayReader and moves on by at most one line per Advance, keeping the line in force in Current
 * and the one before it in Old. The round-trip test records one game through RecordingInputSource,
 * then feeds the text to a second game through ReplayInputSource and compares them frame by frame.
 * The last test covers files that cannot be opened.
 */
using System.Numerics;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Input.Replay;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Input.Replay;

public class InputPlaybackTests
{
    /// <summary>
    /// Each line carries its time times 100 as a key code, so a test can tell which line it holds:
    /// 0.02 gives 2.
    /// </summary>
    private static InputPlayer PlayerOf(params float[] times) =>
        new(new ReplayReader(new StringReader(string.Join("\n", times.Select(t => InputSequenceJson.Write(new InputSequence { t = t, gK = { (int)(t * 100) } })))), "test"));

    [Fact]
    public void Playback_FollowsTheTimeAcrossFramesOfDifferentLengths()
    {
        using var player = PlayerOf(0f, 0.05f, 0.1f, 0.3f);
        // Frame times of an uneven clock: short, long, tiny, very long, ...
        var expected = new (float time, float current)[]
        {
            (0.000f, 0.00f), (0.016f, 0.00f), (0.056f, 0.05f), (0.057f, 0.05f),
            (0.257f, 0.10f), // 0.1 is due, 0.3 is not yet
            (0.299f, 0.10f), (0.300f, 0.30f),
        };
        // A line is due as soon as the clock reaches its time: at 0.299 the line of 0.1 still
        // holds, at 0.300 the last one takes over.
        foreach (var (time, current) in expected)
        {
            player.Advance(time);
            Assert.Equal(current, player.Current.t);
        }
        Assert.True(player.Ended);
        Assert.Equal(4, player.LinesPlayed);
    }

    [Fact]
    public void Playback_TakesOneLinePerCall_WhenTheClockHasPassedSeveral()
    {
        using var player = PlayerOf(0f, 0.01f, 0.02f, 0.03f);
        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            // The clock is past all four lines at once, yet they come out one per call; the fifth
            // call finds none left and keeps the last.
            player.Advance(10f);
            seen.Add(player.Current.t);
        }
        // No line is jumped over: a tap recorded on one line is never lost.
        Assert.Equal(new[] { 0f, 0.01f, 0.02f, 0.03f, 0.03f }, seen);
        // Old still holds the line of 0.02, so the extra call did not push the last line into it.
        Assert.Equal(new[] { 2 }, player.Old.gK);
    }

    [Fact]
    public void ReplaySource_GivesTheGameWhatTheRecordedGameSaw()
    {
        var text = new StringWriter();
        var seen = new List<(Vector2 Pointer, bool Held, bool Pressed, bool Released, bool Key)>();
        using (var recorded = TestGame.Empty())
        {
            var recorder = new InputRecorder(text);
            // Wraps the raw source before the first frame, so the recording starts with the game.
            recorded.Engine.Input.ReplaceRawSource(raw => new RecordingInputSource(raw, recorder, recorded.Engine.Clock));
            var input = recorded.Host.Input;
            for (int f = 0; f < 90; f++)
            {
                // x changes every 3 frames and y every 5, so some frames bring no change: at frame
                // 10 the pointer is at (121, 778).
                input.Pointer = new Vector2(100 + (f / 3) * 7, 800 - (f / 5) * 11);
                // Down for frames 10 to 39 and again from 41 to 59. The gap of one frame at 40
                // must come back as a release followed by a new press.
                input.PrimaryDown = f is >= 10 and < 40 or >= 41 and < 60;
                if (f == 20) input.PressKey(Key.Escape);
                if (f == 22) input.ReleaseKey(Key.Escape);
                recorded.Frame();
                var s = recorded.Engine.Input;
                seen.Add((s.PointerPosition, s.PrimaryHeld, s.PrimaryPressed, s.PrimaryReleased, s.IsKeyHeld(Key.Escape)));
            }
        }

        using var replayed = TestGame.Empty();
        var player = new InputPlayer(new ReplayReader(new StringReader(text.ToString()), "recorded"));
        // The raw source is ignored, so what the second game sees comes from the recording.
        replayed.Engine.Input.ReplaceRawSource(_ => new ReplayInputSource(player, replayed.Engine.Clock));
        for (int f = 0; f < 90; f++)
        {
            replayed.Frame();
            var s = replayed.Engine.Input;
            Assert.Equal(seen[f], (s.PointerPosition, s.PrimaryHeld, s.PrimaryPressed, s.PrimaryReleased, s.IsKeyHeld(Key.Escape)));
        }
    }

    [Fact]
    public void OpeningAnEmptyOrMissingFile_FailsWithTheReason()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fh-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var empty = Path.Combine(dir, "empty.json");
            // Blank lines do not count as content, so this file is reported as empty.
            File.WriteAllText(empty, "\n\n");
            Assert.Null(InputPlayer.Open(empty, null, out var problem));
            Assert.Equal("empty file", problem);
            Assert.Null(InputPlayer.Open(Path.Combine(dir, "missing.json"), null, out problem));
            Assert.Contains("missing.json", problem);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
