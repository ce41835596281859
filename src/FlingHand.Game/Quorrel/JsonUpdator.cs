using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;

namespace Quorrel;

/// <summary>
/// Downloads the promoted-games feed when it is created. The request runs in the background, so
/// no frame waits for the network; the panel of the same scene waits (boundedly) for it to finish
/// before it reads the feed. Only a download that is a feed replaces "crosspromo.json": a failure
/// keeps the last good one.
/// </summary>
public class JsonUpdator : Component
{
    public const string FeedFile = "crosspromo.json";
    public const string FeedPath = "crosspromo/crosspromo.json";

    /// <summary>The feed's address; empty: nothing is downloaded.</summary>
    public string jsonUrl = "";

    private WebRequest? _request;

    /// <summary>The download under way or ended, or null when there is none.</summary>
    public WebRequest? Request => _request;

    /// <summary>True once the download has ended (saved or failed), or when there is none.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the last download replaced the stored feed.</summary>
    public bool Saved { get; private set; }

    protected override void OnCreated()
    {
        if (string.IsNullOrWhiteSpace(jsonUrl) || Engine.Services.Get<IWebRequests>() is not { } web)
        {
            IsDone = true;
            return;
        }
        _request = web.Get(jsonUrl);
        Finish();
    }

    protected override void OnFrame() => Finish();

    private void Finish()
    {
        if (IsDone || _request is not { IsDone: true } request) return;
        IsDone = true;
        if (!request.Succeeded)
        {
            Engine.Log.Warning($"Feed download from {jsonUrl} failed ({request.Error}); keeping the last feed.");
            return;
        }
        var text = request.Text;
        if (!CrossPromoFeed.LooksLikeFeed(text))
        {
            Engine.Log.Warning($"Feed from {jsonUrl} is not a JSON object; keeping the last feed.");
            return;
        }
        Saved = Utils.SaveData(text, FeedFile);
    }
}
