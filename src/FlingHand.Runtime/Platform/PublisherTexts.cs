namespace FlingHand.Runtime.Platform;

/// <summary>
/// The words the local publisher draws on its placeholders, full-screen advertisements and exit
/// dialog. The game registers its own, in its language, as a service
/// (<c>engine.Services.Set(new PublisherTexts { ... })</c>); these defaults stand in otherwise.
/// In the countdown texts "{0}" is replaced by the whole seconds left.
/// </summary>
public sealed record PublisherTexts
{
    public static readonly PublisherTexts Default = new();

    /// <summary>The small badge that marks every advertisement.</summary>
    public string Badge { get; init; } = "AD";

    public string BannerSample { get; init; } = "Sponsored - tap to learn more";
    public string NativeSample { get; init; } = "Recommended for you";
    public string PushSample { get; init; } = "Short videos";

    public string RewardedTitle { get; init; } = "Rewarded video";
    public string InterstitialTitle { get; init; } = "Advertisement";

    /// <summary>Caption of a rewarded video opened without one.</summary>
    public string RewardCaption { get; init; } = "Watch to the end for a reward";

    public string RewardCountdown { get; init; } = "Reward in {0} s";
    public string RewardEarned { get; init; } = "Reward earned - close to collect";

    /// <summary>Under the countdown while closing would still lose the reward.</summary>
    public string RewardEarlyWarning { get; init; } = "Closing now forfeits the reward";

    public string InterstitialCountdown { get; init; } = "Ends in {0} s";
    public string InterstitialDone { get; init; } = "Close to continue";
    public string Close { get; init; } = "Close";

    public string ExitTitle { get; init; } = "Quit the game?";
    /// <summary>One or a few lines, split at '\n'.</summary>
    public string ExitMessage { get; init; } = "Your progress is saved.";
    public string ExitQuit { get; init; } = "Quit";
    public string ExitCancel { get; init; } = "Keep playing";

    public string LandingTitle { get; init; } = "Advertiser's page";
    /// <summary>One or a few lines, split at '\n'.</summary>
    public string LandingMessage { get; init; } = "A tapped advertisement opens its page here.\nNothing was installed or bought.";
    public string LandingBack { get; init; } = "Back to the game";

    /// <summary><paramref name="template"/> with "{0}" replaced by <paramref name="seconds"/>.</summary>
    public static string WithSeconds(string template, int seconds) =>
        template.Replace("{0}", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
