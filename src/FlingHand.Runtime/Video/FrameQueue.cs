namespace FlingHand.Runtime.Video;

/// <summary>
/// A fixed ring of frame buffers between one writer thread (the decoder) and the main thread.
/// The writer waits for a free buffer, so decoding runs only a few frames ahead; the main thread
/// never waits. Nothing is allocated after construction.
/// </summary>
internal sealed class FrameQueue : IDisposable
{
    private readonly byte[][] _buffers;
    private readonly SemaphoreSlim _free;
    private readonly object _gate = new();
    private int _readIndex, _writeIndex, _ready;

    public FrameQueue(int frameBytes, int capacity = 3)
    {
        FrameBytes = frameBytes;
        _buffers = new byte[capacity][];
        for (int i = 0; i < capacity; i++) _buffers[i] = new byte[frameBytes];
        _free = new SemaphoreSlim(capacity, capacity);
    }

    public int FrameBytes { get; }
    public int Capacity => _buffers.Length;

    public int Ready
    {
        get { lock (_gate) return _ready; }
    }

    /// <summary>Writer: the next buffer to fill, once one is free.</summary>
    public async ValueTask<byte[]> RentAsync(CancellationToken token)
    {
        await _free.WaitAsync(token).ConfigureAwait(false);
        lock (_gate) return _buffers[_writeIndex];
    }

    /// <summary>Writer: the rented buffer is full.</summary>
    public void Publish()
    {
        lock (_gate)
        {
            _writeIndex = (_writeIndex + 1) % _buffers.Length;
            _ready++;
        }
    }

    /// <summary>Writer: the rented buffer was not filled after all.</summary>
    public void ReturnUnfilled() => _free.Release();

    /// <summary>Main thread: copies out (or drops, when <paramref name="into"/> is empty) the oldest frame.</summary>
    public bool TryTake(Span<byte> into)
    {
        lock (_gate)
        {
            if (_ready == 0) return false;
            if (!into.IsEmpty) _buffers[_readIndex].AsSpan().CopyTo(into);
            _readIndex = (_readIndex + 1) % _buffers.Length;
            _ready--;
        }
        _free.Release();
        return true;
    }

    public void Dispose() => _free.Dispose();
}
