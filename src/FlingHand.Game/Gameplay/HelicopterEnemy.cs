/*
 * Holds a helicopter at a set height until play starts, then lowers it, and breaks it into loose
 * parts when it dies. StartStep prepares a paused descent tween, FrameStep starts it once the game
 * is playing, and its completion hands movement over to SineMove. The tween is tied to Object,
 * which lets Die stop it at any stage.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Tweening;

namespace FlingHand.Game.Gameplay;

/// <summary>A helicopter that waits above the level, descends when play starts and falls apart when destroyed.</summary>
public class HelicopterEnemy : SpecialEnemy
{
    public Transform? wingLeft;
    public Transform? wingRight;
    public Transform? propellerBig;
    public Transform? propellerSmall;
    /// <summary>
    /// An absolute world height, not added to the placed one: a helicopter placed at Y 4 waits at
    /// 15 and comes down to 4 in two seconds.
    /// </summary>
    public float startYOffset = 15f;
    public Transform? crash;
    public bool activated;
    public Tween? startTween;

    protected override void StartStep()
    {
        base.StartStep();
        var placed = Transform.Position.Y;
        var sine = GetComponent<SineMove>();
        // Switched off so that the swing and the tween do not both write the position during the
        // descent.
        if (sine != null) sine.Enabled = false;
        Transform.Position = Transform.Position with { Y = startYOffset };
        var tween = Engine.Tweens()
            .To(() => Transform.Position.Y, y => Transform.Position = Transform.Position with { Y = y }, placed, 2f)
            .SetEase(Ease.OutQuad)
            .SetTarget(Object)
            .OnComplete(() =>
            {
                // The swing starts from where the descent ended.
                if (sine != null && Component.IsAlive(sine))
                {
                    sine.Enabled = true;
                    sine.startPos = Transform.Position;
                    sine.startTime = (float)Engine.Clock.Time;
                }
            });
        Engine.Tweens().PauseTarget(Object);
        _descent = tween;
    }

    private Tween? _descent;

    protected override void FrameStep()
    {
        base.FrameStep();
        // Latches, so the descent starts once and later changes of game state do not restart it.
        if (activated) return;
        var gm = GameManager.Instance;
        if (gm != null && gm.currentState == State.Playing)
        {
            activated = true;
            Engine.Tweens().PlayTarget(Object);
            _descent?.Play();
        }
    }

    /// <summary>
    /// Repeated calls return at once. Colliders are switched off while the parts are still
    /// children, then the parts are detached and get their own collider back and a body.
    /// </summary>
    public override void Die()
    {
        if (isDead) return;
        if (baseMesh != null) baseMesh.Enabled = false;
        foreach (var shooter in FindComponentsDownward<IAutoShooter>(true)) shooter.Enabled = false;
        foreach (var c in FindComponentsDownward<Collider>(false)) c.Enabled = false;
        GetComponent<SineMove>()?.Destroy();
        // Without this, a death during the descent would leave the tween moving the wreck.
        Engine.Tweens().KillTarget(Object);
        GetComponent<Body>()?.Destroy();
        foreach (var part in new[] { wingLeft, wingRight, propellerBig, propellerSmall })
        {
            if (part == null || part.Owner.IsDestroyed) continue;
            part.SetParent(null, true);
            part.Owner.GetComponent<Rotator>()?.Destroy();
            if (part.Owner.GetComponent<Collider>() is { } partCollider) partCollider.Enabled = true;
            // A part that already has a body keeps it and gets no second one.
            if (part.Owner.GetComponent<Body>() == null) part.Owner.AddComponent<Body>();
        }
        crash?.Owner.SetEnabled(true);
        base.Die();
    }
}
