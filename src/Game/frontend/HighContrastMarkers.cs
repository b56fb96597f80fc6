using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Frontend;

/// <summary>
/// In the play scene, with "highcontrast" on: every mission point's minimap marker (the markers kept on the
/// map's edge) is drawn in <see cref="MarkerColor"/>, <see cref="SizeScale"/> times larger and above the other
/// icons, markers that appear later included. Off, the markers keep the look the scene gave them.
/// </summary>
public sealed class HighContrastMarkers : Component
{
    /// <summary>Magenta: unlike anything on the green and grey map.</summary>
    public static readonly Color MarkerColor = new(1f, 0.15f, 0.85f);
    public const float SizeScale = 1.6f;
    public const int OrderBoost = 100;

    private readonly Dictionary<MinimapIcon, (Color Color, float Size, int Order)> _original = new();
    private bool _on;

    public static bool IsOn(Engine engine) =>
        StoredOptions.ReadInt(engine.Settings, engine.Log, OptionKeys.HighContrastMarkers, 0, 0, 1) == 1;

    public static void Set(Engine engine, bool on)
    {
        engine.Settings.SetInt(OptionKeys.HighContrastMarkers, on ? 1 : 0);
        foreach (var markers in engine.ActiveScene.FindComponents<HighContrastMarkers>()) markers.Refresh();
    }

    protected override void OnStart() => Refresh();

    /// <summary>Reads the option again (it changed).</summary>
    public void Refresh()
    {
        _on = IsOn(Engine);
        if (_on) return;
        foreach (var (icon, look) in _original)
        {
            icon.Color = look.Color;
            icon.Size = look.Size;
            icon.Order = look.Order;
        }
        _original.Clear();
    }

    protected override void OnFrame()
    {
        if (!_on) return;
        var icons = MinimapSystem.Of(Scene).Icons;
        for (int i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            if (!icon.ClampToEdge) continue;
            if (!_original.ContainsKey(icon))
            {
                _original[icon] = (icon.Color, icon.Size, icon.Order);
                icon.Size *= SizeScale;
                icon.Order += OrderBoost;
            }
            icon.Color = MarkerColor;
        }
    }
}
