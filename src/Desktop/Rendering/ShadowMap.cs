using System.Numerics;
using Raylib_cs;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace HillRoute.Desktop.Rendering;

/// <summary>The sun's depth map over a square around the camera, re-fitted every frame and snapped to
/// whole texels so shadow edges do not shimmer while the camera moves.</summary>
internal sealed class ShadowMap
{
    /// <summary>Metres towards the sun that casters may stand above the shadowed area.</summary>
    private const float CasterReach = 250f;

    private RenderTexture2D _target;
    private int _failedSize;

    public HillRoute.Platform.Core.EngineLog? Log { get; set; }
    public int Size { get; private set; }
    public bool IsReady { get; private set; }
    public Matrix4x4 LightViewProjection { get; private set; }
    public float TexelWorld { get; private set; }
    public Texture2D DepthTexture => _target.Depth;

    /// <summary>Metres from the camera within which sun shadows fall (they fade out towards it).</summary>
    public float Distance { get; private set; }

    public void Render(SceneRenderer renderer, RenderRegistry registry, QualityLevel quality, Camera camera, float aspect,
        Vector3 sunDirection)
    {
        IsReady = false;
        Distance = MathF.Max(5f, quality.ShadowDistance);
        var (ahead, radius) = Reach(camera.FieldOfView, aspect, Distance);
        // The map covers the sphere around what the view shows within the shadow distance (the edge fade's
        // strip beside it), at the texel size the level's map size gives over a square twice the distance
        // wide: as sharp as that square, on fewer texels, and no caster outside it is drawn.
        float half = radius * 1.05f;
        float texel = 2f * Distance / quality.ShadowMapSize;
        int size = MapSize(2f * half, texel, quality.ShadowMapSize);
        // A view widening for a moment (the nitro's lens) keeps the map it has rather than making a new one.
        if (_target.Id != 0 && Size >= size && Size - size <= 256) size = Size;
        if (!Ensure(size)) return;
        var cam = camera.Transform;
        var forward = cam.Forward;
        var center = cam.Position + forward * ahead;

        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = MathUtil.LookRotation(sunDirection, up);
        var rotationView = Camera.ViewFrom(Vector3.Zero, rotation);
        var lc = Vector3.Transform(center, rotationView);
        TexelWorld = 2f * half / Size;
        lc.X = MathF.Floor(lc.X / TexelWorld) * TexelWorld;
        lc.Y = MathF.Floor(lc.Y / TexelWorld) * TexelWorld;
        var view = rotationView * Matrix4x4.CreateTranslation(-lc.X, -lc.Y, -lc.Z + CasterReach);
        var projection = Camera.Orthographic(2f * half, 2f * half, 0.5f, CasterReach + 2f * half);
        LightViewProjection = view * projection;

        Submit.BeginTextureMode(_target);
        Submit.ClearScreenBuffers();
        renderer.Begin3D(view, projection);
        // Back faces into the map: closed low-poly solids then shade themselves without acne.
        Rlgl.SetCullFace(0);
        renderer.DrawCasters(registry, Frustum.FromViewProjection(LightViewProjection));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        renderer.End3D();
        Submit.EndTextureMode();
        IsReady = true;
    }

    /// <summary>The smallest sphere around the part of a view (vertical field of view in degrees, width over
    /// height) within <paramref name="distance"/> of its eye: how far ahead of the eye its centre lies and its
    /// radius. The view's corner rays bound it, a cone cut off by the sphere of that distance.</summary>
    public static (float Ahead, float Radius) Reach(float fieldOfView, float aspect, float distance)
    {
        float tv = MathF.Tan(Math.Clamp(fieldOfView, 1f, 170f) * MathF.PI / 360f);
        float th = tv * Math.Clamp(aspect, 0.1f, 10f);
        float cos = 1f / MathF.Sqrt(1f + tv * tv + th * th);
        float sin = MathF.Sqrt(1f - cos * cos);
        // Wide views: the circle where the corner rays meet the distance holds the eye too.
        if (cos <= sin) return (distance * cos, distance * sin);
        // Narrow ones: a sphere through the eye and that circle.
        float r = distance / (2f * cos);
        return (r, r);
    }

    /// <summary>Texels for a map <paramref name="width"/> wide at <paramref name="texel"/> metres a texel, in
    /// steps of 64, at most the level's size.</summary>
    public static int MapSize(float width, float texel, int max)
    {
        if (!(texel > 0f) || !float.IsFinite(width)) return max;
        int size = (int)MathF.Ceiling(width / texel / 64f) * 64;
        return Math.Clamp(size, 64, max);
    }

    private bool Ensure(int size)
    {
        if (size == Size && _target.Id != 0) return true;
        if (size == _failedSize) return false;
        Release();
        if (!Gl.Available)
        {
            // The lookups need the map's compare mode, which only a direct OpenGL call sets.
            _failedSize = size;
            Log?.Warning("Shadow maps need OpenGL calls that are not available here; drawing without shadows.");
            return false;
        }
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (complete) CompareWhenSampled(depth);
        if (!complete)
        {
            // Not retried every frame: the view goes on without shadows at this size.
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            _failedSize = size;
            Log?.Warning($"A {size}×{size} shadow map is not available here; drawing without shadows.");
            return false;
        }
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Size = size;
        return true;
    }

    /// <summary>Lookups compare against the stored depth and filter the four nearest results: one tap
    /// gives a smoothed shadow edge.</summary>
    private static void CompareWhenSampled(uint depth)
    {
        if (!Gl.Available) return;
        Gl.BindTexture(Gl.Texture2D, depth);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, (int)Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, (int)Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareMode, (int)Gl.CompareRefToTexture);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareFunc, (int)Gl.LessOrEqual);
        Gl.BindTexture(Gl.Texture2D, 0);
    }

    public void Release()
    {
        IsReady = false;
        if (_target.Id == 0) return;
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
        Size = 0;
    }
}
