using System.Numerics;
using Raylib_cs;
using FlingHand.Runtime.Core;
using RlColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace FlingHand.Runtime.Rendering.Raylib;

public sealed unsafe partial class RaylibBackend
{
    // Atlas regions (u0, u1): the soft puff, the hard disc, and a solid texel at the disc's centre.
    private const float SoftU0 = 0f, SoftU1 = 0.5f, DiscU0 = 0.5f, DiscU1 = 1f, SolidU = 0.75f, SolidV = 0.5f;

    // ---- particles ----

    private void DrawParticles(CameraPass pass)
    {
        if (pass.Particles.Count == 0) return;
        var right = Vector3.Transform(Vector3.UnitX, pass.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, pass.Rotation);
        Rlgl.DisableDepthMask();
        for (int additive = 0; additive < 2; additive++)
        {
            bool any = false;
            foreach (var fx in pass.Particles)
                for (int e = 0; e < fx.EmitterCount; e++)
                {
                    var settings = fx.EmitterSettings(e);
                    if (settings.Additive != (additive == 1)) continue;
                    var live = fx.Particles(e);
                    if (live.Length == 0) continue;
                    if (!any)
                    {
                        any = true;
                        Rlgl.SetBlendMode(additive == 1 ? BlendMode.Additive : BlendMode.Alpha);
                        Rlgl.SetTexture(_particleAtlas.Id);
                        Rlgl.Begin((int)DrawMode.Quads);
                    }
                    EmitParticles(settings, live, right, up, pass.Position);
                }
            if (!any) continue;
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.EnableDepthMask();
    }

    private static void EmitParticles(ParticleSettings s, ReadOnlySpan<Particle> live, Vector3 right, Vector3 up, Vector3 eye)
    {
        foreach (ref readonly var p in live)
        {
            float t = p.Life01;
            var c = Rgba.Lerp(s.StartColor, s.EndColor, t);
            float size = p.Size * (1 + (s.EndSizeFactor - 1) * t);
            switch (s.Look)
            {
                case ParticleLook.Streak:
                {
                    var tail = p.Position - p.Velocity * s.StreakTime;
                    var along = p.Position - tail;
                    var side = Vector3.Cross(along, eye - p.Position);
                    if (side.LengthSquared() < 1e-12f) side = right;
                    side = Vector3.Normalize(side) * (size / 2);
                    Quad(tail - side, p.Position - side, p.Position + side, tail + side, c, SolidU, SolidU, SolidV, SolidV);
                    break;
                }
                case ParticleLook.Coin:
                {
                    float turn = MathF.Abs(MathF.Cos(p.Spin));
                    var shade = c * (0.65f + 0.35f * turn);
                    var r = right * (size / 2 * MathF.Max(0.12f, turn));
                    var u = up * (size / 2);
                    Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u, shade, DiscU0, DiscU1, 1, 0);
                    break;
                }
                default:
                {
                    // Turn each puff a little so a cloud of them does not look tiled.
                    float cs = MathF.Cos(p.Spin) * size / 2, sn = MathF.Sin(p.Spin) * size / 2;
                    var a = right * cs + up * sn;
                    var b = -right * sn + up * cs;
                    Quad(p.Position - a - b, p.Position + a - b, p.Position + a + b, p.Position - a + b, c, SoftU0, SoftU1, 1, 0);
                    break;
                }
            }
        }
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, float u0, float u1, float v0, float v1)
    {
        var (r, g, bl, al) = color.ToBytes();
        Rlgl.Color4ub(r, g, bl, al);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    // ---- texts ----

    private const float LargestWorldTextPixels = 160;

    private void DrawTexts(CameraPass pass, int viewportHeight)
    {
        if (pass.Texts.Count == 0) return;
        var viewProj = pass.View * pass.Projection;
        var up = Vector3.Transform(Vector3.UnitY, pass.Rotation);
        // Tested against the scene but writing no depth: the clear margins of one glyph's quad
        // would otherwise hide the strokes of its neighbour.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var text in pass.Texts)
        {
            // The atlas nearest the size the text has on the screen: a large atlas shrunk to a few
            // pixels loses whole strokes, a small one magnified goes soft.
            float worldHeight = text.FontSize * text.Transform.WorldScale.Y;
            float pixels = ScreenHeight(viewProj, text.Transform.Position, up * worldHeight, viewportHeight);
            _font = UI.Text.GameFont.Shared.FontFor(Math.Clamp(pixels, 1, LargestWorldTextPixels));
            float baseSize = Math.Max(1, _font.BaseSize);
            var bytes = text.Utf8;
            float spacing = text.LetterSpacing * baseSize;
            Vector2 size;
            fixed (byte* p = bytes) size = RL.MeasureTextEx(_font, (sbyte*)p, baseSize, spacing);
            float ox = text.Alignment switch
            {
                TextAlignment.Left => 0,
                TextAlignment.Right => -size.X,
                _ => -size.X / 2,
            };
            float k = worldHeight / baseSize;
            var rotation = text.FacingCamera ? pass.Rotation : text.Transform.Rotation;
            // Glyphs are laid out with y down; flip them so they read upright in the scene.
            var model = Matrix4x4.CreateTranslation(ox, -size.Y / 2, 0) * Matrix4x4.CreateScale(k, -k, k) *
                        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(text.Transform.Position);
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(model));
            fixed (byte* p = bytes) RL.DrawTextEx(_font, (sbyte*)p, Vector2.Zero, baseSize, spacing, GpuCache.ToColor(text.Color));
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Pixels on the screen spanned by <paramref name="extent"/> at <paramref name="at"/>; the largest atlas when behind the camera.</summary>
    private static float ScreenHeight(in Matrix4x4 viewProj, Vector3 at, Vector3 extent, int viewportHeight)
    {
        var a = Vector4.Transform(new Vector4(at, 1), viewProj);
        var b = Vector4.Transform(new Vector4(at + extent, 1), viewProj);
        if (a.W <= 1e-6f || b.W <= 1e-6f) return LargestWorldTextPixels;
        return MathF.Abs(b.Y / b.W - a.Y / a.W) * 0.5f * viewportHeight;
    }

    // ---- outlines ----

    private readonly List<MeshDrawer> _single = new(1);

    private readonly OutlineMasks _aheadMasks = new();

    /// <summary>
    /// Draws the silhouettes of the frame's outlines (see <see cref="OutlineMasks"/>) before the frame
    /// waits for the last one to show, for the target the cameras draw into.
    /// </summary>
    private void DrawOutlineMasksAhead(FramePlan plan)
    {
        _aheadMasks.Reset();
        if (!SystemGl.CanCopy) return;
        var (width, height) = plan.RenderScale < 1f ? (plan.SceneWidth, plan.SceneHeight) : (plan.WindowWidth, plan.WindowHeight);
        float sx = (float)width / plan.WindowWidth, sy = (float)height / plan.WindowHeight;
        foreach (var pass in plan.Cameras)
        {
            // Cameras over the interface draw into the window after it; theirs stay in the frame.
            if (pass.Camera.DrawsOverInterface) continue;
            var (vx, vy, vw, vh) = PassViewport(pass, sx, sy);
            for (int o = 0; o < pass.Outlines.Count; o++)
            {
                var slot = _aheadMasks.Rent(pass, o, width, height);
                if (slot == null) break;
                if (!DrawMask(pass, pass.Outlines[o], slot.Target, width, height, vx, vy, vw, vh, plan.WindowHeight, height / (float)plan.WindowHeight, out slot.Rect, out slot.Band, out slot.Region))
                    _aheadMasks.ReturnLast();
            }
        }
        Rlgl.DisableFramebuffer();
    }

    /// <summary>After the wait for the last frame (so the silhouettes are drawn): each into its plain copy.</summary>
    private void CopyOutlineMasks()
    {
        if (_aheadMasks.Count == 0) return;
        for (int i = 0; i < _aheadMasks.Count; i++)
        {
            var slot = _aheadMasks[i];
            var (x, y, w, h) = slot.Region;
            Bind(slot.Target.Id, slot.Width, slot.Height);
            SystemGl.CopyToTexture(slot.Copy.Id, x, y, w, h);
            slot.Copied = true;
        }
        Rlgl.DisableFramebuffer();
    }

    private void DrawOutlines(FramePlan plan, CameraPass pass, uint fbo, int width, int height, int vx, int vy, int vw, int vh, int windowHeight, float targetScale)
    {
        if (pass.Outlines.Count == 0) return;
        for (int o = 0; o < pass.Outlines.Count; o++)
        {
            var outline = pass.Outlines[o];
            uint maskTexture;
            Rectangle rect;
            float band;
            if (_aheadMasks.Find(pass, o, width, height) is { } ahead) (maskTexture, rect, band) = (ahead.Copy.Id, ahead.Rect, ahead.Band);
            else
            {
                // Not drawn ahead (a capture at another size, or more outlines than slots): now.
                var mask = _maskTargets.Get(width, height);
                if (!DrawMask(pass, outline, mask, width, height, vx, vy, vw, vh, windowHeight, targetScale, out rect, out band, out _)) continue;
                maskTexture = mask.Texture.Id;
            }

            // The band, drawn only over the silhouette's screen rectangle.
            Bind(fbo, width, height);
            Ortho2D(width, height, yUp: true);
            var texel = new Vector2(1f / width, 1f / height);
            var program = OutlineProgram(plan.OutlineDirections, plan.OutlineRings);
            RL.SetShaderValue(program.shader, program.texel, texel, ShaderUniformDataType.Vec2);
            RL.SetShaderValue(program.shader, program.width, band, ShaderUniformDataType.Float);
            RL.BeginShaderMode(program.shader);
            Rlgl.SetTexture(maskTexture);
            Rlgl.Begin((int)DrawMode.Quads);
            var (r8, g8, b8, a8) = outline.Color.ToDisplay().ToBytes();
            Rlgl.Color4ub(r8, g8, b8, a8);
            float x0 = rect.X, y0 = rect.Y, x1 = rect.X + rect.Width, y1 = rect.Y + rect.Height;
            Rlgl.TexCoord2f(x0 / width, y0 / height); Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(x1 / width, y0 / height); Rlgl.Vertex2f(x1, y0);
            Rlgl.TexCoord2f(x1 / width, y1 / height); Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(x0 / width, y1 / height); Rlgl.Vertex2f(x0, y1);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            RL.EndShaderMode();
        }
        // Back to the camera's state for anything drawn after.
        Bind(fbo, width, height);
        Rlgl.Viewport(vx, vy, vw, vh);
        SetMatrices(pass.View, pass.Projection);
    }

    /// <summary>
    /// The silhouette of <paramref name="outline"/>'s renderers in <paramref name="mask"/>, ignoring
    /// depth so hidden parts are outlined too, drawn only where the band reads (<paramref name="region"/>:
    /// its rectangle and one band width round it). False when nothing of it shows.
    /// </summary>
    private bool DrawMask(CameraPass pass, Outline outline, RenderTexture2D mask, int width, int height, int vx, int vy, int vw, int vh, int windowHeight, float targetScale,
        out Rectangle rect, out float band, out (int x, int y, int width, int height) region)
    {
        rect = default;
        region = default;
        _outlineRenderers.Clear();
        outline.CollectRenderers(_outlineRenderers);
        band = outline.PixelWidth(windowHeight) * targetScale;
        if (_outlineRenderers.Count == 0) return false;
        if (!ScreenRect(pass.View * pass.Projection, vx, vy, vw, vh, band + 2, width, height, out rect)) return false;

        int reach = (int)MathF.Ceiling(band) + 1;
        int sx = Math.Max(0, (int)rect.X - reach), sy = Math.Max(0, (int)rect.Y - reach);
        int sw = Math.Min(width, (int)(rect.X + rect.Width) + reach) - sx, sh = Math.Min(height, (int)(rect.Y + rect.Height) + reach) - sy;
        region = (sx, sy, sw, sh);
        // The clear is whole: software GL clears a whole target for almost nothing and draws a
        // scissored clear as a quad.
        Bind(mask.Id, width, height);
        Rlgl.ClearColor(0, 0, 0, 0);
        // The silhouette is drawn without depth, so its depth buffer is left alone.
        if (!SystemGl.ClearColorOnly()) Rlgl.ClearScreenBuffers();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(sx, sy, sw, sh);
        Rlgl.Viewport(vx, vy, vw, vh);
        SetMatrices(pass.View, pass.Projection);
        Rlgl.DisableDepthTest();
        for (int i = 0; i < _outlineRenderers.Count; i++)
        {
            _single.Clear();
            _single.Add(_outlineRenderers[i]);
            DrawInstanced(_outlineRenderers[i].Mesh!, _single, _maskMaterial);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        return true;
    }

    /// <summary>Target-pixel rectangle (origin bottom-left) around the outlined renderers, grown by <paramref name="grow"/>.</summary>
    private bool ScreenRect(in Matrix4x4 viewProj, int vx, int vy, int vw, int vh, float grow, int width, int height, out Rectangle rect)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool any = false;
        foreach (var r in _outlineRenderers)
        {
            var b = r.Bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var clip = Vector4.Transform(new Vector4(corner, 1), viewProj);
                if (clip.W <= 1e-4f)
                {
                    // A corner behind the camera: the silhouette may cover the whole view.
                    minX = vx; minY = vy; maxX = vx + vw; maxY = vy + vh;
                    any = true;
                    continue;
                }
                float sx = vx + (clip.X / clip.W + 1) / 2 * vw, sy = vy + (clip.Y / clip.W + 1) / 2 * vh;
                minX = MathF.Min(minX, sx); maxX = MathF.Max(maxX, sx);
                minY = MathF.Min(minY, sy); maxY = MathF.Max(maxY, sy);
                any = true;
            }
        }
        minX = MathF.Max(0, MathF.Floor(minX - grow)); minY = MathF.Max(0, MathF.Floor(minY - grow));
        maxX = MathF.Min(width, MathF.Ceiling(maxX + grow)); maxY = MathF.Min(height, MathF.Ceiling(maxY + grow));
        rect = new Rectangle(minX, minY, maxX - minX, maxY - minY);
        return any && rect.Width > 0 && rect.Height > 0;
    }

    // ---- capture ----

    public bool Capture(FramePlan plan, Engine engine, string path, int scale, out string? error)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            error = $"Cannot create the folder for '{path}': {e.Message}";
            return false;
        }
        Image image;
        if (scale <= 1) image = RL.LoadImageFromScreen();
        else
        {
            // Draw the same frame again at N× so the picture is sharp, not an enlarged screenshot.
            int w = plan.WindowWidth * scale, h = plan.WindowHeight * scale;
            EnsureTarget(ref _captureTarget, w, h);
            DrawInto(plan, engine, _captureTarget.Id, w, h, scale);
            Bind(0, plan.WindowWidth, plan.WindowHeight);
            Ortho2D(plan.WindowWidth, plan.WindowHeight, yUp: false);
            image = RL.LoadImageFromTexture(_captureTarget.Texture);
            RL.ImageFlipVertical(ref image);
        }
        try
        {
            if (image.Width == 0 || image.Height == 0)
            {
                error = "The frame could not be read back.";
                return false;
            }
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!RL.ExportImage(image, path))
            {
                error = $"Writing '{path}' failed.";
                return false;
            }
            error = null;
            return true;
        }
        finally { RL.UnloadImage(image); }
    }
}
