using FlingHand.Game.Services;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.UI;

/// <summary>
/// Keeps the title's push view hidden while its panel is shown: the facade draws the push view
/// above every screen, so a modal card under it would be partly covered. Hide and show requests
/// come in pairs, like the settings panel's.
/// </summary>
public sealed class PushViewBlocker : Component
{
    private bool _hiding;

    protected override void OnActivated()
    {
        if (_hiding || NativeAdManger.Current is not { } ads) return;
        ads.ClosePushView();
        _hiding = true;
    }

    // The title asks for the push view when it shows, without a hide of its own before; when that
    // comes after this panel's hide it cancels it. Hide again for as long as the panel is up.
    protected override void OnFrame()
    {
        if (_hiding && NativeAdManger.Current is { closePushPanel: <= 0 } ads) ads.ClosePushView();
    }

    protected override void OnDeactivated() => Release();

    protected override void OnDestroyed() => Release();

    private void Release()
    {
        if (!_hiding) return;
        _hiding = false;
        NativeAdManger.Current?.OpenPushView();
    }
}
