/*
 * Checks tweens on interface elements by starting one, moving the driver's clock on and reading
 * the widget back: position, group alpha, image colour, and what becomes of a tween whose widget
 * is gone.
 */
using System.Numerics;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Runtime.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void AnchorOffsetTweenMovesTheElementOnScreen()
    {
        UiRect? rect = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root => rect = UiTestHost.Box(root, "Toast", Vector2.Zero, new(100, 100))));

        var tween = rect!.AnchorOffsetYTo(400, 0.5f).SetEase(Ease.Linear);
        ui.Driver.AdvanceSeconds(0.25f);
        // Halfway through a linear run from 0 to 400 the offset is 200; the margin of 20 leaves
        // room for the clock moving in whole frames.
        Assert.InRange(rect!.AnchorOffset.Y, 180, 220);
        // Brings the total to 0.55 s, past the 0.5 s length, so the end value must be exact and
        // not overshot.
        ui.Driver.AdvanceSeconds(0.3f);

        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector2(0, 400), rect.AnchorOffset);
        Assert.Equal(200, rect.ScreenRect.Y, 3); // 400 canvas units at scale 0.5
    }

    [Fact]
    public void FadesReachTheirAlphaAndColourTweensTheirColour()
    {
        UiImage? image = null;
        UiGroup? group = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root =>
        {
            var rect = UiTestHost.Box(root, "Panel", Vector2.Zero, new(100, 100));
            image = rect.GetComponent<UiImage>();
            group = rect.Object.AddComponent<UiGroup>();
        }));

        group!.FadeTo(0.25f, 0.2f);
        image!.ColorTo(new Vector4(1, 0, 0, 0.5f), 0.2f);
        ui.Driver.AdvanceSeconds(0.3f);

        Assert.Equal(0.25f, group!.Alpha, 4);
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), image!.Color);
        // The drawn alpha is the image's own 0.5 times the group's 0.25, while Color keeps its own
        // alpha unchanged.
        Assert.Equal(0.125f, image.DrawColor.W, 4);
    }

    [Fact]
    public void TweenOfADestroyedWidgetEndsQuietly()
    {
        UiImage? image = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root => image = UiTestHost.Box(root, "Bar", Vector2.Zero, new(100, 100)).GetComponent<UiImage>()));
        image!.FillShape = FillShape.Horizontal;
        // The tween lasts 1 s and only 0.2 s pass, so it cannot have ended by completing.
        var tween = image.FillTo(0f, 1f);

        image.Object.Destroy();
        ui.Driver.AdvanceSeconds(0.2f);

        Assert.True(tween.IsKilled);
        Assert.DoesNotContain(ui.Engine.Log.Recent, l => l.Level == Diagnostics.LogLevel.Error);
    }
}
