using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Frontend;

/// <summary>On the engine button's lamp: lit while the current vehicle takes the player's input (its engine is
/// on), dark while it waits for the engine button.</summary>
public sealed class EngineLamp : Component
{
    public Color On = new(0.3f, 0.85f, 0.45f);
    public Color Off = new(0.3f, 0.32f, 0.36f);

    private UIImage? _image;

    protected override void OnEnabled() => _image = GetComponent<UIImage>();

    protected override void OnFrame()
    {
        if (_image is null) return;
        bool running = VehicleManager.instance?.Current is { ControlActive: true };
        _image.Color = running ? On : Off;
    }
}
