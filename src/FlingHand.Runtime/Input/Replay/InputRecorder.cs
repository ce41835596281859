namespace FlingHand.Runtime.Input.Replay;

/// <summary>
/// Writes samples to a replay file, one line each time the input changed. Every line is flushed as
/// it is written, so the file is complete up to its last line even if the program dies.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private bool _first = true;

    public InputRecorder(TextWriter writer) => _writer = writer;

    /// <summary>Creates or truncates <paramref name="path"/> (and its folder).</summary>
    public static InputRecorder Create(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return new InputRecorder(new StreamWriter(full, append: false, new System.Text.UTF8Encoding(false)) { AutoFlush = true });
    }

    /// <summary>The last sample written.</summary>
    public InputSequence Old { get; } = InputSequence.init();
    public int LinesWritten { get; private set; }
    public bool Closed { get; private set; }

    public void WriteHeader(ReplayHeader header) => WriteLine(header.ToJson());

    public void WriteFooter(ReplayFooter footer) => WriteLine(footer.ToJson());

    /// <summary>Writes <paramref name="current"/> when it differs from the last line (the first sample always).</summary>
    public bool Sample(InputSequence current)
    {
        if (Closed || (!_first && !current.DiffersFrom(Old))) return false;
        _first = false;
        WriteLine(InputSequenceJson.Write(current));
        Old.CopyFrom(current);
        LinesWritten++;
        return true;
    }

    /// <summary>Forgets the last line, so the next sample is written whatever it holds.</summary>
    public void Restart()
    {
        Old.Reset();
        _first = true;
    }

    private void WriteLine(string text)
    {
        if (Closed) return;
        _writer.Write(text);
        _writer.Write('\n');
    }

    public void Dispose()
    {
        if (Closed) return;
        Closed = true;
        _writer.Dispose();
    }
}
