using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

/// <summary>Where a part of a <see cref="MirrorView"/>'s picture is shown: <see cref="Source"/> is the part of
/// the picture as the mirror shows it (0..1, x to the right of the shown, flipped picture, y down);
/// <see cref="Screen"/> is the pane on the 1280×720 reference canvas (y from the top), its x measured from the
/// window's left edge, centre or right edge by <see cref="AnchorX"/> (0, 0.5 or 1), so panes at the edges follow
/// a wider window.</summary>
public readonly record struct MirrorPane(Rect Screen, Rect Source, float AnchorX = 0.5f);

/// <summary>
/// A mirror: the view from its object along its forward (+Z) axis, drawn into a picture every
/// <see cref="RedrawFrames"/> frames (in between the last picture is shown again) and shown flipped left to
/// right, as a mirror shows it, in its <see cref="Panes"/> over the 3D view. Shown while its component is enabled,
/// its object active and <see cref="Visible"/> is set.
/// </summary>
public sealed class MirrorView : Component
{
    private float _fov = 24f, _near = 0.3f, _far = 250f, _aspect = 4f;
    private int _redraw = 3, _height = 128;

    /// <summary>Vertical field of view of the picture, degrees (1 to 120).</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = float.IsFinite(value) ? Math.Clamp(value, 1f, 120f) : 24f;
    }

    public float NearClip
    {
        get => _near;
        set => _near = float.IsFinite(value) ? Math.Max(0.01f, value) : 0.3f;
    }

    /// <summary>Nothing farther than this is drawn in the mirror; kept beyond the near clip.</summary>
    public float FarClip
    {
        get => MathF.Max(_far, _near + 0.01f);
        set => _far = float.IsFinite(value) ? value : 250f;
    }

    /// <summary>Width over height of the whole picture (0.25 to 8).</summary>
    public float Aspect
    {
        get => _aspect;
        set => _aspect = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 8f) : 4f;
    }

    /// <summary>Height of the picture in pixels (16 to 1024); its width follows <see cref="Aspect"/>.</summary>
    public int PixelHeight
    {
        get => _height;
        set => _height = Math.Clamp(value, 16, 1024);
    }

    /// <summary>Frames from one picture to the next (1 draws every frame, at most 60).</summary>
    public int RedrawFrames
    {
        get => _redraw;
        set => _redraw = Math.Clamp(value, 1, 60);
    }

    /// <summary>Physics layers drawn in the mirror (all by default).</summary>
    public int CullingMask { get; set; } = ~0;
    public bool Visible { get; set; } = true;
    public Color FrameColor { get; set; } = new(0.05f, 0.05f, 0.06f, 1f);
    /// <summary>Width of the frame round each pane, reference pixels.</summary>
    public float FrameWidth { get; set; } = 5f;
    public List<MirrorPane> Panes { get; } = new();

    /// <summary>Whether the mirror is on screen now.</summary>
    public bool Shown => IsActiveAndEnabled && Visible && Panes.Count > 0;

    public Matrix4x4 ViewMatrix => Camera.ViewFrom(Transform.Position, Transform.Rotation);
    public Matrix4x4 ProjectionMatrix => Camera.Perspective(FieldOfView, Aspect, NearClip, FarClip);

    /// <summary>Where a world point shows in the mirror's picture: x and y from 0 to 1 across the shown
    /// (flipped) picture, x to the right and y down, and z the distance along the mirror's axis (negative
    /// behind it). A point is in the picture when x and y lie in 0..1 and z between the clips.</summary>
    public Vector3 WorldToPicture(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        // The view's right is the mirror picture's left.
        return new Vector3(1f - (clip.X / w + 1f) * 0.5f, (1f - clip.Y / w) * 0.5f, view.Z);
    }

    protected internal override void OnEnabled() => MirrorSystem.Of(Scene).Views.Add(this);
    protected internal override void OnDisabled() => Scene.FindSystem<MirrorSystem>()?.Views.Remove(this);
}

/// <summary>The live mirrors of a scene.</summary>
public sealed class MirrorSystem : ISceneSystem
{
    public FrameStage Stage => FrameStage.SceneData;

    internal readonly List<MirrorView> Views = new();

    public static MirrorSystem Of(Scene scene) => scene.GetSystem(static _ => new MirrorSystem());

    public IReadOnlyList<MirrorView> All => Views;

    void ISceneSystem.Unload() => Views.Clear();
}
