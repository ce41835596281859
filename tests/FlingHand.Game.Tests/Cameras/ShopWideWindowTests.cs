/*
 * Loads the real shop scene at several window shapes, switches between tabs and compares the
 * pages' screen rectangles with the window's width, so that a wide window shows no neighbouring
 * page.
 */
using FlingHand.Game.Tests.Ui;
using FlingHand.Game.UI.Layout;
using FlingHand.Game.UI.Shop;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Cameras;

/// <summary>The shop's pages beside the shown one stay off the screen at any window shape.</summary>
public class ShopWideWindowTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(1920, 600)]
    public void OnlyTheShownPageIsOnTheScreen(int width, int height)
    {
        using var g = new ScreenTestGame(width: width, height: height);
        g.Engine.Scenes.LoadScene(ShopLayout.Name);
        g.Driver.StepUntil(() => g.Engine.Objects.FindComponent<ShopScene>() != null, 60, "the shop");
        var shop = g.Engine.Objects.FindComponent<ShopScene>()!;
        foreach (int tab in new[] { 0, 1, 3 })
        {
            shop.tabsMenu!.value = tab;
            // A second of frames lets the page change settle, and the layout is then brought up to
            // date so that ScreenRect is current.
            g.Frames(60);
            shop.page!.Canvas!.EnsureLayout();
            int k = 0;
            foreach (var child in shop.page.Transform.Children)
            {
                var r = child.Owner.GetComponent<UiRect>()!.ScreenRect;
                // Half a pixel of slack keeps a page that only touches an edge, such as one ending
                // at X 0, off the screen. Children must be in tab order, as k is compared with
                // tab.
                bool onScreen = r.X < width - 0.5f && r.X + r.Width > 0.5f;
                Assert.True(onScreen == (k == tab), $"page {k} {(onScreen ? "on" : "off")} the screen with tab {tab} shown ({r.X:0.#}..{r.X + r.Width:0.#} px)");
                k++;
            }
        }
    }
}
