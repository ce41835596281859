/*
 * Resizes the window from the default 540 by 960 to 880 by 620 while the push view shows, and
 * checks that the publisher's native area moves with the rectangle laid out for it.
 */
using FlingHand.Game.Services;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Ui;

public class NativeAreaLayoutTests
{
    [Fact]
    public void AShowingNativeArea_FollowsItsRectangleWhenTheWindowIsResized()
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 6);
        s.Game.Frames(2);
        Assert.True(s.Game.Publisher.IsShowing(AdPlacements.PushView));
        var before = s.Game.Publisher.AreaOf(AdPlacements.PushView)!.Value;

        s.Game.Engine.Screen.Width = 880;
        s.Game.Engine.Screen.Height = 620;
        s.Game.Frames(2);

        var push = s.Game.Ads.m_push!;
        // Forces the layout for the new size, so the expected rectangle is current when it is
        // compared.
        push.Canvas!.EnsureLayout();
        var now = push.ScreenRect;
        var after = s.Game.Publisher.AreaOf(AdPlacements.PushView)!.Value;
        // Without this, an area that never moved could pass if the rectangle had not moved either.
        Assert.NotEqual(before, after);
        Assert.Equal(now.X, after.X, 3);
        Assert.Equal(now.Y, after.Y, 3);
        Assert.Equal(now.Width, after.Width, 3);
        Assert.Equal(now.Height, after.Height, 3);
        Assert.True(after.X + after.Width <= 880 && after.Y + after.Height <= 620, "the area left the window");
    }
}
