/*
 * Shows the active super power on the player's hand and on enemies, keeping no power state of its
 * own. Create builds the tree with both glows switched off and leaves spawning it to the caller.
 * The first frame hooks the gun's grab event and moves the glows to its hold point; after that,
 * each frame compares the game's power state and switch with what is shown. Flames start from the
 * grab event, while the star bursts wait for an outside call to Fired.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Services;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Gameplay.Items;

/// <summary>
/// What the player sees of a super power: while the explosive or the instant-kill grab is on, the
/// hold point glows in the power's colour and a body grabbed under the explosive power burns; the
/// magic finger bursts in stars round every enemy it lifts.
/// </summary>
public class SuperPowerEffects : Component
{
    public const string AuraName = "PowerAura";
    public const string BurningName = "PowerBurning";
    public const string StarsName = "MagicFingerStars";

    public SceneObject? explosiveAura;
    public SceneObject? instantKillAura;

    private GravityGunPointer? _gun;

    public static SceneObject Create()
    {
        var o = new SceneObject("SuperPowerEffects");
        var fx = o.AddComponent<SuperPowerEffects>();
        fx.explosiveAura = Aura(o, new Rgba(1f, 0.55f, 0.15f, 0.9f), new Rgba(1f, 0.2f, 0.05f, 0f));
        fx.instantKillAura = Aura(o, new Rgba(0.45f, 0.8f, 1f, 0.9f), new Rgba(0.2f, 0.4f, 1f, 0f));
        return o;
    }

    protected override void OnFirstFrame()
    {
        // Looked up once: with no gun at this moment, the grab hook is not made and the glows stay
        // under this object.
        _gun = GameManager.Instance?.player?.gravityGun;
        if (_gun == null) return;
        _gun.OnGrab.Subscribe(OnGrabbed, this);
        // The glow rides on the hold point, where every grabbed body is held.
        if (_gun.FloatPoint != null)
            foreach (var aura in new[] { explosiveAura, instantKillAura })
                aura?.Transform.SetParent(_gun.FloatPoint, keepWorldPose: false);
    }

    protected override void OnFrame()
    {
        // Without a game manager the power reads as 0, which matches neither glow, so both go off.
        int power = GameManager.Instance?.powerState ?? 0;
        bool on = GlobalDate.openSuperisePower;
        SetShown(explosiveAura, on && power == 1);
        SetShown(instantKillAura, on && power == 2);
    }

    private static void SetShown(SceneObject? o, bool on)
    {
        // The glows may now hang under the gun's hold point and be destroyed with it, hence the
        // alive test. SetEnabled runs only on a change: going from power 1 to 2 makes one call per
        // glow, then none.
        if (o != null && SceneObject.IsAlive(o) && o.EnabledSelf != on) o.SetEnabled(on);
    }

    private void OnGrabbed()
    {
        var target = _gun?.target;
        if (target == null || !GlobalDate.openSuperisePower || GameManager.Instance?.powerState != 1) return;
        // The name lookup keeps a body that is grabbed again from gaining a second set of flames,
        // since the first stays attached after release.
        if (target.GetComponent<Explosive>() == null || target.Transform.FindDeep(BurningName) != null) return;
        var burning = new SceneObject(BurningName);
        burning.AddComponent(new ParticleEffect(new ParticleSettings
        {
            Name = "Flames", Look = ParticleLook.Soft, Rate = 40, MaxParticles = 60, Lifetime = new(0.3f, 0.6f),
            Speed = new(0.6f, 1.4f), Spread = 25, EmitRadius = 0.2f, Gravity = -0.5f, Additive = true,
            StartSize = new(0.18f, 0.3f), EndSizeFactor = 0.3f,
            StartColor = new Rgba(1f, 0.7f, 0.2f, 1f), EndColor = new Rgba(1f, 0.15f, 0.05f, 0f),
        }) { Looping = true });
        Engine.Spawn(burning, target.Transform);
    }

    /// <summary>The power button was pressed for <paramref name="power"/>: the magic finger's stars go up round each lifted enemy.</summary>
    public void Fired(int power)
    {
        // Powers 1 and 2 need nothing here, as OnFrame shows them.
        if (power != 3 || GameManager.Instance?.level is not { } level) return;
        foreach (var e in level.FindComponentsDownward<Enemy>())
        {
            if (!e.isAlive) continue;
            var stars = new SceneObject(StarsName);
            stars.AddComponent(new ParticleEffect(new ParticleSettings
            {
                Name = "Stars", Look = ParticleLook.Streak, Burst = 30, MaxParticles = 30, Lifetime = new(0.5f, 0.9f),
                Speed = new(2f, 4.5f), Spread = 180, EmitRadius = 0.3f, Gravity = 0.5f, Additive = true,
                StartSize = new(0.08f, 0.14f), StartColor = new Rgba(0.85f, 0.6f, 1f, 1f), EndColor = new Rgba(1f, 0.9f, 1f, 0f),
            }));
            // The longest star lives 0.9 s, so 1.5 s lets the burst fade before its object goes.
            stars.AddComponent(new AutoDestroy { maxLifeSeconds = 1.5f });
            // A world position fits the local one only because the stars are spawned without a
            // parent.
            stars.Transform.LocalPosition = e.Transform.Position;
            Engine.Spawn(stars);
        }
    }

    private static SceneObject Aura(SceneObject parent, Rgba start, Rgba end)
    {
        // Both glows get this same name, so tell them apart by their fields.
        var o = parent.CreateChild(AuraName);
        o.AddComponent(new ParticleEffect(new ParticleSettings
        {
            Name = "Glow", Look = ParticleLook.Soft, Rate = 30, MaxParticles = 50, Lifetime = new(0.4f, 0.8f),
            Speed = new(0.3f, 0.8f), Spread = 180, EmitRadius = 0.35f, Additive = true,
            StartSize = new(0.2f, 0.35f), EndSizeFactor = 0.4f, StartColor = start, EndColor = end,
        }) { Looping = true });
        o.SetEnabled(false);
        return o;
    }
}
