/*
 * Checks that the hand's animation states bend the joints they should. Joint looks parts up by
 * name on the live rig and Reach turns a digit's joints into one length, so poses can be compared
 * by how far each finger extends before and after input.
 */
using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Tests.Gameplay;

public class HandPoseTests
{
    /// <summary>
    /// Holds one enemy despite its name, because a level without enemies is won on the first frame
    /// of play.
    /// </summary>
    private const string EmptyLevel = """{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 12], "fields": { "runSpeed": 0 } } ] }""";

    /// <summary>
    /// Throws when the name is missing, so a bare call already works as an assertion.
    /// </summary>
    private static Transform Joint(PlayHarness h, string name) =>
        h.Gun.animator!.Rig.FindDeep(name) ?? throw new Xunit.Sdk.XunitException($"no joint {name}");

    /// <summary>How far a digit reaches from its knuckle: near its full length when straight, much less when curled.</summary>
    private static float Reach(PlayHarness h, string digit)
    {
        var rig = h.Gun.animator!.Rig;
        var knuckle = Joint(h, digit + "1").Position;
        var last = Joint(h, digit + "3");
        // The tip lies 0.02 beyond the last joint in that joint's own space. Dividing by the rig's
        // scale below keeps the result independent of the hand's size.
        var tip = last.LocalToWorldPoint(new Vector3(0, 0, 0.02f));
        return Vector3.Distance(knuckle, tip) / rig.WorldScale.X;
    }

    [Fact]
    public void EveryPose_DrivesOnlyJointsTheHandHas()
    {
        using var h = PlayHarness.WithLevel(EmptyLevel);
        var names = HandAnimations.Build().States.SelectMany(s => s.Clip!.Tracks).Select(t => t.Part).Distinct().ToList();
        foreach (var digit in HandModel.Fingers.Append("Thumb"))
            for (int j = 1; j <= 3; j++)
                Assert.Contains(digit + j, names);
        // The reverse check: a track naming an unknown joint makes the lookup throw.
        foreach (var name in names) Joint(h, name);
    }

    [Fact]
    public void Aiming_StraightensTheIndexAndClosesTheOthers_AndTheWinRaisesTheThumbOutOfAFist()
    {
        using var h = PlayHarness.WithLevel(EmptyLevel);
        h.StartPlaying();
        float idleIndex = Reach(h, "Index"), idleMiddle = Reach(h, "Middle");

        h.Game.Driver.Press(new Vector2(h.Engine.Screen.Width / 2f, h.Engine.Screen.Height * 0.2f));
        h.RunSeconds(0.4f);
        Assert.True(h.Gun.animator!.IsInState("Point"));
        float pointIndex = Reach(h, "Index"), pointMiddle = Reach(h, "Middle");
        Assert.True(pointIndex > idleIndex, $"index {idleIndex} -> {pointIndex}");
        Assert.True(pointMiddle < idleMiddle * 0.8f, $"middle {idleMiddle} -> {pointMiddle}");
        // The beam leaves from the pointing fingertip.
        Assert.True(Vector3.Distance(Joint(h, "AimStart").Position, h.Gun.AimLine!.Start) < 1e-3f);

        h.Game.Driver.Release();
        h.Gun.ThumbsUp();
        h.RunSeconds(0.5f);
        Assert.True(h.Gun.animator.IsInState("ThumbUp"));
        // Compared with the pointing pose, where the index was straight, so a drop below 80
        // percent shows that it curled.
        Assert.True(Reach(h, "Index") < pointIndex * 0.8f, "the index folds into the fist");
        Assert.True(Reach(h, "Thumb") > Reach(h, "Index"), "the thumb stands out of the fist");
    }
}
