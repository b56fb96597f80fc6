using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Minimap;

/// <summary>
/// The top-down map in a corner of the driving display: it follows <see cref="Target"/>, shows the
/// ground around it from above and the <see cref="MinimapIcon"/>s of tracked objects. It is drawn while
/// its component is enabled, its object active and <see cref="Visible"/> is set.
/// Map coordinates: (0, 0) at the target, ±1 at the map's edges, +Y up on the screen (the target's
/// heading when <see cref="RotateWithTarget"/>, else world +Z).
/// </summary>
public sealed class Minimap : Component
{
    private float _viewSize = 160f;

    /// <summary>The object the map follows; null shows the map around the origin.</summary>
    public Transform? Target { get; set; }

    public void SetTarget(SceneObject? target) => Target = target?.Transform;

    /// <summary>World metres across the map (zoom); at least 1.</summary>
    public float ViewSize
    {
        get => _viewSize;
        set => _viewSize = float.IsFinite(value) ? MathF.Max(1f, value) : 160f;
    }

    /// <summary>Height of the top-down view above the target, metres (everything below it is drawn).</summary>
    public float Height { get; set; } = 250f;
    /// <summary>Turns the map so the target's heading points up.</summary>
    public bool RotateWithTarget { get; set; } = true;
    /// <summary>Side of the map on the 1280×720 reference canvas.</summary>
    public float ScreenSize { get; set; } = 220f;
    /// <summary>Distance from the top-right corner of the window, reference pixels.</summary>
    public float Margin { get; set; } = 16f;
    /// <summary>Drawn in the middle of the window instead of its top-right corner (a full map).</summary>
    public bool Centered { get; set; }
    /// <summary>Physics layers drawn on the map (all by default).</summary>
    public int CullingMask { get; set; } = ~0;
    public Color BackgroundColor { get; set; } = new(0.16f, 0.2f, 0.16f);
    public Color FrameColor { get; set; } = new(0.95f, 0.95f, 0.95f, 0.9f);
    public bool Visible { get; set; } = true;

    /// <summary>Whether the map is on screen now.</summary>
    public bool Shown => IsActiveAndEnabled && Visible;

    public void Show() => Visible = true;
    public void Hide() => Visible = false;

    public Vector3 Center => Target?.Position ?? Vector3.Zero;

    /// <summary>Heading of the map's up direction in degrees about world Y (0 = world +Z).</summary>
    public float Heading
    {
        get
        {
            if (!RotateWithTarget || Target is null) return 0f;
            var f = Target.Forward;
            if (f.X * f.X + f.Z * f.Z < 1e-8f) return 0f;
            return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        }
    }

    /// <summary>Where a world point falls on the map (see the class remarks).</summary>
    public Vector2 WorldToMap(Vector3 world)
    {
        var d = world - Center;
        float h = Heading * MathUtil.Deg2Rad;
        float c = MathF.Cos(h), s = MathF.Sin(h);
        // Rotate the offset by −heading about Y: the heading direction maps to screen up.
        float right = d.X * c - d.Z * s;
        float up = d.X * s + d.Z * c;
        float half = ViewSize * 0.5f;
        return new Vector2(right / half, up / half);
    }

    /// <summary>The map's top-down camera: its position and the rotation that looks straight down with the
    /// map's up direction as the screen's up.</summary>
    public (Vector3 Position, Quaternion Rotation) ViewPose()
    {
        var pos = Center + new Vector3(0, Height, 0);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading * MathUtil.Deg2Rad) *
                  Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return (pos, rot);
    }

    protected internal override void OnEnabled() => MinimapSystem.Of(Scene).Maps.Add(this);
    protected internal override void OnDisabled() => Scene.FindSystem<MinimapSystem>()?.Maps.Remove(this);
}

/// <summary>The live minimaps and icons of a scene.</summary>
public sealed class MinimapSystem : ISceneSystem
{
    public FrameStage Stage => FrameStage.SceneData;

    internal readonly List<Minimap> Maps = new();
    internal readonly List<MinimapIcon> IconList = new();

    public static MinimapSystem Of(Scene scene) => scene.GetSystem(static _ => new MinimapSystem());

    /// <summary>The first minimap that is shown, or null.</summary>
    public Minimap? Shown
    {
        get
        {
            foreach (var m in Maps)
                if (m.Shown) return m;
            return null;
        }
    }

    public IReadOnlyList<MinimapIcon> Icons => IconList;

    void ISceneSystem.Unload()
    {
        Maps.Clear();
        IconList.Clear();
    }
}
