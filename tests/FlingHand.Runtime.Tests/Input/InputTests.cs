/*
 * Checks how raw input turns into the per-frame state that a game reads: pressed, held and
 * released edges, pointer movement and scroll. Each test builds an empty TestGame, feeds it
 * through the Driver or the host's input source, and reads Engine.Input after frames have run.
 * PointerWatcher logs a line per frame, so whole gestures can be compared as lists of text.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Input;

public class InputTests
{
    /// <summary>What the game saw of the pointer, one line a frame.</summary>
    private sealed class PointerWatcher : Component
    {
        public List<string> Frames { get; } = new();
        protected internal override void OnFrame()
        {
            var i = Engine.Input;
            // Edges are tested before the held state, so a frame where both are true is logged as
            // the edge.
            string edge = i.PrimaryPressed ? "pressed" : i.PrimaryReleased ? "released" : i.PrimaryHeld ? "held" : "up";
            Frames.Add($"{edge} {i.PointerPosition.X:0},{i.PointerPosition.Y:0} touches {i.TouchCount}");
        }
    }

    [Fact]
    public void Tap_GivesOnePressedFrameThenOneReleasedFrame()
    {
        using var game = TestGame.Empty();
        var w = game.Spawn<PointerWatcher>();
        game.Frame();
        // Tap runs two frames by itself, press and release; with one Frame call before and one
        // after, the log has four lines.
        game.Driver.Tap(new Vector2(100, 200));
        game.Frame();
        Assert.Equal(new[] { "up 0,0 touches 0", "pressed 100,200 touches 1", "released 100,200 touches 1", "up 100,200 touches 0" }, w.Frames);
    }

    [Fact]
    public void Drag_HoldsWhileMoving_AndReleasesAtTheEnd()
    {
        using var game = TestGame.Empty();
        var w = game.Spawn<PointerWatcher>();
        // Four moves of (10, 20) cover the way from (0, 0) to (40, 80). The press before and the
        // release after them make six frames.
        game.Driver.Drag(new Vector2(0, 0), new Vector2(40, 80), frames: 4);
        Assert.Equal(new[]
        {
            "pressed 0,0 touches 1", "held 10,20 touches 1", "held 20,40 touches 1",
            "held 30,60 touches 1", "held 40,80 touches 1", "released 40,80 touches 1",
        }, w.Frames);
        Assert.Equal(Vector2.Zero, game.Engine.Input.PointerDelta); // released where it last moved
    }

    [Fact]
    public void PressAndReleaseAtPoints_MoveThePointer()
    {
        using var game = TestGame.Empty();
        var w = game.Spawn<PointerWatcher>();
        game.Driver.Press(new Vector2(5, 5));
        game.Driver.Release(new Vector2(50, 60));
        Assert.Equal(new[] { "pressed 5,5 touches 1", "released 50,60 touches 1" }, w.Frames);
        // The release frame itself carries the movement: (50, 60) minus (5, 5).
        Assert.Equal(new Vector2(45, 55), game.Engine.Input.PointerDelta);
    }

    [Fact]
    public void Keys_HaveHeldPressedAndReleasedEdges()
    {
        using var game = TestGame.Empty();
        var input = game.Engine.Input;
        var source = game.Host.Input;

        // Changes to the source show in Engine.Input once the next frame has run.
        source.PressKey(Key.Space);
        game.Frame();
        Assert.True(input.IsKeyPressed(Key.Space) && input.IsKeyHeld(Key.Space));
        game.Frame();
        Assert.False(input.IsKeyPressed(Key.Space));
        Assert.True(input.IsKeyHeld(Key.Space));
        source.ReleaseKey(Key.Space);
        // Set in the same frame as the release of Space, to show that edges of different keys do
        // not hide one another.
        source.PressKey(Key.Escape);
        game.Frame();
        Assert.True(input.IsKeyReleased(Key.Space));
        Assert.False(input.IsKeyHeld(Key.Space));
        Assert.True(input.IsKeyPressed(Key.Escape));
        game.Frame();
        Assert.False(input.IsKeyReleased(Key.Space));
    }

    [Fact]
    public void Scroll_CountsForOneFrame()
    {
        using var game = TestGame.Empty();
        game.Host.Input.Scroll = 2.5f;
        game.Frame();
        Assert.Equal(2.5f, game.Engine.Input.Scroll);
        // Nothing resets the source here, so the zero below shows that one scroll value is used up
        // by one frame.
        game.Frame();
        Assert.Equal(0f, game.Engine.Input.Scroll);
    }

    [Fact]
    public void FromTopLeft_FlipsScreenshotCoordinatesToTheBottomLeftOrigin()
    {
        using var game = TestGame.Empty();
        // The test screen is 960 high, so 100 down from the top is 860 up from the bottom; x stays
        // as it is.
        Assert.Equal(new Vector2(30, 960 - 100), game.Driver.FromTopLeft(30, 100));
    }
}
