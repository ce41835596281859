/*
 * Checks how objects and components are found by name, tag and type, and how layers are named and
 * combined into masks. The engine-wide searches share one small scene with a live object, an
 * inactive one, and a child that is enabled itself but hidden by its parent. Searches up and down
 * a tree use loose objects that are not spawned.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Core;

public class FindTests
{
    /// <summary>
    /// Has no behaviour; it gives the searches a component type that nothing else in the scene
    /// carries.
    /// </summary>
    private sealed class Turret : Component { }

    /// <summary>Live "Visible", inactive "Hidden" with a child "Deep" (active itself, hidden by its parent).</summary>
    private static (SceneObject visible, SceneObject hidden, SceneObject deep) Build(TestGame game)
    {
        var visible = new SceneObject("Visible") { Tag = "Enemy" };
        visible.AddComponent<Turret>();
        var hidden = new SceneObject("Hidden") { Tag = "Enemy" };
        var deep = hidden.CreateChild("Deep");
        deep.Tag = "Boss";
        deep.AddComponent<Turret>();
        // Switched off before spawning, so Hidden and Deep are inactive from the moment they go
        // live.
        hidden.SetEnabled(false);
        // The expected lists below follow this order, with Visible ahead of Hidden.
        game.Engine.Spawn(visible);
        game.Engine.Spawn(hidden);
        return (visible, hidden, deep);
    }

    [Fact]
    public void Finds_SkipInactiveObjects_UnlessAskedToIncludeThem()
    {
        using var game = TestGame.Empty();
        var (visible, hidden, deep) = Build(game);
        var objects = game.Engine.Objects;

        Assert.Same(visible, objects.FindObject("Visible"));
        Assert.Null(objects.FindObject("Deep"));
        Assert.Same(deep, objects.FindObject("Deep", includeInactive: true));

        // Hidden has the same tag, so its being inactive is what keeps it out.
        Assert.Equal(new[] { visible }, objects.FindAllTagged("Enemy"));
        Assert.Equal(new[] { visible, hidden }, objects.FindAllTagged("Enemy", includeInactive: true));
        Assert.Null(objects.FindTagged("Boss"));
        Assert.Same(deep, objects.FindTagged("Boss", includeInactive: true));

        Assert.Single(objects.FindComponents<Turret>());
        Assert.Equal(2, objects.FindComponents<Turret>(includeInactive: true).Count);
        // With inactive objects included, the turret on Deep comes second, after the one on
        // Visible.
        Assert.Same(deep.GetComponent<Turret>(), objects.FindComponents<Turret>(true)[1]);
        Assert.Same(visible.GetComponent<Turret>(), objects.FindComponent<Turret>());
    }

    [Fact]
    public void DestroyedObjects_AreFoundUntilTheEndOfTheFrame_ThenNoMore()
    {
        using var game = TestGame.Empty();
        var (visible, _, _) = Build(game);
        visible.Destroy();
        // Destroy just marks the object, so searches still return it until the frame has ended.
        Assert.Same(visible, game.Engine.Objects.FindObject("Visible"));
        game.Frame();
        Assert.Null(game.Engine.Objects.FindObject("Visible", includeInactive: true));
        // Hidden still has this tag, but it is inactive and the search was not asked to include
        // it.
        Assert.Null(game.Engine.Objects.FindTagged("Enemy"));
    }

    [Fact]
    public void ComponentSearches_WalkChildrenAndParents()
    {
        var root = new SceneObject("Root");
        var mid = root.CreateChild("Mid");
        var leaf = mid.CreateChild("Leaf");
        var turret = leaf.AddComponent<Turret>();
        Assert.Same(turret, root.FindComponentDownward<Turret>(includeInactive: true));
        Assert.Same(turret, leaf.FindComponentUpward<Turret>());
        // The upward search looks at the object and its ancestors, so a turret further down is not
        // found.
        Assert.Null(root.FindComponentUpward<Turret>());
        Assert.Same(leaf.Transform, root.Transform.FindDeep("Leaf"));
        // Find stops at direct children, and Leaf is a grandchild; FindDeep goes all the way down.
        Assert.Null(root.Transform.Find("Leaf"));
    }

    [Fact]
    public void TagsAndLayers_HaveTheirDefaultsAndNames()
    {
        var o = new SceneObject();
        Assert.Equal("Untagged", o.Tag);
        Assert.Equal(LayerTable.Default, o.Layer);

        var layers = new LayerTable();
        Assert.Equal(2, layers.LayerNamed("NoRays"));
        Assert.Equal("Interface", layers.NameOfLayer(LayerTable.Interface));
        layers.Name(8, "Enemy");
        layers.Name(9, "DeadEnemy");
        // Bits 8 and 9 give 256 + 512 = 768. The unknown name adds no bit and raises no error,
        // although looking it up alone gives -1.
        Assert.Equal((1 << 8) | (1 << 9), layers.MaskOf("Enemy", "DeadEnemy", "NoSuchLayer"));
        Assert.Equal(-1, layers.LayerNamed("NoSuchLayer"));
        // A mask is an int with one bit per layer, so 31 is the highest usable number.
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.Name(32, "TooFar"));
    }
}
