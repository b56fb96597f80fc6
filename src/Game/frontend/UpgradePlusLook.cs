using HillRoute.Game.Frontend;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Frontend;

/// <summary>On an upgrade's "+" button: drawn dimmed while the balance cannot pay the next level. It stays
/// pressable, so a press still gives the refusal (sound and notice).</summary>
public sealed class UpgradePlusLook : Component
{
    public enum Item { Engine, Steer, Brake }

    public Item Of;

    private UIButton? _button;
    private ButtonLook _normal;
    private Color _labelColor;
    private bool _dimmed;

    /// <summary>Whether the button shows as unaffordable now.</summary>
    public bool Dimmed => _dimmed;

    protected override void OnCreate()
    {
        _button = GetComponent<UIButton>();
        if (_button is null) return;
        _normal = _button.Look;
        _labelColor = _button.Label?.Color ?? Color.White;
    }

    protected override void OnFrame()
    {
        if (_button is null || VehicleUpgrader.instance is not { } upgrader || GameManager.instance is not { } gm) return;
        if ((uint)upgrader.TNum >= (uint)upgrader.Vehicle.Length || upgrader.Vehicle[upgrader.TNum] is not { } levels) return;
        int stored = Of switch { Item.Engine => levels.Enigne, Item.Steer => levels.Steer, _ => levels.Brake };
        bool dim = !upgrader.Affordable(stored, gm.coinval);
        if (dim == _dimmed) return;
        _dimmed = dim;
        var disabled = _normal.Disabled;
        _button.Look = dim ? new ButtonLook { Normal = disabled, Hover = disabled, Pressed = disabled, Disabled = disabled } : _normal;
        if (_button.Label is { } label) label.Color = dim ? _labelColor.WithAlpha(_labelColor.A * 0.55f) : _labelColor;
    }
}
