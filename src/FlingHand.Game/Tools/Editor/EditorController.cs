using System.Numerics;
using FlingHand.Game.Content.Levels;
using FlingHand.Game.Core;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tools.Editor;

/// <summary>
/// The editor at work: shows the document through the preview and the panels, and turns the
/// mouse (and the keys, as shortcuts) into document operations. Mouse first: every operation has a
/// button; keys only make them quicker.
/// </summary>
public sealed partial class EditorController : Component
{
    /// <summary>Metres a drag or a nudge snaps to, so saved numbers stay short.</summary>
    public const float Snap = 0.05f;
    public const float TurnStep = 45f;

    public EditorSession session = null!;
    public Camera camera = null!;
    public BackgroundGradientPoly? background;
    public Material? groundMaterial;
    public Light? mainLight, bounceLight;

    private readonly EditorPreview _preview = new();
    private IReadOnlyList<PaletteEntry> _palette = Array.Empty<PaletteEntry>();
    private IReadOnlyList<string> _themeNames = Array.Empty<string>();
    private string _category = TemplatePalette.Categories[0];
    private int _palettePage, _fieldPage;
    private string? _armed;
    private List<string> _problems = new();
    private SceneObject? _marker;
    private string _shownText = "";

    /// <summary>The entries of the palette (every registered template).</summary>
    public IReadOnlyList<PaletteEntry> Palette => _palette;
    public EditorPreview Preview => _preview;
    public string? Armed => _armed;
    public LevelDocument Document => session.Document;

    protected override void OnCreated()
    {
        var content = GameSession.Of(Engine).Content;
        var shipped = content.Levels.Groups.Values.SelectMany(g => g.levels).Select(t => content.Levels.FileOf(t.Name)).OfType<LevelFile>();
        _palette = TemplatePalette.Build(Engine, content.Templates, shipped);
        _themeNames = content.Themes.All.Select(t => t.name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        // Coming back from play, the game's banner would cover the palette.
        Engine.Objects.FindComponent<Services.NativeAdManger>()?.CloseBanner();
        _marker = Engine.Spawn(MarkerObject());
        _marker.SetEnabled(false);
        if (session.Selected != null && !Document.Exists(session.Selected)) session.Selected = null;
        if (session.Layer >= Document.Level.ExtraSegments.Count) session.Layer = -1;
        ApplyView();
        Refresh();
    }

    /// <summary>Redraws the level and the panels from the document.</summary>
    public void Refresh()
    {
        string text = Document.Text;
        if (text != _shownText)
        {
            _preview.Rebuild(Engine, Document.Level, GameSession.Of(Engine).Content.Templates, session.Layer);
            _shownText = text;
            ApplyTheme();
        }
        if (session.Selected != null && !Document.Exists(session.Selected)) session.Selected = null;
        PlaceMarker();
        RebuildPanels();
    }

    /// <summary>Forces the preview to be built again (after the layer changed).</summary>
    private void Redraw()
    {
        _shownText = "";
        Refresh();
    }

    private void ApplyTheme()
    {
        var themes = GameSession.Of(Engine).Content.Themes;
        var theme = (Document.Level.Theme != null ? themes.Find(Document.Level.Theme) : null) ?? themes.Default;
        background?.SetColors(theme.backColorTop, theme.backColorBottom);
        if (mainLight != null) mainLight.Color = theme.MainLightColor;
        if (bounceLight != null) bounceLight.Color = theme.BounceLightColor;
        if (groundMaterial != null) groundMaterial.Color = theme.groundColor ?? new Rgba(0.55f, 0.78f, 0.42f);
    }

    public void ApplyView()
    {
        if (session.TopView)
        {
            camera.Transform.Position = EditorScene.TopViewPosition with { Y = session.TopHeight };
            camera.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -1, 0), Vector3.UnitZ);
        }
        else
        {
            camera.Transform.Position = Content.MainSceneBuilder.CameraPosition;
            camera.Transform.LookAt(Content.MainSceneBuilder.CameraLookAt);
        }
    }

    private SceneObject MarkerObject()
    {
        var o = new SceneObject("SelectionMarker");
        var ring = new Material(new Rgba(1f, 0.62f, 0.11f), lit: false) { Name = "Selection" };
        var disc = o.CreateChild("Disc");
        disc.Transform.LocalScale = new Vector3(1.2f, 0.03f, 1.2f);
        disc.AddComponent(new MeshDrawer(Mesh.Cylinder, ring) { CastShadows = false });
        var pole = o.CreateChild("Pole");
        pole.AddComponent(new MeshDrawer(Mesh.Box, ring) { CastShadows = false });
        return o;
    }

    /// <summary>A disc on the ground under the selection, and a pole up to it when it floats.</summary>
    private void PlaceMarker()
    {
        if (_marker == null) return;
        if (session.Selected == null || !_preview.Objects.TryGetValue(session.Selected, out var o) || !o.EnabledInTree)
        {
            _marker.SetEnabled(false);
            return;
        }
        _marker.SetEnabled(true);
        var p = o.Transform.Position;
        _marker.Transform.Position = new Vector3(p.X, 0.02f, p.Z);
        var pole = _marker.Transform.Children[1];
        float h = MathF.Max(0.01f, p.Y);
        pole.LocalPosition = new Vector3(0, h / 2, 0);
        pole.LocalScale = new Vector3(0.04f, h, 0.04f);
    }

    protected override void OnDestroyed() => _preview.Clear();
}
