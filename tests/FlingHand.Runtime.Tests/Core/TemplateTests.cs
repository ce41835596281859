/*
 * Exercises spawning from an ObjectTemplate, whose builder returns an unborn tree that the engine
 * then parents, places and brings to life. Most tests share one crate template with a lid one unit
 * above its root; both carry a component that records the world position seen in its creation
 * call. The remaining tests cover destruction, which waits for the end of a frame or for a delay
 * in game time.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Core;

public class TemplateTests
{
    /// <summary>Remembers where its object stood when its creation call ran.</summary>
    private sealed class PoseAtCreation : Component
    {
        /// <summary>
        /// World position copied during the creation call, so it shows whether the pose was set
        /// before that call or after it.
        /// </summary>
        public Vector3 Position;
        /// <summary>
        /// The crate's root gets 7 in place of this default, which shows that the instance the
        /// builder configured is the one that goes live.
        /// </summary>
        public int Speed = 1;
        protected internal override void OnCreated() => Position = Transform.Position;
    }

    /// <summary>
    /// The builder ignores the engine it is given and returns the tree without spawning it, as
    /// Spawn requires.
    /// </summary>
    private static readonly ObjectTemplate Crate = new("Crate", _ =>
    {
        var root = new SceneObject("Crate");
        root.AddComponent(new PoseAtCreation { Speed = 7 });
        var lid = root.CreateChild("Lid", new Vector3(0, 1, 0));
        lid.AddComponent<PoseAtCreation>();
        return root;
    });

    [Fact]
    public void Spawn_WithParentAndPose_PlacesTheTreeBeforeCreationCalls()
    {
        using var game = TestGame.Empty();
        var shelf = new SceneObject("Shelf");
        shelf.Transform.Position = new Vector3(10, 0, 0);
        game.Engine.Spawn(shelf);

        var rotation = MathUtil.AngleAxis(90, Vector3.UnitY);
        // The pose is in world space even with a parent: taken as local to the shelf at x = 10,
        // the crate would end up at x = 11.
        var crate = game.Engine.Spawn(Crate, new Vector3(1, 2, 3), rotation, shelf.Transform);

        Assert.Same(shelf.Transform, crate.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), crate.Transform.Position) < 1e-4f);
        var root = crate.GetComponent<PoseAtCreation>()!;
        var lid = crate.Transform.Find("Lid")!.Owner.GetComponent<PoseAtCreation>()!;
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), root.Position) < 1e-4f, $"created at {root.Position}");
        // The quarter turn about y leaves the lid's offset (0, 1, 0) unchanged, so it stands at
        // (1, 2, 3) + (0, 1, 0) = (1, 3, 3).
        Assert.True(Vector3.Distance(new Vector3(1, 3, 3), lid.Position) < 1e-4f, $"lid created at {lid.Position}");
        Assert.Equal(7, root.Speed);
        Assert.True(crate.IsBorn);
        Assert.Same(crate, game.Engine.Objects.FindObject("Crate"));
    }

    [Fact]
    public void EachSpawn_BuildsAFreshTree()
    {
        using var game = TestGame.Empty();
        var a = game.Engine.Spawn(Crate);
        var b = game.Engine.Spawn(Crate);
        Assert.NotSame(a, b);
        Assert.NotSame(a.GetComponent<PoseAtCreation>(), b.GetComponent<PoseAtCreation>());
        // The lids carry the same component, so without the name filter the count would be 4.
        Assert.Equal(2, game.Engine.Objects.FindComponents<PoseAtCreation>().Count(c => c.Name == "Crate"));
    }

    [Fact]
    public void Spawn_UnderAnInactiveParent_DefersCreation()
    {
        using var game = TestGame.Empty();
        var box = new SceneObject("Box");
        box.SetEnabled(false);
        game.Engine.Spawn(box);
        var crate = game.Engine.Spawn(Crate, box.Transform);
        // The crate is enabled itself, but its disabled parent holds back the creation call, even
        // for a component added after the spawn.
        var probe = crate.AddComponent(new Probe());

        Assert.Empty(probe.Journal.Lines);
        box.SetEnabled(true);
        Assert.Equal(new[] { "Created", "Activated" }, probe.Journal.Of("probe"));
    }

    [Fact]
    public void ATemplateMustBuildUnbornObjects()
    {
        using var game = TestGame.Empty();
        // This builder returns an object that is already live, so the engine can no longer place
        // it before its creation call and must throw.
        var bad = new ObjectTemplate("Bad", e => e.Spawn(new SceneObject("Live")));
        Assert.Throws<InvalidOperationException>(() => game.Engine.Spawn(bad));
    }

    [Fact]
    public void DestroyingARoot_DestroysItsTreeAtTheEndOfTheFrame()
    {
        using var game = TestGame.Empty();
        var crate = game.Engine.Spawn(Crate);
        var lid = crate.Transform.Find("Lid")!.Owner;
        game.Frame();

        crate.Destroy();
        // Destroy marks the tree and leaves it usable until the frame ends, so code later in the
        // same frame still finds the lid intact.
        Assert.False(lid.IsDestroyed);
        game.Frame();
        Assert.True(crate.IsDestroyed);
        Assert.True(lid.IsDestroyed);
        Assert.True(lid.GetComponent<PoseAtCreation>() == null);
        Assert.DoesNotContain(crate, game.Engine.Objects.Roots);
    }

    /// <summary>
    /// A frame is 1/60 of a second, so 0.5 s takes 30 frames at full speed; at half speed a frame
    /// adds 1/120 s and it takes 60. A frame of -1 stands for an object that must survive.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(0.5f, 0.5f, 60)]  // half speed: twice the frames
    [InlineData(0f, 0.5f, -1)]    // stopped clock: never
    public void DelayedDestroy_CountsGameSeconds(float timeScale, float delay, int destroyedAtFrame)
    {
        using var game = TestGame.Empty();
        var o = new SceneObject("Later");
        game.Engine.Spawn(o);
        game.Engine.Clock.TimeScale = timeScale;
        o.Destroy(delay);

        if (destroyedAtFrame < 0)
        {
            // 600 frames are ten seconds of frame time, twenty times the delay.
            game.Frames(600);
            Assert.False(o.IsDestroyed);
            return;
        }
        // Checking one frame short and then the next pins the exact frame, so an error of one in
        // either direction fails.
        game.Frames(destroyedAtFrame - 1);
        Assert.False(o.IsDestroyed);
        game.Frame();
        Assert.True(o.IsDestroyed);
    }
}
