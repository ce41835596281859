using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.UI.Shop;

/// <summary>
/// A hand of an ordinary page as a 3D button: its own small hand model that wears the hand's
/// materials and accessory once owned and stands as a dark silhouette before, touched through its
/// flat collider. The page's <see cref="ShopHandButton"/> keeps the choice and equips; a touch here
/// is handed to it, so the page has one selection whichever way the hand is touched.
/// </summary>
public class HandSkinsShopButton : SimpleButton
{
    public HandSkin? skin;
    public Transform? activeState;
    public MeshDrawer? handMesh;
    public MeshDrawer? sleeveMesh;
    public bool alwaysUnlocked;
    public GameEvent onSelect = new();
    public bool unlocked;

    /// <summary>The finger drawers, dressed with the palm's material.</summary>
    public List<MeshDrawer> handParts = new();

    /// <summary>The page button this hand belongs to.</summary>
    public ShopHandButton? pageButton;

    /// <summary>Root of the small model, where the accessory goes.</summary>
    public SceneObject? model;

    public FlatCollider? touchArea;

    /// <summary>What turns while this hand is the chosen one: it sways gently, the others stand still.</summary>
    public Transform? turn;

    private Quaternion _restTurn;
    private float _swayTime;
    private const float SwayDegrees = 16f, SwayPeriod = 3.2f;

    /// <summary>The one colour of a hand not owned yet: unlit, so the shape reads as a shadow.</summary>
    public static readonly Rgba SilhouetteColor = new(0.09f, 0.11f, 0.2f);

    public readonly Material silhouette = new(SilhouetteColor, lit: false) { Name = "Silhouette" };

    // The cuff and any other part the skin does not colour, as built.
    private readonly Dictionary<MeshDrawer, Material> _built = new();

    protected override void OnCreated()
    {
        if (turn != null) _restTurn = turn.LocalRotation;
        SetSkin(skin);
    }

    protected override void OnFrame()
    {
        if (turn == null) return;
        bool chosen = pageButton?.isSelected ?? false;
        _swayTime = chosen ? _swayTime + Engine.Clock.FrameDeltaTime : 0;
        float yaw = SwayDegrees * MathF.Sin(_swayTime * MathF.Tau / SwayPeriod);
        turn.LocalRotation = _restTurn * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.RadiansPerDegree);
    }

    private void RememberBuiltMaterials()
    {
        if (_built.Count > 0 || model == null) return;
        foreach (var drawer in model.FindComponentsDownward<MeshDrawer>(includeInactive: true))
            if (drawer.Object.Name != HandDecor.DecorName) _built[drawer] = drawer.Material;
    }

    public void SetSkin(HandSkin? hand)
    {
        RememberBuiltMaterials();
        skin = hand;
        bool owned = hand != null && (Engine.Store.Contains(hand.id) || !hand.locked || alwaysUnlocked);
        if (!owned)
        {
            SetLocked();
            return;
        }
        unlocked = true;
        if (touchArea != null) touchArea.Enabled = true;
        activeState?.Owner.SetEnabled(true);
        Dress(hand!);
    }

    /// <summary>Recomputes ownership (after a purchase); nothing without a hand.</summary>
    public void UpdateSkinState()
    {
        if (skin != null) SetSkin(skin);
    }

    public void SetLocked()
    {
        RememberBuiltMaterials();
        unlocked = false;
        if (touchArea != null) touchArea.Enabled = false;
        activeState?.Owner.SetEnabled(false);
        // The accessory keeps its shape in the silhouette: a robot hand is recognisable before it is bought.
        if (model != null)
        {
            HandDecor.Apply(model, skin);
            foreach (var drawer in model.FindComponentsDownward<MeshDrawer>(includeInactive: true))
            {
                drawer.Material = silhouette;
                drawer.CastShadows = false;
            }
        }
    }

    private void Dress(HandSkin hand)
    {
        foreach (var (drawer, material) in _built) drawer.Material = material;
        if (handMesh != null) handMesh.Material = hand.handMaterial;
        if (sleeveMesh != null) sleeveMesh.Material = hand.sleeveMaterial;
        foreach (var part in handParts) part.Material = hand.handMaterial;
        if (model == null) return;
        HandDecor.Apply(model, hand);
        foreach (var drawer in model.FindComponentsDownward<MeshDrawer>(includeInactive: true)) drawer.CastShadows = false;
    }

    public override void OnTouch()
    {
        if (!unlocked) return;
        if (GameManager.Instance?.isMousePositionOverUI() ?? false) return;
        UiSound.PlayClick();
        onMouseDown.Invoke(this, static (self, e) => self.Engine.Log.Error($"{self.Name} listener failed: {e}"));
        pageButton?.OnTouch();
        onSelect.Invoke(this, static (self, e) => self.Engine.Log.Error($"{self.Name} onSelect listener failed: {e}"));
    }
}
