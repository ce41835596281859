using System.Numerics;

namespace FlingHand.Runtime.Platform;

/// <summary>Result codes a publisher reports for a shown advertisement.</summary>
public static class AdResult
{
    /// <summary>Nothing was loaded for the placement; nothing was shown.</summary>
    public const int NotReady = -1;

    /// <summary>Watched to the end.</summary>
    public const int Success = 0;

    /// <summary>Closed early or failed while showing.</summary>
    public const int Failed = 1;
}

public enum PlacementKind { Rewarded, Interstitial, Banner, Native, PushView }

/// <summary>What a scripted placement does when opened (tests).</summary>
public enum AdOutcome
{
    /// <summary>Runs its countdown, then closes with success.</summary>
    WatchToEnd,

    /// <summary>Closes on the next frame with <see cref="AdResult.Failed"/>.</summary>
    CloseEarly,

    /// <summary>Reports not ready and shows nothing.</summary>
    NotReady,
}

/// <summary>A rectangle of the window in pixels, origin at the bottom-left corner (as input positions).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The publisher's services: distribution channel, advertisement placements with readiness and
/// result codes (<see cref="AdResult"/>), the interstitial level gate, level statistics and custom
/// events, configuration values, the channel's exit dialog and its pages. Callbacks arrive on the
/// main thread during a frame.
/// </summary>
public interface IPublisherService
{
    /// <summary>The distribution channel string (e.g. "csj", "huawei", "vivo").</summary>
    string GetChannel();

    bool IsReady(string placement);

    /// <summary>Shows the placement; full-screen ones report a result code to <paramref name="onResult"/> (with a short information text).</summary>
    void Open(string placement, Action<int, string>? onResult = null);

    /// <summary>
    /// As <see cref="Open"/>, with a caption the full-screen advertisement shows (what a rewarded
    /// video pays). Publishers that draw nothing of their own ignore it.
    /// </summary>
    void OpenWithCaption(string placement, string? caption, Action<int, string>? onResult = null) => Open(placement, onResult);

    void Close(string placement);

    /// <summary>Draws a native placement inside <paramref name="area"/> as soon as it is loaded.</summary>
    void OpenNativeWhenReady(ScreenRect area, string placement);

    /// <summary>Draws a native placement inside <paramref name="area"/> now.</summary>
    void OpenNative(ScreenRect area, string placement);

    /// <summary>Moves a native area that is showing or waiting to show (the layout changed); otherwise does nothing.</summary>
    void MoveNative(string placement, ScreenRect area) { }

    bool IsShowing(string placement);

    /// <summary>Whether the publisher's configuration allows this interstitial at this zero-based level index.</summary>
    bool IsInterstitialAllowed(string placement, int level);

    bool SupportsExitDialog { get; }
    void OpenExitDialog();
    void OpenMoreGames();
    /// <summary>Opens the privacy policy page in a browser; false when no browser showed it (the game shows its own copy).</summary>
    bool OpenPrivacyPolicy();

    /// <summary>Opens the user agreement page in a browser; false when no browser showed it.</summary>
    bool OpenUserAgreement();

    void LevelStart(string level);
    void LevelFinish(string level, string detail);
    void LevelFail(string level, string detail);
    void CustomEvent(string eventId, string label);

    /// <summary>Runs a function of the platform bridge by name (a store's debug dialog); false when there is none.</summary>
    bool RunActivityFunction(string name) => false;

    /// <summary>A configuration value by name (e.g. "Email"); empty when unknown.</summary>
    string GetConfigValue(string name);
}
