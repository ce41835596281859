/*
 * Checks the hand-over of frame buffers between a writer, which rents, fills and publishes, and a
 * reader, which takes.
 */
using FlingHand.Runtime.Video;

namespace FlingHand.Runtime.Tests.Video;

public class FrameQueueTests
{
    [Fact]
    public async Task FramesComeOutInOrder_AndTheWriterWaitsWhileAllBuffersAreFull()
    {
        using var queue = new FrameQueue(frameBytes: 4, capacity: 2);
        for (byte i = 1; i <= 2; i++)
        {
            var b = await queue.RentAsync(CancellationToken.None);
            b[0] = i;
            queue.Publish();
        }
        // Both buffers hold untaken frames, so this rent stays pending until the first TryTake
        // frees one.
        var third = queue.RentAsync(CancellationToken.None);
        Assert.False(third.IsCompleted);

        var into = new byte[4];
        Assert.True(queue.TryTake(into));
        Assert.Equal(1, into[0]);
        var b3 = await third;
        b3[0] = 3;
        queue.Publish();
        // An empty target drops frame 2 without copying it, so the next take yields frame 3.
        Assert.True(queue.TryTake(Span<byte>.Empty));
        Assert.True(queue.TryTake(into));
        Assert.Equal(3, into[0]);
        Assert.False(queue.TryTake(into));
    }

    [Fact]
    public async Task AnUnfilledBuffer_IsNotHandedOut()
    {
        using var queue = new FrameQueue(4, 1);
        await queue.RentAsync(CancellationToken.None);
        queue.ReturnUnfilled();

        Assert.Equal(0, queue.Ready);
        // With a capacity of 1, this completes at once only if the unfilled buffer went back.
        Assert.True(queue.RentAsync(CancellationToken.None).IsCompleted);
    }
}
