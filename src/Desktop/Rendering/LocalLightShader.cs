namespace HillRoute.Desktop.Rendering;

/// <summary>GLSL of the world shader's local lights (a few point and spot lights, summed per pixel, or per
/// vertex in the variants lit per vertex) and of
/// its wet surfaces (darker, with a sheen of the sky and highlights of the sun and the lights on what faces
/// up). Put into the fragment stage of the variants that use them.</summary>
internal static class LocalLightShader
{
    public const string Uniforms = """
        #ifdef WET
        uniform float wetness;
        #endif
        #ifdef LOCAL_LIGHTS
        uniform vec4 lightPos[8];    // xyz position, w 1 / range²
        uniform vec4 lightDir[8];    // xyz spot direction, w cosine of the cone's edge (-2 for a point light)
        uniform vec4 lightColor[8];  // rgb colour × intensity, w 1 / width of the cone's soft edge in cosine
        #endif
        """;

    public const string Lights = """
        #ifdef LOCAL_LIGHTS
        vec3 localLights(vec3 p, vec3 n, inout vec3 gloss)
        {
            vec3 sum = vec3(0.0);
        #ifdef WET
            vec3 v = normalize(camPos - p);
            float shine = wetness * clamp((n.y - 0.6) * 2.5, 0.0, 1.0);
        #endif
            // A fixed count, padded with dark lights: the loop unrolls.
            for (int i = 0; i < LIGHT_COUNT; i++)
            {
                vec3 d = lightPos[i].xyz - p;
                float d2 = dot(d, d);
                float fall = max(1.0 - d2 * lightPos[i].w, 0.0);
                vec3 l = d * inversesqrt(max(d2, 1e-4));
                float cone = clamp((dot(-l, lightDir[i].xyz) - lightDir[i].w) * lightColor[i].w, 0.0, 1.0);
                vec3 c = lightColor[i].rgb * (fall * fall * cone);
                sum += c * max(dot(n, l) * 0.85 + 0.15, 0.0);
        #ifdef WET
                gloss += c * (pow(max(dot(reflect(-l, n), v), 0.0), 12.0) * 2.0 * shine);
        #endif
            }
            return sum;
        }
        #endif
        """;

    public const string Wet = """
        #ifdef WET
        vec3 wetSurface(vec3 lit, vec3 p, vec3 n, vec3 gloss)
        {
            float shine = wetness * clamp((n.y - 0.6) * 2.5, 0.0, 1.0);
            vec3 v = normalize(camPos - p);
            float fresnel = pow(1.0 - max(dot(n, v), 0.0), 4.0);
            float sunGlint = pow(max(dot(reflect(-v, n), -sunDir), 0.0), 40.0);
            vec3 sheen = fogColor * (0.06 + 0.45 * fresnel) + sunColor * sunGlint * 1.2;
            return lit * (1.0 - 0.35 * shine) + sheen * shine + gloss;
        }
        #endif
        """;

    /// <summary>What a stage of a variant needs: the lights in both (the vertex stage lights per vertex), the
    /// wet surface in the fragment stage.</summary>
    public static string Functions(bool localLights, bool wet, bool fragment) =>
        !localLights && !wet ? "" : Uniforms + "\n" + Lights + "\n" + (fragment ? Wet + "\n" : "");
}
