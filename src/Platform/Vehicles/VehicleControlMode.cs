namespace HillRoute.Platform.Vehicles;

/// <summary>Where a player vehicle takes its steering from. The values are the ones the game stores.</summary>
public enum VehicleControlMode
{
    /// <summary>Keyboard and gamepad.</summary>
    Simple = 1,
    /// <summary>The on-screen driving buttons (with the keyboard and gamepad as well).</summary>
    Touch = 2,
    /// <summary>Tilt steering: on the desktop the pointer's horizontal position or the gamepad's left stick.</summary>
    Tilt = 3,
}
