using System.Numerics;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;

namespace HillRoute.Game.Frontend;

/// <summary>
/// The full map: the map action (M unless rebound) turns the driving display's minimap into a map of the whole
/// world in the middle of the window, north up, with every marker on it, and back. It sits on the minimap's
/// object, so it works while the driving display shows and closes when the object is switched off.
/// </summary>
public sealed class FullMap : Component
{
    public Minimap? Map;
    /// <summary>A marker at the middle of the world, which the full map looks down on.</summary>
    public Transform? Centre;
    /// <summary>World metres across the full map.</summary>
    public float WorldSize = 520f;
    /// <summary>Side of the full map on the 1280×720 reference canvas.</summary>
    public float ScreenSize = 600f;
    /// <summary>Shown while the full map is open (its caption).</summary>
    public SceneObject? Caption;

    private float _viewSize, _screenSize;
    private bool _rotate;
    private Transform? _target;

    public bool IsOpen { get; private set; }

    protected override void OnStart() => Caption?.SetActive(false);

    protected override void OnFrame()
    {
        if (KeyBindings.Of(Engine).Map.WasPressed(Engine.Input) && Time.TimeScale > 0f) Toggle();
    }

    protected override void OnDisabled() => Close();

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (IsOpen || Map is null) return;
        IsOpen = true;
        _viewSize = Map.ViewSize;
        _screenSize = Map.ScreenSize;
        _rotate = Map.RotateWithTarget;
        _target = Map.Target;
        Map.ViewSize = WorldSize;
        Map.ScreenSize = ScreenSize;
        Map.RotateWithTarget = false;
        Map.Target = Centre;
        Map.Centered = true;
        Caption?.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen || Map is null) return;
        IsOpen = false;
        Map.ViewSize = _viewSize;
        Map.ScreenSize = _screenSize;
        Map.RotateWithTarget = _rotate;
        // The vehicle manager may have pointed the map at another vehicle meanwhile: keep the newest.
        if (Map.Target == Centre) Map.Target = _target;
        Map.Centered = false;
        Caption?.SetActive(false);
    }

    /// <summary>The middle and the size across of a set of ground points, with a margin.</summary>
    public static (Vector3 Centre, float Size) Bounds(IEnumerable<Vector3> points, float margin)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        if (minX > maxX) return (Vector3.Zero, 2f * margin);
        return (new Vector3((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f), MathF.Max(maxX - minX, maxZ - minZ) + 2f * margin);
    }
}
