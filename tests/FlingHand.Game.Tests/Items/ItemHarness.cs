using System.Numerics;
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Tests.Items;

/// <summary>Gives the player an item of a level and lets the hand create it beside itself.</summary>
internal static class ItemHarness
{
    public static PlayerItem Record(PlayHarness h, string id) => h.Gm.playerItems.Single(i => i.id == id);

    public static T Equip<T>(PlayHarness h, string id, int level) where T : PlayerItem
    {
        var record = Record(h, id);
        record.level = level;
        h.Gm.playerItem = record;
        h.Gm.player!.UpdatePlayerItem();
        h.Game.Driver.RunFrames(1);
        return h.Gm.player.playerItemSpawn!.Owner.FindComponentDownward<T>()
            ?? throw new InvalidOperationException("no item object was created");
    }

    /// <summary>Presses the item until the hand holds it at the hold point.</summary>
    public static void Hold(PlayHarness h, SceneObject item)
    {
        h.Press(item.Transform.Position);
        Assert.Same(item, h.Gun.target);
        h.RunUntil(() => Vector3.Distance(item.Transform.Position, h.Gun.FloatPoint!.Position) < 0.05f, 2f, "the item to reach the hold point");
    }

    public const string FarGuard = """{ "template": "Enemy", "name": "Far", "position": [4, 0.9, 16], "fields": { "runSpeed": 0 } }""";

    public static string Level(params string[] objects) => "{ \"objects\": [ " + string.Join(", ", objects.Prepend(FarGuard)) + " ] }";
}
