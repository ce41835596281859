using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace FlingHand.Runtime.Rendering.Raylib;

/// <summary>
/// Software GL compiles each shader program for the state it is drawn in only when it first draws,
/// tens of milliseconds each; unwarmed, the title's first frame paid for all of them. While frames
/// show no camera (the loading screens), each frame draws one program once, in the same state as the
/// scene pass, into one window pixel that the frame's own drawing covers, and the shadow pass once,
/// and makes one shadow map target. The built-in meshes are uploaded on the way.
/// </summary>
public sealed unsafe partial class RaylibBackend
{
    private readonly Queue<LitKey> _warmUps = new();
    private bool _warmShadow = true, _warmQueued;
    private Texture2D _warmTexture;

    /// <summary>Programs still to be drawn once before play (0 once warm).</summary>
    public int WarmUpsLeft => _warmUps.Count + (_warmShadow ? 1 : 0);

    private void WarmUpStep(FramePlan plan)
    {
        if (!_warmQueued)
        {
            _warmQueued = true;
            foreach (var k in _programs.Keys) _warmUps.Enqueue(k);
        }
        if (plan.Cameras.Count > 0) return;
        MakeNextShadowTarget();
        if (WarmUpsLeft == 0) return;
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 0, 3), Vector3.Zero, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.1f, 10f);
        var model = Matrix4x4.Transpose(Matrix4x4.CreateRotationY(0.5f));
        var box = _cache.Get(Mesh.Box);
        _cache.Get(Mesh.Sphere);
        _cache.Get(Mesh.Capsule);
        if (_warmShadow)
        {
            _warmShadow = false;
            var (fbo, _, width, height) = _shadowTargets[0].For(ShadowTargets.Smallest, ShadowTargets.Smallest, RenderQuality.Ladder[0].ShadowMapSize);
            Bind(fbo, width, height);
            Rlgl.ClearScreenBuffers();
            SetMatrices(view, projection);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.DisableBackfaceCulling();
            RL.DrawMeshInstanced(box, _depthMaterial, &model, 1);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableFramebuffer();
            Rlgl.DisableDepthTest();
            return;
        }
        var key = _warmUps.Dequeue();
        if (key.Textured && _warmTexture.Id == 0) _warmTexture = MakeWarmTexture();
        var (_, depthTexture, depthSize, _) = _shadowTargets[0].For(ShadowTargets.Smallest, ShadowTargets.Smallest, RenderQuality.Ladder[0].ShadowMapSize);
        var light = new FrameLighting
        {
            LightDir = -Vector3.UnitY,
            LightColor = Vector3.One,
            LightViewProjection = view * projection,
            ShadowSize = new Vector2(depthSize),
            ShadowTexel = 0.02f,
            ShadowTexture = new Texture2D { Id = depthTexture, Width = depthSize, Height = depthSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
        _programs.BeginFrame();
        var material = _programs.Use(_programs.Get(key), light);
        material.Maps[0].Color = Color.White;
        material.Maps[0].Texture = key.Textured ? _warmTexture : _white;
        Bind(0, plan.WindowWidth, plan.WindowHeight);
        Rlgl.Viewport(0, 0, 1, 1);
        SetMatrices(view, projection);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        RL.DrawMeshInstanced(box, material, &model, 1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _programs.BeginFrame();
    }

    /// <summary>
    /// Makes one missing shadow target a frame (both sets in turn), the largest map full detail asks
    /// for included: made in play, a big one would stall its frame while software GL hands it memory.
    /// </summary>
    private void MakeNextShadowTarget()
    {
        int largest = RenderQuality.Ladder[0].ShadowMapSize;
        foreach (var set in _shadowTargets)
            if (set.MakeNext(largest)) return;
    }

    /// <summary>A small mipmapped texture with the scene textures' trilinear filter.</summary>
    private static Texture2D MakeWarmTexture()
    {
        var pixels = new byte[8 * 8 * 4];
        Array.Fill(pixels, (byte)255);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = 8, Height = 8, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = RL.LoadTextureFromImage(image);
            RL.GenTextureMipmaps(ref t);
            RL.SetTextureFilter(t, t.Mipmaps > 1 ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
            return t;
        }
    }
}
