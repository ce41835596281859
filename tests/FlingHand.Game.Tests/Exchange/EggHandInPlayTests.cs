/*
 * Drives the whole game through a harness and checks the egg hands end to end: a redeemed code
 * dresses the player's hand, the stored choice dresses it again in the next level, and clearing
 * the choice brings the ordinary hand back. The tests start from ToTitle with an in-memory store
 * that carries the choice across scene loads. After a level change Gun must be called again,
 * because the new scene brings a new pointer object; Worn then reads the model hanging under that
 * pointer's handPos. The last test spawns models straight from the catalog and compares their
 * meshes.
 */
using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Exchange;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Core;
using FlingHand.Runtime.Animation;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Exchange;

/// <summary>The whole game: a code typed on the title's keypad dresses the hand, in this level and the next.</summary>
public class EggHandInPlayTests
{
    /// <summary>
    /// Steps the game until the Main scene is active and the manager reports Start, with 60 * 30 as
    /// the limit. Whatever a test puts in the store must be there before this call, since the game
    /// starts up from it.
    /// </summary>
    private static GameHarness ToTitle(SettingsStore store)
    {
        var game = GameHarness.StartGame(store: store);
        game.Driver.StepUntil(() => game.Engine.Scenes.ActiveSceneName == "Main" && GameManager.Instance?.currentState == State.Start, 60 * 30, "the title");
        return game;
    }

    private static GravityGunPointer Gun(GameHarness game) => game.Engine.Objects.FindComponent<GravityGunPointer>()!;

    /// <summary>
    /// Children that are destroyed or waiting to be are skipped, so a hand just replaced does not
    /// count. Two live models make SingleOrDefault throw; none gives null, which is how a test sees
    /// that no egg is worn.
    /// </summary>
    private static SceneObject? Worn(GravityGunPointer gun) =>
        gun.handPos!.Children.Select(c => c.Owner).SingleOrDefault(o => !o.IsDestroyPending && !o.IsDestroyed);

    [Fact]
    public void ARedeemedCode_PutsThatEggHandOnThePlayer_NowAndInTheNextLevel()
    {
        var store = SettingsStore.InMemory();
        using var game = ToTitle(store);
        var keypad = game.Engine.Objects.FindComponent<EggExchagePanel>(includeInactive: true)!;
        keypad.OpenPanle();
        foreach (char c in "709912") keypad.OnClickKey(c.ToString()); // the golden egg, hand 6
        keypad.OnClickExchange();
        game.Driver.RunFrames(2);

        var gun = Gun(game);
        Assert.Equal("EggHand_egg_hand_golden", Worn(gun)?.Name);
        // The egg's anchor must be active while the pointer's own renderers are off, otherwise
        // both hands or neither would show.
        Assert.True(gun.handPos!.Owner.EnabledInTree);
        Assert.All(gun.HandRenderers(), r => Assert.False(r.Enabled));
        Assert.NotNull(gun.tryModel);

        // The next level is a new scene: the main scene dresses the new hand from the stored choice.
        game.Gm.StartGame();
        // The Start state alone could still be read from the old scene. Asking also for a pointer
        // other than the old one proves that the new level's objects are in place.
        game.Driver.StepUntil(() => GameManager.Instance?.currentState == State.Start && !ReferenceEquals(Gun(game), gun), 60 * 10, "the next level");
        var next = Gun(game);
        Assert.Equal("EggHand_egg_hand_golden", Worn(next)?.Name);
        Assert.All(next.HandRenderers(), r => Assert.False(r.Enabled));

        // Its own animations: it hatches, grabs while the finger is down and idles when it lifts.
        var animator = Worn(next)!.GetComponent<AnimationController>()!;
        // These frames let the hatching finish; only then is Idle the expected state.
        game.Driver.RunFrames(60);
        Assert.Equal(EggHandAnimations.Idle, animator.CurrentStateName);
        game.Driver.Press(new Vector2(270, 480));
        game.Driver.RunFrames(10);
        Assert.Equal(EggHandAnimations.Open, animator.CurrentStateName);
        game.Driver.Release();
        game.Driver.RunFrames(20);
        Assert.Equal(EggHandAnimations.Idle, animator.CurrentStateName);
        next.ThumbsUp();
        game.Driver.RunFrames(20);
        Assert.Equal(EggHandAnimations.ThumbUp, animator.CurrentStateName);
    }

    [Fact]
    public void RedeemingOverADecoratedHand_LeavesNoAccessoryAroundTheEgg()
    {
        var store = SettingsStore.InMemory();
        // The flag under the skin's own id and the Skin key together start the game with the robot
        // skin on, which supplies the accessories counted below.
        store.SetInt("skin_robot", 1);
        store.SetString(StoredKeys.Skin, "skin_robot");
        using var game = ToTitle(store);
        var gun = Gun(game);
        int Decor() => gun.LookAt!.Owner.SelfAndDescendants().Count(o => o.Name == HandDecor.DecorName && !o.IsDestroyPending && !o.IsDestroyed);
        // Guards the test itself: with no accessory at the start, the zero at the end would prove
        // nothing.
        Assert.True(Decor() > 0);
        var keypad = game.Engine.Objects.FindComponent<EggExchagePanel>(includeInactive: true)!;
        keypad.OpenPanle();
        foreach (char c in "835127") keypad.OnClickKey(c.ToString()); // the panda, hand 8
        keypad.OnClickExchange();
        game.Driver.RunFrames(2);
        Assert.Equal("EggHand_egg_hand_panda", Worn(gun)?.Name);
        Assert.Equal(0, Decor());
    }

    [Fact]
    public void ChoosingAnOrdinaryHandAgain_TakesTheEggOff()
    {
        var store = SettingsStore.InMemory();
        // Seeds hand 3 as unlocked, chosen and in use, so the title dresses it without any code
        // being typed.
        store.SetString(StoredKeys.UnlockExchangeHand, "3,");
        store.SetInt(StoredKeys.IsNewSkin, 1);
        store.SetInt(StoredKeys.NewSkinIndex, 3);
        using var game = ToTitle(store);
        var gun = Gun(game);
        Assert.Equal("EggHand_egg_hand_ocean", Worn(gun)?.Name);

        // Only the choice is cleared here, and the result is checked on the next level's pointer,
        // which is dressed afresh.
        DateManager.Instance!.IsNewSkin = false;
        game.Gm.StartGame();
        game.Driver.StepUntil(() => GameManager.Instance?.currentState == State.Start && !ReferenceEquals(Gun(game), gun), 60 * 10, "the next level");
        var next = Gun(game);
        Assert.Null(Worn(next));
        Assert.All(next.HandRenderers(), r => Assert.True(r.Enabled));
    }

    [Fact]
    public void TheElevenModels_AreBuiltApart_EachWithItsOwnShellColours()
    {
        var catalog = EggHandCatalog.Load();
        var store = SettingsStore.InMemory();
        using var game = ToTitle(store);
        // Holds one colour signature per model; a set size of 11 at the end means that no two
        // hands share their shell colours.
        var colours = new HashSet<string>();
        foreach (var hand in catalog.Hands)
        {
            var model = game.Engine.Spawn(EggHandModel.Template(hand));
            Assert.NotNull(model.GetComponent<TryModel>()?.animator);
            foreach (string part in new[] { EggHandModel.EggPart, EggHandModel.LidPart, EggHandModel.PalmPart, EggHandModel.Finger(3, 2) })
                Assert.NotNull(model.Transform.FindDeep(part));
            var cup = model.Transform.FindDeep(EggHandModel.EggPart)!.Owner.GetComponent<MeshDrawer>()!;
            // Distinct and the sort by R, then G, make the signature depend on which colours the
            // mesh uses, not on how many vertices carry them. Colours that tie on both keep their
            // mesh order.
            colours.Add(string.Join(";", cup.Mesh!.Colors.Distinct().OrderBy(c => c.R).ThenBy(c => c.G).Select(c => c.ToString() ?? "")));
            model.Destroy();
        }
        Assert.Equal(11, colours.Count);

        // A new level builds the worn model again; its meshes are the ones made before, not new uploads.
        var first = game.Engine.Spawn(EggHandModel.Template(catalog.Hands[0]));
        var second = game.Engine.Spawn(EggHandModel.Template(catalog.Hands[0]));
        Mesh? CupOf(SceneObject m) => m.Transform.FindDeep(EggHandModel.EggPart)!.Owner.GetComponent<MeshDrawer>()!.Mesh;
        // Compares references, so two equal meshes built separately would fail.
        Assert.Same(CupOf(first), CupOf(second));
    }
}
