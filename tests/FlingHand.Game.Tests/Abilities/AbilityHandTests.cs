/*
 * Plays a small level through PlayHarness and measures the hand's effect on a crate: how long a
 * full charge takes, and how fast the crate flies once released. Upgrades are bought before
 * StartPlaying by tapping the title's buttons at their screen position, so the tests cover the
 * path from press to physics. Each run builds its own harness, and results are compared between
 * level 1 and level 20.
 */
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Game.UI.Abilities;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Abilities;

/// <summary>Levels bought on the title's panel change what the hand does in the level that follows.</summary>
public class AbilityHandTests
{
    /// <summary>
    /// The crate lies straight ahead, and the enemy stands still off to the side and further back.
    /// </summary>
    private const string Crate = """{ "objects": [ { "template": "Crate", "position": [0, 0.5, 5] }, { "template": "Enemy", "position": [3, 0.9, 16], "fields": { "runSpeed": 0 } } ] }""";

    private static void TapUpgrade(PlayHarness h, UpgradeAbilityButton button, int times)
    {
        // The rectangle is read once, after EnsureLayout, because its centre means nothing until
        // the canvas has placed it.
        var rect = button.GetComponent<UiRect>()!;
        rect.FindComponentUpward<Canvas>()!.EnsureLayout();
        for (int i = 0; i < times; i++) h.Game.Driver.Tap(rect.ScreenRect.Center);
    }

    /// <summary>Holds the crate until fully charged (at most <paramref name="maxSeconds"/>); returns the seconds it took.</summary>
    private static float ChargeCrate(PlayHarness h, float maxSeconds)
    {
        var crate = h.Level.Object.Transform.Find("Crate")!.Owner;
        h.Press(crate.Transform.Position);
        // Checked before waiting, so a press that misses the crate fails here and not as a
        // timeout.
        Assert.Same(crate, h.Gun.target);
        float grabbed = h.Gun.grabTime;
        h.RunUntil(() => h.Gun.fullyCharged, maxSeconds, "the full charge");
        return h.Now - grabbed;
    }

    [Fact]
    public void SpeedLevelsBoughtOnTheTitle_ShortenTheHandsChargeTime()
    {
        using var slow = PlayHarness.WithLevel(Crate, gm => { gm.chargeAbilityForce = 1; gm.chargeAbilitySpeed = 1; });
        slow.StartPlaying();
        float atLevelOne = ChargeCrate(slow, 3);

        using var h = PlayHarness.WithLevel(Crate, gm => { gm.chargeAbilityForce = 1; gm.chargeAbilitySpeed = 1; gm.coins = 100_000; gm.levelIndex = 8; });
        var panel = h.Engine.Objects.FindComponent<AbilityUI>()!;
        h.Game.Driver.RunFrames(2);
        // From level 1, 19 taps reach level 20; the other six must neither raise the level nor
        // take coins.
        TapUpgrade(h, panel.upgradeSpeedBtn!, 25);
        Assert.Equal(20, h.Gm.chargeAbilitySpeed);
        Assert.Equal(100_000 - 50 * (19 * 20 / 2), h.Gm.coins); // 50 + 100 + … + 950
        h.StartPlaying();
        float atTop = ChargeCrate(h, 3);

        Assert.InRange(atLevelOne, 2.40f, 2.50f); // 2.5 s less 1/20 of 1.3 s
        Assert.InRange(atTop, 1.15f, 1.25f);      // 2.5 s less 1.3 s
    }

    [Fact]
    public void ForceLevelsBoughtOnTheTitle_ThrowAChargedBodyHarder()
    {
        // Speed is already 20 here, so a charge takes about 1.2 s and only force differs between
        // the two throws.
        float Throw(int taps)
        {
            using var h = PlayHarness.WithLevel(Crate, gm => { gm.chargeAbilityForce = 1; gm.chargeAbilitySpeed = 20; gm.coins = 100_000; gm.levelIndex = 8; });
            h.Game.Driver.RunFrames(2);
            TapUpgrade(h, h.Engine.Objects.FindComponent<AbilityUI>()!.upgradeForceBtn!, taps);
            Assert.Equal(1 + taps, h.Gm.chargeAbilityForce);
            h.StartPlaying();
            var crate = h.Level.Object.Transform.Find("Crate")!.Owner;
            ChargeCrate(h, 2);
            h.Game.Driver.Release();
            // The velocity is read two frames after the release, once the throw has acted on the
            // body.
            h.Game.Driver.RunFrames(2);
            return crate.GetComponent<Body>()!.Velocity.Length();
        }
        float one = Throw(0), twenty = Throw(19);
        // The charged factor goes from 1.5 + 0.025 to 1.5 + 0.5: about 30 % faster.
        Assert.InRange(twenty / one, 1.2f, 1.4f);
    }
}
