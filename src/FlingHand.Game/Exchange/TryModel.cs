using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Animation;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Exchange;

/// <summary>Drives an egg hand's own model: one of its three poses at a time.</summary>
public class TryModel : Component, IAlternativeHandModel
{
    public const string IdleParameter = "idle", OpenParameter = "open", ThumbUpParameter = "ThumbUp";

    public AnimationController? animator;

    /// <summary>Each time the model appears it hatches, then idles.</summary>
    protected override void OnActivated()
    {
        if (animator == null) return;
        Set();
        animator.Play(Content.EggHandAnimations.Hatch);
    }

    public void PlayOpen() => Set(open: true);

    public void PlayIdle() => Set(idle: true);

    public void PlayThumbUp() => Set(thumbUp: true);

    private void Set(bool idle = false, bool open = false, bool thumbUp = false)
    {
        if (animator == null) return;
        animator.SetBool(IdleParameter, idle);
        animator.SetBool(OpenParameter, open);
        animator.SetBool(ThumbUpParameter, thumbUp);
    }
}
