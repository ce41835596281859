using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI;

/// <summary>The key strip that slides in for 2.5 s when a key is picked up.</summary>
public class KeysUI : Component
{
    public List<SceneObject> keysActive = new();
    public Transform? inner;

    /// <summary>The strip's resting place, taken before the first frame (slides are measured from it).</summary>
    private Vector2 _innerRest;
    private UiRect? _innerRect;

    protected override void OnFirstFrame()
    {
        _innerRect = inner?.Owner.GetComponent<UiRect>();
        if (_innerRect != null) _innerRest = _innerRect.AnchorOffset;
        GameManager.Instance?.OnKeyPickup.Subscribe(show);
        Object.SetEnabled(false);
    }

    public void show()
    {
        Object.SetEnabled(true);
        int keys = GameManager.Instance?.keys ?? 0;
        for (int i = 0; i < keysActive.Count; i++) keysActive[i]?.SetEnabled(keys >= i + 1);
        // The strip slides in from the left, 2.5 units of the in-world view (a quarter of its height per unit).
        if (_innerRect != null)
        {
            var rect = _innerRect;
            rect.AnchorOffset = _innerRest + new Vector2(-2.5f * 96f, 0);
            Engine.Tweens().To(() => rect.AnchorOffset, p => rect.AnchorOffset = p, _innerRest, 0.5f).SetDelay(0.1f).SetTarget(rect);
        }
        CancelScheduled(nameof(hide));
        Schedule(nameof(hide), 2.5f);
    }

    public void hide() => Object.SetEnabled(false);
}
