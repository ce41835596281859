using System.Globalization;

namespace FlingHand.Game.Challenge;

/// <summary>The basket challenge's arithmetic: points, the daily allowance and the countdown to midnight.</summary>
public static class ChallengeRules
{
    /// <summary>The points <paramref name="baskets"/> show (and pay), saturating instead of wrapping.</summary>
    public static int Points(int baskets, int pointsPerBasket)
    {
        long points = (long)Math.Max(0, baskets) * Math.Max(0, pointsPerBasket);
        return points > int.MaxValue ? int.MaxValue : (int)points;
    }

    /// <summary>
    /// The day's allowance as the entry panel finds it: refilled to <paramref name="playsPerDay"/>,
    /// with today as the new reference day, only when none is left and at least one whole day has
    /// passed since the reference day began. A clock set back (a negative difference) refills nothing.
    /// </summary>
    public static (int count, DateTime day, bool refilled) Refill(int count, DateTime referenceDay, DateTime now, int playsPerDay)
    {
        double days = Math.Truncate((now - referenceDay).TotalDays);
        if (count <= 0 && days > 0) return (playsPerDay, now.Date, true);
        return (count, referenceDay, false);
    }

    /// <summary>Time left until the next midnight as "hh:mm:ss" (whole seconds, cut), or null at midnight itself.</summary>
    public static string? CountdownToMidnight(DateTime now)
    {
        long seconds = SecondsToMidnight(now);
        return seconds <= 0 ? null : CountdownText(seconds);
    }

    /// <summary>Whole seconds (cut) from <paramref name="now"/> to the next midnight.</summary>
    public static long SecondsToMidnight(DateTime now) => (long)Math.Truncate((now.Date.AddDays(1) - now).TotalSeconds);

    /// <summary>"hh:mm:ss" of a number of seconds.</summary>
    public static string CountdownText(long seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}");

    /// <summary>Whether a body entering the basket scores: falling fast enough, and from above the opening's middle.</summary>
    public static bool DropsIn(float verticalVelocity, float height, float openingCentreHeight, float openingRadius, float minDropSpeed) =>
        verticalVelocity <= -minDropSpeed && height >= openingCentreHeight + 0.3f * openingRadius;
}
