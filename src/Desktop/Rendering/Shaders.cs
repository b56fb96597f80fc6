namespace HillRoute.Desktop.Rendering;

/// <summary>GLSL 330 sources. World positions are the game's own (left-handed) coordinates; the
/// projection built by the renderer puts +X on the right of the screen.</summary>
internal static class Shaders
{
    /// <summary>The world shader's vertex stage. Compiled per variant with PER_PIXEL (sun and ambient per
    /// pixel; else per vertex), SHADOWS / SOFT_SHADOWS and UNTEXTURED (a material without a texture: no
    /// texture lookup, the colours alone) defines: branching on uniforms costs the
    /// software rasteriser both sides, so what a level does not use is left out of the program. Fog is
    /// always per pixel: measured, it costs next to nothing, and per vertex it would fog the whole of a
    /// large ground triangle by its far corners.</summary>
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;      // scale.xy, offset.zw
        uniform vec3 sunDir;           // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 camPos;
        uniform float fogDensity;
        #ifdef SHADOWS
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        out vec4 fragLight;
        #endif

        #ifndef UNTEXTURED
        out vec2 fragUV;
        #endif
        out vec4 fragColor;
        out vec3 fragWorld;
        #if defined(PER_PIXEL) || defined(WET)
        out vec3 fragNormal;
        #endif
        #ifndef PER_PIXEL
        out vec3 vertAmbient;
        out vec3 vertSun;
        #ifdef LOCAL_LIGHTS
        out vec3 vertLocal;
        out vec3 vertGloss;
        #endif
        #endif
        // local light functions

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
        #ifndef UNTEXTURED
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
        #endif
            fragColor = vertexColor;
            fragWorld = world.xyz;
        #if defined(PER_PIXEL) || defined(WET)
            fragNormal = n;
        #endif
        #ifndef PER_PIXEL
            vertAmbient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vertSun = sunColor * max((dot(n, -sunDir) + 0.1) / 1.1, 0.0);
        #ifdef LOCAL_LIGHTS
            // Lit per vertex, the local lights are too.
            vertGloss = vec3(0.0);
            vertLocal = localLights(world.xyz, n, vertGloss);
        #endif
        #endif
        #ifdef SHADOWS
            fragLight = lightVP * vec4(world.xyz + n * shadowNormalOffset, 1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #ifndef UNTEXTURED
        in vec2 fragUV;
        uniform sampler2D texture0;
        #endif
        in vec4 fragColor;
        in vec3 fragWorld;
        #if defined(PER_PIXEL) || defined(WET)
        in vec3 fragNormal;
        #endif
        #ifndef PER_PIXEL
        in vec3 vertAmbient;
        in vec3 vertSun;
        #ifdef LOCAL_LIGHTS
        in vec3 vertLocal;
        in vec3 vertGloss;
        #endif
        #endif

        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 camPos;
        uniform float fogDensity;
        #if defined(PER_PIXEL) || defined(WET)
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        #endif
        #ifdef PER_PIXEL
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        #endif
        #ifdef SHADOWS
        in vec4 fragLight;
        uniform sampler2DShadow shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform vec2 shadowFade;       // distance where shadows end, 1 / the width they fade over
        #endif

        out vec4 finalColor;
        // local light functions

        #ifdef SHADOWS
        float sunVisibility(float dist)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.y <= 0.0 || p.x >= 1.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float current = p.z - 0.0008;
            // The map compares and filters (a 2×2 smoothed edge per tap).
        #ifdef SOFT_SHADOWS
            // Two of the four half-texel diagonal taps here, the other two on the neighbouring pixels (a
            // checker): the same soft edge to the eye for half the lookups.
            float flip = mod(floor(gl_FragCoord.x) + floor(gl_FragCoord.y), 2.0) * 2.0 - 1.0;
            vec2 o = vec2(0.5, 0.5 * flip) * shadowTexel;
            float lit = 0.5 * (texture(shadowMap, vec3(p.xy + o, current)) + texture(shadowMap, vec3(p.xy - o, current)));
        #else
            float lit = texture(shadowMap, vec3(p.xy, current));
        #endif
            // Fade out towards the shadow distance, and in the thin strip at the map's edge, so the shadowed
            // area has no visible border.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(min(edge.x, edge.y) * 48.0, (shadowFade.x - dist) * shadowFade.y), 0.0, 1.0);
            return mix(1.0, mix(1.0, lit, shadowStrength), fade);
        }
        #endif

        void main()
        {
        #ifdef UNTEXTURED
            // Most of the world is coloured by its vertices: a lookup of the white texture would cost a
            // software rasteriser a filtered sample a pixel for nothing.
            vec4 base = colDiffuse * fragColor;
        #else
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
        #endif
        #ifdef PER_PIXEL
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 sun = sunColor * max((dot(n, -sunDir) + 0.1) / 1.1, 0.0);
        #else
            vec3 ambient = vertAmbient;
            vec3 sun = vertSun;
        #endif
            float dist = length(fragWorld - camPos);
            float d = dist * fogDensity;
            float visibility = clamp(exp(-d * d), 0.0, 1.0);
        #ifdef SHADOWS
            sun *= sunVisibility(dist);
        #endif
        #if defined(PER_PIXEL) || defined(WET)
            vec3 surfaceNormal = normalize(fragNormal);
            if (!gl_FrontFacing) surfaceNormal = -surfaceNormal;
        #endif
            vec3 gloss = vec3(0.0);
        #ifdef LOCAL_LIGHTS
        #ifdef PER_PIXEL
            sun += localLights(fragWorld, surfaceNormal, gloss);
        #else
            sun += vertLocal;
            gloss = vertGloss;
        #endif
        #endif
            vec3 color = unlit == 0 ? base.rgb * (ambient + sun) : base.rgb;
        #ifdef WET
            if (unlit == 0) color = wetSurface(color, fragWorld, surfaceNormal, gloss);
        #endif
            color += emission;
            finalColor = vec4(mix(fogColor, color, visibility), base.a);
        }
        """;

    /// <summary>The GLSL header of one variant of the world shader.</summary>
    public static string LitHeader(bool perPixel, bool shadows, bool soft, int localLights = 0, bool wet = false,
        bool untextured = false) =>
        "#version 330\n" + (perPixel ? "#define PER_PIXEL\n" : "") + (shadows ? "#define SHADOWS\n" : "") +
        (untextured ? "#define UNTEXTURED\n" : "") +
        (shadows && soft ? "#define SOFT_SHADOWS\n" : "") +
        (localLights > 0 ? $"#define LOCAL_LIGHTS\n#define LIGHT_COUNT {localLights}\n" : "") + (wet ? "#define WET\n" : "");

    /// <summary>The world shader's vertex stage with the local-light functions of the variant in place.</summary>
    public static string LitVertexWith(bool localLights, bool wet) =>
        LitVertex.Replace("// local light functions", LocalLightShader.Functions(localLights, wet, fragment: false));

    /// <summary>The world shader's fragment stage with the local-light and wet-surface functions of the
    /// variant in place.</summary>
    public static string LitFragmentWith(bool localLights, bool wet) =>
        LitFragment.Replace("// local light functions", LocalLightShader.Functions(localLights, wet, fragment: true));

    /// <summary>What both edge filters share: the inputs, luma, the edge direction from the four diagonal
    /// lumas (scaled to view texels) and the blend of two filtered taps along it.</summary>
    private const string FxaaPrelude = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        vec2 edgeDirection(float lnw, float lne, float lsw, float lse)
        {
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            return clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * texel;
        }

        vec3 alongEdge(vec2 uv, vec2 dir, float k)
        {
            return 0.5 * (texture(texture0, uv - dir * k).rgb + texture(texture0, uv + dir * k).rgb);
        }

        // Flat areas keep the pixel's own colour.
        bool lowContrast(float lmin, float lmax) { return lmax - lmin < max(0.03, lmax * 0.1); }

        """;

    /// <summary>Edge filter over the finished view (FXAA class), drawn one pixel a view texel (at the render scale,
    /// or as the upscale at full scale): where the local contrast is high it blends along the edge direction found
    /// from the four diagonal 2×2 means around the texel. The 3×3 texels are fetched unfiltered (a filtered tap
    /// costs a software rasteriser four fetches): 25 texel reads a pixel where nine filtered taps read 36.</summary>
    public const string FxaaFragment = FxaaPrelude + """
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 size = textureSize(texture0, 0);
            ivec2 c = ivec2(uv * vec2(size));
            ivec2 hi = size - 1;
            // Clamped at the view's border, as the clamped sampler is.
            #define AT(x, y) texelFetch(texture0, clamp(c + ivec2(x, y), ivec2(0), hi), 0).rgb
            vec3 m = AT(0, 0);
            float lm = luma(m);
            float l00 = luma(AT(-1, -1)), l10 = luma(AT(0, -1)), l20 = luma(AT(1, -1));
            float l01 = luma(AT(-1, 0)), l21 = luma(AT(1, 0));
            float l02 = luma(AT(-1, 1)), l12 = luma(AT(0, 1)), l22 = luma(AT(1, 1));
            float lnw = 0.25 * (l00 + l10 + l01 + lm);
            float lne = 0.25 * (l10 + l20 + lm + l21);
            float lsw = 0.25 * (l01 + lm + l02 + l12);
            float lse = 0.25 * (lm + l21 + l12 + l22);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = edgeDirection(lnw, lne, lsw, lse);
            vec3 a = alongEdge(uv, dir, 1.0 / 6.0);
            // Farther along the edge too, unless that reaches past the neighbourhood's range.
            vec3 b = 0.5 * (a + alongEdge(uv, dir, 0.5));
            float lb = luma(b);
            vec3 e = (lb < lmin || lb > lmax) ? a : b;
            finalColor = vec4(lowContrast(lmin, lmax) ? m : e, 1.0);
        }
        """;

    /// <summary>The edge filter as the upscale draw below full scale (FXAA class): the 2×2 view texels around the window pixel,
    /// fetched unfiltered, give both the pixel's bilinear colour and the edge direction; where the contrast is
    /// high the pixel is blended from two filtered taps along the edge. On a software rasteriser a fetch costs
    /// a quarter of a filtered tap, so this reads 12 texels a pixel.</summary>
    public const string FxaaUpscaleFragment = FxaaPrelude + """
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 size = textureSize(texture0, 0);
            vec2 p = uv * vec2(size) - 0.5;
            ivec2 i = clamp(ivec2(floor(p)), ivec2(0), size - 2);
            // At the view's border the clamped block's weights hold the edge texels, as a clamped sampler does.
            vec2 f = clamp(p - vec2(i), 0.0, 1.0);
            vec3 nw = texelFetch(texture0, i, 0).rgb;
            vec3 ne = texelFetch(texture0, i + ivec2(1, 0), 0).rgb;
            vec3 sw = texelFetch(texture0, i + ivec2(0, 1), 0).rgb;
            vec3 se = texelFetch(texture0, i + ivec2(1, 1), 0).rgb;
            vec3 m = mix(mix(nw, ne, f.x), mix(sw, se, f.x), f.y);
            float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se);
            float lmin = min(min(lnw, lne), min(lsw, lse));
            float lmax = max(max(lnw, lne), max(lsw, lse));
            vec3 c = alongEdge(uv, edgeDirection(lnw, lne, lsw, lse), 1.0 / 6.0);
            finalColor = vec4(lowContrast(lmin, lmax) ? m : c, 1.0);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Full-screen sky: a gradient by the view direction's height, with a glow around the sun.
    /// Drawn on the far plane with the depth test on, after the opaque meshes.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        // On the far plane: drawn after the opaque meshes, it fills only what they left uncovered.
        void main() { gl_Position = vec4((mvp * vec4(vertexPosition, 1.0)).xy, 1.0, 1.0); }
        """;

    public const string SkyFragment = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec2 resolution;
        uniform vec3 camPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - camPos);
            float h = dir.y;
            vec3 c = h >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyGround, clamp(-h * 4.0, 0.0, 1.0));
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * (pow(s, 600.0) * 1.2 + pow(s, 12.0) * 0.18);
            finalColor = vec4(c, 1.0);
        }
        """;
}
