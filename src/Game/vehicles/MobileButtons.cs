using HillRoute.Platform.Core;

namespace HillRoute.Game.Vehicles;

/// <summary>
/// Holder of the five on-screen driving buttons, each an object carrying a <see cref="PressButton"/>. Every
/// frame one is held it hands their values to the current vehicle's controller, which reads them in every
/// control mode.
/// </summary>
public class MobileButtons : Component
{
    public SceneObject? AcclButton;
    public SceneObject? BrakeButton;
    public SceneObject? LeftButton;
    public SceneObject? RightButton;
    public SceneObject? NitroButton;

    private PressButton? _accl, _brake, _left, _right, _nitro;
    private bool _found, _wasActive;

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
        float gas = _accl?.input ?? 0f, brake = _brake?.input ?? 0f, left = _left?.input ?? 0f;
        float right = _right?.input ?? 0f, nitro = _nitro?.input ?? 0f;
        bool any = gas > 0f || brake > 0f || left > 0f || right > 0f || nitro > 0f;
        // Idle buttons leave the slots alone (a driver aid may write them); the frame they fall to 0 clears them.
        if (!any && !_wasActive) return;
        _wasActive = any;
        controller.TouchGas = gas;
        controller.TouchBrake = brake;
        controller.TouchLeft = left;
        controller.TouchRight = right;
        controller.TouchNitro = nitro;
    }
}
