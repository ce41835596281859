using FlingHand.Game.Challenge;

namespace FlingHand.Game.Tests.Challenge;

public class ChallengeRulesTests
{
    [Theory]
    // vertical speed, height, expected: the opening's centre is at 1.0 with a radius of 1.
    [InlineData(-6f, 2.0f, true)]
    [InlineData(-2.5f, 1.3f, true)]     // exactly the limits count
    [InlineData(-2.49f, 2.0f, false)]   // not falling fast enough
    [InlineData(4f, 2.0f, false)]       // rising
    [InlineData(-8f, 1.29f, false)]     // under the upper part of the opening: came in from the side
    public void ABodyDropsIn_OnlyFromAboveTheMiddle_FallingFastEnough(float vy, float height, bool expected) =>
        Assert.Equal(expected, ChallengeRules.DropsIn(vy, height, 1f, 1f, 2.5f));

    [Theory]
    [InlineData(7, 10, 70)]
    [InlineData(0, 10, 0)]
    [InlineData(-3, 10, 0)]
    [InlineData(int.MaxValue, 10, int.MaxValue)] // saturates instead of wrapping to a negative payment
    public void Points_AreTenABasket_AndNeverWrap(int baskets, int each, int expected) =>
        Assert.Equal(expected, ChallengeRules.Points(baskets, each));

    public static TheoryData<int, string, string, int, string, bool> RefillCases => new()
    {
        // count, reference day, now, count after, reference day after, refilled
        { 0, "2026-03-14", "2026-03-14 23:59:59", 0, "2026-03-14", false },   // same day: no refill
        { 0, "2026-03-14", "2026-03-15 00:00:00", 2, "2026-03-15", true },    // a whole day since the day began
        { 0, "2026-03-10", "2026-03-14 09:00:00", 2, "2026-03-14", true },    // several days back
        { -1, "2026-03-13", "2026-03-14 09:00:00", 2, "2026-03-14", true },   // a video play left it below 0
        { 1, "2026-03-10", "2026-03-14 09:00:00", 1, "2026-03-10", false },   // plays left: no refill, day kept
        { 0, "2026-03-20", "2026-03-14 09:00:00", 0, "2026-03-20", false },   // clock set back: nothing
    };

    [Theory]
    [MemberData(nameof(RefillCases))]
    public void TheDailyPlays_RefillOnlyWhenNoneAreLeft_OnALaterDay(int count, string day, string now, int expectedCount, string expectedDay, bool refilled)
    {
        var result = ChallengeRules.Refill(count, DateTime.Parse(day), DateTime.Parse(now), 2);
        Assert.Equal((expectedCount, DateTime.Parse(expectedDay), refilled), result);
    }

    [Theory]
    [InlineData("2026-03-14 20:52:01", "03:07:59")]
    [InlineData("2026-03-14 20:52:01.999", "03:07:58")] // cut to whole seconds, not rounded
    [InlineData("2026-03-14 00:00:00", "24:00:00")]
    [InlineData("2026-03-14 23:59:59.5", null)]         // less than a second left: the text stays as it was
    public void TheCountdown_ReadsTimeToMidnight(string now, string? expected) =>
        Assert.Equal(expected, ChallengeRules.CountdownToMidnight(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));
}
