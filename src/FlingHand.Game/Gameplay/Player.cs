using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Tuning;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// The player's side of the game on the player rig: health, death (the camera and the hand tumble
/// away), the victory pose, the hand skin in use and the player item beside the hand.
/// </summary>
public class Player : Component
{
    public static readonly Vector3 HandColliderSize = new(0.22f, 0.05f, 0.11f);

    public int health = 100;
    /// <summary>Dead for good; turning true raises <see cref="OnDeath"/>.</summary>
    public bool isDead
    {
        get => _dead;
        set
        {
            bool died = value && !_dead;
            _dead = value;
            if (died) OnDeath.Invoke(this, static (self, e) => self.Engine.Log.Error($"OnDeath listener failed: {e}"));
        }
    }

    private bool _dead;

    /// <summary>Raised when the player dies (the controller hands it to the level's judgement).</summary>
    public GameEvent OnDeath = new();
    public GravityGunPointer? gravityGun;
    public Transform? damageIndicator;
    public Transform? playerItemSpawn;

    /// <summary>Feedback played on heavy hits and on death (a camera shake, a flash); optional.</summary>
    public Action? OnGetHitFeedback;
    public HandSkin? handSkin;
    public NewHandSkin? newHandSkin;

    protected override void OnFirstFrame()
    {
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.player = this;
        gm.OnStateChange.Subscribe(onState);
        if (gm.PlayerItemsEnabled)
        {
            gm.OnPlayerItemChange.Subscribe(UpdatePlayerItem);
            UpdatePlayerItem();
        }
    }

    public void UpdatePlayerItem()
    {
        var item = GameManager.Instance?.playerItem;
        if (item == null || playerItemSpawn == null) return;
        foreach (var child in playerItemSpawn.Children.ToArray()) child.Owner.Destroy();
        if (item.template == null || item.level < 1) return;
        // The record's level goes onto the object before it starts: its size and strength come from it.
        var tree = item.template.Build(Engine);
        if (tree.GetComponent<PlayerItem>() is { } copy) item.CopyTo(copy);
        Engine.Spawn(tree, playerItemSpawn);
    }

    public void onState()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.currentState != State.Win) return;
        if (gravityGun?.AimLine != null) gravityGun.AimLine.Enabled = false;
        gravityGun?.ThumbsUp();
    }

    public void Hit(int power)
    {
        if (isDead) return;
        if (health > 0) health -= power;
        if (power > GameTuning.Of(Engine).Player.HeavyHitPower) OnGetHitFeedback?.Invoke();
        if (health <= 0) Die();
    }

    public void Die()
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.currentState == State.Win) return;
        OnGetHitFeedback?.Invoke();
        isDead = true;
        if (gravityGun != null)
        {
            gravityGun.Release();
            if (gravityGun.AimLine != null) gravityGun.AimLine.Enabled = false;
            gravityGun.Enabled = false;
        }
        damageIndicator?.Owner.SetEnabled(true);

        // The head falls: the main camera gets a body and tumbles.
        var cam = Engine.Cameras().Main;
        if (cam != null && cam.GetComponent<Body>() == null)
        {
            cam.Object.AddComponent(new BoxCollider { Size = new Vector3(0.3f) });
            var body = cam.Object.AddComponent<Body>();
            body.Constraints = BodyLocks.LockRotationX;
            cam.Object.AddComponent(new ContinuousForce { torque = new Vector3(0.2f, 1f, 0f) });
        }

        // The hand falls off its pivot.
        var hand = gravityGun?.LookAt?.Find("hand");
        if (hand != null && hand.Owner.GetComponent<Body>() == null)
        {
            hand.Owner.AddComponent(new BoxCollider { Size = HandColliderSize });
            var body = hand.Owner.AddComponent<Body>();
            hand.Owner.AddComponent(new ContinuousForce { torque = new Vector3(1.5f, -0.2f, 0.6f) });
            body.AddForce(new Vector3(0.3f, 0.2f, 1.2f), ForceKind.Impulse);
        }
    }

    public void setSkin(HandSkin skin)
    {
        handSkin = skin;
        UpdateSkin();
    }

    public void setSkin(NewHandSkin skin)
    {
        newHandSkin = skin;
        UpdateNewSkin();
    }

    public void UpdateSkin()
    {
        if (handSkin == null)
        {
            Engine.Log.Warning("No HandSkin set on Player");
            return;
        }
        gravityGun?.UpdateHandModelState(false);
        Engine.Log.Info("NEW SKIN SET ON PLAYER: " + handSkin.id);
        if (gravityGun == null) return;
        foreach (var r in gravityGun.HandRenderers()) r.Material = handSkin.handMaterial;
        if (gravityGun.sleeveMesh != null) gravityGun.sleeveMesh.Material = handSkin.sleeveMaterial;
        if (gravityGun.handMesh?.Object.Parent is { } handRoot) HandDecor.Apply(handRoot, handSkin);
    }

    public void UpdateNewSkin()
    {
        if (newHandSkin == null)
        {
            Engine.Log.Warning("No HandSkin set on Player");
            return;
        }
        gravityGun?.UpdateHandModelState(true);
        // The ordinary skin's accessory would float around the egg hand.
        if (gravityGun?.handMesh?.Object.Parent is { } handRoot) HandDecor.Apply(handRoot, null);
        gravityGun?.ChangeHandModel(newHandSkin);
    }
}
