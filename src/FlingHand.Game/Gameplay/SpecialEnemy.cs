/*
 * Gives a target hit points that fast contacts wear down, and reports its death once. The start
 * step marks it alive and may add hit points and a health bar; contacts then subtract points, and
 * both the contact handler and the frame step can call Die. The level reaches the same state and
 * event through the ILevelEnemy members.
 */
using FlingHand.Runtime.Platform;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Gameplay;

/// <summary>A target that cannot be grabbed (a vehicle or a structure): it only takes contact damage.</summary>
public class SpecialEnemy : Component, ILevelEnemy
{
    public const float DamageSpeed = 8f;

    public int hitPoints = 1;
    public bool isDead;
    public ObjectTemplate? HealthBar;
    public EnemyHealthBar? healthBar;
    public MeshDrawer? baseMesh;
    public bool isAlive;
    public float damageCooldown = 0.3f;
    public float lastDamageTime;
    public GameEvent OnDie = new();

    protected override void OnFirstFrame() => StartStep();

    protected override void OnFrame() => FrameStep();

    protected virtual void StartStep()
    {
        isAlive = true;
        // A target with 1 hit point stops here, so it gets neither the extra points nor a health
        // bar.
        if (hitPoints < 2) return;
        var gm = GameManager.Instance;
        int extra = GameplayRules.ExtraHitPoints(gm?.levelIndex ?? 0, gm?.Levels?.Length ?? 0);
        hitPoints += extra;
        Engine.Log.Info("EXTRA HITPOINTS:" + extra);
        if (HealthBar == null) return;
        healthBar = Engine.Spawn(HealthBar).GetComponent<EnemyHealthBar>();
        if (healthBar != null) healthBar.specialEnemy = this;
    }

    protected virtual void FrameStep()
    {
        // Catches hit points that reach zero by some route other than a contact.
        if (!isDead && hitPoints <= 0) Die();
    }

    protected override void OnContact(Contact contact)
    {
        float now = (float)Engine.Clock.Time;
        // With a cooldown of 0.3, damage at 10.0 makes a contact at 10.2 count for nothing;
        // contacts that do no damage leave the cooldown as it was.
        if (now < lastDamageTime + damageCooldown) return;
        if (contact.RelativeSpeed > DamageSpeed && !contact.OtherObject.HasTag(GameTags.NoDamage) && !isDead)
        {
            hitPoints--;
            if (hitPoints <= 0)
            {
                Die();
                GameManager.Instance?.Haptic(HapticKind.HeavyImpact);
            }
            lastDamageTime = now;
        }
    }

    bool ILevelEnemy.IsAlive => isAlive;
    bool ILevelEnemy.CanBeGrabbed => false;
    GameEvent ILevelEnemy.Died => OnDie;
    void ILevelEnemy.DieNow() => Die();

    public virtual void Die()
    {
        if (isDead) return;
        // Both flags change before the event goes out, so listeners already see the target dead
        // and a repeated call returns above.
        isDead = true;
        isAlive = false;
        OnDie.Invoke(this, static (self, e) => self.Engine.Log.Error($"OnDie listener failed: {e}"));
    }
}
