namespace FlingHand.Game.Services;

// Native areas are handed to the publisher in screen pixels; when the window changes size the
// interface lays out again, so the areas are handed over again where their rectangles now are.
public partial class NativeAdManger
{
    private int _laidOutWidth, _laidOutHeight;

    private void FollowWindowSize()
    {
        int w = Engine.Screen.Width, h = Engine.Screen.Height;
        if (w == _laidOutWidth && h == _laidOutHeight) return;
        bool first = _laidOutWidth == 0;
        _laidOutWidth = w;
        _laidOutHeight = h;
        if (first || Publisher == null) return;
        if (ysPlane != null) Publisher.MoveNative(AdPlacements.Native, AreaOf(ysPlane));
        if (m_push != null) Publisher.MoveNative(AdPlacements.PushView, AreaOf(m_push));
    }
}
