using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = HillRoute.Platform.Rendering.Color;
using RMaterial = Raylib_cs.Material;

namespace HillRoute.Desktop.Rendering;

/// <summary>The world shader, one program per variant (lit per pixel or per vertex, without, with hard or
/// with soft shadows, with or without a texture; built when first used), and a raylib material that carries
/// the frame's program. Per-draw uniforms are only sent when they change.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Dictionary<int, LitProgram> _programs = new();
    private LitProgram _p;
    private RMaterial _material;
    private bool _frameShadows;
    // The frame's variants, by Variant(): without and with the shadow lookups, each textured and untextured.
    private readonly LitProgram[] _variants = new LitProgram[4];

    private static int Variant(bool shadowed, bool untextured) => (shadowed ? 2 : 0) + (untextured ? 1 : 0);

    public LitShader()
    {
        _material = LoadMaterialDefault();
        // The variant the minimap pass uses; the others are built when a level first asks for them.
        _p = Program(perPixel: false, shadowMode: 0);
        Array.Fill(_variants, _p);
        _material.Shader = _p.Shader;
        _material.Maps[(int)MaterialMapIndex.Brdf].Texture = GpuResources.White;
    }

    /// <summary>
    /// Returns a copy of the struct, whose Shader is the one current at that moment, so read it
    /// after SetFrame or SetPlainFrame. The maps are reached through a pointer, so later
    /// SetMaterial calls show through older copies.
    /// </summary>
    public RMaterial Material => _material;

    /// <summary>0 no shadows, 1 hard, 2 soft; local lights (a fixed count) and wet surfaces only where the frame has them.</summary>
    private LitProgram Program(bool perPixel, int shadowMode, int localLights = 0, bool wet = false, bool untextured = false)
    {
        int key = (perPixel ? 1 : 0) | shadowMode << 1 | localLights << 3 | (wet ? 1 << 7 : 0) | (untextured ? 1 << 8 : 0);
        if (!_programs.TryGetValue(key, out var program))
        {
            program = new LitProgram(Shaders.LitHeader(perPixel, shadowMode > 0, shadowMode == 2, localLights, wet, untextured),
                Shaders.LitVertexWith(localLights > 0, wet), Shaders.LitFragmentWith(localLights > 0, wet));
            _programs[key] = program;
        }
        return program;
    }

    /// <summary>
    /// Switches the material to the program and clears its remembered values, so the next
    /// SetMaterial sends them again. Call it before SetLight and the other uniform calls, which
    /// write to whatever program _p holds.
    /// </summary>
    private void Use(LitProgram program)
    {
        _p = program;
        _material.Shader = program.Shader;
        program.ForgetLast();
    }

    public void SetFrame(in FrameLight light, Vector3 camPos, float fogDensity, PColor fogColor, bool perPixel,
        ShadowMap? shadow, bool soft, LocalLightPass? lights = null, float wetness = 0f)
    {
        _frameShadows = shadow is { IsReady: true };
        int local = lights?.Count ?? 0;
        bool wet = wetness > 0f;
        // Meshes out of the shadows' reach (or not receiving them) take the variant without the lookups:
        // branching on a uniform would cost the software rasteriser the lookups anyway.
        foreach (bool untextured in (ReadOnlySpan<bool>)[false, true])
        {
            var plain = Program(perPixel, 0, local, wet, untextured);
            SetFrameOn(plain, light, camPos, fogDensity, fogColor, lights, wetness);
            var shadowed = plain;
            if (_frameShadows)
            {
                shadowed = Program(perPixel, soft ? 2 : 1, local, wet, untextured);
                SetShadowFrame(shadowed, light, camPos, fogDensity, fogColor, lights, wetness, shadow!);
            }
            _variants[Variant(false, untextured)] = plain;
            _variants[Variant(true, untextured)] = shadowed;
        }
        _material.Maps[(int)MaterialMapIndex.Brdf].Texture = _frameShadows ? shadow!.DepthTexture : GpuResources.White;
        Use(_variants[Variant(true, false)]);
    }

    private void SetShadowFrame(LitProgram program, in FrameLight light, Vector3 camPos, float fogDensity, PColor fogColor,
        LocalLightPass? lights, float wetness, ShadowMap shadow)
    {
        SetFrameOn(program, light, camPos, fogDensity, fogColor, lights, wetness);
        var sh = program.Shader;
        SetShaderValueMatrix(sh, program.LightVP, Matrix4x4.Transpose(shadow.LightViewProjection));
        SetShaderValue(sh, program.ShadowStrength, light.ShadowStrength, ShaderUniformDataType.Float);
        SetShaderValue(sh, program.ShadowTexel, 1f / shadow.Size, ShaderUniformDataType.Float);
        SetShaderValue(sh, program.NormalOffset, shadow.TexelWorld * 1.5f, ShaderUniformDataType.Float);
        // Gone at the shadow distance, faded over its last tenth.
        SetShaderValue(sh, program.ShadowFade, new Vector2(shadow.Distance, 10f / shadow.Distance), ShaderUniformDataType.Vec2);
    }

    private void SetFrameOn(LitProgram program, in FrameLight light, Vector3 camPos, float fogDensity, PColor fogColor,
        LocalLightPass? lights, float wetness)
    {
        Use(program);
        var sh = program.Shader;
        if (lights is { Count: > 0 }) lights.Send(sh, program.LightPos, program.LightDir, program.LightColor);
        if (wetness > 0f) SetShaderValue(sh, program.Wetness, wetness, ShaderUniformDataType.Float);
        SetLight(light, camPos);
        SetShaderValue(sh, program.FogColor, fogColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(sh, program.FogDensity, MathF.Max(0f, fogDensity), ShaderUniformDataType.Float);
    }

    /// <summary>Frame uniforms for a pass without fog or shadows (the minimap).</summary>
    public void SetPlainFrame(in FrameLight light, Vector3 camPos)
    {
        _frameShadows = false;
        foreach (bool untextured in (ReadOnlySpan<bool>)[true, false])
        {
            Use(Program(perPixel: false, shadowMode: 0, untextured: untextured));
            SetLight(light, camPos);
            SetShaderValue(_p.Shader, _p.FogDensity, 0f, ShaderUniformDataType.Float);
            _variants[Variant(false, untextured)] = _variants[Variant(true, untextured)] = _p;
        }
        _material.Maps[(int)MaterialMapIndex.Brdf].Texture = GpuResources.White;
    }

    private void SetLight(in FrameLight light, Vector3 camPos)
    {
        var sh = _p.Shader;
        SetShaderValue(sh, _p.SunDir, light.SunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(sh, _p.SunColor, light.SunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(sh, _p.AmbientSky, light.AmbientSky, ShaderUniformDataType.Vec3);
        SetShaderValue(sh, _p.AmbientGround, light.AmbientGround, ShaderUniformDataType.Vec3);
        SetShaderValue(sh, _p.CamPos, camPos, ShaderUniformDataType.Vec3);
    }

    /// <summary>A draw's material; <paramref name="receiveShadows"/> false (or out of the shadows' reach) draws
    /// it with the frame's variant without shadow lookups.</summary>
    public void SetMaterial(Texture2D texture, PColor color, Vector2 uvScale, Vector2 uvOffset, bool unlit,
        PColor emission, bool receiveShadows)
    {
        bool untextured = texture.Id == GpuResources.White.Id;
        var program = _variants[Variant(_frameShadows && receiveShadows, untextured)];
        if (program != _p)
        {
            // Within a frame each variant keeps the uniforms it was last sent.
            _p = program;
            _material.Shader = program.Shader;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(color);
        var p = _p;
        var uv = new Vector4(uvScale, uvOffset.X, uvOffset.Y);
        if (uv != p.LastUv)
        {
            SetShaderValue(p.Shader, p.UvTransform, uv, ShaderUniformDataType.Vec4);
            p.LastUv = uv;
        }
        int u = unlit ? 1 : 0;
        if (u != p.LastUnlit)
        {
            SetShaderValue(p.Shader, p.Unlit, u, ShaderUniformDataType.Int);
            p.LastUnlit = u;
        }
        var e = emission.ToVector3();
        if (e != p.LastEmission)
        {
            SetShaderValue(p.Shader, p.Emission, e, ShaderUniformDataType.Vec3);
            p.LastEmission = e;
        }
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values) p.Dispose();
    }
}

/// <summary>One compiled variant of the world shader and its uniform locations (-1 where the variant has
/// no such uniform; raylib skips those).</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public readonly int UvTransform, SunDir, SunColor, AmbientSky, AmbientGround, CamPos, FogColor, FogDensity,
        Emission, Unlit, ShadowStrength, ShadowFade, ShadowTexel, LightVP, NormalOffset,
        LightPos, LightDir, LightColor, Wetness;
    public Vector4 LastUv;
    public Vector3 LastEmission;
    public int LastUnlit;

    public LitProgram(string header, string vertex, string fragment)
    {
        Shader = Submit.LoadShader(header + vertex, header + fragment);
        UvTransform = Loc("uvTransform");
        SunDir = Loc("sunDir");
        SunColor = Loc("sunColor");
        AmbientSky = Loc("ambientSky");
        AmbientGround = Loc("ambientGround");
        CamPos = Loc("camPos");
        FogColor = Loc("fogColor");
        FogDensity = Loc("fogDensity");
        Emission = Loc("emission");
        Unlit = Loc("unlit");
        ShadowFade = Loc("shadowFade");
        ShadowStrength = Loc("shadowStrength");
        ShadowTexel = Loc("shadowTexel");
        LightVP = Loc("lightVP");
        NormalOffset = Loc("shadowNormalOffset");
        LightPos = Loc("lightPos");
        LightDir = Loc("lightDir");
        LightColor = Loc("lightColor");
        Wetness = Loc("wetness");
        // The shadow map rides in the material's BRDF slot, so DrawMesh binds it with the albedo texture.
        Shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Loc("shadowMap");
        ForgetLast();
    }

    private int Loc(string name) => GetShaderLocation(Shader, name);

    /// <summary>The program's uniforms may have been set for another frame: send them again.</summary>
    public void ForgetLast()
    {
        LastUv = new Vector4(float.NaN);
        LastEmission = new Vector3(float.NaN);
        LastUnlit = -1;
    }

    public void Dispose() => UnloadShader(Shader);
}

/// <summary>The full-screen sky gradient.</summary>
internal sealed class SkyShader : IDisposable
{
    private readonly Shader _shader;
    private readonly int _invVP, _resolution, _camPos, _top, _horizon, _ground, _sunDir, _sunColor;

    public SkyShader()
    {
        _shader = Submit.LoadShader(Shaders.SkyVertex, Shaders.SkyFragment);
        _invVP = GetShaderLocation(_shader, "invViewProj");
        _resolution = GetShaderLocation(_shader, "resolution");
        _camPos = GetShaderLocation(_shader, "camPos");
        _top = GetShaderLocation(_shader, "skyTop");
        _horizon = GetShaderLocation(_shader, "skyHorizon");
        _ground = GetShaderLocation(_shader, "skyGround");
        _sunDir = GetShaderLocation(_shader, "sunDir");
        _sunColor = GetShaderLocation(_shader, "sunColor");
    }

    public void Draw(Matrix4x4 viewProjection, Vector3 camPos, HillRoute.Platform.Rendering.RenderSettings s, in FrameLight light, int width, int height)
    {
        // A matrix without an inverse draws no sky, and the target keeps what it held.
        if (!Matrix4x4.Invert(viewProjection, out var inv)) return;
        SetShaderValueMatrix(_shader, _invVP, Matrix4x4.Transpose(inv));
        SetShaderValue(_shader, _resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        SetShaderValue(_shader, _camPos, camPos, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _top, s.SkyTopColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _horizon, s.SkyHorizonColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ground, s.SkyGroundColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _sunDir, light.SunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _sunColor, light.SunColor, ShaderUniformDataType.Vec3);
        Submit.BeginShaderMode(_shader);
        // The rectangle is measured in pixels, so width and height must be those of the current
        // target for the gradient to fill it.
        Submit.DrawRectangleRec(new Rectangle(0, 0, width, height), Raylib_cs.Color.White);
        Submit.EndShaderMode(_shader);
    }

    public void Dispose() => UnloadShader(_shader);
}
