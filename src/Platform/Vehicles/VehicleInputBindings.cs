using HillRoute.Platform.Core;

namespace HillRoute.Platform.Vehicles;

/// <summary>
/// The actions a <see cref="PlayerVehicleController"/> drives by, registered as an engine service. The keys
/// of throttle, brake and steering reach it through the input's smoothed axes (the game points
/// <see cref="InputState.UpKeys"/> and the others at them); the gamepad buttons are read here, a trigger by its
/// travel. Without the service the controller keeps its built-in keys.
/// </summary>
public sealed class VehicleInputBindings
{
    public required InputAction Throttle { get; init; }
    public required InputAction Brake { get; init; }
    public required InputAction SteerLeft { get; init; }
    public required InputAction SteerRight { get; init; }
    public required InputAction HandBrake { get; init; }
    public required InputAction Nitro { get; init; }
}
