using System.Runtime.InteropServices;

namespace FlingHand.Runtime.Rendering.Raylib;

/// <summary>
/// The few GL calls raylib does not expose, taken from the system's GL library (GL 1.1 entry points,
/// exported by every desktop GL library). Where they cannot be found the callers keep their own way:
/// the lit shader its own shadow taps, presenting its plain order, outlines their masks in the frame.
/// </summary>
internal static unsafe class SystemGl
{
    private const int Texture2D = 0x0DE1, MagFilter = 0x2800, MinFilter = 0x2801, Linear = 0x2601;
    private const int CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

    private static readonly string[] Libraries = { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
    private static bool _looked;
    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void> _copyTexSubImage;
    private static delegate* unmanaged<uint, void> _clear;
    private const uint ColorBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;

    /// <summary>
    /// Whether shadow maps can compare and filter in the texture unit (GL_COMPARE_REF_TO_TEXTURE with
    /// linear filtering: one lookup is a bilinear 2×2 shadow test). In software GL that is far cheaper
    /// than fetching and comparing texels in the shader. FLINGHAND_SHADER_TAPS=1 turns it off, to
    /// compare the two on one machine.
    /// </summary>
    public static bool CanCompareDepth
    {
        get
        {
            Look();
            return _bindTexture != null && _texParameteri != null && Environment.GetEnvironmentVariable("FLINGHAND_SHADER_TAPS") != "1";
        }
    }

    /// <summary>Makes depth texture <paramref name="texture"/> a comparing sampler: lit where the reference ≤ the stored depth.</summary>
    public static bool MakeComparingSampler(uint texture)
    {
        if (!CanCompareDepth) return false;
        _bindTexture(Texture2D, texture);
        _texParameteri(Texture2D, MinFilter, Linear);
        _texParameteri(Texture2D, MagFilter, Linear);
        _texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, CompareFunc, LessOrEqual);
        _bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>Whether <see cref="CopyToTexture"/> can copy (off with FLINGHAND_OUTLINE_COPY=0, to compare).</summary>
    public static bool CanCopy
    {
        get
        {
            Look();
            return _copyTexSubImage != null && _bindTexture != null && !CopyTurnedOff;
        }
    }

    // Read once: the outlines ask every frame, and reading the environment allocates.
    private static readonly bool CopyTurnedOff = Environment.GetEnvironmentVariable("FLINGHAND_OUTLINE_COPY") == "0";

    /// <summary>Copies a rectangle of the bound framebuffer into the same place of <paramref name="texture"/> (glCopyTexSubImage2D).</summary>
    public static void CopyToTexture(uint texture, int x, int y, int width, int height)
    {
        if (!CanCopy) return;
        _bindTexture(Texture2D, texture);
        _copyTexSubImage(Texture2D, 0, x, y, x, y, width, height);
        _bindTexture(Texture2D, 0);
    }

    /// <summary>
    /// Clears the bound target's colour (if asked) and its depth together with its stencil; false
    /// when the GL call is missing. Software GL clears a packed depth-and-stencil buffer with plain
    /// stores only when both are cleared: depth alone is a read-modify-write of every texel, and
    /// raylib's clear leaves the stencil out.
    /// </summary>
    public static bool ClearDepthAndStencil(bool color)
    {
        Look();
        if (_clear == null) return false;
        _clear((color ? ColorBit : 0) | DepthBit | StencilBit);
        return true;
    }

    /// <summary>Clears the bound target's colour only (its depth, if any, is left as it is); false when the GL call is missing.</summary>
    public static bool ClearColorOnly()
    {
        Look();
        if (_clear == null) return false;
        _clear(ColorBit);
        return true;
    }

    /// <summary>Hands what was sent so far to the GL without waiting for it (glFlush).</summary>
    public static void Flush()
    {
        Look();
        if (_flush != null) _flush();
    }

    private static void Look()
    {
        if (_looked) return;
        _looked = true;
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) || !NativeLibrary.TryGetExport(lib, "glTexParameteri", out var param)) continue;
            _bindTexture = (delegate* unmanaged<int, uint, void>)bind;
            _texParameteri = (delegate* unmanaged<int, int, int, void>)param;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var flush)) _flush = (delegate* unmanaged<void>)flush;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var clear)) _clear = (delegate* unmanaged<uint, void>)clear;
            if (NativeLibrary.TryGetExport(lib, "glCopyTexSubImage2D", out var copy)) _copyTexSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)copy;
            return;
        }
    }
}
