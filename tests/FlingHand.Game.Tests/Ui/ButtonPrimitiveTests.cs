/*
 * Checks the small interface parts that other screens are built from: a button in the world, a
 * button on a canvas, two menus that keep a group of buttons in step, and an activator that shows
 * objects in one game state. Each test builds its objects in the callback of a ScreenTestGame,
 * steps a frame where the components need one to set themselves up, then taps a button or changes
 * the state and looks at the result. Tabs and Marker build the shared pieces.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.UI;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Ui;

public class ButtonPrimitiveTests
{
    /// <summary>
    /// The same touch is tried twice: over a blocking panel it must raise no event and select
    /// nothing; beside the panel it must do both.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(false, 1, true)]
    public void SimpleButton_TouchOverTheInterfaceDoesNothing(bool overInterface, int expectedEvents, bool expectedSelected)
    {
        SimpleButton? button = null;
        using var game = new ScreenTestGame(e =>
        {
            var canvas = UiKit.CanvasRoot("Canvas", 0);
            // The panel is made blocking on purpose, since a panel that lets touches through would
            // not shield the button.
            UiKit.Image(canvas.Object, "Panel", UiKit.Top, Vector2.Zero, new Vector2(1080, 600), UiPalette.Panel, blocks: true, pivot: UiKit.Top);
            e.Spawn(canvas.Object);
            var obj = new SceneObject("WorldButton");
            button = obj.AddComponent<SimpleButton>();
            button.selectable = true;
            button.selectedState = obj.CreateChild("Selected").Transform;
            e.Spawn(obj);
        });
        // The marker child is created enabled, so the button itself must hide it at the start
        // while it is not selected.
        Assert.False(button!.selectedState!.Owner.EnabledSelf);
        int events = 0;
        button.onMouseDown.Subscribe(() => events++);
        // The pointer is held where the tap dispatch would call the button: over the panel at the top, or below it.
        var point = overInterface ? new Vector2(270, 900) : new Vector2(270, 200);
        // The pointer has to be down when OnTouch is called directly, because the button judges by
        // the pointer's position whether the interface is in the way.
        game.Driver.Press(point);
        button.OnTouch();
        game.Driver.Release();
        Assert.Equal(expectedEvents, events);
        Assert.Equal(expectedSelected, button.isSelected);
        Assert.Equal(expectedSelected, button.selectedState.Owner.EnabledSelf);
    }

    [Fact]
    public void SimpleUIButton_ClickTogglesAndRaises()
    {
        SimpleUIButton? simple = null;
        UiButton? ui = null;
        using var game = new ScreenTestGame(e =>
        {
            var canvas = UiKit.CanvasRoot("Canvas", 0);
            ui = UiKit.Button(canvas.Object, "Tab", UiKit.Center, Vector2.Zero, new Vector2(300, 120), "皮肤", ButtonStyle.Primary);
            simple = ui.Object.AddComponent<SimpleUIButton>();
            // The canvas button and the marker are linked before the spawn, so the component finds
            // them when it starts.
            simple.btnSimple = ui;
            simple.selectable = true;
            simple.selectedState = ui.Object.CreateChild("Selected").Transform;
            e.Spawn(canvas.Object);
        });
        int events = 0;
        simple!.onMouseDown.Subscribe(() => events++);
        game.Tap(ui!);
        Assert.Equal(1, events);
        Assert.True(simple.isSelected);
        Assert.True(simple.selectedState!.Owner.EnabledSelf);
        // A second tap takes the selection back, as the button stands alone and no menu holds it.
        game.Tap(ui!);
        Assert.False(simple.isSelected);
    }

    /// <summary>
    /// Builds three tabs with the values 10, 11 and 12 under one menu. The middle one is marked as
    /// selected before the spawn, so the menu has a selection to take over in its first frame.
    /// </summary>
    private static (MultiTabMenu menu, SimpleUIButton[] tabs) Tabs(Engine e, bool allowUnselect)
    {
        var root = new SceneObject("Tabs");
        var menu = root.AddComponent<MultiTabMenu>();
        menu.allowUnselect = allowUnselect;
        var tabs = new SimpleUIButton[3];
        for (int i = 0; i < 3; i++)
        {
            var o = root.CreateChild("Tab" + i);
            tabs[i] = o.AddComponent<SimpleUIButton>();
            tabs[i].selectable = true;
            tabs[i].value = 10 + i;
            tabs[i].valueString = "tab" + i;
            tabs[i].selectedState = o.CreateChild("On").Transform;
            menu.buttons.Add(tabs[i]);
        }
        tabs[1].isSelected = true;
        e.Spawn(root);
        return (menu, tabs);
    }

    [Fact]
    public void MultiTabMenu_WithUnselect_TappingTheSelectedTabLeavesNoneSelected()
    {
        MultiTabMenu? menu = null;
        SimpleUIButton[] tabs = Array.Empty<SimpleUIButton>();
        using var game = new ScreenTestGame(e => (menu, tabs) = Tabs(e, allowUnselect: true));
        game.Frames(1);
        // Taken from the preselected tab without any tap.
        Assert.Equal(11, menu!.value);

        tabs[1].OnTouch();
        Assert.All(tabs, t => Assert.False(t.isSelected));
        // With nothing selected, the menu keeps the last chosen value and does not reset it.
        Assert.Equal(11, menu.value);

        tabs[2].OnTouch();
        Assert.Equal(new[] { false, false, true }, tabs.Select(t => t.isSelected));
        Assert.True(tabs[2].selectedState!.Owner.EnabledSelf);
        Assert.Equal("tab2", menu.valueString);
    }

    [Fact]
    public void MultiTabMenu_WithoutUnselect_TheTappedTabStaysSelected()
    {
        MultiTabMenu? menu = null;
        SimpleUIButton[] tabs = Array.Empty<SimpleUIButton>();
        using var game = new ScreenTestGame(e => (menu, tabs) = Tabs(e, allowUnselect: false));
        game.Frames(1);
        tabs[1].OnTouch(); // its own tap unselects it; the group selects it again
        // Tapping the selected tab changes nothing in the end, so a menu without unselect keeps
        // exactly one tab on.
        Assert.Equal(new[] { false, true, false }, tabs.Select(t => t.isSelected));
        tabs[0].OnTouch();
        Assert.Equal(new[] { true, false, false }, tabs.Select(t => t.isSelected));
        // The value follows the tap: tab 0 carries 10.
        Assert.Equal(10, menu!.value);
    }

    [Fact]
    public void MultiButtonsMenu_OnlyTheChosenButtonEndsSelected()
    {
        MultiButtonsMenu? menu = null;
        var buttons = new SimpleUIButton[3];
        using var game = new ScreenTestGame(e =>
        {
            var root = new SceneObject("Hands");
            menu = root.AddComponent<MultiButtonsMenu>();
            for (int i = 0; i < 3; i++)
            {
                buttons[i] = root.CreateChild("Hand" + i).AddComponent<SimpleUIButton>();
                buttons[i].value = i;
                // The last button is selected at first, so the menu must start with its value 2
                // and not with that of the first button.
                buttons[i].isSelected = i == 2;
            }
            menu.buttons = buttons;
            e.Spawn(root);
        });
        game.Frames(1);
        Assert.Equal(2, menu!.value);
        buttons[0].OnTouch();
        // Selecting button 0 also has to clear button 2, which was never tapped itself.
        Assert.Equal(new[] { true, false, false }, buttons.Select(b => b.isSelected));
        Assert.Equal(0, menu.value);
    }

    /// <summary>
    /// A template whose build gives an empty object with the given name, enough to recognise a copy
    /// and to see whether it lives.
    /// </summary>
    private static ObjectTemplate Marker(string name) => new(name, _ => new SceneObject(name));

    [Fact]
    public void StateActivator_CreatedInItsStateShowsAndCopiesAtOnce_ThenCleansUp()
    {
        StateActivator? activator = null;
        SceneObject? panel = null;
        using var game = new ScreenTestGame(e =>
        {
            // The state is entered before the activator exists, so no change of state reaches it
            // later; it has to look at the current state when it starts.
            GameManager.Instance!.SetState(State.Win);
            panel = e.Spawn(new SceneObject("WinPanel"));
            // Disabled beforehand, so finding it enabled later is the activator's doing.
            panel.SetEnabled(false);
            var o = new SceneObject("Activator");
            activator = o.AddComponent<StateActivator>();
            activator.state = State.Win;
            activator.toActivate = new[] { panel };
            activator.toInstantiate = new[] { Marker("CoinBurst"), Marker("Confetti") };
            e.Spawn(o);
        });
        game.Frames(1);
        Assert.True(panel!.EnabledSelf);
        // Held in a local because the activator replaces its array on the next entry; the old
        // copies can then still be checked.
        var copies = activator!.activeInstances!;
        Assert.Equal(new[] { "CoinBurst", "Confetti" }, copies.Select(c => c.Name));
        Assert.All(copies, c => Assert.True(c.IsBorn));

        game.Game.SetState(State.Fail);
        game.Frames(1);
        Assert.False(panel.EnabledSelf);
        // Leaving the state hides the panel but destroys the copies: the panel belongs to the
        // scene, the copies to the activator.
        Assert.All(copies, c => Assert.True(c.IsDestroyed));

        game.Game.SetState(State.Win);
        game.Frames(1);
        Assert.Equal(2, activator.activeInstances!.Count(c => c.IsBorn));
        // Coming back makes a new set of copies, so the earlier, destroyed ones are not used
        // again.
        Assert.NotSame(copies, activator.activeInstances);
    }

    [Fact]
    public void StateActivator_KeepsCopiesWhenToldNotToDestroyThem()
    {
        StateActivator? activator = null;
        using var game = new ScreenTestGame(e =>
        {
            GameManager.Instance!.SetState(State.Fail);
            // The component is added to an object already spawned, and its fields are filled
            // afterwards, so they must be in place before the first frame is stepped.
            activator = e.Spawn(new SceneObject("Activator")).AddComponent<StateActivator>();
            activator.state = State.Fail;
            activator.destroyInstances = false;
            activator.toInstantiate = new[] { Marker("Smoke") };
        });
        game.Frames(1);
        var smoke = activator!.activeInstances!.Single();
        game.Game.SetState(State.Start);
        game.Frames(1);
        // The state has been left, yet the copy lives on because destroyInstances is off.
        Assert.True(smoke.IsBorn);
    }

    [Fact]
    public void StateActivator_StateNeverEntered_KeepsItsObjectsHidden()
    {
        SceneObject? panel = null;
        using var game = new ScreenTestGame(e =>
        {
            panel = e.Spawn(new SceneObject("FailPanel"));
            var activator = e.Spawn(new SceneObject("Activator")).AddComponent<StateActivator>();
            activator.state = State.Fail;
            activator.toActivate = new[] { panel };
        });
        game.Frames(1);
        // The panel was spawned enabled, so the activator hides its objects even when its state
        // has not been entered yet.
        Assert.False(panel!.EnabledSelf);
        game.Game.SetState(State.Start);
        // Both changes happen without a frame between them, and neither is the awaited state.
        game.Game.SetState(State.Playing);
        game.Frames(1);
        Assert.False(panel.EnabledSelf);
    }

    [Fact]
    public void StateActivator_WithoutAGameController_LogsAndDoesNothing()
    {
        SceneObject? panel = null;
        using var game = new ScreenTestGame(e =>
        {
            panel = e.Spawn(new SceneObject("Panel"));
            var activator = e.Spawn(new SceneObject("Activator")).AddComponent<StateActivator>();
            activator.state = State.Menu;
            // Without services there is no game manager to listen to. The panel therefore stays
            // enabled, unlike in the test above, where the activator hides it at the start.
            activator.toActivate = new[] { panel };
        }, withServices: false, withFacade: false);
        game.Frames(1);
        // The message is expected once, from the start, and not again on later frames.
        Assert.Equal(1, game.LogCount("No GameManager Found!"));
        Assert.True(panel!.EnabledSelf);
    }
}
