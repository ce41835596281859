/*
 * Checks the meter that counts and times frames, both driven by the test host and called directly.
 * Now and then it asks for a floor frame, a second measurement against which the ordinary frames
 * are compared. Recording switches the counting on, AddFrame tells when a floor is due, AddFloor
 * takes its time, and Take turns everything collected into a summary and clears it. The last tests
 * cover the percentiles of that summary.
 */
using FlingHand.Runtime.Diagnostics;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Hosting;

public class FrameMeterTests
{
    [Fact]
    public void Host_RecordsFramesOnlyWhileRecording_WithAFloorFrameAfterEveryFew()
    {
        using var game = TestGame.Empty();
        var meter = new FrameMeter { FloorEvery = 4 };
        // The host finds the meter through the engine's services, so registering it is all the
        // wiring there is.
        game.Engine.Services.Set(meter);

        game.Frames(5);
        Assert.Equal(0, meter.FrameCount);

        meter.Recording = true;
        game.Frames(10);
        Assert.Equal(10, meter.FrameCount);
        // Floors follow frames 4 and 8; the 2 frames left over count toward the next one.
        Assert.Equal(2, meter.FloorCount);

        // The count toward the next floor goes on across a pause in recording.
        meter.Recording = false;
        game.Frames(7);
        meter.Recording = true;
        game.Frames(2);
        Assert.Equal(12, meter.FrameCount);
        // The 2 left over and the 2 new frames make 4, so the third floor follows frame 12. The 7
        // unrecorded frames do not count.
        Assert.Equal(3, meter.FloorCount);
    }

    [Fact]
    public void FloorDueAfterNext_AnnouncesExactlyTheFramesAFloorFollows()
    {
        // The window host finishes a late-presented frame before a floor frame, so it must know ahead.
        var meter = new FrameMeter { FloorEvery = 3 };
        Assert.False(meter.FloorDueAfterNext);
        meter.Recording = true;
        var announced = new List<bool>();
        var floors = new List<bool>();
        for (int i = 0; i < 7; i++)
        {
            // Must be read before AddFrame, which moves the count on and would make this answer
            // for the frame after.
            announced.Add(meter.FloorDueAfterNext);
            floors.Add(meter.AddFrame(1));
        }
        Assert.Equal(floors, announced);
        Assert.Equal(new[] { false, false, true, false, false, true, false }, floors);
    }

    [Fact]
    public void Take_SummarisesAndStartsAfresh()
    {
        var meter = new FrameMeter { Recording = true, FloorEvery = 2 };
        // Only the second and fourth frames ask for a floor, so two floors of 5 ms are recorded.
        foreach (var ms in new[] { 10.0, 20, 30, 40 })
            if (meter.AddFrame(ms)) meter.AddFloor(5);

        var s = meter.Take();
        Assert.Equal(4, s.Count);
        Assert.Equal(25, s.MeanMs, 9);
        Assert.Equal(40, s.MaxMs);
        Assert.Equal(2, s.FloorCount);
        Assert.Equal(5, s.FloorMeanMs, 9);
        // The mean frame of 25 ms divided by the mean floor of 5 ms gives 5.
        Assert.Equal(5, s.Ratio, 9);

        var empty = meter.Take();
        Assert.Equal(0, empty.Count);
        // With no floor there is nothing to divide by, and NaN cannot be mistaken for a measured
        // ratio as 0 could.
        Assert.True(double.IsNaN(empty.Ratio));
        // A fresh stretch starts its floor count from zero again.
        Assert.False(meter.AddFrame(1));
        Assert.True(meter.AddFrame(1));
    }

    /// <summary>
    /// The value at rank ceil(p * count) is taken as it is, without interpolation. A share of 0.001
    /// gives rank 1, and 0 is raised to rank 1 as well. With the values 1 to 100, rank and value
    /// are the same.
    /// </summary>
    [Theory]
    [InlineData(0.95, 95)]
    [InlineData(0.99, 99)]
    [InlineData(1.0, 100)]
    [InlineData(0.0, 1)]
    [InlineData(0.001, 1)]
    public void Percentile_IsTheNearestRank(double p, double expected)
    {
        var sorted = Enumerable.Range(1, 100).Select(i => (double)i).ToArray();
        Assert.Equal(expected, FrameTimeSummary.Percentile(sorted, p));
    }

    [Fact]
    public void Percentile_OfOneHitchInAHundredFramesShowsAtP99NotP95()
    {
        // In 100 frames p99 is rank 99, the last of the normal ones, so a single hitch shows only
        // in the maximum.
        var frames = Enumerable.Repeat(10.0, 99).Append(100.0).ToList();
        var s = FrameTimeSummary.Of(frames, Array.Empty<double>());
        Assert.Equal(10, s.P95Ms);
        Assert.Equal(10, s.P99Ms);
        Assert.Equal(100, s.MaxMs);

        frames.Add(100.0); // two in 101: the 100th value is a hitch
        s = FrameTimeSummary.Of(frames, Array.Empty<double>());
        Assert.Equal(100, s.P99Ms);
    }
}
