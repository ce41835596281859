/*
 * Checks the looks of the hand skins, from the catalog data to the decoration parts built on a
 * hand model. The catalog tests load the shipped skins or a temporary folder with one bad entry,
 * and the last test applies several skins in turn to the same hand and counts the parts left on
 * it.
 */
using FlingHand.Game.Content;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Ui;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tests.Meta;

public class HandLookTests
{
    [Fact]
    public void ShippedHands_TwentyFourOrdinaryHandsAllLookDifferent()
    {
        var catalog = SkinCatalog.Load();
        Assert.Empty(catalog.Errors);
        Assert.Equal(24, catalog.All.Count);
        // Tuples compare by value, so two hands may share a colour or an accessory as long as one
        // of the three differs.
        var looks = catalog.All.Select(s => (s.handMaterial.Color, s.sleeveMaterial.Color, s.look.Accessory)).ToList();
        Assert.Equal(24, looks.Distinct().Count());
        // Every accessory is worn by some hand, and the robot hand is the robot.
        foreach (var kind in Enum.GetValues<HandAccessory>()) Assert.Contains(catalog.All, s => s.look.Accessory == kind);
        Assert.Equal(HandAccessory.Robot, catalog.All.Single(s => s.id == "skin_robot").look.Accessory);
    }

    [Fact]
    public void UnknownAccessory_IsNamedAndTheHandGoesPlain()
    {
        // A unique folder keeps parallel runs apart. The bad entry stands before a good one, so
        // the test also shows that loading continues after an error.
        string root = Path.Combine(Path.GetTempPath(), "fh-skins-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "skins"));
        File.WriteAllText(Path.Combine(root, "skins", "skins.json"),
            """{ "skins": [ { "id": "a", "look": { "accessory": "cape", "accent": [1, 0, 0, 1] } }, { "id": "b", "look": { "accessory": "glove" } } ] }""");
        try
        {
            var catalog = SkinCatalog.Load(root);
            var error = Assert.Single(catalog.Errors);
            Assert.Contains("'a'", error);
            Assert.Contains("look.accessory", error);
            Assert.Equal(HandAccessory.None, catalog.All[0].look.Accessory);
            Assert.Equal(HandAccessory.Glove, catalog.All[1].look.Accessory);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void ChangingSkins_ReplacesTheAccessoryInsteadOfStackingIt()
    {
        using var game = new ScreenTestGame(e =>
        {
            var hand = new SceneObject("hand");
            HandModel.Build(hand, new GravityGunPointer());
            e.Spawn(hand);
        });
        var hand = game.Engine.Objects.FindObject("hand")!;
        // Destroyed parts may still hang in the tree, so they are left out of the count.
        int Decor() => hand.SelfAndDescendants().Count(o => o.Name == HandDecor.DecorName && !o.IsDestroyed);
        var robot = new HandSkin { id = "r", look = new HandLook(HandAccessory.Robot, Rgba.Gray) };
        var rings = new HandSkin { id = "g", look = new HandLook(HandAccessory.Rings, Rgba.Yellow) };
        HandDecor.Apply(hand, robot);
        int robotParts = Decor();
        // The robot needs more parts than the five of the rings, so leftovers would clearly show
        // in the next count.
        Assert.True(robotParts > 8);
        HandDecor.Apply(hand, rings);
        game.Frames(1);
        Assert.Equal(4 + 1, Decor()); // four rings and one gem
        // This skin sets no look, so applying it must strip the hand bare.
        HandDecor.Apply(hand, new HandSkin { id = "plain" });
        game.Frames(1);
        Assert.Equal(0, Decor());
    }
}
