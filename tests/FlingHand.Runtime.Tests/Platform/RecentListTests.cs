/*
 * Checks that a list of fixed capacity keeps its newest entries in order, and that publisher
 * events stay bounded over a long run.
 */
using FlingHand.Runtime.Diagnostics;

namespace FlingHand.Runtime.Tests.Platform;

public class RecentListTests
{
    /// <summary>
    /// With capacity 3 and 7 additions, 1 to 4 are dropped and 5, 6, 7 sit at indexes 0 to 2. Count
    /// is then 3 while Added stays 7.
    /// </summary>
    [Theory]
    [InlineData(3, 2, new[] { 1, 2 })]
    [InlineData(3, 3, new[] { 1, 2, 3 })]
    [InlineData(3, 7, new[] { 5, 6, 7 })]
    public void KeepsTheNewestEntriesInOrder(int capacity, int added, int[] kept)
    {
        var list = new RecentList<int>(capacity);
        for (int i = 1; i <= added; i++) list.Add(i);
        Assert.Equal(kept, list.ToArray());
        Assert.Equal(kept.Length, list.Count);
        Assert.Equal(kept[^1], list[list.Count - 1]);
        Assert.Equal(added, list.Added);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[list.Count]);
    }

    [Fact]
    public void PublisherStatistics_StayBoundedOverAVeryLongSession()
    {
        using var h = new PlatformHost();
        for (int i = 0; i < 10_000; i++) h.Publisher.LevelStart("L_" + i);
        Assert.True(h.Publisher.Events.Count <= 2000, $"{h.Publisher.Events.Count} kept");
        Assert.Contains("L_9999", h.Publisher.Events[^1]);
    }
}
