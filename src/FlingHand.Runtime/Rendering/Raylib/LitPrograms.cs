using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;

namespace FlingHand.Runtime.Rendering.Raylib;

/// <summary>
/// What a lit program is built for: shadow taps read (0: none), fill lights, lit or not, textured or
/// plain, and whether the mesh's vertices carry colours other than white.
/// </summary>
internal readonly record struct LitKey(int Taps, int Fills, bool Lit, bool Textured, bool Colored = true)
{
    /// <summary>Unlit materials share one program whatever the lights.</summary>
    public static readonly LitKey Unlit = new(0, 0, false, true);
}

/// <summary>The light of one frame as every lit program reads it.</summary>
internal struct FrameLighting
{
    public Vector3 LightDir, LightColor, Ambient;
    public Vector3 Fill0, Fill1, Fill2, FillColor0, FillColor1, FillColor2;
    public Matrix4x4 LightViewProjection;
    public Vector2 ShadowSize;
    public float ShadowTexel, ShadowBias;
    public Texture2D ShadowTexture;
}

/// <summary>
/// The lit shader's variants, compiled on first use (or ahead, by <see cref="Prepare"/>) and kept
/// for the life of the window. Each holds the frame's light once it has drawn in that frame.
/// </summary>
internal sealed unsafe class LitPrograms : IDisposable
{
    private readonly Dictionary<LitKey, Program> _programs = new();
    private readonly Texture2D _white;
    private readonly bool _compare;
    private long _frame;

    /// <param name="compare">Shadow maps compare in the texture unit (see <see cref="SystemGl"/>).</param>
    public LitPrograms(Texture2D white, bool compare)
    {
        _white = white;
        _compare = compare;
    }

    public int Count => _programs.Count;

    /// <summary>Starts a frame: every program takes the new light when it first draws.</summary>
    public void BeginFrame() => _frame++;

    public Program Get(LitKey key)
    {
        if (_programs.TryGetValue(key, out var p)) return p;
        p = new Program(key, _white, _compare);
        _programs[key] = p;
        return p;
    }

    /// <summary>Compiles the variants a scene with up to <paramref name="maxFills"/> fill lights may ask for.</summary>
    public void Prepare(int maxFills, IEnumerable<int> taps)
    {
        Get(LitKey.Unlit);
        foreach (int t in taps.Append(0))
            for (int f = 0; f <= maxFills; f++)
            {
                foreach (bool colored in new[] { false, true })
                {
                    Get(new LitKey(t, f, true, false, colored));
                    Get(new LitKey(t, f, true, true, colored));
                }
            }
    }

    /// <summary>The program's material with this frame's light set (uploaded once a frame).</summary>
    public RlMaterial Use(Program p, in FrameLighting light)
    {
        if (p.Frame != _frame)
        {
            p.Frame = _frame;
            p.Set(light);
        }
        return p.Material;
    }

    public IEnumerable<LitKey> Keys => _programs.Keys;

    public void Dispose()
    {
        foreach (var p in _programs.Values) RL.UnloadShader(p.Shader);
        _programs.Clear();
    }

    internal sealed class Program
    {
        public readonly Shader Shader;
        public RlMaterial Material;
        public long Frame = -1;
        private readonly LitKey _key;
        private readonly int _lightDir, _lightColor, _fillDir, _fillColor, _ambient, _shadowSize, _shadowInvSize, _shadowBias, _normalOffset, _lightVP;

        public Program(LitKey key, Texture2D white, bool compare)
        {
            _key = key;
            string fragment = key.Lit ? ShaderSources.LitFragment(key.Taps, key.Fills, key.Textured, compare, key.Colored) : ShaderSources.UnlitFragment;
            Shader = RL.LoadShaderFromMemory(ShaderSources.LitVertex(key.Colored || !key.Lit, key.Lit ? key.Fills : 0), fragment);
            if (!RL.IsShaderValid(Shader))
                throw new InvalidOperationException($"The lit shader ({key}) failed to compile (see the raylib log).");
            // raylib 5.5 feeds instance matrices to the attribute at the model-matrix location.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
            _lightDir = RL.GetShaderLocation(Shader, "uLightDir");
            _lightColor = RL.GetShaderLocation(Shader, "uLightColor");
            _fillDir = RL.GetShaderLocation(Shader, "uFillDir");
            _fillColor = RL.GetShaderLocation(Shader, "uFillColor");
            _ambient = RL.GetShaderLocation(Shader, "uAmbient");
            _shadowSize = RL.GetShaderLocation(Shader, "uShadowSize");
            _shadowInvSize = RL.GetShaderLocation(Shader, "uShadowInvSize");
            _shadowBias = RL.GetShaderLocation(Shader, "uShadowBias");
            _normalOffset = RL.GetShaderLocation(Shader, "uShadowNormalOffset");
            _lightVP = RL.GetShaderLocation(Shader, "uLightVP");
            Material = RL.LoadMaterialDefault();
            Material.Shader = Shader;
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        }

        public void Set(in FrameLighting l)
        {
            if (!_key.Lit) return;
            RL.SetShaderValue(Shader, _lightDir, l.LightDir, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, _lightColor, l.LightColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, _ambient, l.Ambient, ShaderUniformDataType.Vec3);
            if (_key.Fills > 0)
            {
                Span<Vector3> dirs = stackalloc Vector3[] { l.Fill0, l.Fill1, l.Fill2 };
                Span<Vector3> cols = stackalloc Vector3[] { l.FillColor0, l.FillColor1, l.FillColor2 };
                RL.SetShaderValueV(Shader, _fillDir, dirs, ShaderUniformDataType.Vec3, FramePlan.MaxFillLights);
                RL.SetShaderValueV(Shader, _fillColor, cols, ShaderUniformDataType.Vec3, FramePlan.MaxFillLights);
            }
            if (_key.Taps > 0)
            {
                RL.SetShaderValueMatrix(Shader, _lightVP, Matrix4x4.Transpose(l.LightViewProjection));
                RL.SetShaderValue(Shader, _shadowSize, l.ShadowSize, ShaderUniformDataType.Vec2);
                if (_shadowInvSize >= 0) RL.SetShaderValue(Shader, _shadowInvSize, new Vector2(1f / Math.Max(1, l.ShadowTexture.Width), 1f / Math.Max(1, l.ShadowTexture.Height)), ShaderUniformDataType.Vec2);
                // Normal offset of one texel, and a constant bias of half a texel's depth.
                RL.SetShaderValue(Shader, _normalOffset, l.ShadowTexel, ShaderUniformDataType.Float);
                RL.SetShaderValue(Shader, _shadowBias, l.ShadowBias, ShaderUniformDataType.Float);
                Material.Maps[1].Texture = l.ShadowTexture;
            }
        }
    }
}
