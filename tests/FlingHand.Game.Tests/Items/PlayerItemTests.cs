/*
 * Checks the items a player buys and carries: their prices, their stored levels, and what the bomb
 * and the buzz saw do once equipped. The price tests work on bare records from ItemTemplates,
 * while the play tests start a PlayHarness level, fetch a record with Record or put a live item at
 * the hand with Equip, and then advance time by frames or seconds. Hold stands for the hand taking
 * an item. The second class checks how GameTuning reads the item numbers that prices and strengths
 * are worked out from.
 */
using System.Numerics;
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Gameplay.Items;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Game.Tuning;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Storage;
using static FlingHand.Game.Tests.Items.ItemHarness;

namespace FlingHand.Game.Tests.Items;

public class PlayerItemTests
{
    [Theory]
    [InlineData(0, 200)]
    [InlineData(1, 250)]
    [InlineData(3, 350)]
    [InlineData(9, 650)]
    public void Price_IsTheStartPricePlusFiftyALevel(int level, int price)
    {
        foreach (var item in ItemTemplates.Records(new TemplateRegistry(), new ItemTuning()))
        {
            item.level = level;
            // The price is the start price plus the step times the level, so with the default
            // tuning level 3 gives 200 + 3 * 50 = 350 for each record.
            Assert.Equal(price, item.getPrice());
        }
    }

    [Fact]
    public void Price_FollowsTheTunedNumbers()
    {
        var tuning = GameTuning.Parse("""{ "items": { "buzzSawStartPrice": 300, "upgradePriceStep": 80 } }""", "tuning.json", _ => { }).Items;
        var saw = ItemTemplates.Records(new TemplateRegistry(), tuning).Single(i => i is PlayerItemBuzzSaw);
        // The records are priced from the tuning they were built with: 300 + 2 * 80 = 460.
        saw.level = 2;
        Assert.Equal(460, saw.getPrice());
    }

    [Fact]
    public void Upgrade_StoresTheNewLevelUnderTheIdAndReportsIt()
    {
        using var h = PlayHarness.WithLevel(Level());
        var bomb = Record(h, ItemTemplates.BombId);
        // Starting from 2 tells a step of one apart from a reset to a fixed level, and the
        // fallback of 0 below tells a missing store entry apart from the stored 3.
        bomb.level = 2;
        bomb.Upgrade();
        Assert.Equal(3, bomb.level);
        Assert.Equal(3, h.Engine.Store.GetInt(ItemTemplates.BombId, 0));
        Assert.Contains(h.Game.EventsOf("design"), e => e.Name == "UI:PowerUp1:Level3");
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(99, 10)]   // a stored level above the cap reads as the cap
    [InlineData(-3, 0)]
    public void StoredLevel_IsReadBackWithinTheCap(int stored, int read)
    {
        // The store is filled before the harness is built, so that the game finds both the level
        // and the id of the current item in it when it comes up.
        var store = SettingsStore.InMemory();
        store.SetInt(ItemTemplates.BuzzSawId, stored);
        store.SetString("playerItem", ItemTemplates.BuzzSawId);
        using var h = PlayHarness.WithLevel(Level(), store: store);
        var saw = Record(h, ItemTemplates.BuzzSawId);
        Assert.Equal(read, saw.level);
        Assert.Same(saw, h.Gm.playerItem);
        Assert.Equal(0, Record(h, ItemTemplates.BombId).level);
        // The log line is expected exactly when the value had to be changed: 99 is read as 10 and
        // logged, while 4 is read as 4 and logs nothing.
        Assert.Equal(stored != read, h.Game.Logged($"Stored progress: '{ItemTemplates.BuzzSawId}' holds {stored}, not a valid value; using {read}."));
    }

    /// <summary>
    /// Scale grows by a fixed amount per level and force by a fraction of its base. At level 5 the
    /// scale is 0.42 + 5 * 0.075 = 0.795, the force 100 * (1 + 5 * 0.17) = 185 and the radius 1 + 5
    /// * 0.15 = 1.75.
    /// </summary>
    [Theory]
    [InlineData(0, 0.42f, 100f, 1f)]
    [InlineData(1, 0.495f, 117f, 1.15f)]
    [InlineData(5, 0.795f, 185f, 1.75f)]
    [InlineData(10, 1.17f, 270f, 2.5f)]
    public void Bomb_GrowsAndStrengthensWithItsLevel(int level, float scale, float force, float radius)
    {
        var tuning = new ItemTuning();
        Assert.Equal(scale, PlayerItemBomb.ScaleAt(level, tuning), 3);
        Assert.Equal(force, PlayerItemBomb.ForceAt(level, tuning), 2);
        Assert.Equal(radius, PlayerItemBomb.RadiusAt(level, tuning), 3);
        if (level == 0) return; // not bought: nothing is created (below)

        using var h = PlayHarness.WithLevel(Level());
        var bomb = Equip<PlayerItemBomb>(h, ItemTemplates.BombId, level);
        Assert.Equal(level, bomb.level);
        Assert.Equal(scale, bomb.Transform.LocalScale.X, 3);
        // The prefab is built by hand here, so the blast's numbers can be read without setting the
        // bomb off.
        var blast = bomb.explosive!.ExplosionPrefab!.Build(h.Engine);
        var explosion = blast.GetComponent<Explosion>()!;
        Assert.Equal(force, explosion.force, 2);
        Assert.Equal(radius, explosion.radius, 3);
        Assert.Equal(1.5f * scale, blast.Transform.LocalScale.X, 3);
        Assert.Contains(h.Engine.Log.Recent, e => e.Text.StartsWith("EXPLOSIVE:" + (int)force, StringComparison.Ordinal));
    }

    [Fact]
    public void NoCurrentItem_CreatesNothing_AndAChangeReplacesTheOldObject()
    {
        using var h = PlayHarness.WithLevel(Level());
        var spawn = h.Gm.player!.playerItemSpawn!;
        Assert.Null(h.Gm.playerItem);
        Assert.Equal(0, spawn.ChildCount);
        // A current item never bought (level 0) creates nothing either.
        h.Gm.playerItem = Record(h, ItemTemplates.BombId);
        h.Gm.player.UpdatePlayerItem();
        // A frame passes before the count, so that an object created by the update would have had
        // time to appear.
        h.Game.Driver.RunFrames(1);
        Assert.Equal(0, spawn.ChildCount);
        var bomb = Equip<PlayerItemBomb>(h, ItemTemplates.BombId, 1);
        var saw = Equip<PlayerItemBuzzSaw>(h, ItemTemplates.BuzzSawId, 1);
        // The child count alone cannot tell the old object from the new one, so the bomb's
        // destruction and the identity of the remaining child are checked as well.
        Assert.True(bomb.Object.IsDestroyed);
        Assert.Equal(1, spawn.ChildCount);
        Assert.Same(saw.Object, spawn.ChildAt(0).Owner);
    }

    [Fact]
    public void Bomb_RestsUntilHeld_ThenItsFuseBurns()
    {
        using var h = PlayHarness.WithLevel(Level());
        h.StartPlaying();
        var bomb = Equip<PlayerItemBomb>(h, ItemTemplates.BombId, 3);
        var rest = bomb.Transform.Position;
        h.RunSeconds(1f);
        Assert.Equal(rest, bomb.Transform.Position);
        Assert.False(bomb.FuseParticles!.Owner.EnabledSelf);
        Assert.False(bomb.explosive!.exploded);
        Hold(h, bomb.Object);
        h.Game.Driver.RunFrames(1);
        Assert.True(bomb.FuseParticles.Owner.EnabledSelf);
    }

    [Fact]
    public void Bomb_ExplodingAmongEnemies_KillsThem()
    {
        // A and B stand 0.45 to each side of the point where the bomb comes down, and Away stands
        // 4 from it. A run speed of 0 keeps them from running out of place. Far comes with the
        // harness level.
        using var h = PlayHarness.WithLevel(Level(
            """{ "template": "Enemy", "name": "A", "position": [-0.45, 0.9, 7], "fields": { "runSpeed": 0 } }""",
            """{ "template": "Enemy", "name": "B", "position": [0.45, 0.9, 7], "fields": { "runSpeed": 0 } }""",
            """{ "template": "Enemy", "name": "Away", "position": [-4, 0.9, 7], "fields": { "runSpeed": 0 } }"""));
        h.StartPlaying();
        h.RunSeconds(1f);
        var bomb = Equip<PlayerItemBomb>(h, ItemTemplates.BombId, 5);
        // Thrown between the two: it goes off on the first hard contact.
        var body = bomb.GetComponent<Body>()!;
        // With no locks left, the body is free to follow the velocity set below, straight down at
        // 8 m/s.
        body.Constraints = BodyLocks.None;
        body.Position = new Vector3(0, 1.6f, 7);
        body.Velocity = new Vector3(0, -8f, 0);
        h.RunUntil(() => bomb.Object.IsDestroyed, 2f, "the bomb to go off");
        // The wait above ends as soon as the bomb's object is gone, so two more frames let the
        // blast take effect on the enemies.
        h.Game.Driver.RunFrames(2);
        var enemies = h.All<Enemy>().ToDictionary(e => e.Name);
        Assert.False(enemies["A"].isAlive);
        Assert.False(enemies["B"].isAlive);
        Assert.True(enemies["Away"].isAlive);
        Assert.True(enemies["Far"].isAlive);
    }

    [Fact]
    public void BuzzSaw_ReleasedWithoutAThrow_FliesStraightOnSpinning_AndCannotBeTakenAgain()
    {
        using var h = PlayHarness.WithLevel(Level());
        h.StartPlaying();
        var saw = Equip<PlayerItemBuzzSaw>(h, ItemTemplates.BuzzSawId, 2);
        Assert.Equal(1.2f, saw.Transform.LocalScale.X, 3);
        var blade = saw.inner!.LocalRotation;
        h.RunSeconds(0.5f);
        Assert.Equal(blade, saw.inner.LocalRotation);   // resting: not spinning

        Hold(h, saw.Object);
        Assert.True(saw.hasBeenPickedUp);
        Assert.NotEqual(blade, saw.inner.LocalRotation);
        // Aim up into the scene, then let go without a throw's swing.
        var grabbedAt = h.Game.Driver.Host.Input.Pointer;
        for (int i = 1; i <= 10; i++)
        {
            h.Game.Driver.MoveTo(grabbedAt + new Vector2(15 * i, 8 * i));
            h.Game.Driver.RunFrames(1);
        }
        h.Game.Driver.Release();
        // A zero dir means the saw has not taken off yet, so the wait ends once it has been given
        // a direction.
        h.RunUntil(() => saw.dir != Vector3.Zero, 0.2f, "the saw to take off");
        var dir = saw.dir;
        Assert.Equal(1f, dir.Length(), 3);
        // Between unit vectors, a dot product above 0.999 allows an angle of about 2.6 degrees.
        Assert.True(Vector3.Dot(dir, -h.Gun.FloatPoint!.Forward) > 0.999f, "along the axis a throw takes");
        Assert.True(dir.Z > 0.5f, $"into the scene, not {dir}");
        // A kinematic body is not moved by gravity, which the level flight measured below relies
        // on.
        Assert.True(saw.GetComponent<Body>()!.IsKinematic);
        Assert.Equal(GameTags.Untagged, saw.Object.Tag);

        var start = saw.Transform.Position;
        // The distance is compared with the time the clock really advanced, which need not be
        // exactly one second.
        double t0 = h.Engine.Clock.Time;
        h.RunSeconds(1f);
        var travelled = saw.Transform.Position - start;
        float seconds = (float)(h.Engine.Clock.Time - t0);
        // Straight on at 4.8 m/s: no fall, no turn.
        Assert.Equal(4.8f * seconds, travelled.Length(), 1);
        Assert.True(Vector3.Dot(Vector3.Normalize(travelled), dir) > 0.9999f);
        Assert.Equal(dir, saw.dir);

        // The flying saw is no longer a grab target.
        h.Press(saw.Transform.Position);
        Assert.NotSame(saw.Object, h.Gun.target);
    }

    [Fact]
    public void BuzzSaw_InFlight_KillsTheEnemyInItsPath_WithSparks()
    {
        using var h = PlayHarness.WithLevel(Level(
            """{ "template": "Enemy", "name": "Target", "position": [0, 0.9, 4], "fields": { "runSpeed": 0 } }"""));
        h.StartPlaying();
        h.RunSeconds(1f);
        var saw = Equip<PlayerItemBuzzSaw>(h, ItemTemplates.BuzzSawId, 1);
        Hold(h, saw.Object);
        h.Game.Driver.Release();
        h.RunUntil(() => saw.dir != Vector3.Zero, 0.2f, "the saw to take off");
        var target = h.All<Enemy>().Single(e => e.Name == "Target");
        // The saw is turned towards the target after take-off, so the hit does not depend on where
        // the release happened to point it.
        saw.dir = Vector3.Normalize(target.Transform.Position - saw.Transform.Position);
        int sparks = 0;
        // The condition also samples: it counts the sparks at each poll and keeps the highest
        // number, so sparks that vanish before the enemy dies still count.
        h.RunUntil(() =>
        {
            sparks = Math.Max(sparks, h.Engine.Objects.AllObjects().Count(o => o.Name == ItemTemplates.SawSparks));
            return !target.isAlive;
        }, 3f, "the saw to cut the enemy down");
        Assert.True(target.killInstantly);
        // One more frame catches sparks that show up only after the enemy is seen dead.
        h.Game.Driver.RunFrames(1);
        sparks = Math.Max(sparks, h.Engine.Objects.AllObjects().Count(o => o.Name == ItemTemplates.SawSparks));
        Assert.True(sparks > 0, "sparks where the blade touched");
    }
}

public class ItemTuningTests
{
    [Fact]
    public void ABadItemValue_IsNamedAndReplacedAlone()
    {
        var warnings = new List<string>();
        // Two entries are bad, a negative price and a text where a number belongs, and two are
        // good. The bad ones fall back to 200 and 4.8, while the good ones keep 80 and 75.
        var t = GameTuning.Parse("""{ "items": { "bombStartPrice": -5, "buzzSawSpeed": "fast", "upgradePriceStep": 80, "smallBombStartPrice": 75 } }""",
            "tuning.json", warnings.Add).Items;
        Assert.Equal(200, t.BombStartPrice);
        Assert.Equal(4.8f, t.BuzzSawSpeed);
        Assert.Equal(80, t.UpgradePriceStep);
        Assert.Equal(75, t.SmallBombStartPrice);
        // Exactly two warnings means the good entries raise none. The prefixes below show that
        // each message names the file and the full key.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.StartsWith("tuning.json: items.bombStartPrice:", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("tuning.json: items.buzzSawSpeed:", StringComparison.Ordinal));
    }

    [Fact]
    public void ShippedFile_HoldsTheDesignedItemNumbers()
    {
        var warnings = new List<string>();
        var t = GameTuning.Load(Path.Combine(FlingHand.Runtime.Platform.PlatformSettings.AssetsFolder, GameTuning.FileName), warnings.Add).Items;
        // An empty list rules out that a rejected value was replaced by a default which happens to
        // match the numbers below.
        Assert.Empty(warnings);
        Assert.Equal((200, 200, 50, 50, 50), (t.BombStartPrice, t.BuzzSawStartPrice, t.UpgradePriceStep, t.SmallBombStartPrice, t.SmallBombPriceIncrease));
        Assert.Equal((0.42f, 0.075f, 100f, 0.17f, 1f, 0.15f), (t.BombScale, t.BombScalePerLevel, t.BombForce, t.BombForcePerLevel, t.BombRadius, t.BombRadiusPerLevel));
    }
}
