using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Core;

public class DestroyChainTests
{
    // Each link's OnDestroyed spawns the next link and destroys it, as a "break into pieces" effect might.
    private static void Link(TestGame game, Journal j, int index, int length)
    {
        var o = new SceneObject($"Link{index}");
        o.AddComponent(new Probe
        {
            Journal = j, Label = $"link{index}",
            OnDestroyedDo = _ => { if (index + 1 < length) Link(game, j, index + 1, length); },
        });
        game.Engine.Spawn(o);
        o.Destroy();
    }

    [Theory]
    [InlineData(10, 1, 0)]  // fits in one frame's rounds
    [InlineData(16, 1, 0)]
    [InlineData(17, 2, 1)]  // one round too many: the last link waits a frame, and the log says so
    [InlineData(40, 3, 2)]
    public void ADestroyChain_FinishesOverFrames_AndEachFrameThatStopsShortSaysSo(int length, int frames, int warnings)
    {
        using var game = TestGame.Empty();
        var j = new Journal();
        Link(game, j, 0, length);

        int framesTaken = 0;
        while (j.Lines.Count(l => l.EndsWith(":Destroyed")) < length && framesTaken < 10)
        {
            game.Frame();
            framesTaken++;
        }

        Assert.Equal(length, j.Lines.Count(l => l.EndsWith(":Destroyed")));
        Assert.Equal(frames, framesTaken);
        var gaveUp = game.Warnings.Where(w => w.Text.StartsWith("Destruction gave up after 16 rounds")).ToList();
        Assert.Equal(warnings, gaveUp.Count);
        if (warnings > 0) Assert.Contains("1 object(s) and 0 component(s) wait for the next frame (Link16", gaveUp[0].Text);
    }
}
