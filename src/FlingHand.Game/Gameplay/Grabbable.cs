/*
 * Gives a holdable object its outline, grab state, fall clean-up and impact response. Creation
 * prepares a hidden outline, which OnGrab and OnRelease then switch along with isGrabbed. Each
 * frame checks the height, and contacts feed ImpactFeel and, when hard enough, a delayed haptic
 * tick. GrabAssist reads isGrabbed, innerPart and the CanGrab tag to decide what may be taken, and
 * borrows the same outline for its hints.
 */
using FlingHand.Runtime.Platform;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// Base of everything the hand can hold: outline while held, grab bookkeeping, clean-up of objects
/// that fell out of the level, and a haptic tick on hard impacts.
/// </summary>
public class Grabbable : Component
{
    public static readonly Rgba HeldOutlineColor = new(9.932f, 8.684f, 3.952f, 1f);
    public const float OutlineWidth = 6f;
    public const float LoseTagHeight = -2f;
    public const float DestroyHeight = -20f;
    public const float HapticImpactSpeed = 10f;

    public bool isGrabbed;
    public Outline? outline;
    public bool innerPart;
    public float grabbedTime;
    public bool startAsleep;

    protected override void OnCreated()
    {
        outline = GetComponent<Outline>() ?? Object.AddComponent<Outline>();
        outline.Mode = OutlineMode.OutlineAll;
        outline.Color = HeldOutlineColor;
        outline.Width = OutlineWidth;
        outline.Enabled = false;
        if (startAsleep) GetComponent<Body>()?.Sleep();
    }

    protected override void OnFrame()
    {
        float y = Transform.Position.Y;
        // Between -2 and -20 the object still exists, but without the tag GrabAssist no longer
        // offers it.
        if (Object.HasTag(GameTags.CanGrab) && y < LoseTagHeight) Object.Tag = GameTags.Untagged;
        if (y < DestroyHeight) Object.Destroy();
    }

    protected override void OnContact(Contact contact)
    {
        if (contact.RelativeSpeed > HapticImpactSpeed) Schedule(nameof(smallHaptic), 0.1f);
        var point = contact.Points.Count > 0 ? contact.Points[0].Point : Transform.Position;
        ImpactFeel.Hit(Engine, Object, contact.OtherObject, point, contact.RelativeSpeed);
    }

    public void smallHaptic()
    {
        if (!OperatingSystem.IsAndroid()) GameManager.Instance?.Haptic(HapticKind.LightImpact);
    }

    /// <summary>
    /// Release leaves grabbedTime alone, so this stays true after the object is let go.
    /// </summary>
    public bool HasBeenGrabbed() => grabbedTime != 0f;

    public virtual void OnGrab()
    {
        isGrabbed = true;
        if (outline != null) outline.Enabled = true;
        var body = GetComponent<Body>();
        // Only a fully locked body is freed, so partial locks survive the grab; OnRelease does not
        // lock it again.
        if (body != null && body.Constraints == BodyLocks.LockAll) body.Constraints = BodyLocks.None;
        grabbedTime = (float)Engine.Clock.Time;
    }

    public virtual void OnRelease()
    {
        isGrabbed = false;
        if (outline != null) outline.Enabled = false;
    }
}
