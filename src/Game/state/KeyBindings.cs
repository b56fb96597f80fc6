using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.State;

/// <summary>
/// The game's driving and menu actions with their keys and gamepad buttons, loaded from the stored
/// settings once per engine (<see cref="Of"/>) and kept there on every change. Applying them points the
/// input's steering and throttle axes at the bound keys, registers the vehicle bindings and makes the pause
/// action work as Escape.
/// </summary>
public sealed class KeyBindings
{
    private readonly Engine _engine;

    private KeyBindings(Engine engine)
    {
        _engine = engine;
        Actions = new InputActions(engine.Settings, engine.Log);
        // The host keeps F11 for full screen.
        Actions.ReservedKeys.Add(Key.F11);
        Throttle = Actions.Add("throttle", "Throttle", Key.Up, Key.W, GamepadButton.RightTrigger);
        Brake = Actions.Add("brake", "Brake / reverse", Key.Down, Key.S, GamepadButton.LeftTrigger);
        SteerLeft = Actions.Add("left", "Steer left", Key.Left, Key.A, GamepadButton.DPadLeft);
        SteerRight = Actions.Add("right", "Steer right", Key.Right, Key.D, GamepadButton.DPadRight);
        HandBrake = Actions.Add("handbrake", "Hand brake", Key.Space, Key.None, GamepadButton.West);
        Nitro = Actions.Add("nitro", "Nitro", Key.LeftShift, Key.RightShift, GamepadButton.RightBumper);
        IndicatorLeft = Actions.Add("indicatorleft", "Left indicator", Key.Q, Key.None, null);
        IndicatorRight = Actions.Add("indicatorright", "Right indicator", Key.E, Key.None, null);
        Horn = Actions.Add("horn", "Horn", Key.H, Key.None, GamepadButton.LeftStick);
        TruckDoor = Actions.Add("truckdoor", "Truck door", Mission.TruckControls.DoorKey, Key.None, null);
        TruckCargo = Actions.Add("truckcargo", "Trailer cargo", Mission.TruckControls.CargoKey, Key.None, null);
        Camera = Actions.Add("camera", "Change camera", Key.C, Key.None, GamepadButton.North);
        LookBack = Actions.Add("lookback", "Look back", Key.B, Key.None, GamepadButton.RightStick);
        Reset = Actions.Add("reset", "Reset vehicle", Key.Backspace, Key.None, GamepadButton.Back);
        Map = Actions.Add("map", "Full map", Key.M, Key.None, null);
        Pause = Actions.Add("pause", "Pause / back", Key.Escape, Key.P, GamepadButton.Start);
        // The gamepad's Back button resets the vehicle; screenshots keep F12 alone.
        Screenshot = Actions.Add("screenshot", "Screenshot", Key.F12, Key.None, null);
        Actions.Changed += Apply;
    }

    public InputActions Actions { get; }
    public InputAction Throttle { get; }
    public InputAction Brake { get; }
    public InputAction SteerLeft { get; }
    public InputAction SteerRight { get; }
    public InputAction HandBrake { get; }
    public InputAction Nitro { get; }
    public InputAction IndicatorLeft { get; }
    public InputAction IndicatorRight { get; }
    public InputAction Horn { get; }
    public InputAction TruckDoor { get; }
    public InputAction TruckCargo { get; }
    public InputAction Camera { get; }
    public InputAction LookBack { get; }
    /// <summary>Puts the vehicle back on the nearest lane (<see cref="Vehicles.VehicleRecovery"/>).</summary>
    public InputAction Reset { get; }
    public InputAction Map { get; }
    public InputAction Pause { get; }
    public InputAction Screenshot { get; }

    /// <summary>The engine's bindings, loaded and applied on first use.</summary>
    public static KeyBindings Of(Engine engine)
    {
        if (engine.GetService<KeyBindings>() is { } existing) return existing;
        var bindings = new KeyBindings(engine);
        engine.AddService(bindings);
        engine.AddService(bindings.Actions);
        engine.AddService(new VehicleInputBindings
        {
            Throttle = bindings.Throttle,
            Brake = bindings.Brake,
            SteerLeft = bindings.SteerLeft,
            SteerRight = bindings.SteerRight,
            HandBrake = bindings.HandBrake,
            Nitro = bindings.Nitro,
        });
        engine.AddService(new HostActions { Screenshot = bindings.Screenshot });
        bindings.Actions.Load();
        return bindings;
    }

    private void Apply()
    {
        var input = _engine.Input;
        input.UpKeys = [Throttle.Key, Throttle.AltKey];
        input.DownKeys = [Brake.Key, Brake.AltKey];
        input.LeftKeys = [SteerLeft.Key, SteerLeft.AltKey];
        input.RightKeys = [SteerRight.Key, SteerRight.AltKey];
        var ui = InterfaceSystem.Of(_engine);
        if (ui != null) ui.BackAction = Pause;
    }

    /// <summary>Makes the pause action work as Escape in the interface (installed after the bindings).</summary>
    public void AttachInterface()
    {
        if (InterfaceSystem.Of(_engine) is { } ui) ui.BackAction = Pause;
    }
}
