/*
 * Runs one enemy from spawn to corpse, with its state spread over the flags isAlive, isGrabbed,
 * isFalling, isAttacking, isRagdoll and isFreezed. OnFirstFrame equips it and switches off its
 * ragdoll parts; OnFrame then steers, shoots and attacks while the game is playing, and
 * OnPhysicsStep handles resting and hovering. Hard contacts, a landing after a throw and falling
 * out of the level lead to die, which can refuse; once accepted, it destroys the object or goes on
 * to makeRagdoll and later freezeRagdoll. Delayed steps are scheduled by method name, and both
 * OnGrab and OnRelease cancel whatever is still pending.
 */
using FlingHand.Game.Core.Sound;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.Platform;
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Tuning;
using FlingHand.Runtime.Animation;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// A humanoid enemy: runs toward the player, punches inside the player's trigger volume, may wear a
/// hat and carry a weapon or a shield, may hop or hover, can be grabbed and thrown, takes damage from
/// hard contacts, turns into a ragdoll when it dies and finally freezes as a corpse.
/// </summary>
public class Enemy : Grabbable, ILevelEnemy
{
    public static readonly Vector3 DefaultLookTarget = new(0, 2, -5);
    public const float WaypointReach = 0.35f;
    public const float FallOutHeight = -1f;
    public const float GrabGraceSeconds = 0.5f;
    /// <summary>
    /// The cosine of 35 degrees: a contact normal tilted further than that from straight up is a
    /// wall or steep slope and gives no hop.
    /// </summary>
    public const float HopNormalMinY = 0.8191521f;

    public float runSpeed = 1f;
    public float turnSpeed = 2f;
    public float bounceSpeed;
    public float flySpeed;
    public GameEvent OnDie = new();
    public MeshDrawer? characterMesh;

    /// <summary>The other renderers that make up the character's body; they turn with <see cref="characterMesh"/>.</summary>
    public List<MeshDrawer> bodyMeshes = new();
    public Material? deadMaterial;
    public AnimationController? animator;
    public Body? body;
    public bool isAlive = true;
    /// <summary>
    /// While true, OnPhysicsStep wakes the body at each step and does not put it to rest. Explosion
    /// sets it on the enemies it reaches.
    /// </summary>
    public bool noSleep;
    public Transform? preTarget;
    public bool isFalling;
    public bool isAttacking;
    public bool isRagdoll;
    public bool isFreezed;
    public bool isShooter;
    public IGun? gun;
    public int hitPoints = 1;
    public Body? ragdollHeadBody;
    public ObjectTemplate? InstantKillEffect;
    public ObjectTemplate? WarningUIMarker;
    public IWarningMarker? warningMarker;
    public ObjectTemplate? HealthBar;
    public EnemyHealthBar? healthBar;
    public Transform? weaponHolder;
    public Transform? hatHolder;
    public Transform? shieldHolder;
    public bool killInstantly;
    public ObjectTemplate? hatOfChoice;
    public SceneObject? hatInstance;
    public ObjectTemplate? weaponOfChoice;
    public SceneObject? weaponInstance;
    public ObjectTemplate? shieldOfChoice;
    public SceneObject? shieldInstance;
    public float shootInterval = 5f;
    public float shootStartDelay;
    public float randomShootChance = 1f;
    /// <summary>
    /// -1 means the shooting clock has not started; OnFrame starts it on the first frame of play.
    /// </summary>
    public float nextShotTime = -1f;
    public float damageCooldown = 0.3f;
    public float lastDamageTime;

    /// <summary>
    /// The root's own collider, kept so that makeRagdoll can switch it off while the colliders of
    /// the body parts come on.
    /// </summary>
    private Collider? _ownCollider;

    protected override void OnFirstFrame()
    {
        animator = FindComponentDownward<AnimationController>(true);
        body = GetComponent<Body>();
        // Added to the locks already there. Rotation stays fully locked until fixRotation, a
        // second later, frees the turn about the vertical.
        if (body != null) body.Constraints |= BodyLocks.LockRotation;
        Object.Layer = GameTags.Layer(Engine, GameTags.EnemyLayerName);

        if (AnimatorOn)
        {
            animator!.SetFloat(EnemyParameters.RunSpeed, runSpeed);
            animator.SetFloat(EnemyParameters.Offset, (float)Engine.Random.NextDouble());
        }

        _ownCollider = GetComponent<Collider>();
        // The limbs' colliders and bodies stay out of the simulation until makeRagdoll turns them
        // on. This loop has to run before the hat, weapon and shield are spawned below, or it
        // would switch off their colliders too.
        foreach (var c in FindComponentsDownward<Collider>(false))
        {
            if (c.Object == Object) continue;
            c.Enabled = false;
            var partBody = c.Object.GetComponent<Body>();
            if (partBody != null)
            {
                partBody.IsKinematic = true;
                partBody.CollisionsEnabled = false;
            }
        }

        if (hatOfChoice != null && hatHolder != null) hatInstance = Engine.Spawn(hatOfChoice, hatHolder);

        if (weaponOfChoice != null && weaponHolder != null)
        {
            weaponInstance = Engine.Spawn(weaponOfChoice, weaponHolder);
            gun = weaponInstance.FindComponentDownward<IGun>();
            // A weapon with an IGun makes a shooter that stands still; any other weapon makes a
            // melee enemy that keeps its run speed.
            if (gun != null)
            {
                isShooter = true;
                runSpeed = 0;
                Engine.Log.Info("GOT GUN!!");
                if (WarningUIMarker != null)
                {
                    var markerObject = Engine.Spawn(WarningUIMarker);
                    warningMarker = markerObject.FindComponentDownward<IWarningMarker>(true);
                    warningMarker?.SetTarget(this);
                    warningMarker?.Hide();
                }
            }
            else animator?.SetBool(EnemyParameters.Melee, true);
        }

        if (shieldOfChoice != null && shieldHolder != null)
        {
            shieldInstance = Engine.Spawn(shieldOfChoice, shieldHolder);
            var shield = shieldInstance.GetComponent<Shield>();
            if (shield != null) shield.enemy = this;
            animator?.SetBool(EnemyParameters.Shield, true);
        }

        // An enemy set up with a single hit point gets neither extra points nor a bar, so it stays
        // open to the instant kill in OnContact, which needs hitPoints at 1 or less.
        if (hitPoints > 1)
        {
            var gm = GameManager.Instance;
            int extra = GameplayRules.ExtraHitPoints(gm?.levelIndex ?? 0, gm?.Levels?.Length ?? 0);
            hitPoints += extra;
            Engine.Log.Info("EXTRA HITPOINTS:" + extra);
            if (HealthBar != null)
            {
                healthBar = Engine.Spawn(HealthBar).GetComponent<EnemyHealthBar>();
                if (healthBar != null) healthBar.enemy = this;
            }
        }

        // A grab within this second cancels the call; OnGrab clears the locks itself.
        Schedule(nameof(fixRotation), 1f);
    }

    /// <summary>
    /// Turns false once makeRagdoll disables the animator, so the calls guarded by it stop from
    /// then on.
    /// </summary>
    private bool AnimatorOn => animator != null && animator.Enabled && Component.IsAlive(animator);

    /// <summary>
    /// The waypoint while there is one and its owner still exists, otherwise the fixed point.
    /// </summary>
    private Vector3 LookTarget => preTarget != null && !preTarget.Owner.IsDestroyed ? preTarget.Position : DefaultLookTarget;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (Object.IsDestroyPending) return;
        var gm = GameManager.Instance;
        float now = (float)Engine.Clock.Time;
        float dt = Engine.Clock.FrameDeltaTime;
        var tuning = GameTuning.Of(Engine).Enemies;

        // The distance counts height as well. Once the waypoint is dropped, LookTarget falls back
        // to DefaultLookTarget and the enemy heads there.
        if (preTarget != null && Vector3.Distance(Transform.Position, preTarget.Position) < WaypointReach) preTarget = null;
        var t = LookTarget;
        var pos = Transform.Position;
        // Taking the enemy's own height keeps the look direction level, so it turns without
        // tilting.
        var flatTarget = new Vector3(t.X, pos.Y, t.Z);
        bool playing = gm != null && gm.currentState == State.Playing;

        if (isAlive && playing)
        {
            if (isShooter)
            {
                // With shootStartDelay 0 and play starting at time 10, nextShotTime becomes 10; 10
                // > 10 fails, so the first attempt comes on the next frame and later ones about
                // every shootInterval seconds.
                if (nextShotTime == -1f)
                {
                    animator?.FireTrigger(EnemyParameters.Gun);
                    nextShotTime = now + shootStartDelay;
                }
                if (now > nextShotTime)
                {
                    // A grab, a fall or a failed roll costs this attempt, since nextShotTime moves
                    // on either way. A chance of 1 passes each time because NextDouble stays below
                    // 1.
                    if (!isGrabbed && !isFalling && Engine.Random.NextDouble() < randomShootChance)
                    {
                        // The marker shows half a second ahead of the shot as a warning. A grab in
                        // between cancels the shot and hides the marker.
                        Schedule(nameof(shoot), 0.5f);
                        warningMarker?.Show();
                        if (flySpeed == 0) body?.AddForce(new Vector3(0, 2.5f, 0), ForceKind.Impulse);
                    }
                    nextShotTime = now + shootInterval;
                }
            }

            if (isAttacking)
            {
                // Real time, as the designed "4 a frame" was: slow motion does not soften an attack.
                float realDt = Engine.Clock.RealDeltaTime;
                HitWhileAttacking(gm!.player, realDt, tuning);
                // Stops lowering the speed at 0.01 or less; until then the attacker still creeps
                // forward through the movement step below.
                if (runSpeed > 0.01f) runSpeed -= Rates.Step(tuning.AttackSlowdownPerSecond, realDt);
                if (gm.player != null && gm.player.isDead)
                {
                    var goal = FacingAway(flatTarget - pos, 140f);
                    // The blend share is clamped so that a long frame cannot turn past the goal.
                    // With turnSpeed 2 and a frame of 0.02 seconds it covers 2 * 2 * 0.02 = 8
                    // percent of the remaining turn.
                    Transform.Rotation = Quaternion.Slerp(Transform.Rotation, goal, Math.Clamp(turnSpeed * 2f * dt, 0f, 1f));
                }
            }
            else
            {
                Transform.Rotation = FacingAway(flatTarget - pos, 180f);
                if (AnimatorOn) animator!.SetFloat(EnemyParameters.RunSpeed, runSpeed);
            }

            if (runSpeed > 0)
            {
                // The rotation above is turned 180 degrees from the target, so a step along local
                // -Z leads toward it. The position is set directly rather than through the body's
                // velocity.
                var next = pos + Vector3.Transform(new Vector3(0, 0, -runSpeed * dt), Transform.Rotation);
                if (!TooCloseToTheView(pos, next)) Transform.Position = next;
            }
        }
        else
        {
            // The flag is cleared at once, so resetAttack is scheduled a single time and not again
            // on each idle frame.
            if (isAttacking)
            {
                isAttacking = false;
                Schedule(nameof(resetAttack), 2f);
            }
            if (AnimatorOn) animator!.SetFloat(EnemyParameters.RunSpeed, 0f);
        }

        if (gun is Component gunComponent && Component.IsAlive(gunComponent))
        {
            // In play a living enemy's gun is aimed level, at the target's X and Z but its own
            // height; otherwise it points at the target itself.
            var gunTarget = isAlive && playing ? new Vector3(t.X, gunComponent.Transform.Position.Y, t.Z) : t;
            gunComponent.Transform.LookAt(gunTarget);
        }

        if (Transform.Position.Y < FallOutHeight)
        {
            // die refuses a held enemy, so the grab is ended first. If the grace time after a grab
            // still refuses, this test repeats on the following frames until it has run out.
            isGrabbed = false;
            die();
        }
    }

    // Damage is a rate; the player's health is whole, so the fraction a frame leaves is carried to the next.
    private float _attackDamageOwed;

    private void HitWhileAttacking(Player? player, float dt, EnemyTuning tuning)
    {
        if (player == null) return;
        // At a rate of 25 per second and frames of 0.1 seconds, the first frame owes 2.5, deals 2
        // and carries 0.5; the next owes 3.0 and deals 3.
        _attackDamageOwed += tuning.AttackDamagePerSecond * dt;
        // A hair under a whole number is float error, not a missing point of damage.
        int whole = (int)MathF.Floor(_attackDamageOwed + 1e-3f);
        if (whole <= 0) return;
        // May leave a tiny negative rest: 2.9995 owed deals 3 and carries -0.0005, so the rounding
        // help is paid back later.
        _attackDamageOwed -= whole;
        // A long frame's share comes in light hits: steady gnawing never counts as one heavy blow.
        int light = Math.Max(1, GameTuning.Of(Engine).Player.HeavyHitPower);
        // With 5 owed and a light hit of 2, the player takes 2, 2 and 1. The minimum of 1 for a
        // light hit matters here: a part of 0 would leave whole unchanged and the loop would not
        // end.
        while (whole > 0 && !player.isDead)
        {
            int part = Math.Min(whole, light);
            player.Hit(part);
            whole -= part;
        }
    }

    /// <summary>Look rotation toward <paramref name="direction"/> turned by <paramref name="degrees"/> about the vertical.</summary>
    private static Quaternion FacingAway(Vector3 direction, float degrees)
    {
        // An enemy standing on its target has no direction to look in, so -Z stands in for it.
        if (direction.LengthSquared() < 1e-8f) direction = -Vector3.UnitZ;
        return MathUtil.LookRotation(direction, Vector3.UnitY) * MathUtil.AngleAxis(degrees, Vector3.UnitY);
    }

    protected override void OnPhysicsStep()
    {
        if (body == null || !Component.IsAlive(body)) return;
        if (noSleep) body.WakeUp();
        // Puts a standing enemy to rest once it is as slow as 0.15. Running, held, falling,
        // hopping, hovering and blasted enemies are left out, as rest would stop their motion.
        if (runSpeed == 0 && !isGrabbed && !isFalling && !noSleep && bounceSpeed == 0 && flySpeed == 0
            && !body.IsKinematic && body.Velocity.Length() <= 0.15f)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Sleep();
        }
        if (flySpeed != 0 && !body.IsKinematic)
        {
            float t = (float)Engine.Clock.Time;
            float lift = flySpeed + 0.3f * MathF.Sin(2f * MathF.PI * t / 1.2f);
            // A lift of 1 cancels gravity exactly. With flySpeed 1 the lift swings between 0.7 and
            // 1.3 every 1.2 seconds, which makes the enemy bob.
            body.AddForce(-Engine.Physics.Gravity * lift, ForceKind.Acceleration);
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        // isAttacking doubles as the guard against a second punch trigger while the first attack
        // lasts.
        if (!other.Object.HasTag(GameTags.Player) || isAttacking) return;
        isAttacking = true;
        if (AnimatorOn) animator!.FireTrigger(EnemyParameters.Punch);
    }

    protected override void OnContact(Contact contact)
    {
        base.OnContact(contact);
        var other = contact.OtherObject;
        if ((other.GetComponent<KillInstantly>() != null || IsKillFriction(contact.OtherCollider)) && hitPoints <= 1)
        {
            // Set before die, which reads it to choose between destroying the enemy and leaving a
            // ragdoll. An enemy with more hit points takes ordinary contact damage below instead.
            killInstantly = true;
            die();
            return;
        }

        var gm = GameManager.Instance;
        float threshold = GameplayRules.DamageThreshold(flySpeed, Transform.LocalScale.X, gm?.level?.isHostage ?? false, GameTuning.Of(Engine).Enemies);
        float now = (float)Engine.Clock.Time;
        // lastDamageTime spaces the hits: after damage at time 10, with the default cooldown, a
        // contact has to come later than 10.3 to count.
        if (now > lastDamageTime + damageCooldown && !isAttacking && contact.RelativeSpeed > threshold && !other.HasTag(GameTags.NoDamage))
        {
            // The shield takes the whole blow: the body is stopped and the method returns, so no
            // hit point is lost, the cooldown is not restarted, and the hop and landing steps
            // below are skipped.
            if (shieldInstance != null)
            {
                if (body != null && !body.IsKinematic)
                {
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
                return;
            }
            if (isAlive)
            {
                hitPoints--;
                if (hitPoints <= 0)
                {
                    die();
                    gm?.Haptic(HapticKind.HeavyImpact);
                }
            }
            lastDamageTime = now;
        }

        if (bounceSpeed > 0 && !isGrabbed && !isFalling && contact.Points.Count > 0 && contact.Points[0].Normal.Y >= HopNormalMinY && body != null)
        {
            var v = body.Velocity;
            // Replaces the vertical speed and keeps the horizontal one, so each hop starts equally
            // fast whatever the speed of the landing.
            body.Velocity = new Vector3(v.X, bounceSpeed, v.Z);
            if (AnimatorOn)
            {
                animator!.FireTrigger(EnemyParameters.Jump);
                animator.Play("Jump");
            }
        }

        // The first contact after a throw that reaches this step is meant to kill, however soft it
        // is. The animator calls come before die because the ragdoll disables the animator; if the
        // blow above has already killed the enemy, die returns at once.
        if (isFalling)
        {
            isFalling = false;
            if (AnimatorOn)
            {
                animator!.ClearTrigger("Falling");
                animator.FireTrigger(EnemyParameters.Running);
            }
            gm?.Haptic(HapticKind.HeavyImpact);
            die();
        }
    }

    /// <summary>
    /// The friction value itself marks a deadly surface. The comparison is exact, so a material
    /// needs precisely this number, and harmless materials must not use it.
    /// </summary>
    private static bool IsKillFriction(Collider c) =>
        c.Material != null && c.Material.StaticFriction == GameTags.KillInstantlyFriction;

    public override void OnGrab()
    {
        // die ignores an enemy that is not alive, so the flag has to be true for the coming throw
        // to be able to kill.
        isAlive = true;
        // Drops a pending shot, attack reset or rotation fix; a late fixRotation would lock again
        // the axes freed on the next line.
        CancelAllScheduled();
        if (body != null) body.Constraints = BodyLocks.None;
        if (AnimatorOn)
        {
            animator!.SetFloat(EnemyParameters.RunSpeed, 1f);
            animator.FireTrigger(EnemyParameters.Falling);
        }
        if (isShooter) warningMarker?.Hide();
        preTarget = null;
        if (flySpeed > 0 && body != null) body.Drag = 0;
        // Hopping and hovering end for good with the first grab: OnRelease does not bring these
        // speeds back.
        bounceSpeed = 0;
        flySpeed = 0;
        base.OnGrab();
    }

    public override void OnRelease()
    {
        base.OnRelease();
        // Arms the landing step in OnContact, where the next contact ends the throw.
        isFalling = true;
        isGrabbed = false;
        CancelAllScheduled();
    }

    /// <summary>
    /// A death nothing refuses, for the paid skip: a grab in the last half second (the tap that
    /// opened the video can be one) would otherwise leave the enemy standing with 0 hit points.
    /// </summary>
    bool ILevelEnemy.IsAlive => isAlive;
    bool ILevelEnemy.CanBeGrabbed => true;
    GameEvent ILevelEnemy.Died => OnDie;
    void ILevelEnemy.DieNow() => DieWithoutGrace();

    /// <summary>
    /// Lifts both of die's refusals: the held flag and the grace time. For a grab at 12.25 and a
    /// call at 12.5, grabbedTime moves back to 12.0, so die measures exactly 0.5 and goes ahead.
    /// Math.Min leaves an older grab time as it is.
    /// </summary>
    public void DieWithoutGrace()
    {
        if (!isAlive) return;
        isGrabbed = false;
        grabbedTime = Math.Min(grabbedTime, (float)Engine.Clock.Time - GrabGraceSeconds);
        die();
    }

    /// <summary>
    /// An attacker stops at arm's length in front of the player's eyes: the strike is seen, and the
    /// camera never ends up inside its body.
    /// </summary>
    public const float StrikeDistance = 1.5f;

    /// <summary>
    /// Compares distances on the ground plane and refuses a step that both ends inside
    /// StrikeDistance and comes closer. From 1.52 to 1.48 is refused; from 1.2 to 1.3 is allowed,
    /// so an enemy already too near can still move away. Without a main camera no step is refused.
    /// </summary>
    private bool TooCloseToTheView(Vector3 from, Vector3 to)
    {
        if (Engine.Cameras().Main is not { } cam) return false;
        var eye = cam.Transform.Position;
        float Flat(Vector3 p) => new Vector2(p.X - eye.X, p.Z - eye.Z).Length();
        float next = Flat(to);
        return next < StrikeDistance && next < Flat(from);
    }

    public void die()
    {
        // Since a dead enemy returns here, energy and OnDie are given once per death, however many
        // contacts follow.
        if (!isAlive || isGrabbed) return;
        hitPoints = 0;
        float now = (float)Engine.Clock.Time;
        // hitPoints is already 0 when the grace time refuses, so a caller should read isAlive, not
        // hitPoints, to learn whether the enemy died.
        if (now - grabbedTime < GrabGraceSeconds) return;

        isAlive = false;
        var gm = GameManager.Instance;
        if (gm != null)
        {
            // The energy bar holds 0..100.
            gm.powerEnergy = Math.Min(100, gm.powerEnergy + GameplayRules.KillEnergy(Transform.LocalScale.X, GameTuning.Of(Engine).Enemies));
            gm.SaveSuperPowerEnergy();
        }
        if (isShooter) warningMarker?.Hide();

        // A weapon with a body of its own drops into the world as something to grab; one without
        // stays attached to the enemy.
        if (weaponHolder != null && weaponHolder.ChildCount > 0 && weaponInstance?.GetComponent<Body>() != null
            && ReleaseCarried(weaponInstance, grabbable: true) is { } weapon)
        {
            weapon.Tag = GameTags.CanGrab;
            weaponInstance = null;
        }
        // Clearing gun also disarms a shot scheduled just before death, because shoot does nothing
        // without one.
        gun = null;
        isShooter = false;
        animator?.SetBool(EnemyParameters.Melee, false);

        if (killInstantly)
        {
            if (InstantKillEffect != null) Engine.Spawn(InstantKillEffect, Transform.Position, null);
            Object.Destroy();
        }
        else
        {
            if (body != null) body.Constraints = BodyLocks.None;
            makeRagdoll();
            Object.Tag = GameTags.Untagged;
            ApplyDeadMaterial();
            afterDeath();
        }
        Schedule(nameof(changeLayerAfterDeath), 0.5f);
        // Raised last, so listeners find the enemy already dead, its weapon dealt with and its
        // energy credited. An exception from a listener is written to the log.
        OnDie.Invoke(this, static (self, e) => self.Engine.Log.Error($"OnDie listener failed: {e}"));
    }

    /// <summary>The corpse colour goes on the whole body.</summary>
    private void ApplyDeadMaterial()
    {
        if (characterMesh == null || deadMaterial == null) return;
        characterMesh.Material = deadMaterial;
        foreach (var r in bodyMeshes)
            if (Component.IsAlive(r)) r.Material = deadMaterial;
    }

    /// <summary>
    /// The one way a carried shield or weapon leaves its enemy: out of the holder into the world,
    /// its collider on, a dynamic body of its own (added when it had none), grabbable when asked.
    /// Returns the item, or null when there was nothing alive to release.
    /// </summary>
    public static SceneObject? ReleaseCarried(SceneObject? item, bool grabbable)
    {
        if (item == null || !SceneObject.IsAlive(item)) return null;
        item.Transform.SetParent(null, true);
        var collider = item.GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        var itemBody = item.GetComponent<Body>() ?? item.AddComponent<Body>();
        itemBody.IsKinematic = false;
        itemBody.CollisionsEnabled = true;
        if (grabbable && item.GetComponent<Grabbable>() == null) item.AddComponent<Grabbable>();
        return item;
    }

    /// <summary>The hand grabs the shield off a living enemy: the shield goes loose and grabbable, the enemy fights on without it.</summary>
    public SceneObject? TearOffShield()
    {
        var shield = shieldInstance;
        if (shield == null || shieldHolder == null || shieldHolder.ChildCount == 0 || shield.GetComponent<Collider>() == null) return null;
        if (ReleaseCarried(shield, grabbable: true) == null) return null;
        // Comes after the release has succeeded, so a failed release leaves the enemy its shield.
        // The local variable is needed because LooseShield clears shieldInstance.
        LooseShield();
        return shield;
    }

    /// <summary>
    /// Updates the enemy's side: it forgets the shield, resets its layer and animation, and runs at
    /// a speed of at least 1. Taking the item out of the holder is the work of ReleaseCarried.
    /// </summary>
    public void LooseShield()
    {
        if (shieldInstance == null) return;
        shieldInstance.Layer = LayerTable.Default;
        shieldInstance = null;
        animator?.SetBool(EnemyParameters.Shield, false);
        if (runSpeed < 1) runSpeed = 1;
    }

    /// <summary>
    /// Makes the enemy forget its weapon and destroys the warning marker. The weapon object itself
    /// is not touched, so the caller decides what becomes of it.
    /// </summary>
    public void LooseWeapon()
    {
        gun = null;
        if (isShooter)
        {
            isShooter = false;
            animator?.ClearTrigger("Gun");
            animator?.FireTrigger(EnemyParameters.Running);
        }
        weaponInstance = null;
        animator?.SetBool(EnemyParameters.Melee, false);
        if (warningMarker is Component markerComponent && Component.IsAlive(markerComponent)) markerComponent.Object.Destroy();
        warningMarker = null;
    }

    public void shoot() => gun?.Shoot();

    public void resetAttack()
    {
        if (!AnimatorOn) return;
        animator!.ClearTrigger("Punch");
        animator.FireTrigger(EnemyParameters.Running);
    }

    public void fixRotation()
    {
        if (body == null) return;
        // Swaps the full rotation lock for X and Z, leaving the enemy upright but free to turn
        // about the vertical. Position locks are kept.
        body.Constraints = (body.Constraints & ~BodyLocks.LockRotation) | BodyLocks.LockRotationX | BodyLocks.LockRotationZ;
    }

    public void makeRagdoll()
    {
        if (isRagdoll) return;
        // Released before the loop below, so the shield is out of the hierarchy and is not handled
        // as a body part.
        if (ReleaseCarried(shieldInstance, grabbable: false) != null) shieldInstance = null;
        if (animator != null) animator.Enabled = false;

        // Read before the root becomes kinematic and handed to each part, so the ragdoll carries
        // on with the motion of the throw or run.
        var rootVelocity = body?.Velocity ?? Vector3.Zero;
        foreach (var c in FindComponentsDownward<Collider>(false))
        {
            if (c.Object == Object) continue;
            var partBody = c.Object.GetComponent<Body>();
            if (partBody == null) continue;
            c.Enabled = true;
            partBody.IsKinematic = false;
            partBody.Velocity = rootVelocity;
            partBody.CollisionsEnabled = true;
        }
        // The root's collider encloses the same space as the parts now switched on, so it gives
        // way to them.
        if (_ownCollider != null) _ownCollider.Enabled = false;
        if (body != null) body.IsKinematic = true;
        isRagdoll = true;
        Schedule(nameof(freezeRagdoll), 3f);
    }

    public void freezeRagdoll()
    {
        if (isFreezed) return;
        var head = ragdollHeadBody;
        bool headAlive = head != null && Component.IsAlive(head);
        // The head stands for the whole ragdoll: while it moves faster than 1 and is above -10,
        // freezing is put off by a second at a time. Without a living head the corpse freezes on
        // the first call.
        if (headAlive && head!.Velocity.Length() > 1f && head.Transform.Position.Y > -10f)
        {
            Schedule(nameof(freezeRagdoll), 1f);
            return;
        }
        foreach (var c in FindComponentsDownward<Collider>(true))
        {
            if (c.Object == Object) continue;
            // The joint goes before the body it is attached to. With joints, bodies and colliders
            // gone, the corpse keeps its last pose and costs the physics nothing more.
            c.Object.GetComponent<Joint>()?.Destroy();
            c.Object.GetComponent<Body>()?.Destroy();
            c.Destroy();
        }
        isFreezed = true;
        // A corpse that has dropped to -10 or lower is removed instead of being kept.
        if (headAlive && head!.Transform.Position.Y <= -10f) Object.Destroy();
    }

    public void afterDeath()
    {
        if (AnimatorOn) animator!.SetFloat(EnemyParameters.RunSpeed, 0.1f);
    }

    public void changeLayerAfterDeath() => Object.Layer = GameTags.Layer(Engine, GameTags.DeadEnemyLayerName);

    public void revive()
    {
        if (AnimatorOn) animator!.SetFloat(EnemyParameters.RunSpeed, 1f);
        Transform.Rotation = Quaternion.Identity;
        isAlive = true;
        if (body != null)
        {
            body.Constraints = BodyLocks.LockRotationX | BodyLocks.LockRotationZ;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        var pos = Transform.Position;
        // Faces the X and Z of DefaultLookTarget, taken at the enemy's own height so that it stays
        // upright.
        Transform.Rotation = FacingAway(new Vector3(0, pos.Y, -5) - pos, 180f);
    }

    /// <summary>The "magic finger" super power: lifts the enemy and flings it forward.</summary>
    public void OnSuperisePowerMagicFinger()
    {
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            // Without gravity the lift below is not pulled down; the completion step turns it on
            // again before the throw.
            body.UseGravity = false;
            body.IsKinematic = false;
        }
        runSpeed = 0;
        OnGrab();
        var tweens = Engine.Tweens();
        var lp = Transform.LocalPosition;
        tweens.To(() => Transform.LocalPosition.Y, y => Transform.LocalPosition = Transform.LocalPosition with { Y = y }, lp.Y + 1f, 0.2f)
            .SetTarget(Object);
        float sx = Transform.LocalScale.X;
        // Tweens the X scale to the value it already has, so nothing changes in size; it serves as
        // a timer. The delay of 0.3 and the run of 0.2 seconds bring the release about 0.5 seconds
        // after the start, when the 0.2 second lift is over.
        tweens.To(() => Transform.LocalScale.X, x => Transform.LocalScale = Transform.LocalScale with { X = x }, sx, 0.2f)
            .SetDelay(0.3f).SetTarget(Object)
            .OnComplete(() =>
            {
                // Ends the hold and sets isFalling before the push, so the enemy's next contact is
                // treated as the landing of a throw.
                OnRelease();
                if (body == null) return;
                body.UseGravity = true;
                var f = Transform.Forward;
                // The push is strongest along Z: a forward of (0, 0, 1) gives an impulse of (0, 0,
                // 30), while the sideways share is cut to 0.75 and the vertical one to half.
                body.AddForce(30f * new Vector3(0.75f * f.X, 0.5f * f.Y, f.Z), ForceKind.Impulse);
                SoundManger.Current?.PlayRelease();
            });
    }
}
