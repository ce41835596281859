/*
 * Checks how pointer input finds its way to widgets: hit testing, buttons, groups, toggles and
 * toggle groups. Each test builds its canvas in a callback to UiTestHost, whose constructor runs
 * one frame before it returns, so widgets captured in the callback are set by the time the test
 * reads them. Input then goes through ui.Tap or the driver's Press, MoveTo and Release in window
 * pixels, while widgets are laid out in canvas units, two to a pixel at the default window size.
 * The results are read from click counters, lists of reported values and the widgets' own state.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Runtime.Tests.UI;

public class UiPointerSystemTests
{
    // Window 540×960 (scale 0.5): a box at canvas (100, 100) of 200×200 covers pixels 50..150.
    private static readonly Vector2 OnWidget = new(100, 100);
    /// <summary>
    /// Pixel x 160 is canvas x 320, just past the widget's right edge at 300, yet still under the
    /// 800-unit cover used below.
    /// </summary>
    private static readonly Vector2 BesideWidget = new(160, 100);

    /// <summary>
    /// What lies over the widget. The two group values differ only in BlocksPointer, so a
    /// difference between their rows can come from nothing else.
    /// </summary>
    public enum Cover { None, BlockingGroup, PassThroughGroup, PassThroughText }

    [Theory]
    [InlineData(Cover.None, "on", true)]
    [InlineData(Cover.None, "beside", false)]
    [InlineData(Cover.BlockingGroup, "beside", true)]       // the covering panel itself stops the pointer
    [InlineData(Cover.PassThroughGroup, "beside", false)]   // a group that does not block is not "over the interface"
    [InlineData(Cover.PassThroughGroup, "on", true)]        // ... and the widget beneath is still found
    [InlineData(Cover.PassThroughText, "beside", false)]    // labels do not stop the pointer by default
    public void PointerOverInterface(Cover cover, string where, bool expected)
    {
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root =>
        {
            UiTestHost.Box(root, "Widget", new(100, 100), new(200, 200));
            if (cover == Cover.None) return;
            // Created after the widget, so it lies in front of it. Its 800 units span pixels
            // 0..400, which takes in both test points.
            var panel = root.CreateChild("Cover").AddComponent<UiRect>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(800, 800));
            if (cover == Cover.PassThroughText) { panel.AddText("标题 Title", 48, UiColors.White); return; }
            panel.AddImage(new Vector4(0, 0, 0, 0.5f));
            // The group sits on the same object as the image, so BlocksPointer decides whether
            // that image counts as a hit.
            panel.Object.AddComponent<UiGroup>().BlocksPointer = cover == Cover.BlockingGroup;
        }));

        var point = where == "on" ? OnWidget : BesideWidget;
        Assert.Equal(expected, ui.Events.IsPointerOverUiElement(point));
    }

    /// <summary>
    /// Order is decided by canvas first and by position within the canvas second. Front comes
    /// before Back because it was added later, and both come before LowCanvas because their canvas
    /// has sort order 5 against 0, although LowCanvas was spawned last.
    /// </summary>
    [Fact]
    public void RaycastListsEveryBlockingGraphicTopmostFirst()
    {
        using var ui = new UiTestHost(e =>
        {
            UiTestHost.SpawnCanvas(e, root =>
            {
                UiTestHost.Box(root, "Back", Vector2.Zero, new(400, 400));
                UiTestHost.Box(root, "Front", new(100, 100), new(200, 200));
                // Spans pixels 300..350, away from the test point at (100, 100), so it must be
                // missing from the list.
                UiTestHost.Box(root, "Elsewhere", new(600, 600), new(100, 100));
            }, sortOrder: 5, name: "High");
            UiTestHost.SpawnCanvas(e, root => UiTestHost.Box(root, "LowCanvas", Vector2.Zero, new(1080, 1920)), sortOrder: 0, name: "Low");
        });

        var hits = new List<UiGraphic>();
        ui.Events.RaycastThrough(OnWidget, hits);

        Assert.Equal(new[] { "Front", "Back", "LowCanvas" }, hits.Select(h => h.Name));
        // The single-hit query must agree with the head of the full list.
        Assert.Equal("Front", ui.Events.Raycast(OnWidget)!.Name);
    }

    /// <summary>
    /// Current only looks up the system and gives null when there is none, whereas Install creates
    /// it on the first call and returns that same instance on the next. The test asks Current
    /// directly because ui.Events throws when nothing is installed.
    /// </summary>
    [Fact]
    public void WithoutAnEventSystemThereIsNone()
    {
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root => UiTestHost.Box(root, "W", Vector2.Zero, new(200, 200))), eventSystem: false);

        Assert.Null(UiPointerSystem.Current(ui.Engine));
        var installed = UiPointerSystem.Install(ui.Engine);
        Assert.Same(installed, UiPointerSystem.Install(ui.Engine));
        // The canvas was spawned before the system was installed and no frame has run since, so a
        // new system must find canvases that already exist.
        Assert.True(installed.IsPointerOverUiElement(new Vector2(10, 10)));
    }

    public enum Top { Interactable, NotInteractable, InNonInteractableGroup, InPassThroughGroup }

    [Theory]
    [InlineData(Top.Interactable, 1, 0)]
    [InlineData(Top.NotInteractable, 0, 0)]          // a disabled button on top still shields the one beneath
    [InlineData(Top.InNonInteractableGroup, 0, 0)]
    [InlineData(Top.InPassThroughGroup, 0, 1)]       // the pointer passes through to the button beneath
    public void ClickReachesTheTopmostInteractableOnly(Top top, int topClicks, int bottomClicks)
    {
        UiButton? lower = null, upper = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root =>
        {
            lower = MakeButton(root, "Lower", new(0, 0));
            // Holder stretches over the canvas but has no graphic, so it takes no hits itself. Its
            // group reaches only Upper; Lower is a sibling and stays clickable in each case.
            var holder = root.CreateChild("Holder").AddComponent<UiRect>().Stretch();
            // Upper covers pixels 25..125 and Lower 0..100, so the tap at (60, 60) falls in their
            // overlap.
            upper = MakeButton(holder.Object, "Upper", new(50, 50));
            if (top == Top.NotInteractable) upper.Interactable = false;
            if (top == Top.InNonInteractableGroup) holder.Object.AddComponent<UiGroup>().Interactable = false;
            if (top == Top.InPassThroughGroup) holder.Object.AddComponent<UiGroup>().BlocksPointer = false;
        }));
        int lowerClicks = 0, upperClicks = 0;
        lower!.Clicked.Subscribe(() => lowerClicks++);
        upper!.Clicked.Subscribe(() => upperClicks++);

        ui.Tap(new Vector2(60, 60)); // inside both

        Assert.Equal(topClicks, upperClicks);
        Assert.Equal(bottomClicks, lowerClicks);
    }

    /// <summary>
    /// The button must take its group's state by way of its ancestors even though its own object
    /// has no UiRect. The same tap is made twice, and only the group's flag changes in between, so
    /// the flag alone explains the count going from 0 to 1.
    /// </summary>
    [Fact]
    public void AButtonWithoutARectObeysItsUiGroup()
    {
        UiButton? button = null;
        UiGroup? group = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root =>
        {
            var panel = root.CreateChild("Panel").AddComponent<UiRect>().Stretch();
            group = panel.Object.AddComponent<UiGroup>();
            group.Interactable = false;
            var holder = panel.Object.CreateChild("Button"); // no rectangle of its own: its picture is a child
            button = holder.AddComponent<UiButton>();
            UiTestHost.Box(holder, "Picture", Vector2.Zero, new(200, 200));
        }));
        int clicks = 0;
        button!.Clicked.Subscribe(() => clicks++);

        ui.Tap(new Vector2(20, 20));
        Assert.Equal(0, clicks);
        // IsInteractable is the effective state, with the group counted in; the button's own
        // Interactable was not touched.
        Assert.False(button.IsInteractable);

        group!.Interactable = true;
        ui.Tap(new Vector2(20, 20));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The press lands on the icon's image, and the handler is looked for from there up through the
    /// parents. The icon's own button is disabled as a component, which differs from Interactable =
    /// false: that would still hold the press, as the NotInteractable case above shows.
    /// </summary>
    [Fact]
    public void PressOnALabelReachesTheButtonAboveIt()
    {
        UiButton? outer = null;
        UiButton? switchedOff = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root =>
        {
            outer = MakeButton(root, "Outer", Vector2.Zero);
            // Covers pixels 10..60 inside the outer button's 0..100, so the tap at (30, 30) meets
            // the icon first.
            var icon = UiTestHost.Box(outer.Object, "Icon", new(20, 20), new(100, 100));
            switchedOff = icon.Object.AddComponent<UiButton>();
            switchedOff.Enabled = false; // a switched-off button component is skipped, not a dead end
        }));
        int outerClicks = 0, innerClicks = 0;
        outer!.Clicked.Subscribe(() => outerClicks++);
        switchedOff!.Clicked.Subscribe(() => innerClicks++);

        ui.Tap(new Vector2(30, 30)); // on the icon, which lies on the outer button

        Assert.Equal((1, 0), (outerClicks, innerClicks));
    }

    [Fact]
    public void HigherSortOrderCanvasWinsWhateverTheCreationOrder()
    {
        UiButton? high = null, low = null;
        using var ui = new UiTestHost(e =>
        {
            // The high canvas is spawned first on purpose: if the later canvas won, Low would get
            // the click.
            UiTestHost.SpawnCanvas(e, root => high = MakeButton(root, "High", Vector2.Zero), sortOrder: 10, name: "HighCanvas");
            UiTestHost.SpawnCanvas(e, root => low = MakeButton(root, "Low", Vector2.Zero), sortOrder: 1, name: "LowCanvas");
        });
        int highClicks = 0, lowClicks = 0;
        high!.Clicked.Subscribe(() => highClicks++);
        low!.Clicked.Subscribe(() => lowClicks++);

        ui.Tap(new Vector2(20, 20));

        Assert.Equal((1, 0), (highClicks, lowClicks));
    }

    [Theory]
    [InlineData(60, 60, 60, 60, true)]     // press and release on the button
    [InlineData(60, 60, 300, 300, false)]  // slid off before release
    [InlineData(300, 300, 60, 60, false)]  // pressed elsewhere, released on it
    public void ClickNeedsPressAndReleaseOverTheSameButton(float px, float py, float rx, float ry, bool clicked)
    {
        UiButton? button = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root => button = MakeButton(root, "B", Vector2.Zero)));
        int clicks = 0;
        button!.Clicked.Subscribe(() => clicks++);

        ui.Driver.Press(new Vector2(px, py));
        // The move happens while the pointer is held, and the frame after it lets the pressed look
        // follow before it is checked. The button spans pixels 0..100, so 60 is on it and 300 is
        // off it.
        ui.Driver.MoveTo(new Vector2(rx, ry));
        ui.Driver.RunFrames(1);
        Assert.Equal(clicked, button.IsPressed); // the pressed look only while over the pressed button
        ui.Driver.Release();

        Assert.Equal(clicked ? 1 : 0, clicks);
        // Release clears the pressed state whether or not it led to a click.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void PressedAndDisabledLooksTintTheButton()
    {
        UiButton? button = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root => button = MakeButton(root, "B", Vector2.Zero)));
        // MakeButton puts the button on the same object as the box's image, which is the image the
        // button tints.
        var image = button!.GetComponent<UiImage>()!;
        Assert.Equal(button.NormalTint, image.Tint);

        ui.Driver.Press(new Vector2(20, 20));
        // No extra frame is run here, so the tint must be up to date when Press returns. The same
        // holds for Release and for setting Interactable below.
        Assert.Equal(button.PressedTint, image.Tint);
        ui.Driver.Release();
        Assert.Equal(button.NormalTint, image.Tint);

        button.Interactable = false;
        Assert.Equal(button.DisabledTint, image.Tint);
    }

    [Fact]
    public void ButtonDisabledWhileHeldDoesNotClick()
    {
        UiButton? button = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root => button = MakeButton(root, "B", Vector2.Zero)));
        int clicks = 0;
        button!.Clicked.Subscribe(() => clicks++);

        ui.Driver.Press(new Vector2(20, 20));
        button.Interactable = false;
        // The pointer has not left the button, so only the lost interactability can hold the click
        // back.
        ui.Driver.Release();

        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// ValueChanged follows real changes of IsOn, from a tap or from code, but not
    /// SetIsOnWithoutNotify. The steps run on (reported), off (reported), off again (silent), on
    /// without notice (silent), then a tap that is ignored, which leaves two reports and the toggle
    /// on.
    /// </summary>
    [Fact]
    public void ToggleFlipsOnClickAndReportsEveryChange()
    {
        UiToggle? toggle = null;
        SceneObject? mark = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root =>
        {
            var rect = UiTestHost.Box(root, "T", Vector2.Zero, new(200, 200));
            mark = rect.Object.CreateStretchedChild("Mark").Object;
            toggle = rect.Object.AddComponent<UiToggle>();
            toggle.ShownWhenOn = mark;
        }));
        var seen = new List<bool>();
        toggle!.ValueChanged.Subscribe(() => seen.Add(toggle.IsOn));
        // The toggle starts off, so its mark must be hidden before any click.
        Assert.False(mark!.EnabledSelf);

        ui.Tap(new Vector2(20, 20));
        Assert.True(toggle.IsOn);
        Assert.True(mark.EnabledSelf);

        toggle.IsOn = false;            // a change from code is reported too
        toggle.IsOn = false;            // no change, no report
        toggle.SetIsOnWithoutNotify(true);
        toggle.Interactable = false;
        ui.Tap(new Vector2(20, 20));    // not interactable: stays on

        Assert.Equal(new[] { true, false }, seen);
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// After its switched-on member is destroyed, the group must hold neither that toggle nor a
    /// reference to it as the one that is on. It then has nothing on until the survivor is tapped.
    /// </summary>
    [Fact]
    public void ADestroyedToggleLeavesItsGroup()
    {
        var toggles = new List<UiToggle>();
        UiToggleGroup? group = null;
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root =>
        {
            group = root.AddComponent<UiToggleGroup>();
            for (int i = 0; i < 2; i++)
            {
                var t = UiTestHost.Box(root, "T" + i, new(i * 300, 0), new(200, 200)).Object.AddComponent<UiToggle>();
                // Set before the toggle joins the group and without notice, so the starting state
                // raises no reports.
                t.SetIsOnWithoutNotify(i == 0);
                t.Group = group;
                toggles.Add(t);
            }
        }));
        int goneReports = 0;
        toggles[0].ValueChanged.Subscribe(() => goneReports++);

        toggles[0].Object.Destroy();
        ui.Driver.RunFrames(1);

        Assert.Null(group!.SwitchedOnToggle);
        Assert.Equal(new[] { toggles[1] }, group.Toggles);
        ui.Tap(new Vector2(200, 50));
        Assert.Same(toggles[1], group.SwitchedOnToggle);
        // Switching on the survivor must not try to switch off the destroyed toggle, which would
        // show up here as a report.
        Assert.Equal(0, goneReports);
    }

    /// <summary>
    /// Tapping the second toggle must switch off the first and report that once. A second tap on
    /// the same toggle must not leave the group with none on.
    /// </summary>
    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        var toggles = new List<UiToggle>();
        using var ui = new UiTestHost(e => UiTestHost.SpawnCanvas(e, root =>
        {
            var group = root.AddComponent<UiToggleGroup>();
            for (int i = 0; i < 3; i++)
            {
                var t = UiTestHost.Box(root, "T" + i, new(i * 300, 0), new(200, 200)).Object.AddComponent<UiToggle>();
                t.SetIsOnWithoutNotify(i == 0);
                t.Group = group;
                toggles.Add(t);
            }
        }));
        int offReports = 0;
        // Counts only reports that find the toggle off, so a report of it being on would not hide
        // a missing one.
        toggles[0].ValueChanged.Subscribe(() => { if (!toggles[0].IsOn) offReports++; });

        ui.Tap(new Vector2(200, 50));   // the second toggle (canvas 300..500 → pixels 150..250)
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        Assert.Equal(1, offReports);

        ui.Tap(new Vector2(200, 50));   // clicking the one that is on leaves it on
        Assert.True(toggles[1].IsOn);
    }

    /// <summary>
    /// The box supplies the image that pointer hits land on. At scale 0.5 the button is 100 pixels
    /// square, starting at half of min.
    /// </summary>
    private static UiButton MakeButton(SceneObject parent, string name, Vector2 min)
    {
        var rect = UiTestHost.Box(parent, name, min, new Vector2(200, 200));
        return rect.Object.AddComponent<UiButton>();
    }
}
