/*
 * Checks what a hit looks and sounds like: its strength, sparks, flash, sound and camera shake.
 * Strength is tested as a plain function, while the other tests run a level and watch the effects
 * frame by frame. Effects are short, so the tests gather what they saw over many frames and then
 * check that camera and materials are back as they were.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Core.Sound;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Tests.Gameplay;

public class ImpactFeelTests
{
    /// <summary>
    /// Speeds up to 5 give no strength at all, 13.5 gives half and 40 gives the full 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(13.5f, 0.5f)]
    [InlineData(40f, 1f)]
    public void Strength_GrowsWithTheImpactSpeed(float speed, float strength) =>
        Assert.Equal(strength, ImpactFeel.Strength(speed), 3);

    [Fact]
    public void TwoGrabbablesHitting_PlayTheHitOnce_OnTheSideMadeFirst()
    {
        using var h = PlayHarness.WithLevel("""
            { "objects": [ { "template": "Crate", "position": [-1, 3, 6] }, { "template": "Crate", "position": [1, 3, 6] } ] }
            """);
        // Sorted by serial, so index 0 is the crate made first, the one that has to play the hit.
        var crates = h.All<Grabbable>().Select(g => g.Object).OrderBy(o => o.Serial).ToArray();
        Assert.Equal(2, crates.Length);
        Assert.True(crates[0].Serial < crates[1].Serial);

        // Both bodies report the contact; the one made later leaves the hit to the other.
        ImpactFeel.Hit(h.Engine, crates[1], crates[0], new Vector3(0, 3, 6), 20f);
        h.Game.Driver.RunFrames(1);
        Assert.Null(h.Engine.Objects.FindObject("Impact"));

        ImpactFeel.Hit(h.Engine, crates[0], crates[1], new Vector3(0, 3, 6), 20f);
        h.Game.Driver.RunFrames(1);
        Assert.NotNull(h.Engine.Objects.FindObject("Impact"));
    }

    [Fact]
    public void CameraShake_JittersWithinItsMagnitudeThenComesBackToRest()
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 12], "fields": { "runSpeed": 0 } } ] }""");
        var shake = h.Engine.Objects.FindComponent<CameraShake>()!;
        var rest = shake.Transform.LocalPosition;
        // Asks for 0.1 seconds at magnitude 0.2. The limit further down is 0.7 * 0.2 = 0.14, so it
        // would also catch the ignored 0.9 shake taking over.
        shake.ShakeOnce(0.1f, 0.2f);
        shake.ShakeOnce(0.1f, 0.9f); // a second shake while one runs is ignored
        float widest = 0;
        int frames = 0;
        // The first two frames always run, since the camera may still be at rest before the shake
        // moves it. The cap of 60 ends the loop if it never comes back.
        while (frames < 60 && (frames < 2 || shake.Transform.LocalPosition != rest))
        {
            h.Game.Driver.RunFrames(1);
            frames++;
            var d = shake.Transform.LocalPosition - rest;
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
            Assert.Equal(rest.Z, shake.Transform.LocalPosition.Z);
        }
        Assert.InRange(widest, 0.01f, 0.7f * 0.2f + 1e-4f);
        Assert.Equal(rest, shake.Transform.LocalPosition);
        // The expected 0.25 seconds are 15 frames at 60 a second, and 12 to 18 are accepted.
        Assert.InRange(frames / 60f, 0.2f, 0.3f); // 0.15 s lead-in plus 0.1 s
    }

    [Fact]
    public void ThrownCrateHittingAnEnemy_FlashesItSparksSoundsAndShakesTheView()
    {
        using var h = PlayHarness.WithLevel("""
            { "objects": [ { "template": "Crate", "position": [0, 3, 6] },
                           { "template": "Enemy", "position": [0, 0.9, 8], "fields": { "runSpeed": 0 } } ] }
            """);
        h.StartPlaying();
        var crate = h.Level.Object.Transform.Find("Crate")!.Owner;
        var enemy = h.All<Enemy>().Single();
        var impacts = SoundManger.Current!.impactSource!;
        int before = impacts.PlayCount;
        // Remembers each drawer's material before the hit, so that the end of the test can tell
        // whether the flash gave them all back.
        var own = enemy.Object.FindComponentsDownward<FlingHand.Runtime.Rendering.MeshDrawer>(false).ToDictionary(d => d, d => d.Material);
        var rig = h.Engine.Objects.FindComponent<CameraShake>()!.Transform;
        var rest = rig.LocalPosition;
        // Hurl the crate straight at the enemy, as a good throw would.
        var body = crate.GetComponent<Body>()!;
        body.Velocity = Vector3.Normalize(enemy.Transform.Position - crate.Transform.Position) * 20f;

        bool flashed = false, sparked = false, shook = false;
        for (int i = 0; i < 60; i++)
        {
            h.Game.Driver.RunFrames(1);
            // The flash is looked for on the enemy and upward from it. The |= keeps a sighting
            // from any frame, because the effect may be gone by the last one.
            flashed |= enemy.Object.FindComponentUpward<HitFlash>() is { Flashing: true } || enemy.GetComponent<HitFlash>() is { Flashing: true };
            sparked |= h.Engine.Objects.FindObject("Impact") != null;
            shook |= rig.LocalPosition != rest;
        }
        Assert.True(flashed, "no flash on the enemy");
        Assert.True(sparked, "no sparks");
        Assert.True(impacts.PlayCount > before, "no hit sound");
        Assert.True(shook, "no shake");
        Assert.Equal(rest, rig.LocalPosition);
        // After the flash every drawer shows its own material again.
        Assert.All(own, pair => Assert.Same(pair.Value, pair.Key.Material));
    }
}
