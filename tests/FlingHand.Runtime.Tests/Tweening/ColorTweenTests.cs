/*
 * Tweens a MeshDrawer's material colour, first as a whole and then its alpha alone, and checks
 * that the end is met exactly.
 */
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Tweening;

namespace FlingHand.Runtime.Tests.Tweening;

public class ColorTweenTests
{
    [Fact]
    public void RendererColourAndAlpha_TweenToTheirEnds()
    {
        using var h = new MotionHost();
        var renderer = h.Spawn("Box").AddComponent(new MeshDrawer { Material = new Material { Color = Rgba.White } });
        renderer.ColorTo(Rgba.Red, 1f).SetEase(Ease.Linear);
        h.Seconds(0.5);
        Assert.Equal(1f, renderer.Material.Color.R, 3);
        // White to red keeps R at 1 and takes G from 1 to 0, hence 0.5 halfway.
        Assert.Equal(0.5f, renderer.Material.Color.G, 3);
        h.Seconds(0.6);
        Assert.Equal(Rgba.Red, renderer.Material.Color);

        renderer.FadeTo(0.3f, 0.3f);
        h.Seconds(0.4);
        Assert.Equal(new Rgba(1, 0, 0, 0.3f), renderer.Material.Color);
    }
}
