/*
 * Pins down the text format of recordings: one JSON object per line, with an optional header and
 * footer around the samples. Recording hooks an InputRecorder into an empty game, and Lines parses
 * what it wrote, so tests can check the members and when lines are added. Other tests skip the
 * game and pass text from InputSequenceJson, ReplayHeader and ReplayFooter straight to the reading
 * side. Damaged or overlong lines must give a warning and leave the good lines readable.
 */
using System.Numerics;
using System.Text.Json;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Input.Replay;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Input.Replay;

public class ReplayFileFormatTests
{
    /// <summary>
    /// Compared as a sequence, so moving a member in the written line fails the test even if the
    /// values stay right.
    /// </summary>
    private static readonly string[] MemberOrder = { "t", "gK", "gKD", "gKU", "mP", "mWP", "mSD", "vB", "vBD", "vBU", "vA" };

    /// <summary>A game whose raw input is recorded into <paramref name="into"/>.</summary>
    private static (TestGame Game, InputRecorder Recorder) Recording(StringWriter into)
    {
        var game = TestGame.Empty();
        var recorder = new InputRecorder(into);
        game.Engine.Input.ReplaceRawSource(raw => new RecordingInputSource(raw, recorder, game.Engine.Clock));
        return (game, recorder);
    }

    /// <summary>
    /// Dropping empty entries removes the piece after the final line break. The documents are left
    /// undisposed because their elements are used after this returns, and an element cannot be read
    /// once its document is disposed.
    /// </summary>
    private static List<JsonElement> Lines(StringWriter text) =>
        text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    private static int[] Codes(JsonElement line, string member) => line.GetProperty(member).EnumerateArray().Select(e => e.GetInt32()).ToArray();

    [Fact]
    public void RecordedLine_HasTheMembersInOrder_AndThePrimaryButtonIsKey323()
    {
        var text = new StringWriter();
        var (game, _) = Recording(text);
        using (game)
        {
            game.Host.Input.Pointer = new Vector2(120, 300);
            // Written because it is the first sample. The next frame adds the second line because
            // the button went down.
            game.Frame();
            game.Host.Input.PrimaryDown = true;
            game.Frame();
        }

        var lines = Lines(text);
        Assert.Equal(2, lines.Count);
        foreach (var line in lines)
            Assert.Equal(MemberOrder, line.EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "x", "y", "z" }, lines[1].GetProperty("mP").EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "x", "y" }, lines[1].GetProperty("mSD").EnumerateObject().Select(p => p.Name));
        // The pointer button shares the list with the keyboard keys, and in the frame it goes down
        // it stands in both gK and gKD.
        Assert.Equal(new[] { 323 }, Codes(lines[1], "gK"));
        Assert.Equal(new[] { 323 }, Codes(lines[1], "gKD"));
        Assert.Empty(Codes(lines[0], "gK"));
        Assert.Equal(120, lines[1].GetProperty("mP").GetProperty("x").GetSingle());
        // One step of 1/60 s has passed by the second frame. The comparison is exact, so the time
        // must be written with enough digits to give the same float back.
        Assert.Equal(1f / 60f, lines[1].GetProperty("t").GetSingle());
    }

    [Fact]
    public void Recorder_WritesTheFirstSample_ThenOnlyWhenWhatIsHeldChanges()
    {
        var text = new StringWriter();
        var (game, recorder) = Recording(text);
        using (game)
        {
            game.Frames(30);                        // nothing changes: one line, the first
            Assert.Equal(1, recorder.LinesWritten);
            game.Host.Input.PressKey(Key.Space);
            game.Frame();                           // pressed and held: written
            game.Frame();                           // held only (the pressed list is not compared): not written
            Assert.Equal(2, recorder.LinesWritten);
            // The held list becomes empty, which is a change, so the next frame writes the third
            // line.
            game.Host.Input.ReleaseKey(Key.Space);
            game.Frame();
        }

        var lines = Lines(text);
        Assert.Equal(3, lines.Count);
        Assert.Equal(new[] { 32 }, Codes(lines[1], "gKD"));
        Assert.Equal(new[] { 32 }, Codes(lines[1], "gK"));
        Assert.Equal(new[] { 32 }, Codes(lines[2], "gKU"));
        // In the frame of the release the key is listed in gKU and is already gone from gK.
        Assert.Empty(Codes(lines[2], "gK"));
    }

    /// <summary>
    /// The cases are picked to strain the writer: default values, very small and large floats that
    /// need exponents or many digits, filled name and axis lists, and a name with non-ASCII
    /// letters, quotes, a backslash and a slash that need care in JSON.
    /// </summary>
    public static TheoryData<InputSequence> Samples() => new()
    {
        InputSequence.init(),
        new InputSequence { t = 12.345678f, gK = { 32, 323 }, gKD = { 323 }, mP = new Vector3(0.1f, 959.9f, 0), mWP = new Vector3(-1.25f, 2.5e-7f, 3e4f), mSD = new Vector2(0, -3) },
        new InputSequence { t = 1e-7f, gKU = { 65, 324 }, vB = { "Fire1", "Jump" }, vBD = { "Jump" }, vBU = { "Cancel" }, vA = { -1, 0.333333343f, 1 } },
        new InputSequence { vB = { "名字 \"quoted\" \\ /" } },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sample_ReadsBackAsWritten(InputSequence sample)
    {
        var line = InputSequenceJson.Write(sample);
        // The reader takes one sample per line, so a line break inside a sample would split it in
        // two.
        Assert.DoesNotContain('\n', line);
        // The problem text is passed as the assert message, so a failed read shows its reason.
        Assert.True(InputSequenceJson.TryRead(JsonDocument.Parse(line).RootElement, out var back, out var problem), problem);
        // These checks use no tolerance: a float that comes back one step off fails.
        Assert.Equal(sample.t, back.t);
        Assert.Equal(sample.gK, back.gK);
        Assert.Equal(sample.gKD, back.gKD);
        Assert.Equal(sample.gKU, back.gKU);
        Assert.Equal(sample.mP, back.mP);
        Assert.Equal(sample.mWP, back.mWP);
        Assert.Equal(sample.mSD, back.mSD);
        Assert.Equal(sample.vB, back.vB);
        Assert.Equal(sample.vBD, back.vBD);
        Assert.Equal(sample.vBU, back.vBU);
        Assert.Equal(sample.vA, back.vA);
        // The type's own comparison must agree with the checks above, so a sample read back does
        // not look like a change of input.
        Assert.False(back.DiffersFrom(sample));
    }

    /// <summary>
    /// The rows go from broken JSON over wrong member types to bad header and footer lines, which
    /// are told by their "replay" and "end" members. The second text is a part of the expected
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("{not json", "not JSON")]
    [InlineData("[1, 2, 3]", "not a JSON object")]
    [InlineData("{\"t\": \"soon\"}", "t: must be a finite number")]
    [InlineData("{\"t\": 1, \"gK\": [1.5]}", "gK: key codes must be whole numbers")]
    [InlineData("{\"t\": 1, \"mP\": [1, 2]}", "mP: must be an object")]
    [InlineData("{\"t\": 1, \"vB\": [7]}", "vB: names must be strings")]
    [InlineData("{\"replay\": 99}", "newer than this game reads")]
    [InlineData("{\"replay\": 1, \"seed\": \"x\"}", "seed: must be a whole number")]
    [InlineData("{\"end\": 3, \"frames\": -1}", "frames: must be a whole number")]
    public void DamagedLine_IsNamedAndSkipped_AndTheGoodLinesStay(string damaged, string problem)
    {
        // The damaged line stands between two copies of this one, so getting both back shows that
        // reading goes on after the damage.
        var good = InputSequenceJson.Write(new InputSequence { t = 0.5f, gK = { 323 } });
        var warnings = new List<string>();
        using var reader = new ReplayReader(new StringReader($"{good}\n{damaged}\n{good}\n"), "session.json", warnings.Add);

        var samples = new List<InputSequence>();
        while (reader.Next() is { } s) samples.Add(s);

        Assert.Equal(2, samples.Count);
        Assert.All(samples, s => Assert.Equal(new[] { 323 }, s.gK));
        var warning = Assert.Single(warnings);
        // Line numbers in warnings count from 1, so the damaged middle line is 2.
        Assert.StartsWith("session.json:2: ", warning);
        Assert.Contains(problem, warning);
    }

    [Fact]
    public void OverlongLine_IsSkippedWithoutBeingKept()
    {
        var good = InputSequenceJson.Write(new InputSequence { t = 2 });
        // Apart from its length the line is well formed, so the limit is the sole reason to refuse
        // it. Its t of 1 tells it apart from the good line's 2.
        var huge = "{\"t\": 1, \"vB\": [\"" + new string('x', ReplayReader.MaxLineChars * 4) + "\"]}";
        var warnings = new List<string>();
        // The good line has no line break after it, so the end of the text must also end a line.
        using var reader = new ReplayReader(new StringReader(huge + "\n" + good), "big.json", warnings.Add);

        // The first call passes over the long line by itself and returns the good one.
        Assert.Equal(2, reader.Next()!.t);
        Assert.Null(reader.Next());
        Assert.Contains(warnings, w => w.StartsWith("big.json:1: longer than"));
    }

    [Fact]
    public void HeaderAndFooter_ReadBack_AndAreNotSamples()
    {
        // The values cover a negative seed and one stored value of each kind used here (int,
        // float, string), so a mixed-up type or field shows below.
        var header = new ReplayHeader
        {
            Seed = -42, FrameRate = 50, Width = 600, Height = 1000,
            Tags = { ["levelGroup"] = "LevelGroupB" },
            Store = { ["coins"] = StoredValue.OfInt(250), ["unlockLevel"] = StoredValue.OfFloat(0.668f), ["skin"] = StoredValue.OfString("skin_gold") },
        };
        var footer = new ReplayFooter { Frames = 1234, Time = 20.55f, Tags = { ["outcome"] = "won 1 [1]" } };
        var text = header.ToJson() + "\n" + InputSequenceJson.Write(new InputSequence { t = 0 }) + "\n" + footer.ToJson() + "\n";

        using var reader = new ReplayReader(new StringReader(text), "f");
        // One sample and then null: the header and footer are taken in on the way and not handed
        // out. The footer comes last, so the test reads to the end before looking at it.
        Assert.NotNull(reader.Next());
        Assert.Null(reader.Next());
        var h = reader.Header!;
        Assert.Equal((-42, 50, 600, 1000), (h.Seed, h.FrameRate, h.Width, h.Height));
        Assert.Equal("LevelGroupB", h.Tags["levelGroup"]);
        Assert.Equal(250, h.Store["coins"].Int);
        // The cast brings the value to float, so it is compared at the precision it was stored
        // with.
        Assert.Equal(0.668f, (float)h.Store["unlockLevel"].Float);
        Assert.Equal("skin_gold", h.Store["skin"].Text);
        Assert.Equal((1234L, 20.55f), (reader.Footer!.Frames, reader.Footer.Time));
        Assert.Equal("won 1 [1]", reader.Footer.Tags["outcome"]);
    }
}
