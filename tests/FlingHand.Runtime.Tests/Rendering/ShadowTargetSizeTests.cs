/*
 * Pins down which shadow target size is chosen for a map and which sizes are made ahead. SizeFor
 * answers for one width, height and cap, while Sizes lists the targets made under a cap. The sweep
 * ties the two together, since a chosen size missing from the list would have no target waiting
 * for it.
 */
using FlingHand.Runtime.Rendering.Raylib;

namespace FlingHand.Runtime.Tests.Rendering;

public class ShadowTargetSizeTests
{
    [Theory]
    [InlineData(827, 1056, 2048, 1024, 2048)] // a level seen down its length: half a square
    [InlineData(900, 900, 2048, 1024, 1024)]
    [InlineData(100, 40, 2048, 256, 256)]
    [InlineData(256, 257, 2048, 256, 512)]
    [InlineData(300, 1900, 2048, 1024, 2048)] // narrower than half is widened to half
    [InlineData(3000, 10, 2048, 2048, 1024)]
    [InlineData(2048, 2048, 1024, 1024, 1024)] // never past the largest
    [InlineData(600, 600, 100, 256, 256)] // the smallest target is the floor, even under a smaller cap
    public void AMap_GoesInTheSmallestTargetThatHoldsIt_NoSideMoreThanTwiceTheOther(int width, int height, int largest, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), ShadowTargets.SizeFor(width, height, largest));
    }

    [Theory]
    [InlineData(1024)]
    [InlineData(2048)]
    public void EveryChosenSize_IsOneMadeAhead(int largest)
    {
        var made = ShadowTargets.Sizes(largest).ToHashSet();
        // Both sides run up to 300 past the cap, so requests that must be cut down are sampled
        // too.
        for (int w = 1; w <= largest + 300; w += 37)
            for (int h = 1; h <= largest + 300; h += 41)
            {
                var size = ShadowTargets.SizeFor(w, h, largest);
                Assert.Contains(size, made);
                // A map larger than the cap cannot fit, so fitting is asked only within it.
                if (w <= largest && h <= largest) Assert.True(size.width >= w && size.height >= h, $"{w}x{h} does not fit {size}");
            }
    }

    [Fact]
    public void TargetsAreMadeSmallestFirst()
    {
        var areas = ShadowTargets.Sizes(2048).Select(s => (long)s.width * s.height).ToList();
        Assert.Equal(areas.OrderBy(a => a), areas);
        // Sides of 256, 512, 1024 and 2048 give four squares and six two-to-one shapes, ten in
        // all.
        Assert.Equal(10, areas.Count);
    }
}
