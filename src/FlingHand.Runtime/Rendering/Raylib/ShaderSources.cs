namespace FlingHand.Runtime.Rendering.Raylib;

/// <summary>GLSL 330 sources of the backend's shaders (software GL under Xvfb runs them too).</summary>
internal static class ShaderSources
{
    // Every mesh is drawn instanced: the model matrix comes per instance, mvp is view × projection.
    // The instance matrix sits at one fixed location in every shader: the instance attributes are
    // stored in the mesh's vertex array, so shaders that disagreed would clobber each other's inputs.
    // Interpolated values cost software GL per triangle and per pixel, so a mesh whose vertices are
    // all white passes no colour, and the light-space position is three values (the light is orthographic).
    // The light is worked out per vertex: every light is directional and every mesh faces the camera
    // (back faces are culled), so on a flat face it is the same at every pixel, and on a smooth one the
    // pixels between vertices share it linearly. Only the shadow is looked up per pixel.
    // FLINGHAND_PIXEL_LIGHT=1 works the light out per pixel instead, to compare.
    public static readonly bool LightPerPixel = Environment.GetEnvironmentVariable("FLINGHAND_PIXEL_LIGHT") == "1";

    public static string LitVertex(bool colored, int fills) => $$"""
        #version 330
        #define COLORED {{(colored ? 1 : 0)}}
        #define PER_VERTEX {{(LightPerPixel ? 0 : 1)}}
        #define FILLS {{fills}}
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #if COLORED
        in vec4 vertexColor;
        out vec4 vColor;
        #endif
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 uLightVP;
        uniform float uShadowNormalOffset;
        #if PER_VERTEX
        uniform vec3 uLightDir;
        uniform vec3 uFillDir[3];
        uniform vec3 uFillColor[3];
        uniform vec3 uAmbient;
        // The light without the key light's share, and the key light's strength before shadowing.
        out vec3 vLight;
        out float vKey;
        vec3 vNormal;
        #else
        out vec3 vNormal;
        #endif
        out vec2 vUv;
        out vec3 vLightPos;
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Normal matrix of a rotation-and-scale matrix without an inverse: divide by the squared
            // axis scales (each column's squared length), then rotate and scale as the model does.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vNormal = normalize(m * (vertexNormal / s2));
            vUv = vertexTexCoord;
        #if COLORED
            vColor = vertexColor;
        #endif
            // Looked up a texel off the surface along its normal: no acne, and far less bias needed.
            vLightPos = (uLightVP * (world + vec4(vNormal * uShadowNormalOffset, 0.0))).xyz;
            gl_Position = mvp * world;
        #if PER_VERTEX
            float ndl = dot(vNormal, -uLightDir);
            vKey = clamp(ndl * 0.8 + 0.2, 0.0, 1.0);
            vec3 light = uAmbient * (0.85 + 0.15 * vNormal.y);
            for (int i = 0; i < FILLS; i++)
                light += uFillColor[i] * max(dot(vNormal, -uFillDir[i]), 0.0);
            vLight = light;
        #endif
        }
        """;

    // Flat low-poly look: a wrapped key light (so the dark side keeps some shape), a hemisphere
    // ambient that is brighter from above, fill lights without shadows, and a filtered shadow.
    // Software GL runs both sides of every branch, uniform or not, so each combination of shadow
    // taps (0 = no shadow read), fill lights and texture is its own program instead of a branch.
    public static string LitFragment(int taps, int fills, bool textured, bool compare, bool colored) => $$"""
        #version 330
        #define TAPS {{taps}}
        #define FILLS {{fills}}
        #define TEXTURED {{(textured ? 1 : 0)}}
        #define COMPARE {{(compare ? 1 : 0)}}
        #define COLORED {{(colored ? 1 : 0)}}
        #define PER_VERTEX {{(LightPerPixel ? 0 : 1)}}
        #if PER_VERTEX
        in vec3 vLight;
        in float vKey;
        #else
        in vec3 vNormal;
        #endif
        in vec2 vUv;
        #if COLORED
        in vec4 vColor;
        #endif
        in vec3 vLightPos;
        uniform sampler2D texture0;
        #if COMPARE
        uniform sampler2DShadow texture1;
        uniform vec2 uShadowInvSize;
        #else
        uniform sampler2D texture1;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uFillDir[3];
        uniform vec3 uFillColor[3];
        uniform vec3 uAmbient;
        uniform vec2 uShadowSize;
        uniform float uShadowBias;
        out vec4 finalColor;

        #if TAPS > 0 && COMPARE
        // The texture unit compares and blends the 2×2 texels around t (texel centres at whole t).
        float lit2x2(vec2 t, float z) {
            return texture(texture1, vec3((t + 0.5) * uShadowInvSize, z));
        }
        #elif TAPS > 0
        float lit(ivec2 at, float z, ivec2 hi) {
            return z > texelFetch(texture1, clamp(at, ivec2(0), hi), 0).r ? 0.0 : 1.0;
        }
        #endif

        #if TAPS > 0
        // The map covers only the casters' footprint (from the texture's corner, uShadowSize texels);
        // outside it nothing casts. Nine taps weighted as a box two texels wide fade an edge over two
        // texels; four taps blend bilinearly over one; one tap is the plain hard edge (with the
        // texture unit comparing, one lookup is already the bilinear blend).
        float shadowFactor() {
            vec3 p = vLightPos * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0) return 1.0;
            // Receivers beyond the box's far side are behind every caster.
            float z = min(p.z, 1.0) - uShadowBias;
            vec2 t = p.xy * uShadowSize - 0.5;
        #if COMPARE && TAPS == 9
            // Four bilinear lookups half a texel either side are exactly the nine-tap box below.
            return 0.25 * (lit2x2(t + vec2(-0.5, -0.5), z) + lit2x2(t + vec2(0.5, -0.5), z)
                + lit2x2(t + vec2(-0.5, 0.5), z) + lit2x2(t + vec2(0.5, 0.5), z));
        #elif COMPARE
            return lit2x2(t, z);
        #else
            ivec2 hi = ivec2(uShadowSize) - 1;
        #endif
        #if !COMPARE && TAPS == 1
            return lit(ivec2(floor(t + 0.5)), z, hi);
        #elif !COMPARE && TAPS == 4
            ivec2 i = ivec2(floor(t));
            vec2 f = t - floor(t);
            float a = mix(lit(i, z, hi), lit(i + ivec2(1, 0), z, hi), f.x);
            float b = mix(lit(i + ivec2(0, 1), z, hi), lit(i + ivec2(1, 1), z, hi), f.x);
            return mix(a, b, f.y);
        #elif !COMPARE
            vec2 c = floor(t + 0.5);
            vec2 g = t - c;
            vec3 wx = vec3(0.5 - g.x, 1.0, 0.5 + g.x);
            vec3 wy = vec3(0.5 - g.y, 1.0, 0.5 + g.y);
            float sum = 0.0;
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                    sum += lit(ivec2(c) + ivec2(i - 1, j - 1), z, hi) * wx[i] * wy[j];
            return sum * 0.25;
        #endif
        }
        #endif

        void main() {
        #if TEXTURED
            vec4 base = texture(texture0, vUv) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
        #if COLORED
            base *= vColor;
        #endif
        #if PER_VERTEX
            // A face turned from the light (key at or below its floor) is in its own shade, not a shadow.
        #if TAPS > 0
            float sh = vKey > 0.2 ? shadowFactor() : 1.0;
        #else
            float sh = 1.0;
        #endif
            vec3 light = vLight + uLightColor * vKey * mix(0.3, 1.0, sh);
        #else
            vec3 n = normalize(vNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = dot(n, -uLightDir);
            float key = clamp(ndl * 0.8 + 0.2, 0.0, 1.0);
        #if TAPS > 0
            float sh = ndl > 0.0 ? shadowFactor() : 1.0;
        #else
            float sh = 1.0;
        #endif
            vec3 light = uAmbient * (0.85 + 0.15 * n.y) + uLightColor * key * mix(0.3, 1.0, sh);
            for (int i = 0; i < FILLS; i++)
                light += uFillColor[i] * max(dot(n, -uFillDir[i]), 0.0);
        #endif
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    /// <summary>Unlit materials: the colour as it is.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 vUv;
        in vec4 vColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, vUv) * colDiffuse * vColor; }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string MaskFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Draws the band around a silhouette mask: outside the mask, as strong as the nearest mask
    // texel within the band width, sampled in `directions` directions at the band's edge and, with
    // `rings` 2, halfway in too (so a thin part is not skipped over). The directions are written out
    // as constants: software GL runs a loop to its bound whatever a uniform says, and its sines and
    // cosines with it.
    public static string OutlineFragment(int directions, int rings)
    {
        var taps = new System.Text.StringBuilder();
        for (int i = 0; i < directions; i++)
        {
            double a = 2 * Math.PI * i / directions;
            string dir = string.Format(System.Globalization.CultureInfo.InvariantCulture, "vec2({0:0.000000}, {1:0.000000})", Math.Cos(a), Math.Sin(a));
            taps.Append($"            m = max(m, texture(texture0, fragTexCoord + d * {dir}).r);\n");
            if (rings > 1) taps.Append($"            m = max(m, texture(texture0, fragTexCoord + d * 0.5 * {dir}).r);\n");
        }
        return $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 uTexel;
        uniform float uWidth;
        out vec4 finalColor;
        void main() {
            if (texture(texture0, fragTexCoord).r > 0.5) discard;
            vec2 d = uTexel * uWidth;
            float m = 0.0;
        {{taps}}
            if (m < 0.01) discard;
            finalColor = vec4(fragColor.rgb, fragColor.a * m);
        }
        """;
    }
}
