/*
 * Checks explosions, explosive objects, breakable buildings, saws, frozen weights and coins by
 * playing small levels in the real physics engine. A typical test writes its level as JSON, starts
 * play, waits for the bodies to settle, then causes one event and reads velocities, flags or
 * destroyed objects. Positions and speeds are chosen so that contact falls within the time
 * simulated. Changing a distance, a speed or a wait can therefore break a test without any change
 * in the game.
 */
using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Tests.Hazards;

public class ExplosionTests
{
    private static ObjectTemplate T(PlayHarness h, string name) => GameSession.Of(h.Engine).Content.Templates.Get(name);

    private static string Level(params string[] objects) => "{ \"objects\": [ " + string.Join(", ", objects) + " ] }";

    /// <summary>
    /// A motionless enemy that keeps the level from being won as soon as play starts, since a level
    /// without enemies is won on the first tap. At z 16 it stands well outside the blasts set off
    /// here.
    /// </summary>
    private const string FarGuard = """{ "template": "Enemy", "name": "Far", "position": [4, 0.9, 16], "fields": { "runSpeed": 0 } }""";

    private static Explosion Blast(PlayHarness h, Vector3 at, float radius = 2f)
    {
        var o = h.Engine.Spawn(T(h, "Explosion"), at, null);
        var e = o.GetComponent<Explosion>()!;
        // The radius must be set between the spawn and the first frame. The burst happens during
        // that frame, so a later change would come too late to affect it.
        e.radius = radius;
        h.Game.Driver.RunFrames(1);
        Assert.True(e.exploded);
        return e;
    }

    [Theory]
    [InlineData(0.9f, 1, false, false)] // inside half the radius: killed
    [InlineData(1.0f, 1, false, true)]  // exactly half the radius is not below it: pushed only
    [InlineData(0.9f, 3, false, true)]  // tough: loses one hit point
    [InlineData(0.9f, 1, true, true)]   // a shield keeps a weak enemy alive
    public void Explosion_HurtsEnemiesInsideHalfItsRadius(float distance, int hitPoints, bool shield, bool survives)
    {
        // The extra field carries its own leading comma, so the JSON stays valid with or without a
        // shield.
        var shieldField = shield ? ", \"shieldOfChoice\": \"MetalShield\"" : "";
        using var h = PlayHarness.WithLevel(Level(FarGuard,
            $$"""{ "template": "Enemy", "name": "Near", "position": [0, 0.9, 8], "fields": { "runSpeed": 0, "hitPoints": {{hitPoints}}{{shieldField}} } }"""));
        h.StartPlaying();
        h.RunSeconds(1f);
        var enemy = h.All<Enemy>().Single(e => e.Name == "Near");
        int before = enemy.hitPoints;
        // The blast uses the default radius of 2, so the limit is 1 metre. An offset of 0.9 is
        // inside it and 1.0 is just not.
        Blast(h, enemy.Transform.Position + new Vector3(distance, 0, 0));
        Assert.Equal(survives, enemy.isAlive);
        Assert.True(enemy.noSleep);
        // Only the tough enemy is checked for lost hit points: it must go from 3 to 2, however
        // hard the blast pushes it.
        if (before > 1) Assert.Equal(before - 1, enemy.hitPoints);
    }

    [Fact]
    public void Explosion_PushesNearBodiesHarderThanFarOnes_AndLeavesBodiesOutOfRange()
    {
        // From the blast at (0, 0.3, 6) with radius 2, the crates are 0.8, 1.6 and 3.5 metres
        // away. Near and Mid sit on opposite sides, so the sign of their x velocity shows whether
        // they were pushed outward.
        using var h = PlayHarness.WithLevel(Level(FarGuard,
            """{ "template": "SmallCrate", "name": "Near", "position": [0.8, 0.3, 6] }""",
            """{ "template": "SmallCrate", "name": "Mid", "position": [-1.6, 0.3, 6] }""",
            """{ "template": "SmallCrate", "name": "Out", "position": [0, 0.3, 9.5] }"""));
        h.StartPlaying();
        // The crates need to be at rest before the blast, so that the speeds measured afterwards
        // come from it alone.
        h.RunSeconds(1.5f);
        Body B(string name) => h.Level.Transform.FindDeep(name)!.Owner.GetComponent<Body>()!;
        Blast(h, new Vector3(0, 0.3f, 6));
        h.RunSeconds(0.1f);
        float near = B("Near").Velocity.Length(), mid = B("Mid").Velocity.Length(), outside = B("Out").Velocity.Length();
        Assert.True(near > mid && mid > 0.5f, $"near {near:0.00}, mid {mid:0.00}");
        Assert.True(outside < 0.05f, $"out of range {outside:0.00}");
        Assert.True(B("Near").Velocity.X > 0 && B("Mid").Velocity.X < 0, "away from the blast");
    }

    [Fact]
    public void Explosive_StaysArmedWhenSetDownGently_AndBurstsOnAHardHit()
    {
        using var h = PlayHarness.WithLevel(Level(FarGuard,
            """{ "template": "ExplosiveBarrel", "name": "Gentle", "position": [-1.5, 0.6, 6] }""",
            """{ "template": "ExplosiveBarrel", "name": "Hard", "position": [1.5, 0.56, 6] }"""));
        // Contacts are reported when a touch begins; a barrel already resting on the ground is lifted first.
        h.StartPlaying();
        h.RunSeconds(1.5f);
        var hard = h.Level.Transform.FindDeep("Hard")!.Owner;
        var gentle = h.Level.Transform.FindDeep("Gentle")!.Owner;
        Assert.False(gentle.GetComponent<Explosive>()!.exploded);
        int before = h.Engine.Objects.FindComponents<Explosion>().Count();
        // The barrel is raised to 1.5 and sent down at 9 metres per second, which makes a new and
        // hard contact with the ground. The gentle one only settled from 0.6 and stays armed.
        hard.GetComponent<Body>()!.Position = new Vector3(1.5f, 1.5f, 6f);
        hard.GetComponent<Body>()!.Velocity = new Vector3(0, -9f, 0);
        h.RunSeconds(0.3f);
        Assert.True(hard.IsDestroyed);
        // Exactly one more explosion shows that the barrel burst once and did not set off its
        // neighbour 3 metres away.
        Assert.Equal(before + 1, h.Engine.Objects.FindComponents<Explosion>().Count());
        Assert.True(SceneObject.IsAlive(gentle));
    }

    [Fact]
    public void FullyChargedExplosive_ScalesItsBlastAndEffect()
    {
        using var h = PlayHarness.WithLevel(Level(FarGuard, """{ "template": "ExplosiveBarrel", "name": "Barrel", "position": [0, 0.56, 6] }"""));
        h.StartPlaying();
        h.RunSeconds(1f);
        var barrel = h.Level.Transform.FindDeep("Barrel")!.Owner.GetComponent<Explosive>()!;
        barrel.forceAndRadiusMultiplier = 1.5f;
        // A separately built copy supplies the unscaled radius and force, so the expected values
        // follow the template if its numbers change.
        var template = T(h, "Explosion").Build(h.Engine).GetComponent<Explosion>()!;
        barrel.Explode();
        // The blast is read without running a frame, so the multiplier has to be applied by the
        // time Explode returns. Single also fails if more than one explosion was spawned.
        var blast = h.Engine.Objects.FindComponents<Explosion>().Single();
        Assert.Equal(template.radius * 1.5f, blast.radius, 4);
        Assert.Equal(template.force * 1.5f, blast.force, 2);
        Assert.Equal(1.5f, blast.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void ExplosiveSuperPower_MakesWhatTheHandGrabsExplosive()
    {
        var crate = new SceneObject("Crate");
        var added = Explosive.AddTo(crate, 5f, null);
        Assert.IsType<Explosive>(added);
        Assert.Equal(5f, ((Explosive)added!).triggerForce);
        // Adding it again returns the existing component, so an object grabbed twice does not
        // carry two charges.
        Assert.Same(added, Explosive.AddTo(crate, 5f, null));
    }

    [Fact]
    public void BuildingPiece_FallsOnceItsSupportIsGone()
    {
        using var h = PlayHarness.WithLevel(Level(FarGuard, """{ "template": "Tower", "position": [0, 0, 8] }"""));
        h.StartPlaying();
        h.RunSeconds(2f);
        var parts = h.All<DemolishBuildingPart>();
        Assert.All(parts, p => Assert.False(p.isActivated));
        // Pieces stay kinematic until activated, so the tower stands without relying on physics to
        // balance it.
        Assert.All(parts, p => Assert.True(p.rb!.IsKinematic));
        // One corner column of the tower: floors 0 and 1 are knocked out and carried off.
        DemolishBuildingPart Corner(int floor) => parts.Single(p => p.Transform.Parent!.Owner.Name == "Floor" + floor
            && p.Transform.Position.X < 0 && p.Transform.Position.Z < 8);
        var hanging = Corner(2);
        float startY = hanging.Transform.Position.Y;
        foreach (var p in new[] { Corner(0), Corner(1) })
        {
            // Activation also turns a piece into something the hand can pick up, by giving it the
            // tag and a Grabbable.
            p.ActivatePart();
            Assert.Equal(GameTags.CanGrab, p.Object.Tag);
            Assert.NotNull(p.GetComponent<Grabbable>());
            // The loose pieces are moved 6 metres away on both axes. Left in place, they could
            // still count as support for the corner above.
            p.rb!.Position = p.Transform.Position + new Vector3(-6f, 0, -6f);
        }
        h.RunSeconds(1.8f);
        Assert.True(hanging.isActivated);
        Assert.True(hanging.Transform.Position.Y < startY - 0.2f, "it fell");
        // Pieces with something under them stay where they were.
        Assert.All(parts.Where(p => p.Transform.Position.X > 0 && p.Transform.Parent!.Owner.Name.StartsWith("Floor")), p => Assert.False(p.isActivated));
    }

    [Fact]
    public void BuildingPiece_IgnoresAWalkingEnemy_ButComesLooseWhenAThrownBodyHitsIt()
    {
        using var h = PlayHarness.WithLevel(Level(FarGuard, """{ "template": "Wall", "position": [0, 0, 8] }"""));
        h.StartPlaying();
        h.RunSeconds(1f);
        var parts = h.All<DemolishBuildingPart>();
        var target = parts.Where(p => p.Transform.Parent!.Owner.Name == "Course3").OrderBy(p => MathF.Abs(p.Transform.Position.X)).First();

        var side = parts.Where(p => p.Transform.Parent!.Owner.Name == "Course0").OrderBy(p => p.Transform.Position.X).First();
        // The enemy starts 1.2 metres in front of the lowest course and is pushed at 6 metres per
        // second, so it meets the wall in about 0.2 of the 0.6 seconds simulated.
        var walker = h.Engine.Spawn(T(h, "Enemy"), side.Transform.Position + new Vector3(0, 0.7f, -1.2f), null).GetComponent<Enemy>()!;
        h.Game.Driver.RunFrames(1);
        walker.GetComponent<Body>()!.Velocity = new Vector3(0, 0, 6f);
        h.RunSeconds(0.6f);
        Assert.All(parts, p => Assert.False(p.isActivated));

        // A thrown ball hits the top course squarely.
        var ball = h.Engine.Spawn(T(h, "CannonBall"), target.Transform.Position + new Vector3(0, 0.1f, -1.5f), null);
        h.Game.Driver.RunFrames(1);
        // The ball was spawned and never held, so its grabbedTime is set by hand to make it count
        // as thrown.
        ball.GetComponent<Grabbable>()!.grabbedTime = 0.01f;
        ball.GetComponent<Body>()!.Velocity = new Vector3(0, 0, 12f);
        h.RunUntil(() => target.isActivated, 1, "the hit");
        // The piece comes loose first, and the extra frames let the push show in its velocity.
        h.Game.Driver.RunFrames(2);
        Assert.True(target.rb!.Velocity.Z > 0.5f, $"knocked away from the hit: {target.rb.Velocity}");
    }

    [Fact]
    public void ExplosionNearABuilding_KnocksLoosePiecesWithinTheReach()
    {
        using var h = PlayHarness.WithLevel(Level(FarGuard, """{ "template": "Tower", "position": [0, 0, 8] }"""));
        h.StartPlaying();
        h.RunSeconds(1f);
        Blast(h, new Vector3(0, 0.4f, 7f), radius: 2f);
        var parts = h.All<DemolishBuildingPart>();
        foreach (var p in parts)
        {
            // Distance is measured in x and y only, leaving out depth. Pieces closer than 2 / 1.5,
            // about 1.33 metres, must come loose if their collider also touches the blast sphere,
            // and those beyond 2 must not. Pieces in between are not judged.
            var d = Vector2.Distance(new(0, 0.4f), new(p.Transform.Position.X, p.Transform.Position.Y));
            bool inReach = d < 2f / 1.5f && h.Engine.Physics.CollidersInSphere(new Vector3(0, 0.4f, 7f), 2f).Contains(p.GetComponent<Collider>()!);
            if (d > 2f) Assert.False(p.isActivated, $"{p.Name} at {d:0.00} m");
            if (inReach) Assert.True(p.isActivated, $"{p.Name} at {d:0.00} m");
        }
        // These two checks keep the loop from passing on a tower where no piece, or every piece,
        // came loose.
        Assert.Contains(parts, p => p.isActivated);
        Assert.Contains(parts, p => !p.isActivated);
    }

    [Fact]
    public void FreezeAllUntilCollision_HoldsTheBodyStillUntilItIsTouched()
    {
        using var h = PlayHarness.WithLevel(Level(FarGuard, """{ "template": "FallingWeight", "name": "W", "position": [0, 3, 7] }"""));
        h.StartPlaying();
        var weight = h.Level.Transform.FindDeep("W")!.Owner;
        // Two seconds without losing height show that gravity has no hold on the weight before the
        // first touch.
        h.RunSeconds(2f);
        Assert.Equal(3f, weight.Transform.Position.Y, 3);
        var ball = h.Engine.Spawn(T(h, "Ball"), new Vector3(0, 3f, 5.5f), null);
        h.Game.Driver.RunFrames(1);
        ball.GetComponent<Body>()!.Velocity = new Vector3(0, 0, 8f);
        h.RunSeconds(1.5f);
        // The component removes itself on contact, which frees the body to fall for the rest of
        // the wait.
        Assert.Null(weight.GetComponent<FreezeAllUntilCollision>());
        Assert.True(weight.Transform.Position.Y < 1f, "it dropped");
    }

    [Fact]
    public void Saw_KillsThePlayerOnceWhenItComesClose()
    {
        using var h = PlayHarness.WithLevel(Level(FarGuard, """{ "template": "Saw", "name": "Saw", "position": [3, 0.5, 8] }"""));
        h.StartPlaying();
        var saw = h.Level.Transform.FindDeep("Saw")!.Owner;
        h.RunSeconds(1f);
        Assert.False(h.Gm.player!.isDead);
        var body = saw.GetComponent<Body>()!;
        // Kinematic, so the saw stays where it is put instead of falling away before the check.
        body.IsKinematic = true;
        // Subtracting a negative z moves forward: the saw ends up 1 metre below and 0.9 metres in
        // front of the camera.
        body.Position = h.Camera.Transform.Position - new Vector3(0, 1f, -0.9f);
        h.Game.Driver.RunFrames(2);
        Assert.True(saw.GetComponent<Dangerous>()!.isHit);
        Assert.True(h.Gm.player.isDead);
    }

    [Fact]
    public void ThrownSaw_KillsAWeakEnemyInstantly()
    {
        using var h = PlayHarness.WithLevel(Level(FarGuard, """{ "template": "Enemy", "name": "Near", "position": [0, 0.9, 8], "fields": { "runSpeed": 0 } }"""));
        h.StartPlaying();
        h.RunSeconds(1f);
        var enemy = h.All<Enemy>().Single(e => e.Name == "Near");
        var saw = h.Engine.Spawn(T(h, "Saw"), new Vector3(0, 1f, 6.5f), null);
        h.Game.Driver.RunFrames(1);
        saw.GetComponent<Body>()!.Velocity = new Vector3(0, 0, 3f);
        // The saw has 1.5 metres to cover at 3 metres per second, about half a second. A destroyed
        // enemy also ends the wait, because it may be removed once dead.
        h.RunUntil(() => !enemy.isAlive || enemy.IsDestroyed, 1.5f, "the cut");
        Assert.True(enemy.killInstantly);
    }

    [Fact]
    public void Coin_HitByAThrownBody_AddsFiveWhateverItsValue()
    {
        using var h = PlayHarness.WithLevel(Level(FarGuard, """{ "template": "Coin", "name": "Coin", "position": [0, 1, 7], "fields": { "value": 50 } }"""));
        h.StartPlaying();
        int before = h.Level.coinsValue;
        var crate = h.Engine.Spawn(T(h, "SmallCrate"), new Vector3(0, 1f, 5.5f), null);
        h.Game.Driver.RunFrames(1);
        // The small upward speed offsets the fall on the way, so the crate arrives at about the
        // coin's height.
        crate.GetComponent<Body>()!.Velocity = new Vector3(0, 1f, 8f);
        h.RunSeconds(0.6f);
        // The coin's own value of 50 plays no part here: a hit by a body adds a flat 5.
        Assert.Equal(before + 5, h.Level.coinsValue);
        Assert.Null(h.Level.Transform.FindDeep("Coin"));
    }
}
