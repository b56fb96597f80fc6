using HillRoute.Platform.Core;

namespace HillRoute.Game.Vehicles;

/// <summary>
/// Holder of the five on-screen driving buttons, each an object carrying a <see cref="PressButton"/>. Every
/// frame it hands their values to the current vehicle's controller, which reads them in every control mode.
/// </summary>
public class MobileButtons : Component
{
    public SceneObject? AcclButton;
    public SceneObject? BrakeButton;
    public SceneObject? LeftButton;
    public SceneObject? RightButton;
    public SceneObject? NitroButton;

    private PressButton? _accl, _brake, _left, _right, _nitro;
    private bool _found;

    protected override void OnFrame()
    {
        if (!_found)
        {
            _accl = AcclButton?.GetComponent<PressButton>();
            _brake = BrakeButton?.GetComponent<PressButton>();
            _left = LeftButton?.GetComponent<PressButton>();
            _right = RightButton?.GetComponent<PressButton>();
            _nitro = NitroButton?.GetComponent<PressButton>();
            _found = true;
        }
        var controller = VehicleManager.instance?.Current;
        if (controller is null) return;
        controller.TouchGas = _accl?.input ?? 0f;
        controller.TouchBrake = _brake?.input ?? 0f;
        controller.TouchLeft = _left?.input ?? 0f;
        controller.TouchRight = _right?.input ?? 0f;
        controller.TouchNitro = _nitro?.input ?? 0f;
    }
}
