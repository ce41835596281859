using FlingHand.Game.Core.Startup;
using FlingHand.Game.Locale;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Core;

/// <summary>
/// The loader scene's bar: the loading screen's bar ends full, and without this the screen went on
/// for seconds with no bar at all. It fills over the loader's minimum time and holds near the end
/// until the main scene is shown.
/// </summary>
public class LoaderProgress : Component
{
    public const float HoldAt = 0.95f;

    public Loader? loader;
    public UiImage? bar;
    public UiText? text;

    protected override void OnFrame()
    {
        if (loader == null || !IsAlive(loader)) return;
        float elapsed = (float)Engine.Clock.Time - loader.startTime;
        float fill = loader.minTimeSeconds <= 0 ? HoldAt : MathF.Min(HoldAt, HoldAt * elapsed / loader.minTimeSeconds);
        if (bar != null) bar.FillFraction = fill;
        if (text != null) text.Text = GameTexts.Of(Engine).Format(TextIds.Entering, (int)(fill * 100));
    }
}
