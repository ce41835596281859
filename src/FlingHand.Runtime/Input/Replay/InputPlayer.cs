namespace FlingHand.Runtime.Input.Replay;

/// <summary>
/// Plays samples back by time: a sample becomes current once the playback time reaches its
/// <c>t</c>, at most one sample per call, so a pressed key or a tap is never jumped over.
/// </summary>
public sealed class InputPlayer : IDisposable
{
    private readonly ReplayReader _reader;

    /// <summary>Fails (returns null with a reason) when the file cannot be opened or holds no sample.</summary>
    public static InputPlayer? Open(string path, Action<string>? warn, out string? problem)
    {
        ReplayReader reader;
        try { reader = ReplayReader.Open(path, warn); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
        var player = new InputPlayer(reader);
        if (player.Next == null)
        {
            player.Dispose();
            problem = "empty file";
            return null;
        }
        problem = null;
        return player;
    }

    public InputPlayer(ReplayReader reader)
    {
        _reader = reader;
        Next = reader.Next();
    }

    public ReplayHeader? Header => _reader.Header;
    public ReplayFooter? Footer => _reader.Footer;
    public InputSequence Old { get; } = InputSequence.init();
    public InputSequence Current { get; } = InputSequence.init();

    /// <summary>The sample to play next; null once the file is used up.</summary>
    public InputSequence? Next { get; private set; }
    public bool Ended => Next == null;
    public int LinesPlayed { get; private set; }

    /// <summary>
    /// Makes the next sample current when <paramref name="time"/> has reached it; returns false when
    /// nothing changed. <see cref="Ended"/> turns true as the last sample becomes current.
    /// </summary>
    public bool Advance(float time)
    {
        if (Next == null || time < Next.t) return false;
        Old.CopyFrom(Current);
        Current.CopyFrom(Next);
        LinesPlayed++;
        Next = _reader.Next();
        return true;
    }

    public void Dispose() => _reader.Dispose();
}
