/*
 * Assembles the level editor's scene in code: lights, ground, play area markers, camera with its
 * backdrop, and finally the controller. Build fetches the editing session first and keeps hold of
 * the camera, gradient, ground material and lights it creates, because the controller receives
 * those same instances. Markers and Bar produce one small tree of flat boxes, placed from the
 * game's own play area and hand constants so that they follow any change to them.
 */
using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tools.Validation;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tools.Editor;

/// <summary>
/// Builds the scene "LevelEditor": the ground and light of "Main", the camera (the game's or from
/// above), the play area's edges and the hand's place as markers, the level preview, the panels, and
/// the <see cref="EditorController"/> that edits.
/// </summary>
public static class EditorScene
{
    /// <summary>The camera looking straight down on the ground, from the player's end toward the far end.</summary>
    public static readonly Vector3 TopViewPosition = new(0, 30f, 9f);

    public static void Build(Engine engine)
    {
        // Finds the session that outlives scene loads, or creates it on the first visit, so the
        // document and selection are still there after a play test.
        var session = EditorSession.For(engine);
        GameTags.NameLayers(engine);
        var content = GameSession.Of(engine).Content;

        var sun = new SceneObject("MainLight");
        sun.Transform.LocalEulerDegrees = new Vector3(52, -35, 0);
        var light = sun.AddComponent(new Light { IsMain = true, Shadows = LightShadows.Hard, Intensity = 1f });
        engine.Spawn(sun);
        var bounce = new SceneObject("BounceLight");
        bounce.Transform.LocalEulerDegrees = new Vector3(-25, 150, 0);
        var bounceLight = bounce.AddComponent(new Light { Intensity = 0.45f });
        engine.Spawn(bounce);

        var groundMaterial = new Material(new Rgba(0.55f, 0.78f, 0.42f)) { Name = "Ground" };
        var ground = new SceneObject("Ground") { Tag = GameTags.Ground };
        // With a unit box, a height of 1 centred at -0.5 puts the top face at y = 0, the level the
        // markers rest on; in z it covers 13 ± 23, from -10 to 36.
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 13f);
        ground.Transform.LocalScale = new Vector3(14f, 1f, 46f);
        ground.AddComponent(new MeshDrawer(Mesh.Box, groundMaterial));
        engine.Spawn(ground);
        engine.Spawn(Markers());

        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        // The inverted bit mask draws every layer except the interface one.
        var camera = camObject.AddComponent(new Camera { FieldOfView = 54f, NearClip = 0.05f, FarClip = 400f, DrawnLayers = ~(1 << Runtime.Core.LayerTable.Interface) });
        // As a child of the camera the backdrop follows its moves and turns; its distance of 150
        // must stay below the far clip of 400.
        var background = camObject.CreateChild("Background", new Vector3(0, 0, 150f));
        background.AddComponent(new RegularPolygonShape { Sides = 48, Radius = 140f, UseGradient = true, GradientAngle = 90f, SortOrder = -100 });
        var gradient = background.AddComponent(new BackgroundGradientPoly());
        background.AddComponent(new BackgroundCoversView());
        engine.Spawn(camObject);

        var controllerObject = new SceneObject("LevelEditor");
        controllerObject.AddComponent(new EditorController
        {
            session = session,
            camera = camera,
            background = gradient,
            groundMaterial = groundMaterial,
            mainLight = light,
            bounceLight = bounceLight,
        });
        engine.Spawn(controllerObject);
    }

    /// <summary>Thin bars along the play area's edges and a block where the hand stands.</summary>
    private static SceneObject Markers()
    {
        var root = new SceneObject("PlayAreaMarkers");
        var edge = new Material(new Rgba(0.16f, 0.22f, 0.36f), lit: false) { Name = "PlayAreaEdge" };
        // Bars are placed by their centre: for edges at 2 and 20, length is 18 and mid 11, giving
        // 11 ± 9.
        float length = PlayArea.Far - PlayArea.Near, mid = (PlayArea.Far + PlayArea.Near) / 2;
        Bar(root, edge, new Vector3(-PlayArea.HalfWidth, 0.02f, mid), new Vector3(0.08f, 0.04f, length));
        Bar(root, edge, new Vector3(PlayArea.HalfWidth, 0.02f, mid), new Vector3(0.08f, 0.04f, length));
        Bar(root, edge, new Vector3(0, 0.02f, PlayArea.Near), new Vector3(PlayArea.HalfWidth * 2, 0.04f, 0.08f));
        Bar(root, edge, new Vector3(0, 0.02f, PlayArea.Far), new Vector3(PlayArea.HalfWidth * 2, 0.04f, 0.08f));
        var hand = new Material(new Rgba(1f, 0.78f, 0.16f), lit: false) { Name = "HandMarker" };
        // Only X and Z come from the pivot; its height is dropped so the block lies flat on the
        // ground.
        Bar(root, hand, new Vector3(MainSceneBuilder.HandPivot.X, 0.02f, MainSceneBuilder.HandPivot.Z), new Vector3(0.6f, 0.04f, 0.6f));
        return root;
    }

    private static void Bar(SceneObject parent, Material m, Vector3 at, Vector3 size)
    {
        // The position is local to the parent, which equals world space here because the marker
        // root is never moved.
        var o = parent.CreateChild("Edge", at);
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshDrawer(Mesh.Box, m) { CastShadows = false });
    }
}
