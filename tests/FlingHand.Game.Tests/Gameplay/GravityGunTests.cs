/*
 * Drives a running level through simulated touches and checks how the gun grabs, pulls, charges,
 * drops and throws bodies. Each test builds its own harness from a small JSON level, starts play,
 * then usually puts a finger down and runs frames or physics steps before reading the gun, the
 * enemy or the body. PressOnEnemy and LiftFinger open and close a touch and assert the outcome
 * themselves, so the checks that follow rest on a known state. Abilities and powers are set
 * through the callback passed along with the level.
 */
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Services;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Tests.Gameplay;

public class GravityGunTests
{
    /// <summary>
    /// A run speed of 0 keeps the enemy from running, so a change in its distance can be put down
    /// to the gun. It must stay the only enemy, because the tests fetch it with Single().
    /// </summary>
    private const string StandingEnemy = """{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSpeed": 0 } } ] }""";

    /// <summary>
    /// Presses on the level's one enemy and returns it held. The harness takes a world position
    /// here, while the driver's own Press wants a screen position. Use it only where a plain grab
    /// is expected: a shielded enemy or an instant kill would fail the asserts.
    /// </summary>
    private static Enemy PressOnEnemy(PlayHarness h)
    {
        var enemy = h.All<Enemy>().Single();
        h.Press(enemy.Transform.Position);
        Assert.Same(enemy.Object, h.Gun.target);
        Assert.True(enemy.isGrabbed);
        Assert.True(enemy.outline!.Enabled);
        return enemy;
    }

    /// <summary>Lifts the finger; a frame may pass without a physics step, the hand sees the release on the next one.</summary>
    private static void LiftFinger(PlayHarness h)
    {
        h.Game.Driver.Release();
        if (h.Gun.isAttracting) h.Game.Driver.RunFrames(1);
        Assert.False(h.Gun.isAttracting);
    }

    [Fact]
    public void Grab_PullsTheBodyToTheHoldPointWithoutGravity()
    {
        using var h = PlayHarness.WithLevel(StandingEnemy);
        h.StartPlaying();
        var enemy = PressOnEnemy(h);
        var body = enemy.GetComponent<Body>()!;
        // The grab itself switches gravity off, before any of the frames below are run.
        Assert.False(body.UseGravity);
        var before = enemy.Transform.Position;
        // Counts physics steps rather than frames, since pulls happen per step and a frame can
        // pass without one.
        long steps = h.Engine.Physics.StepCount;
        h.Game.Driver.RunFrames(3);
        steps = h.Engine.Physics.StepCount - steps;
        // Two pulls of at most 0.35 units a physics step, nothing else moves it.
        Assert.True(steps >= 2);
        // The bounds scale with the steps really taken: for 2 steps the body must have moved
        // between 0.6 and 1.41 units, for 3 between 0.9 and 2.11.
        Assert.InRange(Vector3.Distance(before, enemy.Transform.Position), 0.3f * steps, 0.7f * steps + 0.01f);
        Assert.True(h.Gun.AimLine!.Enabled);
    }

    [Fact]
    public void GrabStep_AlsoAimsAndHolds_ThreePullsAndTheBeamEndsAtTheBody()
    {
        using var h = PlayHarness.WithLevel(StandingEnemy);
        h.StartPlaying();
        var enemy = h.All<Enemy>().Single();
        var before = enemy.Transform.Position;
        var floatPoint = h.Gun.FloatPoint!;
        // The body has to start well away from the hold point, or it could arrive early and cover
        // less than three full pulls.
        Assert.True(Vector3.Distance(before, floatPoint.Position) > 2f);

        // Sets the pointer directly on the host input, so that the loop below runs each frame
        // itself and can stop on the very one that makes the grab.
        var input = h.Game.Driver.Host.Input;
        input.Pointer = h.ScreenOf(before);
        input.PrimaryDown = true;
        long steps = 0;
        for (int frame = 0; frame < 3 && h.Gun.target == null; frame++)
        {
            // Position and step count are taken afresh for each frame, so after the loop they
            // describe the grabbing frame alone. Up to three frames are allowed because the first
            // may hold no physics step.
            before = enemy.Transform.Position;
            long at = h.Engine.Physics.StepCount;
            h.Game.Driver.RunFrames(1);
            steps = h.Engine.Physics.StepCount - at;
        }
        Assert.Same(enemy.Object, h.Gun.target);
        // The three-pull sum below holds for exactly one step; a second step in the same frame
        // would add further pulls.
        Assert.Equal(1, steps);
        // One pull on the grab, two more in the hold that follows in the same step.
        Assert.Equal(3 * h.Gun.PullStep, Vector3.Distance(before, enemy.Transform.Position), 2);
        // Both the beam and its end marker must match the position after the last pull; values
        // left from before the pulls would be off by more than 0.05.
        Assert.True(Vector3.Distance(h.Gun.AimLine!.End, enemy.Transform.Position) < 0.05f);
        Assert.True(Vector3.Distance(h.Gun.EndTarget!.Position, enemy.Transform.Position) < 0.05f);
    }

    [Fact]
    public void ReleaseWhileTravelling_DropsWithoutImpulse()
    {
        using var h = PlayHarness.WithLevel(StandingEnemy);
        h.StartPlaying();
        var enemy = PressOnEnemy(h);
        // Guards the case under test: at or beyond LaunchDistance from the hold point a release
        // drops the body, nearer to it a release throws.
        Assert.True(Vector3.Distance(enemy.Transform.Position, h.Gun.FloatPoint!.Position) >= h.Gun.LaunchDistance);
        LiftFinger(h);
        var body = enemy.GetComponent<Body>()!;
        Assert.True(body.UseGravity);
        Assert.Null(h.Gun.target);
        // Dropped: no launch speed, only the start of a fall.
        Assert.True(body.Velocity.Length() < 2f, $"speed {body.Velocity.Length()}");
        Assert.True(enemy.isFalling);
    }

    [Fact]
    public void ReleaseAtTheHoldPoint_ThrowsAlongTheAim()
    {
        using var h = PlayHarness.WithLevel(StandingEnemy);
        h.StartPlaying();
        var enemy = PressOnEnemy(h);
        // Waits until the body is within 0.3 of the hold point, because a release on the way there
        // would only drop it.
        h.RunUntil(() => Vector3.Distance(enemy.Transform.Position, h.Gun.FloatPoint!.Position) < 0.3f, 2, "the enemy to arrive");
        // The throw goes against the hold point's Forward, hence the minus sign. It is read before
        // the finger lifts, since lifting can run a frame.
        var aim = -h.Gun.FloatPoint!.Forward;
        LiftFinger(h);
        var v = enemy.GetComponent<Body>()!.Velocity;
        Assert.True(v.Length() > 13f, $"throw speed {v.Length()}");
        // A dot product of 0.8 between unit vectors allows about 37 degrees between the throw and
        // the aim.
        Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(aim)) > 0.8f);
    }

    [Fact]
    public void InstantKillPower_KillsTheEnemyTheBeamTouchesAndHoldsNothing()
    {
        using var h = PlayHarness.WithLevel(StandingEnemy, gm => gm.powerState = 2);
        h.StartPlaying();
        h.RunSeconds(0.6f);
        var enemy = h.All<Enemy>().Single();
        // The flag is static and outlives this harness, so the finally block clears it even when
        // the kill never comes; otherwise it would leak into other tests.
        GlobalDate.openSuperisePower = true;
        try
        {
            // Presses through the driver instead of PressOnEnemy, whose asserts demand a held
            // enemy.
            h.Game.Driver.Press(h.ScreenOf(enemy.Transform.Position));
            h.RunUntil(() => !enemy.isAlive, 0.1f, "the instant kill");
        }
        finally { GlobalDate.openSuperisePower = false; }
        Assert.True(enemy.killInstantly);
        Assert.Null(h.Gun.target);
        Assert.Null(h.Gun.targetBody);
        Assert.False(enemy.isGrabbed);
        Assert.Equal(1, h.Level.killedEnemies);
        // The enemy is marked dead first; its object is checked as destroyed after one more frame.
        h.Game.Driver.RunFrames(1);
        Assert.True(enemy.Object.IsDestroyed);
    }

    // Whatever it carried leaves a dead enemy as a loose body the hand can pick up.
    [Theory]
    [InlineData("shieldOfChoice", "WoodShield")]
    [InlineData("weaponOfChoice", "Bat")]
    public void ADeadEnemy_LetsGoOfWhatItCarried(string field, string template)
    {
        // The theory's field name and template are spliced into the JSON, so one body covers both
        // a carried shield and a carried weapon.
        using var h = PlayHarness.WithLevel("{ \"objects\": [ { \"template\": \"Enemy\", \"position\": [0, 0.9, 6], \"fields\": { \"runSpeed\": 0, \"" + field + "\": \"" + template + "\" } } ] }");
        h.StartPlaying();
        var enemy = h.All<Enemy>().Single();
        // Keeps its own reference to the item, because the enemy's field is null after the death
        // and could no longer lead to it.
        var item = field == "shieldOfChoice" ? enemy.shieldInstance! : enemy.weaponInstance!;
        h.RunSeconds(0.6f);
        enemy.DieWithoutGrace();
        h.Game.Driver.RunFrames(1);

        Assert.False(enemy.isAlive);
        Assert.Null(field == "shieldOfChoice" ? enemy.shieldInstance : enemy.weaponInstance);
        // Loose means all of this together: no parent, a body that physics moves, collisions and
        // collider on, and both the Grabbable component and the tag.
        Assert.Null(item.Transform.Parent);
        Assert.False(item.GetComponent<Body>()!.IsKinematic);
        Assert.True(item.GetComponent<Body>()!.CollisionsEnabled);
        Assert.True(item.GetComponent<Collider>()!.Enabled);
        Assert.NotNull(item.GetComponent<Grabbable>());
        Assert.True(item.HasTag(GameTags.CanGrab));
    }

    [Fact]
    public void ShieldedEnemy_GivesUpItsShieldInsteadOfBeingGrabbed()
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSpeed": 0, "shieldOfChoice": "WoodShield" } } ] }""");
        h.StartPlaying();
        var enemy = h.All<Enemy>().Single();
        var shield = enemy.shieldInstance!;
        // The finger aims at the enemy, yet the gun ends up holding the shield, which is why
        // PressOnEnemy can't be used here.
        h.Press(enemy.Transform.Position);
        Assert.Same(shield, h.Gun.target);
        Assert.False(enemy.isGrabbed);
        Assert.Null(enemy.shieldInstance);
        Assert.Null(shield.Transform.Parent);
        Assert.False(shield.GetComponent<Body>()!.IsKinematic);
        Assert.True(shield.GetComponent<Collider>()!.Enabled);
        // The level sets runSpeed to 0, so a value of 1 can only have come from losing the shield.
        Assert.Equal(1f, enemy.runSpeed); // a shield lost sets it running
    }

    /// <summary>
    /// The rows bracket the hold time: with force 1 and speed 0 the charge completes between 2.4
    /// and 2.6 seconds, and speed 20 brings it down to 1.3 or less.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3f, false)] // no force ability: never charges
    [InlineData(0, 20, 3f, false)] // ... whatever the speed ability
    [InlineData(1, 0, 2.4f, false)]
    [InlineData(1, 0, 2.6f, true)]
    [InlineData(1, 20, 1.3f, true)]
    public void Charge_CompletesAfterTheSpeedLevelsHoldTime(int force, int speed, float hold, bool charged)
    {
        using var h = PlayHarness.WithLevel(StandingEnemy, gm => { gm.chargeAbilityForce = force; gm.chargeAbilitySpeed = speed; });
        h.StartPlaying();
        PressOnEnemy(h);
        // Hold time is measured from the gun's own grab time on the harness clock, so the frames
        // spent on the press don't shift the limits.
        float grabbed = h.Gun.grabTime;
        h.RunUntil(() => h.Now - grabbed >= hold, hold + 0.5f, "the hold");
        Assert.Equal(charged, h.Gun.fullyCharged);
    }

    [Fact]
    public void ChargeIndicator_AppearsAfter055sAtItsStartingScale()
    {
        using var h = PlayHarness.WithLevel(StandingEnemy, gm => gm.chargeAbilityForce = 1);
        h.StartPlaying();
        PressOnEnemy(h);
        var fx = h.Gun.chargeFX!;
        float grabbed = h.Gun.grabTime;
        // Checks both sides of the threshold: still hidden just past 0.5 seconds, then shown
        // within the next 0.2.
        h.RunUntil(() => h.Now - grabbed > 0.5f, 1, "half a second");
        Assert.False(fx.Owner.EnabledSelf);
        h.RunUntil(() => fx.Owner.EnabledSelf, 0.2f, "the indicator");
        float t = h.Gun.grabTime >= 0 ? h.Now - grabbed : 0;
        // The scale may have grown for a frame or so before it is read, so the upper limit is the
        // rule's value for the elapsed time plus a small margin.
        Assert.InRange(fx.LocalScale.X, 0.17f, GameplayRules.ChargeIndicatorScale(t) + 0.01f);
    }

    [Fact]
    public void ChargedThrow_KillsOnContactForTwoSeconds()
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Crate", "position": [0, 0.5, 5] }, { "template": "Enemy", "position": [3, 0.9, 14], "fields": { "runSpeed": 0 } } ] }""",
            gm => gm.chargeAbilityForce = 20);
        h.StartPlaying();
        var crate = h.Level.Object.Transform.Find("Crate")!.Owner;
        h.Press(crate.Transform.Position);
        Assert.Same(crate, h.Gun.target);
        // The release has to wait for the full charge, because the kill marker asserted below
        // belongs to a charged throw.
        h.RunUntil(() => h.Gun.fullyCharged, 3, "the full charge");
        LiftFinger(h);
        var marker = crate.GetComponent<KillInstantly>();
        Assert.NotNull(marker);
        Assert.Equal(2f, marker!.autoRemoveSeconds);
        // Runs 0.1 seconds past the marker's 2 second life, so its removal doesn't hang on a
        // single frame.
        h.RunSeconds(2.1f);
        Assert.Null(crate.GetComponent<KillInstantly>());
    }
    [Fact]
    public void TouchStartingOverTheInterface_DoesNotAimOrGrab()
    {
        using var h = PlayHarness.WithLevel(StandingEnemy);
        h.StartPlaying();
        var enemy = h.All<Enemy>().Single();
        var hud = h.Engine.Objects.FindComponent<FlingHand.Game.UI.InGameUI>()!;
        var rect = hud.btnRestart!.GetComponent<FlingHand.Runtime.UI.UiRect>()!;
        // The layout must be up to date before ScreenRect is read, or the press could land beside
        // the button.
        rect.FindComponentUpward<FlingHand.Runtime.UI.Canvas>()!.EnsureLayout();
        // A hidden button would not catch the touch, and the test would no longer cover a touch
        // that starts on the interface.
        Assert.True(hud.btnRestart.Object.EnabledInTree);

        h.Game.Driver.Press(rect.ScreenRect.Center);
        h.Game.Driver.RunFrames(2);
        Assert.True(h.Gm.isMousePositionOverUI());
        // The finger slides off the button onto the enemy: still not an aiming touch.
        var onEnemy = h.ScreenOf(enemy.Transform.Position);
        // Slides in six equal moves with a frame after each, so i = 3 is halfway and i = 6 is on
        // the enemy.
        for (int i = 1; i <= 6; i++)
        {
            h.Game.Driver.MoveTo(Vector2.Lerp(rect.ScreenRect.Center, onEnemy, i / 6f));
            h.Game.Driver.RunFrames(1);
        }
        h.Game.Driver.RunFrames(3);
        Assert.False(h.Gun.isAttracting);
        Assert.Null(h.Gun.target);
        Assert.False(enemy.isGrabbed);
        Assert.False(h.Gun.AimLine!.Enabled);
        h.Game.Driver.Release();
        h.Game.Driver.RunFrames(2);
        // Lifting the finger away from the button must not restart the level either, so play is
        // still going on.
        Assert.Equal(FlingHand.Game.Core.State.Playing, h.Gm.currentState);

        // The next touch, off the interface, aims and grabs as usual.
        PressOnEnemy(h);
    }

    /// <summary>
    /// Puts the enemy left of, near and right of the middle at different depths, so an aim that is
    /// right only straight ahead would fail.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, 9f)]
    [InlineData(0f, 8f)]
    [InlineData(2f, 11f)]
    public void ThrowWithTheAimOnATarget_FliesToTheTarget(float x, float z)
    {
        // A player drags until the aim sits on the enemy, as seen on the screen, and lets go.
        using var h = PlayHarness.WithLevel($$"""
            { "objects": [ { "template": "Crate", "position": [0.3, 0.5, 4] },
                           { "template": "Enemy", "position": [{{x}}, 0.9, {{z}}], "fields": { "runSpeed": 0 } } ] }
            """);
        h.StartPlaying();
        var crate = h.Level.Object.Transform.Find("Crate")!.Owner;
        var enemy = h.All<Enemy>().Single();
        var start = h.ScreenOf(crate.Transform.Position);
        h.Press(crate.Transform.Position);
        Assert.Same(crate, h.Gun.target);
        var onEnemy = h.ScreenOf(enemy.Transform.Position + new Vector3(0, 0.3f, 0));
        // Dragging is amplified, so a finger placed on the enemy would aim elsewhere; the planner
        // works back from the wanted aim point to the finger position, given where the touch
        // began.
        var finger = FlingHand.Game.Tools.Bot.ThrowPlanner.FingerFor(h.Gun, onEnemy, start, h.Engine.Screen.Width, h.Engine.Screen.Height);
        for (int i = 1; i <= 10; i++)
        {
            h.Game.Driver.MoveTo(Vector2.Lerp(start, finger, i / 10f));
            h.Game.Driver.RunFrames(1);
        }
        // The crate must reach the hold point first, as an early release would drop it instead of
        // throwing it.
        h.RunUntil(() => Vector3.Distance(crate.Transform.Position, h.Gun.FloatPoint!.Position) < 0.3f, 2, "the crate to arrive");
        h.Game.Driver.RunFrames(3);
        LiftFinger(h);

        float closest = float.MaxValue;
        var target = enemy.Transform.Position + new Vector3(0, 0.3f, 0);
        // Follows the flight for at most 90 frames and stops at the kill. The closest distance
        // only feeds the failure message.
        for (int i = 0; i < 90 && enemy.isAlive; i++)
        {
            h.Game.Driver.RunFrames(1);
            closest = MathF.Min(closest, Vector3.Distance(crate.Transform.Position, target));
        }
        Assert.False(enemy.isAlive, $"the crate passed {closest:0.00} m from the enemy");
    }

    /// <summary>
    /// Offsets are fractions of the screen width, so 0.05 on a screen 1000 pixels wide is 50 pixels
    /// to the side.
    /// </summary>
    [Theory]
    [InlineData(0f, true, false)]    // on the body: the ray takes it
    [InlineData(0.05f, true, false)] // a near miss inside the catch radius: taken all the same
    [InlineData(0.10f, false, true)] // close: outlined as the body the beam is about to take
    [InlineData(0.25f, false, false)]
    public void FingerBesideABody_IsForgivenWithinTheCatchRadius(float offsetOfWidth, bool taken, bool hinted)
    {
        using var h = PlayHarness.WithLevel("""
            { "objects": [ { "template": "Crate", "position": [0, 0.5, 5] }, { "template": "Enemy", "position": [-3, 0.9, 16], "fields": { "runSpeed": 0 } } ] }
            """);
        h.StartPlaying();
        var crate = h.Level.Object.Transform.Find("Crate")!.Owner;
        var beside = h.ScreenOf(crate.Transform.Position) + new Vector2(offsetOfWidth * h.Engine.Screen.Width, 0);
        h.Game.Driver.Press(beside);
        // The first step aims at the finger itself (later ones amplify the drag): look right after it.
        h.Game.Driver.StepUntil(() => h.Gun.isAttracting, 3, "the hand to see the touch");

        // Checked both ways: a near finger must take the crate and a far one must leave it.
        Assert.Equal(taken, ReferenceEquals(crate, h.Gun.target));
        var outline = crate.GetComponent<Grabbable>()!.outline!;
        // A taken crate and a hinted one are both outlined, and only the colour tells them apart;
        // at 0.25 there is no outline at all.
        Assert.Equal(taken || hinted, outline.Enabled);
        if (hinted) Assert.Equal(GrabAssist.HintOutlineColor, outline.Color);
        if (taken) Assert.Equal(Grabbable.HeldOutlineColor, outline.Color);

        LiftFinger(h);
        if (!taken) Assert.False(outline.Enabled); // the hint goes with the finger
    }
}
