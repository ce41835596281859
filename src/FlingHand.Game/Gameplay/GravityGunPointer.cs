/*
 * Turns finger state into grabbing, holding and throwing a body, once per physics step.
 * OnPhysicsStep derives press and release edges, sets isAttracting and isLaunching from them, and
 * then runs Attract or Release, followed by Throw when a launch is due. Attract finds a body,
 * passes it to Grab, pulls it to FloatPoint and turns FloatPoint so that its backward axis is the
 * launch direction, which Throw reads afterwards. These methods share target, targetBody, grabTime
 * and fullyCharged, so their order within a step matters. The remaining methods swap hand models
 * and set poses.
 */
using FlingHand.Game.Core.Sound;
using FlingHand.Game.Services;
using FlingHand.Runtime.Platform;
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Tuning;
using FlingHand.Runtime.Animation;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// The player's hand with the gravity gun. Touching aims a beam with amplified finger movement and
/// grabs the first "CanGrab" body the aim ray meets; the held body is pulled to the hold point; lifting
/// the finger throws it when it has arrived (or drops it); a long hold charges the throw. All of it
/// runs in the physics step.
/// </summary>
public class GravityGunPointer : Component
{
    public const float AimDepth = 3f;
    public const float RayLength = 5000f;
    public static readonly Vector3 ThumbsUpLookTarget = new(-50, 1000, 0);
    public static readonly Vector3 HandTurn = new(0, -90, 20);
    public static readonly Rgba ChargedOutlineColor = new(17.19f, 15.03f, 6.84f, 1f);

    public AnimationController? animator;
    public LineShape? AimLine;
    public Transform? AimStart;
    public Transform? EndTarget;
    public Transform? FloatPoint;
    public Transform? LookAt;
    public Transform? handPos;
    public float LaunchSpeed = 24f;
    public MeshDrawer? handMesh;
    public MeshDrawer? sleeveMesh;
    public ObjectTemplate? ExplosionPrefab;
    public SceneObject? target;
    public Body? targetBody;
    public Camera? cam;
    /// <summary>
    /// Set in the step that finds the finger up while isAttracting holds; Throw clears it at the
    /// end of that same step.
    /// </summary>
    public bool isLaunching;
    /// <summary>
    /// Chooses between Attract and Release at the end of a step. A held finger sets it; Throw and
    /// Release clear it.
    /// </summary>
    public bool isAttracting;
    /// <summary>
    /// Set on a press and cleared when Attract gets past its aiming. Until then the aim is the
    /// touched point itself rather than the amplified drag, and Grab records grabDirectOffset.
    /// </summary>
    public bool mouseWasDownThisFrame;
    public Vector2 mouseStart;
    /// <summary>
    /// Half the distance from the screen centre to the finger, for a body taken in the press step;
    /// zero for one taken later in a drag. Attract adds it to the drag when it works out the aim
    /// point.
    /// </summary>
    public Vector2 grabDirectOffset;
    public bool canShoot = true;
    public IAlternativeHandModel? tryModel;
    public Transform? chargeFX;
    public GameEvent OnGrab = new();
    /// <summary>
    /// Clock time of the latest grab, or exactly -1 when no charge may run. Charge tests for that
    /// value with ==, so reset it with the same literal.
    /// </summary>
    public float grabTime = -1f;
    /// <summary>
    /// Latches once the charge completes, so Charge does its work once per hold. The aim and the
    /// throw both read it to raise the launch speed.
    /// </summary>
    public bool fullyCharged;

    // The finger's state as the previous physics step saw it: edges are derived per step, so a
    // press or release is handled exactly once however frames and steps interleave.
    private bool _heldLastStep;
    // A touch that began on a button belongs to the interface for its whole life, even once the
    // finger slides off the button.
    private bool _touchFromInterface;
    /// <summary>
    /// The spawned object that tryModel lives in. ChangeHandModel owns it and destroys it before
    /// spawning the next.
    /// </summary>
    private SceneObject? _tryModelObject;
    // The hold point's authored turn; while a body is held the hold point turns with the aim instead.
    private Quaternion _authoredHoldTurn = Quaternion.Identity;
    private readonly GrabAssist _assist = new();

    /// <summary>Renderers of the standard hand (palm and fingers) that take the skin's hand material.</summary>
    public List<MeshDrawer> extraHandMeshes = new();

    private GameTuning Tuning => GameTuning.Of(Engine);

    /// <summary>Metres a held body moves toward the hold point in one physics step.</summary>
    public float PullStep => Tuning.Hand.PullSpeed * Engine.Clock.StepDeltaTime;

    /// <summary>Distance from the hold point within which lifting the finger throws the body.</summary>
    public float LaunchDistance => Tuning.Hand.LaunchDistance;

    /// <summary>
    /// Evaluated lazily, so each enumeration sees the current handMesh and list. The sleeve is left
    /// out, and UpdateHandModelState switches it separately.
    /// </summary>
    public IEnumerable<MeshDrawer> HandRenderers()
    {
        if (handMesh != null) yield return handMesh;
        foreach (var r in extraHandMeshes) yield return r;
    }

    protected override void OnFirstFrame()
    {
        Engine.Clock.TargetFrameRate = 60;
        animator ??= GetComponent<AnimationController>();
        if (AimLine != null) AimLine.Enabled = false;
        if (EndTarget == null)
        {
            var end = Object.CreateChild("EndTarget");
            EndTarget = end.Transform;
        }
        EndTarget.Owner.SetEnabled(false);
        cam = Engine.Cameras().Main;
        // Seeded with the current state so that a finger already down at the start makes no press
        // edge.
        _heldLastStep = Engine.Input.PrimaryHeld;
        // Must be read before the first Attract, which overwrites the hold point's rotation.
        if (FloatPoint != null) _authoredHoldTurn = FloatPoint.LocalRotation;
    }

    private PointerRouter Router => PointerRouter.Of(Engine);

    // The controller's reading: while the finger is down, is it on a widget?
    private bool OnInterface() => GameManager.Instance != null && Engine.Input.PrimaryHeld && Router.OverInterface(Engine.Input.PointerPosition);

    protected override void OnPhysicsStep()
    {
        var gm = GameManager.Instance;
        var input = Engine.Input;
        bool held = input.PrimaryHeld;
        bool wentDown = held && !_heldLastStep;
        bool released = !held && _heldLastStep;
        _heldLastStep = held;
        if (wentDown) _touchFromInterface = OnInterface();
        // The release step is swallowed as well, and the flag drops there, so lifting a finger
        // that began on a button cannot throw.
        if (_touchFromInterface && (held || released))
        {
            if (released) _touchFromInterface = false;
            return;
        }

        // The edge has been consumed by now. A finger lifted while canShoot is false therefore
        // gives no release later; the not-held branch below launches instead, if isAttracting is
        // still set.
        if (!canShoot) return;
        bool playing = gm != null && gm.currentState == State.Playing;
        // Outside play, a world button under the pointer takes the touch, so the hand neither aims
        // nor grabs there.
        if (!playing && gm != null && Router.WorldButtonAt(input.PointerPosition) != null) return;

        bool toStep4 = false;
        if (released)
        {
            SetPose(idle: true);
            ShowBeam(false);
            tryModel?.PlayIdle();
            // Attract still runs below in this step, giving the body a last pull and the hold
            // point a last turn before Throw uses them.
            if (isAttracting) isLaunching = true;
            toStep4 = true;
        }
        else if (held)
        {
            if (playing) ShowBeam(true);
            isAttracting = true;
            isLaunching = false;
        }
        else if (!isAttracting) toStep4 = true;

        // Skipped on a release step, so a charge cannot complete in the step that throws.
        if (!toStep4 && !isLaunching)
        {
            Charge(gm);
            // Reached when the finger is up but this step saw no release edge, for instance
            // because the lift fell in a stretch with canShoot false. The pending pull then ends
            // as a launch.
            if (!held)
            {
                SetPose(idle: true);
                if (AimLine != null) AimLine.Enabled = false;
                if (isAttracting) isLaunching = true;
            }
        }

        // Must come before Attract, which measures the drag from mouseStart.
        if (wentDown && !OnInterface())
        {
            SetPose(idle: false);
            tryModel?.PlayOpen();
            if (AimLine != null) AimLine.Enabled = true;
            isAttracting = true;
            mouseWasDownThisFrame = true;
            mouseStart = input.PointerPosition;
            if (playing) ShowBeam(true);
        }

        if (input.IsKeyPressed(Key.O)) { animator?.SetBool(HandParameters.Ok, true); FaceThumbsUp(); }
        if (input.IsKeyPressed(Key.T)) { animator?.SetBool(HandParameters.ThumbUp, true); FaceThumbsUp(); }

        if (isAttracting) Attract();
        else Release();

        if (isLaunching) Throw();
    }

    /// <summary>
    /// Grows the charge indicator during a hold and, once the time is up, marks the throw as
    /// charged. It does nothing without chargeFX, with chargeAbilityForce below 1, with no grab
    /// time, or after the charge is complete.
    /// </summary>
    private void Charge(GameManager? gm)
    {
        if (chargeFX == null || gm == null || gm.chargeAbilityForce < 1 || grabTime == -1f || fullyCharged) return;
        float t = Now - grabTime;
        var charge = Tuning.Charge;
        if (t <= charge.IndicatorDelaySeconds) return;
        if (!chargeFX.Owner.EnabledSelf) chargeFX.Owner.SetEnabled(true);
        chargeFX.LocalScale = new Vector3(GameplayRules.ChargeIndicatorScale(t));
        if (t <= GameplayRules.FullChargeSeconds(gm.chargeAbilitySpeed, charge)) return;

        fullyCharged = true;
        chargeFX.Owner.SetEnabled(false);
        if (target != null && SceneObject.IsAlive(target))
        {
            var outline = target.GetComponent<Outline>();
            if (outline != null)
            {
                // The explosive multiplier and the burst effect sit inside this outline check, so
                // a target without an Outline gets neither, though its throw is still charged.
                outline.Color = ChargedOutlineColor;
                var explosive = target.GetComponent<IExplosive>();
                if (explosive != null) explosive.forceAndRadiusMultiplier = GameplayRules.ChargedExplosiveMultiplier(gm.chargeAbilityForce, charge);
                if (gm.FullyChargedEffect != null && FloatPoint != null)
                {
                    var fx = Engine.Spawn(gm.FullyChargedEffect, FloatPoint);
                    if (cam != null)
                        fx.Transform.Position += MathUtil.NormalizedOrZero(cam.Transform.Position - fx.Transform.Position) * 0.5f;
                }
            }
        }
        gm.Haptic(HapticKind.LightImpact);
    }

    /// <summary>
    /// Runs one step of aiming: acquires a target if there is none, then pulls it, turns the hold
    /// point and updates the beam. When a touch begun on the playfield slides over a widget it
    /// returns at once, so the held body stops being pulled until the finger leaves the widget.
    /// </summary>
    public void Attract()
    {
        var gm = GameManager.Instance;
        if (gm != null && OnInterface()) return;
        var screen = Engine.Screen;
        float w = screen.Width, h = screen.Height;
        var p = Engine.Input.PointerPosition;
        var d = GameplayRules.DragOffsets(mouseStart, p, w, h, Tuning.Hand);
        // After the press step the aim starts from a fixed point and moves by the drag offsets. On
        // a 1000 by 2000 screen with zero offsets that is (500, 1100).
        var aim = mouseWasDownThisFrame ? p : new Vector2(w / 2f - d.X, 0.55f * h - d.Y);
        cam ??= Engine.Cameras().Main;

        if (target == null && cam != null)
        {
            var ray = cam.RayThroughScreen(aim);
            SceneObject? take = null;
            if (!Engine.Physics.Raycast(ray, out var hit, RayLength, AimMask)) grabDirectOffset = Vector2.Zero;
            else
            {
                // A collider that belongs to a body stands for the body's object, so the tag is
                // looked for there and not on the part that was hit.
                var hitObject = hit.Body != null ? hit.Body.Object : hit.Collider.Object;
                if (hitObject.HasTag(GameTags.CanGrab)) take = hitObject;
            }
            // The ray takes the first grabbable it meets; a near miss still takes the closest body.
            take ??= _assist.Find(Engine, cam, aim);
            if (take != null)
            {
                _assist.ClearHint();
                if (!Grab(take, p, (int)w, (int)h))
                {
                    // Grab has already set target back to null, so the next held step can search
                    // again.
                    mouseWasDownThisFrame = false;
                    return;
                }
            }
        }

        if (cam != null)
        {
            var aimScreen = GameplayRules.AimScreenPoint(d, grabDirectOffset, w, h);
            var q = GameplayRules.ClampAimPoint(cam.ScreenToWorld(new Vector3(aimScreen, AimDepth)));
            if (LookAt != null)
            {
                // LookAt sets a fresh orientation each step, so the fixed HandTurn added after it
                // does not build up.
                LookAt.LookAt(q);
                LookAt.Rotate(HandTurn);
            }
            var beamEnd = q;
            if (target != null && SceneObject.IsAlive(target))
            {
                // Two pulls make a held body cover up to two PullSteps per physics step: with a
                // PullStep of 0.5, a body 3 m away ends 2 m away.
                PullTarget();
                PullTarget();
                beamEnd = target.Transform.Position;
                // Follows the pull and stays in force until Throw reads the hold point's Forward.
                TurnHoldPointToAim(aimScreen);
            }
            if (AimLine != null)
            {
                if (AimStart != null) AimLine.Start = AimStart.Position;
                AimLine.End = beamEnd;
            }
            if (EndTarget != null) EndTarget.Position = beamEnd;
        }
        mouseWasDownThisFrame = false;
    }

    /// <summary>Takes hold of a hit body; false when the step ends at once (instant kill).</summary>
    private bool Grab(SceneObject hitObject, Vector2 pointer, int w, int h)
    {
        var gm = GameManager.Instance;
        target = hitObject;
        SoundManger.Current?.PlaySelect();

        bool powerOn = GlobalDate.openSuperisePower;
        // While openSuperisePower is set, powerState 1 makes the taken object explosive unless it
        // already is, and powerState 2 kills an enemy on touch instead of holding it.
        if (gm != null && gm.powerState == 1 && powerOn && target.GetComponent<IExplosive>() == null)
            Explosive.AddTo(target, 5f, ExplosionPrefab);

        var enemy = target.GetComponent<Enemy>();
        if (enemy != null)
        {
            if (gm != null && gm.powerState == 2 && powerOn)
            {
                enemy.killInstantly = true;
                enemy.die();
                target = null;
                return false;
            }
            // A torn-off shield becomes the target in place of the enemy. This has to happen
            // before the body lookup, so that targetBody belongs to the shield.
            if (enemy.TearOffShield() is { } shieldObject) target = shieldObject;
        }

        targetBody = target.GetComponent<Body>();
        if (targetBody != null)
        {
            // The pull writes positions directly, so old velocity and gravity would work against
            // it. Throw and Release turn gravity back on.
            targetBody.Velocity = Vector3.Zero;
            PullTarget();
            targetBody.UseGravity = false;
        }
        else PullTarget();

        animator?.SetBool(HandParameters.Point, true);
        ShowBeam(true);
        target.GetComponent<Grabbable>()?.OnGrab();
        grabTime = Now;
        // The halves are integer divisions. On a width of 1080 a touch at X 740 gives (740 - 540)
        // * 0.5 = 100.
        grabDirectOffset = mouseWasDownThisFrame
            ? new Vector2((pointer.X - w / 2) * 0.5f, (pointer.Y - h / 2) * 0.5f)
            : Vector2.Zero;
        if (!OperatingSystem.IsAndroid()) gm?.Haptic(HapticKind.MediumImpact);
        OnGrab.Invoke(this, static (self, e) => self.Engine.Log.Error($"OnGrab listener failed: {e}"));
        return true;
    }

    /// <summary>
    /// All bits set except that of the NoRays layer. The grab ray and the throw goal share the
    /// mask, so a layer hidden from one is hidden from the other.
    /// </summary>
    private const int AimMask = ~(1 << LayerTable.NoRays);

    /// <summary>The hold point's backward axis for a throw from <paramref name="from"/> along the aim through <paramref name="aimScreen"/>.</summary>
    public Vector3 LaunchAxisFor(Vector2 aimScreen, Vector3 from, float mass)
    {
        // With no camera there is no aim ray, so the hold point's present backward axis is kept,
        // or +Z without a hold point.
        if (cam == null) return FloatPoint != null ? -FloatPoint.Forward : Vector3.UnitZ;
        var goal = ThrowAim.Goal(Engine.Physics, cam.RayThroughScreen(aimScreen), target, AimMask);
        // Throw scales its impulse by ChargedThrowFactor too, so the axis is worked out for the
        // faster throw once the charge is full. Change the two together.
        float speed = LaunchSpeed * (fullyCharged ? GameplayRules.ChargedThrowFactor(GameManager.Instance?.chargeAbilityForce ?? 0) : 1);
        return ThrowAim.LaunchAxis(from, goal, speed, mass, Engine.Physics.Gravity);
    }

    private void TurnHoldPointToAim(Vector2 aimScreen)
    {
        if (FloatPoint == null) return;
        var axis = LaunchAxisFor(aimScreen, FloatPoint.Position, targetBody != null && Component.IsAlive(targetBody) ? targetBody.Mass : 1f);
        // Negated because Throw launches along -Forward: facing away from the axis makes the
        // backward direction equal to it.
        FloatPoint.Rotation = MathUtil.LookRotation(-axis, Vector3.UnitY);
    }

    private void RestoreHoldPoint()
    {
        if (FloatPoint != null) FloatPoint.LocalRotation = _authoredHoldTurn;
    }

    private void PullTarget()
    {
        if (target == null || FloatPoint == null || !SceneObject.IsAlive(target)) return;
        target.Transform.Position = MathUtil.MoveTowards(target.Transform.Position, FloatPoint.Position, PullStep);
    }

    /// <summary>
    /// Ends a hold: restores gravity, launches the body if it is closer to the hold point than
    /// LaunchDistance, and otherwise lets it drop. The state is cleared even when nothing was held.
    /// </summary>
    public void Throw()
    {
        var gm = GameManager.Instance;
        if (target != null && SceneObject.IsAlive(target)) target.GetComponent<Grabbable>()?.OnRelease();
        if (targetBody != null && Component.IsAlive(targetBody) && target != null)
        {
            targetBody.UseGravity = true;
            if (FloatPoint != null && Vector3.Distance(FloatPoint.Position, target.Transform.Position) < LaunchDistance)
            {
                var d = -FloatPoint.Forward;
                if (fullyCharged)
                {
                    // Lengthens the direction, and with it the impulse: a factor of 2 turns a
                    // LaunchSpeed of 24 into 48 before LaunchWeights apply.
                    d *= GameplayRules.ChargedThrowFactor(gm?.chargeAbilityForce ?? 0, Tuning.Charge);
                    target.AddComponent(new KillInstantly { autoRemoveSeconds = 2f });
                }
                targetBody.AddForce(LaunchSpeed * ThrowAim.LaunchWeights * d, ForceKind.Impulse);
            }
            isLaunching = false;
            target = null;
            targetBody = null;
        }
        SoundManger.Current?.PlayRelease();
        // Must follow the launch, since it replaces the rotation that supplied the launch
        // direction.
        RestoreHoldPoint();
        chargeFX?.Owner.SetEnabled(false);
        fullyCharged = false;
        isAttracting = false;
        isLaunching = false;
        target = null;
        targetBody = null;
    }

    /// <summary>
    /// Lets go without a launch. It runs in steps that end with isAttracting false, so it has to
    /// cope with an empty hand. It also sets grabTime back to -1, which Throw does not do.
    /// </summary>
    public void Release()
    {
        if (chargeFX != null)
        {
            chargeFX.Owner.SetEnabled(false);
            fullyCharged = false;
        }
        if (target != null && SceneObject.IsAlive(target) && target.GetComponent<Grabbable>() is { } g)
        {
            g.OnRelease();
            g.isGrabbed = false;
        }
        if (targetBody != null && Component.IsAlive(targetBody)) targetBody.UseGravity = true;
        SoundManger.Current?.PlayRelease();
        RestoreHoldPoint();
        _assist.ClearHint();
        isAttracting = false;
        target = null;
        targetBody = null;
        grabTime = -1f;
    }

    public void ThumbsUp()
    {
        animator?.SetBool(HandParameters.ThumbUp, true);
        tryModel?.PlayThumbUp();
        FaceThumbsUp();
    }

    /// <summary>
    /// True shows the model under handPos and hides the standard hand and sleeve; false does the
    /// reverse, so the two do not overlap.
    /// </summary>
    public void UpdateHandModelState(bool _tryModel)
    {
        handPos?.Owner.SetEnabled(_tryModel);
        foreach (var r in HandRenderers()) r.Enabled = !_tryModel;
        if (sleeveMesh != null) sleeveMesh.Enabled = !_tryModel;
    }

    /// <summary>
    /// Clears the old model before the early return, so a skin without objHand leaves tryModel null
    /// and the pose calls on it are skipped.
    /// </summary>
    public void ChangeHandModel(NewHandSkin skin)
    {
        if (_tryModelObject != null && SceneObject.IsAlive(_tryModelObject)) _tryModelObject.Destroy();
        _tryModelObject = null;
        tryModel = null;
        if (skin.objHand == null || handPos == null) return;
        _tryModelObject = Engine.Spawn(skin.objHand, handPos);
        tryModel = _tryModelObject.FindComponentDownward<IAlternativeHandModel>(true);
    }

    public void showUpgradeAbilityFX()
    {
        var gm = GameManager.Instance;
        if (gm?.AbilityUpgradeEffect == null || AimStart == null) return;
        Engine.Spawn(gm.AbilityUpgradeEffect, AimStart.Position, null);
        gm.Haptic(HapticKind.Success);
    }

    /// <summary>
    /// Holds while nothing is being attracted; Attract aims LookAt afresh in its own step.
    /// </summary>
    private void FaceThumbsUp() => LookAt?.LookAt(ThumbsUpLookTarget);

    private void SetPose(bool idle)
    {
        animator?.SetBool(HandParameters.Idle, idle);
        animator?.SetBool(HandParameters.Point, !idle);
    }

    private void ShowBeam(bool show)
    {
        if (AimLine != null) AimLine.Enabled = show;
        EndTarget?.Owner.SetEnabled(show);
    }

    private float Now => (float)Engine.Clock.Time;
}
