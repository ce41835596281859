/*
 * Puts the log and the JSON-lines event file under failing or awkward storage and checks that they
 * carry on. The log faces a stream that runs out of room, a closed console, a second run on the
 * same path and a size cap. The event file faces its own cap and a named pipe in its place. In
 * both, older content moves to one previous file, so two files bound the space used.
 */
using System.Text.Json.Nodes;
using FlingHand.Runtime.Diagnostics;
using FlingHand.Runtime.Platform;

namespace FlingHand.Runtime.Tests.Fault;

/// <summary>The log and the event files: never a throw, never unbounded growth, the last run kept.</summary>
public sealed class LogFaultTests : IDisposable
{
    /// <summary>
    /// Unique per test instance, so rotated files from one test cannot be counted in another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fh-logfault-" + Guid.NewGuid().ToString("N"));

    public LogFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A disk that fills up after <paramref name="room"/> bytes.</summary>
    private sealed class FullDisk(int room) : MemoryStream
    {
        /// <summary>
        /// Both Write overloads are overridden because a writer on top may flush through either
        /// one.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that does not fit is refused whole: with room for 40 and 30 bytes stored, 11
            // more throw and the length stays 30.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > room) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }

    [Fact]
    public void AFullDisk_NeverThrowsFromWritingOrDisposing()
    {
        var console = new StringWriter();
        var log = new Log(console, console);
        // The room is smaller than one message of 45 characters, so the file fails early and the
        // remaining messages must still reach the console.
        log.OpenStream(new FullDisk(room: 40), Path.Combine(_dir, "flinghand.log"));

        for (int i = 0; i < 10; i++) log.Info("a line long enough to fill the disk quickly " + i);
        log.Dispose();

        Assert.Contains("log file given up: No space left on device", console.ToString());
        Assert.Contains("fill the disk quickly 9", console.ToString());
        // A null path tells callers that no log file is in use any more.
        Assert.Null(log.FilePath);
    }

    [Fact]
    public void ABrokenConsole_NeverThrows()
    {
        var closed = new StringWriter();
        // A disposed StringWriter throws on writing, so the warning has to survive in the log's
        // own memory.
        closed.Dispose();
        var log = new Log(closed, closed);
        log.Warning("still here");
        Assert.True(log.Contains("still here"));
    }

    [Fact]
    public void OpeningTheLog_KeepsThePreviousRunsLog()
    {
        string path = Path.Combine(_dir, "flinghand.log");
        // The using block closes the first log before the second opens the same path, as two
        // separate runs would.
        using (var first = new Log(TextWriter.Null, TextWriter.Null)) { first.OpenFile(path); first.Info("first run"); }
        using (var second = new Log(TextWriter.Null, TextWriter.Null)) { second.OpenFile(path); second.Info("second run"); }

        Assert.Contains("second run", File.ReadAllText(path));
        Assert.DoesNotContain("first run", File.ReadAllText(path));
        Assert.Contains("first run", File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void ALogPastItsCap_StartsAnewAndKeepsTheOneBefore()
    {
        string path = Path.Combine(_dir, "flinghand.log");
        // The messages come to at least 2600 characters, so the log is cut more than once and one
        // old file has to be enough.
        using var log = new Log(TextWriter.Null, TextWriter.Null) { MaxFileBytes = 1000 };
        log.OpenFile(path);
        for (int i = 0; i < 100; i++) log.Info($"line {i:000} of a long session");

        long size = new FileInfo(path).Length;
        Assert.InRange(size, 1, 1100);
        // The old file holds at least 1000 bytes, so the switch comes once the cap is reached, and
        // the last line may overshoot it a little.
        Assert.InRange(new FileInfo(path + ".1").Length, 1000, 1100);
        Assert.Contains("line 099", File.ReadAllText(path));
    }

    [Fact]
    public void EventLinesPastTheCap_MoveToTheOldFile_SoTwoFilesBoundTheSize()
    {
        string path = Path.Combine(_dir, "analytics.jsonl");
        var file = new JsonLinesFile(path, maxBytes: 2000);
        // The lines come to about 10,000 bytes, several times the cap, so the old file is itself
        // replaced along the way.
        for (int i = 0; i < 500; i++) file.Append(new JsonObject { ["time"] = "t", ["n"] = i });

        // Unlike the log, this file may not pass its cap at all, so a line that would not fit has
        // to start a new file.
        Assert.InRange(new FileInfo(path).Length, 1, 2000);
        Assert.InRange(new FileInfo(file.PreviousPath).Length, 1, 2000);
        Assert.EndsWith("{\"time\":\"t\",\"n\":499}", File.ReadAllLines(path)[^1]);
        // Every line is whole: the cut falls between lines.
        Assert.All(File.ReadAllLines(file.PreviousPath), l => JsonNode.Parse(l));
    }

    [Fact]
    public void APipeInPlaceOfTheEventFile_IsWarnedOnce_WithoutBlocking()
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(_dir, "analytics.jsonl");
        // Opening a pipe for writing waits until someone reads from it, so the kind of file must
        // be checked before it is opened, or Append would hang.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
        var warnings = new List<string>();
        var file = new JsonLinesFile(path, warnings.Add);
        file.Append(new JsonObject { ["n"] = 1 });
        file.Append(new JsonObject { ["n"] = 2 });
        // The second append fails for the same reason but stays silent, so a long session is not
        // flooded with the same warning.
        Assert.Single(warnings);
        Assert.Contains("not a regular file", warnings[0]);
    }
}
