using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Tuning;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Gameplay.Items;

/// <summary>
/// The buzz-saw item: rests until the hand takes it; once let go (thrown or dropped) it flies
/// straight on along the hold point's forward axis, spinning, and can never be grabbed again. It
/// moves by position, so it harms enemies through its <see cref="KillInstantly"/> marker.
/// </summary>
public class PlayerItemBuzzSaw : PlayerItem
{
    /// <summary>A flight ends this far from where it began (far behind the level), so no saw flies for ever.</summary>
    public const float MaxFlightDistance = 80f;

    public Grabbable? grabbable;
    public Transform? inner;
    public Body? rigidBody;
    public bool hasBeenPickedUp;
    public bool isStuck;
    public Vector3 dir;
    public bool challenge;

    /// <summary>Sparks shown where the blade touches something (optional).</summary>
    public ObjectTemplate? sparksPrefab;

    private Vector3 _flightStart;
    private float _lastSparks = float.NegativeInfinity;

    public bool IsFlying => hasBeenPickedUp && grabbable != null && !grabbable.isGrabbed;

    public static float ScaleAt(int level, ItemTuning t) => 1 + t.BuzzSawScalePerLevel * level;

    protected override void OnFirstFrame()
    {
        grabbable = GetComponent<Grabbable>();
        rigidBody = GetComponent<Body>();
        Transform.LocalScale = new Vector3(ScaleAt(level, GameTuning.Of(Engine).Items));
    }

    protected override void OnFrame()
    {
        if (grabbable == null) return;
        var tuning = GameTuning.Of(Engine).Items;
        if (grabbable.isGrabbed)
        {
            Spin(tuning);
            hasBeenPickedUp = true;
            return;
        }
        if (!hasBeenPickedUp) return;
        if (dir == Vector3.Zero) TakeOff();
        Spin(tuning);
    }

    protected override void OnPhysicsStep()
    {
        if (!IsFlying || dir == Vector3.Zero) return;
        float step = Rates.Step(GameTuning.Of(Engine).Items.BuzzSawSpeed, Engine.Clock.StepDeltaTime);
        var next = Transform.Position + dir * step;
        if (rigidBody != null && IsAlive(rigidBody)) rigidBody.SweepTo(next);
        else Transform.Position = next;
        if (Vector3.Distance(next, _flightStart) > MaxFlightDistance) Object.Destroy();
    }

    protected override void OnContact(Contact contact)
    {
        if (!IsFlying || sparksPrefab == null) return;
        float now = (float)Engine.Clock.Time;
        if (now - _lastSparks < 0.1f) return;
        _lastSparks = now;
        var at = contact.Points.Count > 0 ? contact.Points[0].Point : Transform.Position;
        Engine.Spawn(sparksPrefab, at, null);
    }

    /// <summary>Leaves the hand for good: kinematic, no longer grabbable, heading along the hold point's forward axis.</summary>
    private void TakeOff()
    {
        if (rigidBody != null)
        {
            rigidBody.Velocity = Vector3.Zero;
            rigidBody.IsKinematic = true;
        }
        if (Object.HasTag(GameTags.CanGrab)) Object.Tag = SceneObject.DefaultTag;
        var hold = GameManager.Instance?.player?.gravityGun?.FloatPoint;
        // Where the hand last aimed, like a throw: this rig's hold point faces the player, so its backward axis.
        dir = hold != null ? -hold.Forward : Vector3.UnitZ;
        if (dir == Vector3.Zero) dir = Vector3.UnitZ;
        _flightStart = Transform.Position;
    }

    private void Spin(ItemTuning tuning)
    {
        inner?.Rotate(new Vector3(0, tuning.BuzzSawSpinDegreesPerSecond * Engine.Clock.DeltaTime, 0));
    }
}
