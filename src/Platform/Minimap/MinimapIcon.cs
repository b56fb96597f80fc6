using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Minimap;

public enum MinimapIconShape { Circle, Square, Diamond, Arrow }

/// <summary>Marks its object on the minimap. <see cref="Hide"/> takes it off the map without touching the object.</summary>
public sealed class MinimapIcon : Component
{
    public Color Color { get; set; } = Color.Yellow;
    /// <summary>Diameter in reference pixels.</summary>
    public float Size { get; set; } = 12f;
    public MinimapIconShape Shape { get; set; } = MinimapIconShape.Circle;
    /// <summary>An arrow turns with its object's heading.</summary>
    public bool RotateWithObject { get; set; } = true;
    /// <summary>Keeps the icon on the map's edge when its object is beyond it (mission points).</summary>
    public bool ClampToEdge { get; set; }
    /// <summary>Higher orders are drawn on top.</summary>
    public int Order { get; set; }
    public bool Shown { get; set; } = true;

    /// <summary>On the map now: shown, enabled and on an active object.</summary>
    public bool IsOnMap => Shown && IsActiveAndEnabled;

    public void Show() => Shown = true;
    public void Hide() => Shown = false;

    protected internal override void OnEnabled() => MinimapSystem.Of(Scene).IconList.Add(this);
    protected internal override void OnDisabled() => Scene.FindSystem<MinimapSystem>()?.IconList.Remove(this);
}
