/*
 * Checks how the engine's object registry tells tree listeners about parent and layer changes. A
 * recording listener turns each call into a short line of text, and the tests compare those lines
 * in order. They pin down that changes to live objects are reported, that a throwing listener does
 * not stop the others, and that a listener may remove itself while being called.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Core;

public class TreeListenerTests
{
    private sealed class Recorder : ISceneTreeListener
    {
        public List<string> Heard { get; } = new();
        /// <summary>
        /// Runs inside the notification, after the line is stored, so a test can alter the listener
        /// list while the engine is still delivering.
        /// </summary>
        public Action? OnHeard { get; set; }
        public void ParentChanged(SceneObject obj) { Heard.Add($"parent {obj.Name}"); OnHeard?.Invoke(); }
        public void LayerChanged(SceneObject obj) { Heard.Add($"layer {obj.Name} {obj.Layer}"); OnHeard?.Invoke(); }
    }

    private sealed class Throwing : ISceneTreeListener
    {
        public void ParentChanged(SceneObject obj) => throw new InvalidOperationException("listener broke");
        public void LayerChanged(SceneObject obj) => throw new InvalidOperationException("listener broke");
    }

    [Fact]
    public void LiveObjects_TellListenersOfParentAndLayerChanges_UnbornOnesDoNot()
    {
        using var game = TestGame.Empty();
        var rec = new Recorder();
        game.Engine.Objects.AddTreeListener(rec);

        var unborn = new SceneObject("Unborn");
        unborn.Layer = 3;
        // Both objects are unborn and belong to no engine, so neither this move nor the layer
        // change above has anyone to tell.
        unborn.Transform.SetParent(new SceneObject("Other").Transform);
        Assert.Empty(rec.Heard);

        var a = game.Engine.Spawn(new SceneObject("A"));
        var b = game.Engine.Spawn(new SceneObject("B"));
        b.Transform.SetParent(a.Transform);
        b.Layer = 7;
        b.Layer = 7; // no change, no news
        // Detaching counts as a parent change too, and the line names the object that moved, not
        // its parent. The two spawns add no lines.
        b.Transform.SetParent(null);

        Assert.Equal(new[] { "parent B", "layer B 7", "parent B" }, rec.Heard);
    }

    [Fact]
    public void AThrowingListener_IsLogged_AndTheOthersAreStillTold()
    {
        using var game = TestGame.Empty();
        var rec = new Recorder();
        // Registered ahead of the recorder, so the recorder hears the news only if delivery goes
        // on after the exception.
        game.Engine.Objects.AddTreeListener(new Throwing());
        game.Engine.Objects.AddTreeListener(rec);

        var a = game.Engine.Spawn(new SceneObject("A"));
        a.Layer = 4;

        Assert.Equal(new[] { "layer A 4" }, rec.Heard);
        Assert.Contains(game.Errors, e => e.Text.Contains("Tree listener Throwing failed on 'A'") && e.Text.Contains("listener broke"));
    }

    [Fact]
    public void AListenerThatRemovesItself_DoesNotMakeTheNextOneMissTheNews()
    {
        using var game = TestGame.Empty();
        var first = new Recorder();
        var second = new Recorder();
        // Removal during delivery shifts the second listener into the first one's slot; an index
        // walk over the live list would then step past it.
        first.OnHeard = () => game.Engine.Objects.RemoveTreeListener(first);
        game.Engine.Objects.AddTreeListener(first);
        game.Engine.Objects.AddTreeListener(second);

        var a = game.Engine.Spawn(new SceneObject("A"));
        a.Layer = 1;
        a.Layer = 2;

        // The first listener hears the change during which it left and nothing after it.
        Assert.Equal(new[] { "layer A 1" }, first.Heard);
        Assert.Equal(new[] { "layer A 1", "layer A 2" }, second.Heard);
    }
}
