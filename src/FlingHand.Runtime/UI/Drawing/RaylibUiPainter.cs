/*
 * Turns the interface's draw calls into raylib and rlgl calls. BeginFrame has to run first, since
 * it stores the screen height used to flip coordinates and the target scale used by text and
 * clipping. Shapes and sprites then pass through ToRaylib, fan points through Vertex, and sprite
 * textures come from one cache. Text is broken into lines by TextLayout and drawn glyph by glyph.
 * Clips form a stack whose top is the scissor box in force, and EndFrame drops what is left of it
 * before flushing the batch.
 */
using System.Numerics;
using Raylib_cs;
using FlingHand.Runtime.UI.Text;

namespace FlingHand.Runtime.UI.Drawing;

/// <summary>Draws interface graphics with raylib. Converts the interface's bottom-left origin to raylib's top-left.</summary>
internal sealed class RaylibUiPainter : IUiPainter
{
    private const int RlTriangles = 0x0004;
    /// <summary>
    /// Each entry is already intersected with the one beneath, so popping only has to reapply the
    /// new top.
    /// </summary>
    private readonly Stack<ScreenRectangle> _clips = new();
    private readonly SpriteTextureCache<Texture2D> _textures = new(LoadTexture, UnloadTexture, update: UpdateTexture);
    private readonly List<TextLine> _lines = new();
    private float _screenHeight;
    /// <summary>
    /// Target pixels per interface pixel, from 1 to 16.
    /// </summary>
    private float _targetScale = 1;

    public void BeginFrame(float screenHeight)
    {
        _screenHeight = screenHeight;
        _clips.Clear();
        // A sharp N× capture draws the frame again under an N× transform: rasterise text and clip
        // in target pixels so the big picture is as crisp as the window.
        var t = Rlgl.GetMatrixTransform();
        _targetScale = Math.Clamp(MathF.Abs(t.M11), 1, 16);
    }

    public void EndFrame()
    {
        // A clip left open would go on cutting whatever is drawn after the interface.
        if (_clips.Count > 0) EndClip();
        _clips.Clear();
        _textures.EndFrame();
        // Hand the batch to GL now: a screen capture taken right after the overlays must see it.
        Rlgl.DrawRenderBatchActive();
    }

    public void FillRect(ScreenRectangle rect, Vector4 color, float cornerRadius)
    {
        var r = ToRaylib(rect);
        var c = ToColor(color);
        float shorter = MathF.Min(r.Width, r.Height);
        if (cornerRadius >= 0.5f && shorter > 1)
        {
            // raylib wants the radius as a share of half the shorter side: radius 12 on a 100×40
            // rectangle gives 24 / 40 = 0.6, and 20 or more gives fully round ends.
            float roundness = Math.Clamp(2 * cornerRadius / shorter, 0, 1);
            int segments = Math.Clamp((int)(cornerRadius / 2), 6, 24);
            Raylib.DrawRectangleRounded(r, roundness, segments, c);
        }
        else Raylib.DrawRectangleRec(r, c);
    }

    public void StrokeRect(ScreenRectangle rect, Vector4 color, float cornerRadius, float width)
    {
        var r = ToRaylib(rect);
        float shorter = MathF.Min(r.Width, r.Height);
        // At least one pixel, otherwise at most half the shorter side: width 8 on a 10 pixel high
        // box becomes 5, which leaves an inner height of 0.
        width = MathF.Max(1, MathF.Min(width, shorter / 2));
        // raylib strokes outward from the rectangle; inset so the border stays inside it.
        var inner = new Rectangle(r.X + width, r.Y + width, r.Width - 2 * width, r.Height - 2 * width);
        // The stroke adds its width to the inner radius, so radius 12 with width 3 needs 9 here to
        // come out as 12 at the outer edge.
        float radius = MathF.Max(0, cornerRadius - width);
        float innerShorter = MathF.Min(inner.Width, inner.Height);
        float roundness = innerShorter > 1 ? Math.Clamp(2 * radius / innerShorter, 0, 1) : 0;
        int segments = Math.Clamp((int)(cornerRadius / 2), 6, 24);
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, segments, width, ToColor(color));
    }

    public void DrawSprite(UiSprite sprite, ScreenRectangle rect, Vector4 color)
    {
        var tex = TextureOf(sprite);
        // Id 0 means no texture could be loaded; the sprite's area is then filled with the plain
        // tint.
        if (tex.Id == 0) { FillRect(rect, color, 0); return; }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToRaylib(rect), Vector2.Zero, 0, ToColor(color));
    }

    public void FillFan(ReadOnlySpan<Vector2> fan, Vector4 color, UiSprite? sprite, ScreenRectangle spriteRect)
    {
        if (fan.Length < 3) return;
        var c = ToColor(color);
        var tex = sprite != null ? TextureOf(sprite) : default;
        // Without a texture, rlgl's white default one is bound, so the vertex colour shows
        // unchanged.
        Rlgl.SetTexture(tex.Id != 0 ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Five points give the triangles 0-1-2, 0-2-3 and 0-3-4. The last point is not joined to
        // the first rim point, so a closed shape must repeat that point.
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            var a = fan[0];
            var b = fan[i];
            var d = fan[i + 1];
            // raylib culls triangles that are clockwise as seen on screen; turn every one counter-clockwise.
            float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            if (cross < 0) (b, d) = (d, b);
            Vertex(a, spriteRect);
            Vertex(b, spriteRect);
            Vertex(d, spriteRect);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(UiText text, ScreenRectangle rect, Vector4 color, float pixelSize)
    {
        if (pixelSize < 1) return;
        var font = text.Font ?? GameFont.Shared;
        // The atlas is chosen in target pixels, but metrics and pen positions stay in interface
        // pixels because the transform enlarges them: size 20 at scale 2 asks for a 40 pixel
        // atlas.
        var atlas = font.AtlasFor(pixelSize * _targetScale);
        var metrics = atlas.At(pixelSize);
        // Spacing, shadow offset and outline width are given at FontSize, so they shrink or grow
        // with the drawn size.
        float scale = pixelSize / text.FontSize;
        float spacing = text.CharacterSpacing * scale;
        TextLayout.BreakLines(text.Text, rect.Width, text.Wrap, metrics, spacing, _lines);

        float lineHeight = pixelSize * text.LineSpacing;
        // The last line counts without line spacing: three lines of 20 pixels at spacing 1.5 take
        // 2 × 30 + 20 = 80.
        float blockHeight = lineHeight * (_lines.Count - 1) + pixelSize;
        var top = ToRaylib(rect); // y down from here on
        // Relies on the numeric order of the alignment values, three to a row: 5 is row 1, column
        // 2, so middle right.
        int row = (int)text.Alignment / 3, column = (int)text.Alignment % 3;
        float y = row switch
        {
            0 => top.Y,
            1 => top.Y + (top.Height - blockHeight) * 0.5f,
            _ => top.Y + top.Height - blockHeight,
        };

        var shadow = text.ShadowColor;
        bool hasShadow = shadow.W > 0.001f;
        var shadowOffset = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * scale;
        // Shadow and outline fade with the text: alpha 0.5 under a text alpha of 0.4 becomes 0.2.
        shadow.W *= color.W;
        var c = ToColor(color);
        var sc = ToColor(shadow);
        var outline = text.OutlineColor;
        float ring = text.OutlineWidth * scale;
        bool hasOutline = outline.W > 0.001f && ring > 0.25f;
        outline.W *= color.W;
        var oc = ToColor(outline);

        foreach (var line in _lines)
        {
            float x = column switch
            {
                0 => top.X,
                1 => top.X + (top.Width - line.Width) * 0.5f,
                _ => top.X + top.Width - line.Width,
            };
            var pen = new Vector2(Snap(x), Snap(y));
            // Shadow, outline, then face, as each must cover the one before.
            if (hasShadow) DrawLine(atlas.Font, text.Text, line, pen + shadowOffset, pixelSize, spacing, metrics, sc);
            if (hasOutline)
                foreach (var d in RingDirections)
                    DrawLine(atlas.Font, text.Text, line, pen + d * ring, pixelSize, spacing, metrics, oc);
            DrawLine(atlas.Font, text.Text, line, pen, pixelSize, spacing, metrics, c);
            y += lineHeight;
        }
    }

    // Eight copies round the glyph make the ring; enough for the few pixels a caption needs.
    private static readonly Vector2[] RingDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    /// <summary>Rounds to a whole pixel of the target, so glyphs land on pixel boundaries.</summary>
    private float Snap(float v) => MathF.Round(v * _targetScale) / _targetScale;

    private void DrawLine(Font font, string s, TextLine line, Vector2 pen, float size, float spacing, IGlyphMetrics metrics, Color color)
    {
        int end = line.Start + line.Length;
        // The step is len, because a code point outside the basic plane takes two chars.
        for (int i = line.Start; i < end;)
        {
            int cp = TextLayout.CodepointAt(s, i, out int len);
            // Blanks draw nothing but still advance the pen. Only the drawn x is snapped; the pen
            // keeps its fraction, so rounding errors do not add up along the line.
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(font, cp, new Vector2(Snap(pen.X), pen.Y), size, color);
            pen.X += metrics.Advance(cp) + spacing;
            i += len;
        }
    }

    public void PushClip(ScreenRectangle rect)
    {
        if (_clips.Count > 0)
        {
            var outer = _clips.Peek();
            var min = Vector2.Max(outer.Min, rect.Min);
            // Keeping max at or above min makes clips that do not overlap an empty box: 0..100
            // with 150..200 gives 150..150.
            var max = Vector2.Max(min, Vector2.Min(outer.Max, rect.Max));
            rect = ScreenRectangle.FromMinMax(min, max);
        }
        _clips.Push(rect);
        Scissor(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Scissor(_clips.Peek());
        else EndClip();
    }

    /// <summary>GL scissor boxes count from the bottom-left like the interface does; only the target scale applies.</summary>
    private void Scissor(ScreenRectangle r)
    {
        float k = _targetScale;
        // Edges round outward so partly covered pixels stay visible: 10.4 to 15.6 becomes 10 to
        // 16.
        int x0 = (int)MathF.Floor(r.X * k), x1 = (int)MathF.Ceiling((r.X + r.Width) * k);
        int y0 = (int)MathF.Floor(r.Y * k), y1 = (int)MathF.Ceiling((r.Y + r.Height) * k);
        // Queued shapes are cut by the scissor box in force when they are flushed, so they must go
        // out before it changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void EndClip()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private void Vertex(Vector2 p, ScreenRectangle uvRect)
    {
        float u = uvRect.Width > 0 ? (p.X - uvRect.X) / uvRect.Width : 0;
        // Image rows run from the top down, so the upper edge of the rectangle gets v = 0.
        float v = uvRect.Height > 0 ? 1 - (p.Y - uvRect.Y) / uvRect.Height : 0;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
    }

    private Texture2D TextureOf(UiSprite sprite) => _textures.Get(sprite);

    /// <summary>
    /// A path takes precedence over pixels, even when its file is missing; the result then has id
    /// 0.
    /// </summary>
    private static Texture2D LoadTexture(UiSprite sprite)
    {
        Texture2D tex = default;
        if (sprite.Path != null)
        {
            if (File.Exists(sprite.Path)) tex = Raylib.LoadTexture(sprite.Path);
        }
        else if (sprite.Pixels != null) tex = FromPixels(sprite);
        if (tex.Id != 0) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private static void UnloadTexture(Texture2D tex)
    {
        if (tex.Id != 0) Raylib.UnloadTexture(tex);
    }

    /// <summary>
    /// Overwrites the texture in place and returns true only if size and format still match. Pixels
    /// must hold width × height × 4 bytes.
    /// </summary>
    private static unsafe bool UpdateTexture(Texture2D tex, UiSprite sprite)
    {
        if (tex.Id == 0 || sprite.Pixels == null || tex.Width != sprite.Width || tex.Height != sprite.Height
            || tex.Format != PixelFormat.UncompressedR8G8B8A8) return false;
        fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(tex, p);
        return true;
    }

    private static unsafe Texture2D FromPixels(UiSprite sprite)
    {
        // The array is pinned just for the upload. The image only borrows its memory, so it must
        // not be unloaded through raylib.
        fixed (byte* p = sprite.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>
    /// The top edge becomes the origin: y 100 with height 50 on a 1080 pixel screen gives 930.
    /// </summary>
    private Rectangle ToRaylib(ScreenRectangle r) => new(r.X, _screenHeight - (r.Y + r.Height), r.Width, r.Height);

    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest: 0.5 becomes 128. Values outside 0..1
    /// are clamped.
    /// </summary>
    private static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.Y * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.Z * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.W * 255f + 0.5f, 0, 255));
}
