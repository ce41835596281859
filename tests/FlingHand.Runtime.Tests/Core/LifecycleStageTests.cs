/*
 * Drives one object and its probe component through short scripts of steps and checks the stage
 * each ends in. A script is a string of words, run from left to right against a fresh game. The
 * final check counts FirstFrame calls in the journal, which shows that switching off and on does
 * not repeat that call. A separate test covers an object destroyed before its component was ever
 * created.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Core;

/// <summary>
/// The stage after switching off depends on whether a first frame has run. "spawn off" goes back to
/// Created, while "spawn frame off" gives Suspended. So "spawn off frame on frame" ends Running
/// with a single FirstFrame call, made in the second frame.
/// </summary>
public class LifecycleStageTests
{
    // Steps: spawn | frame | off / on (the object) | disable / enable (the component) | destroy
    [Theory]
    [InlineData("", ComponentStage.Attached, ObjectStage.Unborn, 0)]
    [InlineData("destroy", ComponentStage.Destroyed, ObjectStage.Destroyed, 0)]
    [InlineData("spawn", ComponentStage.Activated, ObjectStage.Live, 0)]
    [InlineData("spawn frame", ComponentStage.Running, ObjectStage.Live, 1)]
    [InlineData("spawn off", ComponentStage.Created, ObjectStage.Live, 0)]
    [InlineData("spawn off frame", ComponentStage.Created, ObjectStage.Live, 0)]
    [InlineData("spawn off frame on", ComponentStage.Activated, ObjectStage.Live, 0)]
    [InlineData("spawn off frame on frame", ComponentStage.Running, ObjectStage.Live, 1)]
    [InlineData("spawn frame off", ComponentStage.Suspended, ObjectStage.Live, 1)]
    [InlineData("spawn frame off on frame", ComponentStage.Running, ObjectStage.Live, 1)]
    [InlineData("spawn frame disable", ComponentStage.Suspended, ObjectStage.Live, 1)]
    [InlineData("spawn disable frame enable frame", ComponentStage.Running, ObjectStage.Live, 1)]
    [InlineData("off spawn", ComponentStage.Attached, ObjectStage.Live, 0)]
    [InlineData("off spawn frame on", ComponentStage.Activated, ObjectStage.Live, 0)]
    [InlineData("spawn destroy", ComponentStage.Activated, ObjectStage.Dying, 0)]
    [InlineData("spawn frame destroy frame", ComponentStage.Destroyed, ObjectStage.Destroyed, 1)]
    [InlineData("spawn frame off destroy frame", ComponentStage.Destroyed, ObjectStage.Destroyed, 1)]
    public void Stage_FollowsBirthSwitchesAndDestruction(string steps, ComponentStage component, ObjectStage obj, int firstFrames)
    {
        using var game = TestGame.Empty();
        var j = new Journal();
        var o = new SceneObject("A");
        // The probe is attached before the first step, so the empty script leaves it Attached on
        // an Unborn object.
        var probe = o.AddComponent(new Probe { Journal = j, Label = "p" });
        // Splitting an empty string would yield one empty word and reach the throwing case;
        // removing empty entries makes it a script without steps.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "spawn": game.Engine.Spawn(o); break;
                case "frame": game.Frame(); break;
                case "off": o.SetEnabled(false); break;
                case "on": o.SetEnabled(true); break;
                // Switches the component alone, whereas "off" switches the object that carries it;
                // after a frame both lead to Suspended.
                case "disable": probe.Enabled = false; break;
                case "enable": probe.Enabled = true; break;
                // An unborn object is destroyed on the spot. A live one becomes Dying, and its
                // component keeps its stage until the next frame ends.
                case "destroy": o.Destroy(); break;
                // A misspelled step fails the test instead of being skipped.
                default: throw new ArgumentException(step);
            }
        }

        Assert.Equal(component, probe.Stage);
        Assert.Equal(obj, o.Stage);
        Assert.Equal(firstFrames, j.Of("p").Count(h => h == "FirstFrame"));
    }

    /// <summary>
    /// Destroyed is the counterpart of Created. The object is off from before its spawn until its
    /// destruction, so the probe's Created hook never runs; it still reaches the Destroyed stage,
    /// but the journal stays empty.
    /// </summary>
    [Fact]
    public void DestroyedBeforeCreation_GetsNoDestroyedCall()
    {
        using var game = TestGame.Empty();
        var j = new Journal();
        var o = new SceneObject("Off");
        o.SetEnabled(false);
        var probe = o.AddComponent(new Probe { Journal = j, Label = "p" });
        game.Engine.Spawn(o);
        o.Destroy();
        game.Frame();

        Assert.Equal(ComponentStage.Destroyed, probe.Stage);
        Assert.Empty(j.Of("p"));
    }
}
