using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.UI;
using FlingHand.Game.UI.Shop;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Exchange;

/// <summary>
/// An egg hand on the shop's egg page as a small 3D model standing on its card: in its colours when
/// owned, a dark silhouette while locked (its collider is on only while owned, like the shop's other
/// 3D buttons). It follows its card on screen, so it slides with the page, and shares the card's
/// selection: the card takes the touches, and a touch on the model is passed to the card.
/// </summary>
public class HandNewSkinsShopButton : SimpleButton
{
    public static readonly Rgba SilhouetteColor = new(0.012f, 0.014f, 0.03f);

    public NewHandSkin? skin;
    public Transform? activeState;
    public bool alwaysUnlocked;
    public GameEvent onSelect = new();
    public bool unlocked;

    /// <summary>The card it stands on (selection, equipping, the hands menu) and the camera that draws it over the interface.</summary>
    public ShopHandButton? card;
    public Camera? shelfCamera;

    /// <summary>Share of the card's height the model fills.</summary>
    public float heightOnCard = 0.6f;

    private SceneObject? _model;
    private FlatBoxCollider? _collider;
    private readonly Dictionary<MeshDrawer, Material> _colours = new();
    // Unlit and dark: a flat shape that shows an egg is there, not which.
    private readonly Material _silhouette = new(SilhouetteColor, lit: false) { Name = "EggSilhouette" };

    protected override void OnCreated()
    {
        _collider = GetComponent<FlatBoxCollider>() ?? Object.AddComponent(new FlatBoxCollider { Size = new Vector2(0.2f, 0.2f) });
        if (skin?.objHand != null)
        {
            _model = Engine.Spawn(skin.objHand, Transform);
            _model.Transform.LocalEulerDegrees = new Vector3(-90, 0, 0);
            foreach (var r in _model.FindComponentsDownward<MeshDrawer>(true)) if (r.Material != null) _colours[r] = r.Material;
        }
        card?.onSelect.Subscribe(Mirror, this);
        SetSkin(skin);
    }

    public void SetSkin(NewHandSkin? hand)
    {
        skin = hand;
        bool owned = hand != null && ((GameSession.Of(Engine).IsUnlockExchage?.Invoke(hand.index) ?? false) || !hand.locked || alwaysUnlocked);
        if (!owned)
        {
            SetLocked();
            return;
        }
        if (_collider != null) _collider.Enabled = true;
        activeState?.Owner.SetEnabled(true);
        selectable = true;
        unlocked = true;
        foreach (var (r, m) in _colours) r.Material = m;
    }

    /// <summary>Recomputes ownership (after a code was redeemed).</summary>
    public void UpdateSkinState()
    {
        if (skin != null) SetSkin(skin);
    }

    public void SetLocked()
    {
        if (_collider != null) _collider.Enabled = false;
        activeState?.Owner.SetEnabled(false);
        selectable = false;
        unlocked = false;
        foreach (var r in _colours.Keys) r.Material = _silhouette;
    }

    /// <summary>A touch on the model is a touch on its card: one selection for the whole page.</summary>
    public override void OnTouch()
    {
        if (!unlocked) return;
        card?.OnTouch();
    }

    // The card was touched: the chosen egg shows its thumb, the others go back to idling.
    private void Mirror()
    {
        isSelected = card?.isSelected ?? false;
        var model = _model?.GetComponent<TryModel>();
        if (isSelected) model?.PlayThumbUp();
        else model?.PlayIdle();
        onSelect.Invoke(this, static (self, e) => self.Engine.Log.Error($"{self.Name} onSelect listener failed: {e}"));
    }

    protected override void OnAfterFrame()
    {
        if (shelfCamera == null || card?.GetComponent<UiRect>() is not { } rect) return;
        // The name takes the card's foot, so the egg stands a little above the middle.
        EggModelPlacement.OnRect(Engine, Transform, rect.ScreenRect, shelfCamera, heightOnCard, lift: 0.08f);
    }
}
