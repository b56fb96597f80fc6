using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = HillRoute.Platform.Rendering.Color;
using RMaterial = Raylib_cs.Material;

namespace HillRoute.Desktop.Rendering;

/// <summary>The world shader, its uniform locations and a raylib material that carries it. Per-draw
/// uniforms are only sent when they change.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Shader _shader;
    private RMaterial _material;
    private readonly int _uvTransform, _sunDir, _sunColor, _ambientSky, _ambientGround, _camPos, _fogColor,
        _fogDensity, _emission, _unlit, _perPixel, _shadowOn, _soft, _shadowStrength, _shadowTexel, _lightVP,
        _normalOffset;
    private Vector4 _lastUv = new(float.NaN);
    private Vector3 _lastEmission = new(float.NaN);
    private int _lastUnlit = -1, _lastShadowOn = -1;
    private bool _frameShadows;

    public LitShader()
    {
        _shader = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _uvTransform = Loc("uvTransform");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _ambientSky = Loc("ambientSky");
        _ambientGround = Loc("ambientGround");
        _camPos = Loc("camPos");
        _fogColor = Loc("fogColor");
        _fogDensity = Loc("fogDensity");
        _emission = Loc("emission");
        _unlit = Loc("unlit");
        _perPixel = Loc("perPixel");
        _shadowOn = Loc("shadowOn");
        _soft = Loc("softShadows");
        _shadowStrength = Loc("shadowStrength");
        _shadowTexel = Loc("shadowTexel");
        _lightVP = Loc("lightVP");
        _normalOffset = Loc("shadowNormalOffset");
        // The shadow map rides in the material's BRDF slot, so DrawMesh binds it with the albedo texture.
        _shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Loc("shadowMap");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        _material.Maps[(int)MaterialMapIndex.Brdf].Texture = GpuResources.White;
    }

    public RMaterial Material => _material;
    public bool IsValid => _shader.Id != 0;

    private int Loc(string name) => GetShaderLocation(_shader, name);

    public void SetFrame(in FrameLight light, Vector3 camPos, float fogDensity, PColor fogColor, bool perPixel,
        ShadowMap? shadow, bool soft)
    {
        SetShaderValue(_shader, _sunDir, light.SunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _sunColor, light.SunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ambientSky, light.AmbientSky, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ambientGround, light.AmbientGround, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _camPos, camPos, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogColor, fogColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogDensity, MathF.Max(0f, fogDensity), ShaderUniformDataType.Float);
        SetShaderValue(_shader, _perPixel, perPixel ? 1 : 0, ShaderUniformDataType.Int);
        _frameShadows = shadow is { IsReady: true };
        if (_frameShadows)
        {
            SetShaderValueMatrix(_shader, _lightVP, Matrix4x4.Transpose(shadow!.LightViewProjection));
            SetShaderValue(_shader, _soft, soft ? 1 : 0, ShaderUniformDataType.Int);
            SetShaderValue(_shader, _shadowStrength, light.ShadowStrength, ShaderUniformDataType.Float);
            SetShaderValue(_shader, _shadowTexel, 1f / shadow.Size, ShaderUniformDataType.Float);
            SetShaderValue(_shader, _normalOffset, shadow.TexelWorld * 1.5f, ShaderUniformDataType.Float);
            _material.Maps[(int)MaterialMapIndex.Brdf].Texture = shadow.DepthTexture;
        }
        else _material.Maps[(int)MaterialMapIndex.Brdf].Texture = GpuResources.White;
        _lastShadowOn = -1;
    }

    /// <summary>Frame uniforms for a pass without fog or shadows (the minimap).</summary>
    public void SetPlainFrame(in FrameLight light, Vector3 camPos)
    {
        SetShaderValue(_shader, _sunDir, light.SunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _sunColor, light.SunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ambientSky, light.AmbientSky, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ambientGround, light.AmbientGround, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _camPos, camPos, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogDensity, 0f, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _perPixel, 0, ShaderUniformDataType.Int);
        _frameShadows = false;
        _material.Maps[(int)MaterialMapIndex.Brdf].Texture = GpuResources.White;
        _lastShadowOn = -1;
    }

    public void SetMaterial(Texture2D texture, PColor color, Vector2 uvScale, Vector2 uvOffset, bool unlit,
        PColor emission, bool receiveShadows)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(color);
        var uv = new Vector4(uvScale, uvOffset.X, uvOffset.Y);
        if (uv != _lastUv)
        {
            SetShaderValue(_shader, _uvTransform, uv, ShaderUniformDataType.Vec4);
            _lastUv = uv;
        }
        int u = unlit ? 1 : 0;
        if (u != _lastUnlit)
        {
            SetShaderValue(_shader, _unlit, u, ShaderUniformDataType.Int);
            _lastUnlit = u;
        }
        var e = emission.ToVector3();
        if (e != _lastEmission)
        {
            SetShaderValue(_shader, _emission, e, ShaderUniformDataType.Vec3);
            _lastEmission = e;
        }
        int s = _frameShadows && receiveShadows ? 1 : 0;
        if (s != _lastShadowOn)
        {
            SetShaderValue(_shader, _shadowOn, s, ShaderUniformDataType.Int);
            _lastShadowOn = s;
        }
    }

    public void Dispose()
    {
        UnloadShader(_shader);
    }
}

/// <summary>The full-screen sky gradient.</summary>
internal sealed class SkyShader : IDisposable
{
    private readonly Shader _shader;
    private readonly int _invVP, _resolution, _camPos, _top, _horizon, _ground, _sunDir, _sunColor;

    public SkyShader()
    {
        _shader = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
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
        if (!Matrix4x4.Invert(viewProjection, out var inv)) return;
        SetShaderValueMatrix(_shader, _invVP, Matrix4x4.Transpose(inv));
        SetShaderValue(_shader, _resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        SetShaderValue(_shader, _camPos, camPos, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _top, s.SkyTopColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _horizon, s.SkyHorizonColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ground, s.SkyGroundColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _sunDir, light.SunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _sunColor, light.SunColor, ShaderUniformDataType.Vec3);
        BeginShaderMode(_shader);
        DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        EndShaderMode();
    }

    public void Dispose() => UnloadShader(_shader);
}
