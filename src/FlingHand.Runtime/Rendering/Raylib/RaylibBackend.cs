using System.Numerics;
using Raylib_cs;
using FlingHand.Runtime.Core;
using RlMaterial = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace FlingHand.Runtime.Rendering.Raylib;

/// <summary>
/// Draws frame plans into the raylib window: a shadow map from the main light, each camera's
/// meshes with the lit shader, world shapes, particles, texts and outlines, the scaled scene
/// stretched to the window, screen shapes and overlays. Needs an open window (a GL context).
/// Matrices are System.Numerics (row vectors); raylib wants them transposed.
/// </summary>
public sealed unsafe partial class RaylibBackend : IRenderBackend
{
    private readonly GpuCache _cache = new();
    private readonly PhaseTimers _timers = new();
    private readonly ShapeMesh _shapes = new();
    private readonly List<MeshDrawer> _outlineRenderers = new();
    private Shader _depth, _mask;
    private readonly Dictionary<(int directions, int rings), (Shader shader, int texel, int width)> _outlines = new();
    private RlMaterial _depthMaterial, _maskMaterial;
    private readonly LitPrograms _programs;
    private FrameLighting _light;
    private int _frameTaps, _frameFills;
    private Texture2D _white, _particleAtlas;
    private Font _font;
    // Two sets, drawn in turn: a frame reads the map its predecessor drew, which software GL has long
    // finished, instead of waiting for the one it has just asked for.
    private readonly ShadowTargets[] _shadowTargets = { new(), new() };
    private int _shadowTurn;
    private ShadowMapState _shadowDrawn, _shadowShown;

    /// <summary>A drawn shadow map and the light matrix and sizes to read it with.</summary>
    private readonly record struct ShadowMapState(bool On, uint Texture, int TextureWidth, int TextureHeight, Matrix4x4 LightViewProjection, Vector2 Size, float Texel, int Taps, float Bias);
    private readonly TargetPool _sceneTargets = new(), _maskTargets = new();
    private readonly Dictionary<uint, TextureFilter> _sceneFilters = new();
    private RenderTexture2D _captureTarget;
    private (int width, int height) _preparedFor;
    private bool _disposed;

    /// <summary>The outline band program for this many directions and rings (1 or 2), compiled once.</summary>
    private (Shader shader, int texel, int width) OutlineProgram(int directions, int rings)
    {
        var key = (Math.Clamp(directions, 1, 16), Math.Clamp(rings, 1, 2));
        if (_outlines.TryGetValue(key, out var p)) return p;
        var shader = RL.LoadShaderFromMemory(ShaderSources.FlatVertex, ShaderSources.OutlineFragment(key.Item1, key.Item2));
        if (!RL.IsShaderValid(shader)) throw new InvalidOperationException($"The outline shader ({key}) failed to compile (see the raylib log).");
        p = (shader, RL.GetShaderLocation(shader, "uTexel"), RL.GetShaderLocation(shader, "uWidth"));
        _outlines[key] = p;
        return p;
    }

    public RaylibBackend()
    {
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The raylib backend needs an open window.");
        _depth = RL.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _mask = RL.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.MaskFragment);
        if (!RL.IsShaderValid(_depth) || !RL.IsShaderValid(_mask))
            throw new InvalidOperationException("A rendering shader failed to compile (see the raylib log).");
        foreach (var rung in RenderQuality.Ladder) OutlineProgram(rung.OutlineDirections, rung.OutlineRings);

        // raylib 5.5 feeds instance matrices to the attribute at the model-matrix location.
        foreach (var sh in new[] { _depth, _mask })
            sh.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(sh, "instanceTransform");

        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _programs = new LitPrograms(_white, ShadowTargets.Compare);
        // The variants every scene uses: unlit, no shadow read, and each rung's taps, with the
        // fill-light counts the scenes have.
        _programs.Prepare(1, RenderQuality.Ladder.Select(r => r.ShadowTaps).Distinct());
        _depthMaterial = MakeMaterial(_depth);
        _maskMaterial = MakeMaterial(_mask);
        _particleAtlas = GpuCache.MakeParticleAtlas();
        _font = RL.GetFontDefault();
    }

    /// <summary>Meshes uploaded so far (each once).</summary>
    public int UploadedMeshes => _cache.MeshCount;

    public (int width, int height) WindowSize => (RL.GetScreenWidth(), RL.GetScreenHeight());

    private RlMaterial MakeMaterial(Shader shader)
    {
        var m = RL.LoadMaterialDefault();
        m.Shader = shader;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        return m;
    }

    // ---- the frame ----

    public void DrawFrame(FramePlan plan, Engine engine)
    {
        _timers.Mark(0);
        _timers.Count(engine.RenderStats(), plan);
        Prepare(plan);
        DrawOutlineMasksAhead(plan);
        // The previous frame is shown only now: software GL rasterised it while this frame updated
        // the game and sent its outline masks.
        FinishPresent();
        CopyOutlineMasks();
        // The shadow map after the swap, not before it: the swap waits for everything sent, and
        // here software GL draws the map while this thread sends the camera pass. It goes before
        // the window's clear, since switching targets after it would flush that clear on its own.
        DrawShadowMap(plan);
        RL.BeginDrawing();
        _timers.Mark(1);
        ClearWindow();
        WarmUpStep(plan);
        DrawInto(plan, engine, 0, plan.WindowWidth, plan.WindowHeight, 1);
        // The next frame reads this map and draws into the other set.
        _shadowShown = _shadowDrawn;
        _shadowTurn ^= 1;
    }

    public void Present()
    {
        if (PresentsLate)
        {
            // Rasterising starts now, on software GL's own threads; the buffers swap once the next
            // frame has updated the game and sent its shadow map (see DrawFrame).
            Rlgl.DrawRenderBatchActive();
            SystemGl.Flush();
            _presentPending = true;
        }
        else RL.EndDrawing();
        _timers.Mark(11);
        _timers.EndFrame();
    }

    private bool _presentPending;

    /// <summary>
    /// Whether a drawn frame is swapped in at the start of the next one instead of at once (on unless
    /// FLINGHAND_LATE_PRESENT=0). Swapping waits for the GL to finish the frame; deferred, that wait
    /// overlaps the next frame's game update. The picture is one update later, the frame rate higher.
    /// </summary>
    public static bool PresentsLate { get; } = Environment.GetEnvironmentVariable("FLINGHAND_LATE_PRESENT") != "0";

    /// <summary>Shows a frame that was drawn but not yet swapped in (nothing otherwise); polls the window's input.</summary>
    public void FinishPresent()
    {
        if (!_presentPending) return;
        _presentPending = false;
        RL.EndDrawing();
    }

    /// <summary>
    /// Makes every target a quality switch may need (scene and mask targets at each render scale)
    /// for this window size, so no switch allocates mid-play; shadow maps are made while the loading
    /// screens show (see the warm-up).
    /// </summary>
    private void Prepare(FramePlan plan)
    {
        var size = (plan.WindowWidth, plan.WindowHeight);
        if (_preparedFor == size) return;
        _preparedFor = size;
        foreach (float scale in RenderQuality.Scales)
        {
            var (w, h) = RenderOptions.SceneSizeAt(scale, plan.WindowWidth, plan.WindowHeight);
            if (scale < 1f) _sceneTargets.Get(w, h);
            _maskTargets.Get(w, h);
            _aheadMasks.Prepare(w, h);
        }
    }

    /// <summary>
    /// Draws the frame into framebuffer <paramref name="fbo"/> (0 = the window) of the given size;
    /// <paramref name="pixelScale"/> is target pixels per window pixel (N for an N× capture).
    /// </summary>
    private void DrawInto(FramePlan plan, Engine engine, uint fbo, int width, int height, int pixelScale)
    {
        bool scaled = plan.RenderScale < 1f && pixelScale == 1;
        if (plan.Cameras.Count == 0) DrawNoCamera(engine, fbo, width, height);
        else if (scaled)
        {
            var sceneTarget = _sceneTargets.Get(plan.SceneWidth, plan.SceneHeight);
            DrawCameras(plan, sceneTarget.Id, plan.SceneWidth, plan.SceneHeight);
            Bind(fbo, width, height);
            // A target starts point-sampled; each keeps the filter it was last given.
            if (!_sceneFilters.TryGetValue(sceneTarget.Id, out var filter) || filter != plan.UpscaleFilter)
            {
                _sceneFilters[sceneTarget.Id] = plan.UpscaleFilter;
                RL.SetTextureFilter(sceneTarget.Texture, plan.UpscaleFilter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            }
            Ortho2D(width, height, yUp: false);
            // Copied, not blended: whatever was blended into the scene left its alpha below one, and
            // blending it over the black window would darken it where the window at full scale is not.
            Rlgl.DisableColorBlend();
            RL.DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, plan.SceneWidth, -plan.SceneHeight),
                new Rectangle(0, 0, width, height), Vector2.Zero, 0, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            _timers.Mark(8);
        }
        else DrawCameras(plan, fbo, width, height);

        Bind(fbo, width, height);
        DrawScreenShapes(plan, width, height, pixelScale);
        _timers.Mark(9);
        Ortho2D(width, height, yUp: false);
        if (pixelScale != 1)
        {
            Rlgl.PushMatrix();
            Rlgl.Scalef(pixelScale, pixelScale, 1);
        }
        bool overInterfaceDrawn = false;
        foreach (var overlay in plan.Overlays)
        {
            if (!overInterfaceDrawn && overlay.Order > UiInterfaceOrder)
            {
                Rlgl.DrawRenderBatchActive();
                if (pixelScale != 1) Rlgl.PopMatrix();
                DrawOverInterface(plan, fbo, width, height);
                overInterfaceDrawn = true;
                if (pixelScale != 1)
                {
                    Rlgl.PushMatrix();
                    Rlgl.Scalef(pixelScale, pixelScale, 1);
                }
            }
            try { overlay.DrawOverlay(engine); }
            catch (Exception e) { engine.Log.Error($"Overlay {overlay.GetType().Name} failed: {e.Message}"); }
        }
        Rlgl.DrawRenderBatchActive();
        if (pixelScale != 1) Rlgl.PopMatrix();
        if (!overInterfaceDrawn) DrawOverInterface(plan, fbo, width, height);
        _timers.Mark(10);
    }

    // The interface canvases' overlay order; cameras drawn over the interface come right after it.
    private const int UiInterfaceOrder = 0;

    /// <summary>Cameras marked to draw over the interface, at full size into the target; leaves 2D drawing set up again.</summary>
    private void DrawOverInterface(FramePlan plan, uint fbo, int width, int height)
    {
        bool any = false;
        foreach (var pass in plan.Cameras) any |= pass.Camera.DrawsOverInterface;
        if (!any) return;
        DrawCameras(plan, fbo, width, height, overInterface: true);
        Bind(fbo, width, height);
        Ortho2D(width, height, yUp: false);
    }

    /// <summary>With no camera the window still shows it is alive: a backdrop and the scene's name.</summary>
    private void DrawNoCamera(Engine engine, uint fbo, int width, int height)
    {
        Bind(fbo, width, height);
        Ortho2D(width, height, yUp: false);
        RL.DrawRectangleGradientV(0, 0, width, height, new RlColor(40, 60, 110, 255), new RlColor(230, 150, 90, 255));
        RL.DrawText(engine.Scenes.ActiveSceneName, 20 * width / Math.Max(1, RL.GetScreenWidth()), 20, 30 * height / Math.Max(1, RL.GetScreenHeight()), RlColor.White);
        Rlgl.DrawRenderBatchActive();
    }

    private static void Bind(uint fbo, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (fbo == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>Pixel coordinates for 2D drawing: raylib's top-left origin, or our bottom-left one.</summary>
    private static void Ortho2D(int width, int height, bool yUp)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        if (yUp) Rlgl.Ortho(0, width, 0, height, -1, 1);
        else Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    private static void SetMatrices(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
    }

    private static void EnsureTarget(ref RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(width, height);
    }

    // ---- shadows ----

    private void DrawShadowMap(FramePlan plan)
    {
        _shadowDrawn = default;
        if (!plan.ShadowsOn) return;
        var (shadowFbo, texture, textureWidth, textureHeight) = _shadowTargets[_shadowTurn].For(plan.ShadowWidth, plan.ShadowHeight, plan.ShadowMapSize);
        _shadowDrawn = new ShadowMapState(true, texture, textureWidth, textureHeight, plan.ShadowView * plan.ShadowProjection, new Vector2(plan.ShadowWidth, plan.ShadowHeight),
            plan.ShadowTexelSize, plan.ShadowTaps, 0.5f * plan.ShadowTexelSize / plan.ShadowDepthRange);
        // Only the corner the fitted box uses is drawn.
        Bind(shadowFbo, plan.ShadowWidth, plan.ShadowHeight);
        // A whole-target clear is software GL's cheap one (a scissored clear is drawn as a quad); the
        // target is the smallest that holds the map, so little is cleared for nothing.
        Rlgl.ClearScreenBuffers();
        SetMatrices(plan.ShadowView, plan.ShadowProjection);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // A closed mesh casts the same outline from its back faces alone, at half the triangles
        // and texels; open ones (quads, planes) draw both sides. The normal offset handles acne.
        foreach (var batch in plan.ShadowBatches)
        {
            if (batch.Mesh.IsClosed)
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0); // front
            }
            else Rlgl.DisableBackfaceCulling();
            DrawInstanced(batch.Mesh, batch.Renderers, _depthMaterial);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1); // back, as everything else expects
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableFramebuffer();
    }

    // ---- cameras ----

    private void DrawCameras(FramePlan plan, uint fbo, int width, int height, bool overInterface = false)
    {
        float sx = (float)width / plan.WindowWidth, sy = (float)height / plan.WindowHeight;
        SetLightUniforms(plan);
        foreach (var pass in plan.Cameras)
        {
            if (pass.Camera.DrawsOverInterface != overInterface) continue;
            var (x, y, w, h) = PassViewport(pass, sx, sy);
            Bind(fbo, width, height);
            Rlgl.Viewport(x, y, w, h);
            ClearViewport(pass, x, y, w, h, x == 0 && y == 0 && w == width && h == height);
            _timers.Mark(2);
            SetMatrices(pass.View, pass.Projection);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            DrawMeshes(pass);
            _timers.Mark(3);
            Rlgl.DisableBackfaceCulling();
            DrawWorldShapes(pass);
            _timers.Mark(4);
            DrawParticles(pass);
            _timers.Mark(5);
            DrawTexts(pass, h);
            Rlgl.DrawRenderBatchActive();
            _timers.Mark(6);
            DrawOutlines(plan, pass, fbo, width, height, x, y, w, h, plan.WindowHeight, height / (float)plan.WindowHeight);
            _timers.Mark(7);
        }
        Rlgl.DisableDepthTest();
    }

    /// <summary>The pass's viewport in target pixels, for a target <paramref name="sx"/> × <paramref name="sy"/> the window's size.</summary>
    private static (int x, int y, int w, int h) PassViewport(CameraPass pass, float sx, float sy)
    {
        var (rx, ry, rw, rh) = pass.Rect;
        return ((int)MathF.Round(rx * sx), (int)MathF.Round(ry * sy), Math.Max(1, (int)MathF.Round(rw * sx)), Math.Max(1, (int)MathF.Round(rh * sy)));
    }

    private static void ClearViewport(CameraPass pass, int x, int y, int w, int h, bool wholeTarget)
    {
        if (pass.Clear == CameraClear.Keep) return;
        // Software GL clears a whole target by marking its tiles; a scissored clear is drawn as a
        // quad over every pixel, colour and depth, so the scissor is kept for partial viewports only.
        if (!wholeTarget)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
        }
        if (pass.Clear == CameraClear.FillColor)
        {
            var (r, g, b, a) = pass.ClearColor.ToBytes();
            Rlgl.ClearColor(r, g, b, a);
            ClearBound(color: true);
        }
        else ClearBound(color: false);
        if (!wholeTarget) Rlgl.DisableScissorTest();
    }

    /// <summary>Clears the bound target to black, depth and stencil included (a frame's first step).</summary>
    internal static void ClearWindow()
    {
        Rlgl.ClearColor(0, 0, 0, 255);
        ClearBound(color: true);
    }

    /// <summary>Clears the bound target's depth, with its stencil where the GL allows, and its colour if asked.</summary>
    private static void ClearBound(bool color)
    {
        if (SystemGl.ClearDepthAndStencil(color)) return;
        if (color)
        {
            Rlgl.ClearScreenBuffers();
            return;
        }
        // Clearing honours the colour mask, so this clears depth only.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void SetLightUniforms(FramePlan plan)
    {
        var main = plan.HasMainLight ? plan.MainLight : new DirectionalLight(-Vector3.UnitY, Vector3.Zero);
        var l = new FrameLighting
        {
            LightDir = main.Direction,
            LightColor = main.Color,
            Ambient = new Vector3(plan.Ambient.R, plan.Ambient.G, plan.Ambient.B),
        };
        _frameFills = plan.FillLightCount;
        if (_frameFills > 0) (l.Fill0, l.FillColor0) = (plan.FillLights[0].Direction, plan.FillLights[0].Color);
        if (_frameFills > 1) (l.Fill1, l.FillColor1) = (plan.FillLights[1].Direction, plan.FillLights[1].Color);
        if (_frameFills > 2) (l.Fill2, l.FillColor2) = (plan.FillLights[2].Direction, plan.FillLights[2].Color);
        // The map the frame reads: last frame's when drawing one ahead, else the one just drawn.
        var shadow = plan.ShadowsOn ? (plan.ShadowsOneFrameBehind ? _shadowShown : _shadowDrawn) : default;
        _frameTaps = shadow.On ? Math.Clamp(shadow.Taps <= 1 ? 1 : shadow.Taps <= 4 ? 4 : 9, 1, 9) : 0;
        if (shadow.On)
        {
            l.LightViewProjection = shadow.LightViewProjection;
            l.ShadowSize = shadow.Size;
            l.ShadowTexel = shadow.Texel;
            l.ShadowBias = shadow.Bias;
            l.ShadowTexture = new Texture2D { Id = shadow.Texture, Width = shadow.TextureWidth, Height = shadow.TextureHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        }
        _light = l;
        _programs.BeginFrame();
    }

    private void DrawMeshes(CameraPass pass)
    {
        for (int i = 0; i < pass.Batches.Count; i++)
        {
            var batch = pass.Batches[i];
            var mat = batch.Material!;
            var texture = mat.Texture != null ? _cache.Get(mat.Texture, _white) : _white;
            // A plain colour reads no texture: sampling even the 1×1 white one costs a fetch a pixel.
            bool textured = texture.Id != _white.Id;
            var key = !mat.Lit ? LitKey.Unlit : new LitKey(batch.ReceiveShadows ? _frameTaps : 0, _frameFills, true, textured, batch.Mesh.HasVertexColors);
            var material = _programs.Use(_programs.Get(key), _light);
            var maps = material.Maps;
            maps[0].Color = GpuCache.ToColor(mat.Color);
            maps[0].Texture = texture;
            DrawInstanced(batch.Mesh, batch.Renderers, material);
            if (i == pass.SplitAfterBatch) SystemGl.Flush();
        }
    }

    private Matrix4x4[] _instances = new Matrix4x4[256];

    private void DrawInstanced(Mesh mesh, List<MeshDrawer> renderers, RlMaterial material)
    {
        int n = renderers.Count;
        if (n == 0) return;
        if (_instances.Length < n) Array.Resize(ref _instances, Math.Max(n, _instances.Length * 2));
        for (int i = 0; i < n; i++) _instances[i] = Matrix4x4.Transpose(renderers[i].Transform.WorldMatrix);
        fixed (Matrix4x4* p = _instances) RL.DrawMeshInstanced(_cache.Get(mesh), material, p, n);
    }

    // ---- shapes ----

    private void DrawWorldShapes(CameraPass pass)
    {
        if (pass.Shapes.Count == 0) return;
        // Depth-tested shapes first, then those drawn on top.
        for (int onTop = 0; onTop < 2; onTop++)
        {
            _shapes.Clear();
            foreach (var s in pass.Shapes)
                if (s.AlwaysOnTop == (onTop == 1)) s.Tessellate(_shapes, pass.Position);
            if (_shapes.Count == 0) continue;
            if (onTop == 1) Rlgl.DisableDepthTest();
            EmitTriangles(_shapes);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
    }

    private void DrawScreenShapes(FramePlan plan, int width, int height, int pixelScale)
    {
        if (plan.ScreenShapes.Count == 0) return;
        Ortho2D(width, height, yUp: true);
        if (pixelScale != 1) Rlgl.Scalef(pixelScale, pixelScale, 1);
        _shapes.Clear();
        foreach (var s in plan.ScreenShapes) s.Tessellate(_shapes, Vector3.Zero);
        EmitTriangles(_shapes);
        Rlgl.DrawRenderBatchActive();
    }

    private static void EmitTriangles(ShapeMesh mesh)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        foreach (var v in mesh.Vertices)
        {
            var (r, g, b, a) = v.Color.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_disposed || !RL.IsWindowReady()) return;
        _disposed = true;
        _cache.Dispose();
        foreach (var set in _shadowTargets) set.Dispose();
        _sceneTargets.Dispose();
        _maskTargets.Dispose();
        _aheadMasks.Dispose();
        if (_captureTarget.Id != 0) RL.UnloadRenderTexture(_captureTarget);
        RL.UnloadTexture(_particleAtlas);
        if (_warmTexture.Id != 0) RL.UnloadTexture(_warmTexture);
        _programs.Dispose();
        RL.UnloadShader(_depth);
        RL.UnloadShader(_mask);
        foreach (var (shader, _, _) in _outlines.Values) RL.UnloadShader(shader);
        _outlines.Clear();
    }
}
