using System.Numerics;
using Raylib_cs;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;
using PColor = HillRoute.Platform.Rendering.Color;
using PMaterial = HillRoute.Platform.Rendering.Material;
using PMesh = HillRoute.Platform.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace HillRoute.Desktop.Rendering;

/// <summary>
/// Draws the active scene's main camera view: shadow pass, opaque meshes, sprites, the sky behind them,
/// then transparent meshes from back to front, with one lit and fogged shader, into the window or a
/// scene target (render scale, anti-aliasing). It builds its own left-handed view and
/// projection matrices (x to the right of the screen), so the world's clockwise front faces arrive
/// on screen clockwise; meshes are uploaded with reversed winding for OpenGL's counter-clockwise culling.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Engine _engine;
    private readonly LitShader _lit;
    private readonly Shader _depthShader;
    private RMaterial _depthMaterial;
    private readonly SkyShader _sky;
    private readonly ShadowMap _shadow = new();
    private readonly MinimapRenderer _minimap;
    private readonly MirrorRenderer _mirrors;
    private readonly LabelRenderer _labels;
    private readonly PMaterial _defaultMaterial = new("Default");
    private readonly PMesh _spriteQuad;
    private readonly SceneTarget _target;
    private readonly RenderScaleController _scale = new(60f);
    private readonly LocalLightPass _localLights = new();
    private int _scaleLevel = -1;
    private Transparent[] _transparent = new Transparent[64];
    private int _transparentCount;
    private Matrix4x4 _savedProjection, _savedModelView;
    /// <summary>Metres from the camera that this frame's view receives sun shadows within.</summary>
    private float _shadowReach;

    private readonly FrameStats _stats;

    internal SceneRenderer(Engine engine, string assetsDir, FrameStats stats)
    {
        _engine = engine;
        _stats = stats;
        GpuResources.Initialize(engine.Log);
        _lit = new LitShader();
        _shadow.Log = engine.Log;
        _depthShader = Submit.LoadShader(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthMaterial = LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _sky = new SkyShader();
        _target = new SceneTarget(engine.Log);
        _minimap = new MinimapRenderer(this);
        _mirrors = new MirrorRenderer(this);
        _labels = new LabelRenderer(assetsDir, engine.Log);
        _spriteQuad = MeshBuilder.Transformed(MeshBuilder.Quad(), Matrix4x4.CreateTranslation(0.5f, 0.5f, 0f));
        _spriteQuad.Name = "SpriteQuad";
        engine.Scenes.SceneActivated += scene =>
        {
            GpuResources.ReleaseAll();
            GpuResources.Reserve(scene);
            _minimap.Forget();
            _mirrors.Forget();
            _shadow.Forget();
        };
    }

    /// <summary>Shadow strength below which the sun casts none (its shadow pass is left out).</summary>
    public const float FaintShadow = 0.15f;

    /// <summary>Draws physics colliders and recent rays over the view, and the frame-time read-out (F3).</summary>
    public bool ShowPhysics { get; set; }

    private readonly FrameReadout _readout = new();

    /// <summary>The frame-time read-out, over the interface, while the F3 view is on.</summary>
    public void DrawReadout(int width, int height)
    {
        if (ShowPhysics) _readout.Draw(_labels.Font, _stats, QualitySettings.For(_engine), _target.Mode, width, height);
    }

    internal LitShader Lit => _lit;
    internal LabelRenderer Labels => _labels;

    /// <summary>Draws the scene into the current target of the given size (the window).</summary>
    public void Draw(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var scene = _engine.ActiveScene;
        var registry = scene.FindSystem<RenderRegistry>();
        var camera = registry is null ? null : Camera.Main(scene);
        var quality = QualitySettings.For(_engine).Current;
        _stats.BeginDraw();
        if (camera is null)
        {
            Submit.ClearBackground(new RColor(24, 28, 36, 255));
            _labels.Draw(registry, width, height);
            GpuResources.EndFrame();
            _stats.EndDraw();
            return;
        }

        var settings = RenderSettings.Of(scene);
        var sun = registry!.Sun;
        var frame = new FrameLight(settings, sun);
        var camPos = camera.Transform.Position;
        var view = camera.ViewMatrix;
        var projection = Camera.Perspective(camera.FieldOfView, (float)width / height, camera.NearClip, camera.FarClip);

        // Off-screen passes first: raylib cannot nest render targets.
        // A sun whose shadows are too faint to see (under cloud, a dark level's moon) needs no shadow pass.
        bool shadows = sun is { ShadowStrength: >= FaintShadow } && quality.ShadowMapSize > 0;
        if (shadows) _shadow.Render(this, registry, quality, camera, (float)width / height, frame.SunDirection);
        else _shadow.Release();
        _shadowReach = 0f;
        var minimap = scene.FindSystem<MinimapSystem>()?.Shown;
        if (minimap != null) _minimap.RenderMap(registry, minimap, quality, frame);
        _mirrors.Render(scene, registry, settings, frame);

        float scale = RenderScaleFor(quality);
        // Below the lowest render scale the target frame rate draws soft shadows hard.
        bool eased = quality.TargetFrameRate && _scale.Eased && quality.SoftShadows && shadows;
        _target.Begin(width, height, scale, quality.AntiAliasing);

        var clear = camera.ClearMode == CameraClearMode.SolidColor ? camera.ClearColor : settings.FogColor;
        Submit.ClearBackground(ToRl(clear));
        Begin3D(view, projection);
        int level = QualitySettings.For(_engine).Level;
        var rain = scene.FindSystem<Precipitation>();
        float wetness = rain is not null && level >= Precipitation.WetSheenFrom ? rain.Wetness : 0f;
        _lit.SetFrame(frame, camPos, settings.FogEnabled ? settings.FogDensity : 0f, settings.FogColor,
            quality.PerPixelLighting, shadows ? _shadow : null, quality.SoftShadows && !eased,
            _localLights.Prepare(scene, camPos, level), wetness);
        _shadowReach = shadows && _shadow.IsReady ? _shadow.Distance : 0f;
        var frustum = Frustum.FromViewProjection(view * projection);
        DrawOpaque(registry, frustum, camPos, quality.DetailDistance, ~0, collectTransparent: true);
        DrawSprites(registry, frustum);
        if (camera.ClearMode == CameraClearMode.Sky && settings.SkyEnabled)
            DrawSkyBehind(view * projection, camPos, settings, frame);
        DrawTransparent();
        if (ShowPhysics) PhysicsDebugDraw.Draw(scene);
        End3D();
        _target.End(width, height);
        if (rain is { Rain: > 0f }) RainOverlay.Draw(rain, level, _engine.Time.UnscaledTimeSinceStart, width, height);

        _mirrors.Composite(scene, width, height);
        if (minimap != null) _minimap.Composite(minimap, width, height);
        _labels.Draw(registry, width, height);
        GpuResources.EndFrame();
        _stats.RenderScale = scale;
        _stats.Eased = eased;
        _stats.EndDraw();
    }

    /// <summary>The sky where the opaque meshes left the far plane, drawn with the 2D matrices of the
    /// target around the 3D pass.</summary>
    private void DrawSkyBehind(Matrix4x4 viewProjection, Vector3 camPos, RenderSettings settings, in FrameLight frame)
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.DisableDepthMask();
        if (Gl.Available) Gl.DepthFunc(Gl.LessOrEqual);
        _sky.Draw(viewProjection, camPos, settings, frame, _target.Width, _target.Height);
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>The 3D render scale of this frame: the level's, or the target frame rate's within the
    /// level's bounds.</summary>
    private float RenderScaleFor(in QualityLevel quality)
    {
        // The player's render scale caps the level's.
        float cap = WindowPreferences.Of(_engine).RenderScale;
        float max = Math.Clamp(quality.RenderScale * cap, 0.25f, 1f);
        if (!quality.TargetFrameRate) return max;
        int level = QualitySettings.For(_engine).Level;
        if (level != _scaleLevel)
        {
            _scaleLevel = level;
            _scale.Reset(max);
        }
        return Math.Clamp(_scale.Scale, Math.Min(quality.MinRenderScale, max), max);
    }

    /// <summary>Frames to one wait for the drawing: a wait stalls the rasteriser's pipeline (on the software
    /// rasteriser it cost a replay of the default level 10–20 % of its frame rate), so the work time is
    /// sampled, the frames between counting towards the controller's interval.</summary>
    private const int WorkSampleFrames = 4;
    private int _framesSinceSample;
    private double _secondsSinceSample;

    /// <summary>Called by the host when a frame is drawn, before it is shown: with the target frame rate
    /// on, every <see cref="WorkSampleFrames"/> frames waits for the drawing to finish and feeds that frame's
    /// work time to the render scale.</summary>
    internal void FrameWorked(double frameSeconds)
    {
        var quality = QualitySettings.For(_engine).Current;
        if (!quality.TargetFrameRate || QualitySettings.For(_engine).Level != _scaleLevel) return;
        _secondsSinceSample += frameSeconds;
        if (++_framesSinceSample < WorkSampleFrames) return;
        if (Gl.Available) Gl.Finish();
        float max = Math.Clamp(quality.RenderScale * WindowPreferences.Of(_engine).RenderScale, 0.25f, 1f);
        _scale.Update((float)_secondsSinceSample, (float)_stats.SecondsSinceFrameStart, Math.Min(quality.MinRenderScale, max), max);
        _framesSinceSample = 0;
        _secondsSinceSample = 0;
    }

    internal void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    internal void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws every visible opaque renderer on the given layers; transparent ones are queued.</summary>
    internal void DrawOpaque(RenderRegistry registry, in Frustum frustum, Vector3 camPos, float detailDistance,
        int layerMask, bool collectTransparent)
    {
        _transparentCount = 0;
        var list = registry.MeshRenderers;
        float detail2 = float.IsPositiveInfinity(detailDistance) ? float.PositiveInfinity : detailDistance * detailDistance;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible || r.Mesh is not { } mesh || (layerMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            var world = r.Transform.LocalToWorld;
            var (center, radius) = Frustum.Sphere(mesh.Bounds, world);
            if (!frustum.Intersects(center, radius)) continue;
            float d2 = Vector3.DistanceSquared(center, camPos);
            if (r.IsDetail && d2 > detail2) continue;
            var material = r.SharedMaterial ?? _defaultMaterial;
            if (material.Transparent)
            {
                if (collectTransparent) QueueTransparent(r, d2);
                continue;
            }
            // Beyond the shadow distance a mesh is drawn without the lookups.
            DrawMesh(mesh, material, world, r.ReceiveShadows && MathF.Sqrt(d2) - radius < _shadowReach);
        }
    }

    /// <summary>Draws one shadow caster with the depth-only shader (the shadow map pass).</summary>
    internal void DrawCaster(MeshRenderer r)
    {
        var gpu = GpuResources.GetMesh(r.Mesh!);
        if (gpu is null) return;
        var m = Matrix4x4.Transpose(r.Transform.LocalToWorld);
        foreach (var part in gpu.Parts)
        {
            Submit.DrawMesh(part, _depthMaterial, m);
            _stats.CountDraw(part.TriangleCount);
        }
    }

    private void DrawMesh(PMesh mesh, PMaterial material, in Matrix4x4 world, bool receiveShadows)
    {
        var gpu = GpuResources.GetMesh(mesh);
        if (gpu is null) return;
        var texture = material.MainTexture is { } t ? GpuResources.GetTexture(t) : GpuResources.White;
        _lit.SetMaterial(texture, material.Color, material.MainTextureScale, material.MainTextureOffset,
            material.Unlit, material.Emission, receiveShadows);
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        var m = Matrix4x4.Transpose(world);
        foreach (var part in gpu.Parts)
        {
            Submit.DrawMesh(part, _lit.Material, m);
            _stats.CountDraw(part.TriangleCount);
        }
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprites(RenderRegistry registry, in Frustum frustum)
    {
        var sprites = registry.SpriteRenderers;
        if (sprites.Count == 0) return;
        var gpu = GpuResources.GetMesh(_spriteQuad);
        if (gpu is null) return;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (!s.Visible || s.Sprite is not { } sprite) continue;
            var (min, max) = s.LocalRect;
            var size = max - min;
            var world = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(min.X, min.Y, 0f) *
                        s.Transform.LocalToWorld;
            var (center, radius) = Frustum.Sphere(_spriteQuad.Bounds, world);
            if (!frustum.Intersects(center, radius)) continue;
            var uv = sprite.UVRect;
            var uvScale = new Vector2(s.FlipX ? -uv.Width : uv.Width, s.FlipY ? -uv.Height : uv.Height);
            var uvOffset = new Vector2(s.FlipX ? uv.X + uv.Width : uv.X, s.FlipY ? uv.Y + uv.Height : uv.Y);
            _lit.SetMaterial(GpuResources.GetTexture(sprite.Texture), s.Color, uvScale, uvOffset, s.Unlit, PColor.Black, true);
            var m = Matrix4x4.Transpose(world);
            foreach (var part in gpu.Parts)
            {
                Submit.DrawMesh(part, _lit.Material, m);
                _stats.CountDraw(part.TriangleCount);
            }
        }
        Rlgl.EnableBackfaceCulling();
    }

    private void QueueTransparent(MeshRenderer r, float distance2)
    {
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        _transparent[_transparentCount++] = new Transparent(r, distance2);
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        SortFarFirst(_transparent, _transparentCount);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
        {
            var r = _transparent[i].Renderer;
            DrawMesh(r.Mesh!, r.SharedMaterial!, r.Transform.LocalToWorld, r.ReceiveShadows);
            _transparent[i] = default;
        }
        Rlgl.EnableDepthMask();
        _transparentCount = 0;
    }

    internal static RColor ToRl(PColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        _target.Dispose();
        _shadow.Release();
        _minimap.Dispose();
        _mirrors.Dispose();
        _labels.Dispose();
        GpuResources.ReleaseAll();
        _lit.Dispose();
        _sky.Dispose();
        UnloadShader(_depthShader);
    }

    private readonly record struct Transparent(MeshRenderer Renderer, float Distance2);

    /// <summary>Insertion sort, farthest first: few items, nearly sorted from frame to frame, and unlike
    /// Array.Sort with a comparer it allocates nothing.</summary>
    private static void SortFarFirst(Transparent[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Distance2 < item.Distance2)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}

/// <summary>The sun and ambient light of a frame, resolved once.</summary>
internal readonly struct FrameLight
{
    public FrameLight(RenderSettings settings, SunLight? sun)
    {
        var dir = sun?.Direction ?? new Vector3(0.3f, -1f, 0.4f);
        SunDirection = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : -Vector3.UnitY;
        SunColor = sun is null ? Vector3.Zero : sun.Color.ToVector3() * MathF.Max(0f, sun.Intensity);
        ShadowStrength = sun is null ? 0f : Math.Clamp(sun.ShadowStrength, 0f, 1f);
        AmbientSky = settings.AmbientColor.ToVector3();
        AmbientGround = settings.AmbientGroundColor.ToVector3();
    }

    public Vector3 SunDirection { get; }
    public Vector3 SunColor { get; }
    public float ShadowStrength { get; }
    public Vector3 AmbientSky { get; }
    public Vector3 AmbientGround { get; }
}
