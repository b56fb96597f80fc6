namespace HillRoute.Desktop.Rendering;

/// <summary>GLSL 330 sources. World positions are the game's own (left-handed) coordinates; the
/// projection built by the renderer puts +X on the right of the screen.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec4 uvTransform;      // scale.xy, offset.zw
        uniform vec3 sunDir;           // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform float shadowNormalOffset;

        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 vertAmbient;
        out vec3 vertSun;
        out vec4 fragLight;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragWorld = world.xyz;
            fragNormal = n;
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            vertAmbient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float lambert = max((dot(n, -sunDir) + 0.1) / 1.1, 0.0);
            vertSun = sunColor * lambert;
            fragLight = lightVP * vec4(world.xyz + n * shadowNormalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 vertAmbient;
        in vec3 vertSun;
        in vec4 fragLight;

        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 emission;
        uniform int unlit;
        uniform int perPixel;
        uniform int shadowOn;
        uniform int softShadows;
        uniform float shadowStrength;
        uniform float shadowTexel;

        out vec4 finalColor;

        float sunVisibility()
        {
            if (shadowOn == 0) return 1.0;
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.y <= 0.0 || p.x >= 1.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float current = p.z - 0.0008;
            float lit = 0.0;
            if (softShadows == 1)
            {
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        lit += texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r < current ? 0.0 : 1.0;
                lit /= 9.0;
            }
            else
                lit = texture(shadowMap, p.xy).r < current ? 0.0 : 1.0;
            // Fade out towards the map's edge so the shadowed area has no visible border.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, mix(1.0, lit, shadowStrength), fade);
        }

        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 ambient = vertAmbient;
                vec3 sun = vertSun;
                if (perPixel == 1)
                {
                    vec3 n = normalize(fragNormal);
                    if (!gl_FrontFacing) n = -n;
                    ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                    sun = sunColor * max((dot(n, -sunDir) + 0.1) / 1.1, 0.0);
                }
                color = base.rgb * (ambient + sun * sunVisibility());
            }
            color += emission;
            float d = length(fragWorld - camPos) * fogDensity;
            float visibility = clamp(exp(-d * d), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, color, visibility), base.a);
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

    /// <summary>Full-screen sky: a gradient by the view direction's height, with a glow around the sun.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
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
