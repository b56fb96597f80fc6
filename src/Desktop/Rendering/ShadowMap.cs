using System.Numerics;
using Raylib_cs;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace HillRoute.Desktop.Rendering;

/// <summary>
/// The sun's depth map over a square in front of the camera, snapped to whole texels so shadow edges do not
/// shimmer while the camera moves. The square stays where it was placed while what the view shows within the
/// shadow distance stays inside it, so the casters that stand still are drawn once into a map of their own
/// (<see cref="CasterCache"/> says which) and copied into the sampled map; each frame only the places the moving
/// casters took last frame are copied back from it and the moving casters drawn over them. The square is
/// placed again (and everything drawn) when the view leaves it, the sun turns, a still caster moves or goes,
/// or enough casters have come to rest to be worth drawing into the still map.
/// </summary>
internal sealed class ShadowMap
{
    /// <summary>Metres towards the sun that casters may stand above the shadowed area.</summary>
    private const float CasterReach = 250f;
    /// <summary>The square's room around the view's sphere, as a share of its radius: how far the view may move
    /// before the square is placed again.</summary>
    private const float Room = 0.15f;

    private RenderTexture2D _target, _still;
    private int _failedSize;
    private readonly CasterCache _casters = new();
    private readonly List<MeshRenderer> _moving = new(), _list = new();
    private readonly List<(int X, int Y, int W, int H)> _dirty = new(), _nextDirty = new();
    private bool _placed;
    private Vector3 _placedSun, _placedCenter;
    private float _placedHalf;
    private Matrix4x4 _view, _projection;

    public HillRoute.Platform.Core.EngineLog? Log { get; set; }
    public int Size { get; private set; }
    public bool IsReady { get; private set; }
    public Matrix4x4 LightViewProjection { get; private set; }
    public float TexelWorld { get; private set; }
    public Texture2D DepthTexture => _target.Depth;
    /// <summary>Whole redraws of the map so far (read-out and tests).</summary>
    public int FullDraws { get; private set; }

    /// <summary>Metres from the camera within which sun shadows fall (they fade out towards it).</summary>
    public float Distance { get; private set; }

    public void Render(SceneRenderer renderer, RenderRegistry registry, QualityLevel quality, Camera camera, float aspect,
        Vector3 sunDirection)
    {
        IsReady = false;
        Distance = MathF.Max(5f, quality.ShadowDistance);
        var (ahead, radius) = Reach(camera.FieldOfView, aspect, Distance);
        // The map covers the sphere around what the view shows within the shadow distance (with the edge fade's
        // strip and room to move), at the texel size the level's map size gives over a square twice the distance
        // wide: as sharp as that square, on fewer texels, and no caster outside it is drawn.
        float room = radius * Room;
        float half = radius * 1.05f + room;
        float texel = 2f * Distance / quality.ShadowMapSize;
        int size = MapSize(2f * half, texel, quality.ShadowMapSize);
        // A view widening for a moment (the nitro's lens) keeps the map it has rather than making a new one.
        if (_target.Id != 0 && Size >= size && Size - size <= 256) size = Size;
        if (!Ensure(size)) return;
        var center = camera.Transform.Position + camera.Transform.Forward * ahead;

        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotationView = Camera.ViewFrom(Vector3.Zero, MathUtil.LookRotation(sunDirection, up));
        var lc = Vector3.Transform(center, rotationView);
        bool place = !_placed || Vector3.Dot(sunDirection, _placedSun) < 0.99999f || half > _placedHalf * 1.01f ||
                     half < _placedHalf * 0.9f || MathF.Abs(lc.X - _placedCenter.X) > room ||
                     MathF.Abs(lc.Y - _placedCenter.Y) > room || MathF.Abs(lc.Z - _placedCenter.Z) > room;
        if (place)
        {
            TexelWorld = 2f * half / Size;
            lc.X = MathF.Floor(lc.X / TexelWorld) * TexelWorld;
            lc.Y = MathF.Floor(lc.Y / TexelWorld) * TexelWorld;
            (_placed, _placedSun, _placedCenter, _placedHalf) = (true, sunDirection, lc, half);
            _view = rotationView * Matrix4x4.CreateTranslation(-lc.X, -lc.Y, -lc.Z + CasterReach);
            _projection = Camera.Orthographic(2f * half, 2f * half, 0.5f, CasterReach + 2f * half);
            LightViewProjection = _view * _projection;
            _casters.Forget();
        }

        bool stillValid = _casters.Update(registry, Frustum.FromViewProjection(LightViewProjection)) && !place;
        // A frame being recorded draws the whole map: the recording holds that frame's draws only.
        if (Submit.Recording) DrawWhole(renderer);
        else if (!stillValid) DrawStillThenMoving(renderer);
        else DrawMovingOverStill(renderer);
        IsReady = true;
    }

    /// <summary>Every caster straight into the sampled map.</summary>
    private void DrawWhole(SceneRenderer renderer)
    {
        FullDraws++;
        BeginDepth(_target, renderer, clear: true);
        _casters.Drawn(_list);
        foreach (var r in _list) renderer.DrawCaster(r);
        EndDepth(renderer);
        // The moving ones are the places the next frame copies back from the still map.
        _casters.Moving(_moving);
        MarkDirty();
    }

    /// <summary>The casters at rest into the still map, that copied into the sampled map, the moving ones over it.</summary>
    private void DrawStillThenMoving(SceneRenderer renderer)
    {
        EnsureStill();
        if (_still.Id == 0)
        {
            DrawWhole(renderer);
            return;
        }
        FullDraws++;
        _casters.Resting(_list);
        BeginDepth(_still, renderer, clear: true);
        foreach (var r in _list) renderer.DrawCaster(r);
        EndDepth(renderer);
        _casters.MarkStillDrawn(_list);
        Rlgl.DrawRenderBatchActive();
        CopyStill(0, 0, Size, Size);
        _dirty.Clear();
        DrawMoving(renderer);
    }

    /// <summary>Where the moving casters were, copied back from the still map; the moving ones drawn again.</summary>
    private void DrawMovingOverStill(SceneRenderer renderer)
    {
        Rlgl.DrawRenderBatchActive();
        foreach (var (x, y, w, h) in _dirty) CopyStill(x, y, w, h);
        DrawMoving(renderer);
    }

    private void DrawMoving(SceneRenderer renderer)
    {
        _casters.Moving(_moving);
        if (_moving.Count > 0)
        {
            BeginDepth(_target, renderer, clear: false);
            foreach (var r in _moving) renderer.DrawCaster(r);
            EndDepth(renderer);
        }
        MarkDirty();
    }

    /// <summary>The texel rectangles the moving casters cover now: what the next frame copies back.</summary>
    private void MarkDirty()
    {
        _nextDirty.Clear();
        foreach (var r in _moving)
        {
            if (r.Mesh is not { } mesh) continue;
            var (c, radius) = Frustum.Sphere(mesh.Bounds, r.Transform.LocalToWorld);
            var p = Vector4.Transform(new Vector4(c, 1f), LightViewProjection);
            float px = (p.X * 0.5f + 0.5f) * Size, py = (p.Y * 0.5f + 0.5f) * Size, pr = radius / TexelWorld + 2f;
            int x0 = Math.Clamp((int)MathF.Floor(px - pr), 0, Size), x1 = Math.Clamp((int)MathF.Ceiling(px + pr), 0, Size);
            int y0 = Math.Clamp((int)MathF.Floor(py - pr), 0, Size), y1 = Math.Clamp((int)MathF.Ceiling(py + pr), 0, Size);
            if (x1 > x0 && y1 > y0) _nextDirty.Add((x0, y0, x1 - x0, y1 - y0));
        }
        _dirty.Clear();
        _dirty.AddRange(_nextDirty);
    }

    private void BeginDepth(RenderTexture2D target, SceneRenderer renderer, bool clear)
    {
        Submit.BeginTextureMode(target);
        if (clear) Submit.ClearScreenBuffers();
        renderer.Begin3D(_view, _projection);
        // Back faces into the map: closed low-poly solids then shade themselves without acne.
        Rlgl.SetCullFace(0);
    }

    private static void EndDepth(SceneRenderer renderer)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        renderer.End3D();
        Submit.EndTextureMode();
    }

    private void CopyStill(int x, int y, int w, int h)
    {
        Gl.BindFramebuffer(Gl.ReadFramebuffer, _still.Id);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, _target.Id);
        Gl.BlitFramebuffer(x, y, x + w, y + h, x, y, x + w, y + h, Gl.DepthBufferBit, Gl.Nearest);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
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
        if (!MakeDepth(size, out _target)) return false;
        Size = size;
        return true;
    }

    private void EnsureStill()
    {
        if (_still.Id != 0 && _still.Depth.Width == Size) return;
        ReleaseStill();
        if (!MakeDepth(Size, out _still)) _still = default;
    }

    private bool MakeDepth(int size, out RenderTexture2D made)
    {
        made = default;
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
        made = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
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

    /// <summary>Forgets the casters (a new scene: its renderers are others).</summary>
    public void Forget()
    {
        _placed = false;
        _casters.Clear();
        _dirty.Clear();
    }

    public void Release()
    {
        IsReady = false;
        Forget();
        ReleaseStill();
        if (_target.Id == 0) return;
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
        Size = 0;
    }

    private void ReleaseStill()
    {
        if (_still.Id == 0) return;
        Rlgl.UnloadTexture(_still.Depth.Id);
        Rlgl.UnloadFramebuffer(_still.Id);
        _still = default;
    }
}
