/*
 * Reads a hand picture back from the sizes and offsets of its parts, and compares the reading with
 * the pose that was asked for. Read turns a picture into a short string, which the first test
 * checks pose by pose and the second uses to compare the live ring with a freshly built picture.
 */
using System.Numerics;
using FlingHand.Game.UI.Layout;
using FlingHand.Game.UI.Meta;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Meta;

/// <summary>The flat hand picture of the win-count ring takes the ring's poses.</summary>
public class HandPicturePoseTests
{
    private static UiRect Part(UiImage picture, string name) => picture.Transform.Find(name)!.Owner.GetComponent<UiRect>()!;

    /// <summary>"1" for a standing finger (index, middle, ring, pinky), then the thumb: "out", "up" or "in".</summary>
    private static string Read(UiImage picture)
    {
        // The unit is a tenth of the picture's width. At 130 wide it is 13, and a finger counts as
        // standing when it is taller than 26.
        float u = picture.Rect.SizeOverAnchors.X / 10f;
        var fingers = string.Concat(Enumerable.Range(0, 4).Select(f => Part(picture, "Finger" + f).SizeOverAnchors.Y > 2 * u ? "1" : "0"));
        var thumb = Part(picture, "Thumb");
        // A thumb wider than it is tall lies folded in; otherwise a rise of more than half a unit
        // separates "up" from "out".
        string t = thumb.SizeOverAnchors.X > thumb.SizeOverAnchors.Y ? "in" : thumb.AnchorOffset.Y > 0.5f * u ? "up" : "out";
        return fingers + " " + t;
    }

    [Theory]
    [InlineData("Peace", "1100 in")]
    [InlineData("Point", "1000 in")]
    [InlineData("Gun", "1000 up")]
    [InlineData("Spread", "1111 out")]
    [InlineData("", "1111 out")]
    public void EachPose_StandsItsOwnFingers(string pose, string expected)
    {
        var picture = HandPicture.Build(new SceneObject("Holder"), "Hand", UiKit.Center, Vector2.Zero, 130);
        HandPicture.Pose(picture, "Point"); // from another pose, so nothing is left over
        HandPicture.Pose(picture, pose);
        Assert.Equal(expected, Read(picture));
    }

    [Fact]
    public void TheRingOfferingAHand_ShowsThePoseItPicked()
    {
        using var s = new MetaScreens(gm => gm.unlockLevel = 0.668f);
        s.Win();
        var ring = s.Find<UnlockHandProgressRV>()!;
        s.Game.Seconds(1.8f);
        // The later samples only mean something while the claim is on offer, so that is confirmed
        // first.
        Assert.True(ring.claimBtn!.Owner.EnabledInTree);
        var seen = new HashSet<string>();
        for (int i = 0; i < 12; i++)
        {
            s.Game.Seconds(0.8f);
            var shown = Read(ring.handModel!);
            // A new picture has no earlier pose, so any part the ring failed to reset would make
            // the two readings differ.
            var again = HandPicture.Build(new SceneObject("Holder"), "Hand", UiKit.Center, Vector2.Zero, 130);
            HandPicture.Pose(again, ring.pose);
            Assert.Equal(Read(again), shown);
            seen.Add(shown);
        }
        // Poses that read alike count as one, so the twelve samples must include at least two
        // visibly different hands.
        Assert.True(seen.Count >= 2, "the pose changes while the claim is offered");
    }
}
