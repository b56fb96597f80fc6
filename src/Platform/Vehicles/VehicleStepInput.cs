namespace HillRoute.Platform.Vehicles;

/// <summary>
/// What a player's vehicle drives by in one physics step, in the compact form a recorded run keeps: gas and
/// brake 0–255, steering −127 (full left) to 127 (full right), and flags. The vehicle drives by the values as
/// they read back from this form, live and replayed alike, so a replay of the inputs drives the same way.
/// </summary>
public struct VehicleStepInput : IEquatable<VehicleStepInput>
{
    public const byte HandBrakeFlag = 1, NitroFlag = 2, ControlActiveFlag = 4;

    public byte Gas;
    public byte Brake;
    public sbyte Steer;
    /// <summary><see cref="HandBrakeFlag"/>, <see cref="NitroFlag"/>, <see cref="ControlActiveFlag"/>; the higher bits are
    /// left to the caller (events that happened before the step).</summary>
    public byte Flags;

    public readonly float Gas01 => Gas / 255f;
    public readonly float Brake01 => Brake / 255f;
    public readonly float Steer11 => Steer / 127f;
    public readonly bool HandBrake => (Flags & HandBrakeFlag) != 0;
    public readonly bool Nitro => (Flags & NitroFlag) != 0;
    public readonly bool ControlActive => (Flags & ControlActiveFlag) != 0;

    /// <summary>The nearest compact form of the inputs (non-finite values read as 0).</summary>
    public static VehicleStepInput From(float gas, float brake, float steer, bool handBrake, bool nitro, bool controlActive) => new()
    {
        Gas = (byte)MathF.Round(Unit(gas) * 255f),
        Brake = (byte)MathF.Round(Unit(brake) * 255f),
        Steer = (sbyte)MathF.Round(Math.Clamp(float.IsFinite(steer) ? steer : 0f, -1f, 1f) * 127f),
        Flags = (byte)((handBrake ? HandBrakeFlag : 0) | (nitro ? NitroFlag : 0) | (controlActive ? ControlActiveFlag : 0)),
    };

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    public readonly bool Equals(VehicleStepInput other) =>
        Gas == other.Gas && Brake == other.Brake && Steer == other.Steer && Flags == other.Flags;

    public override readonly bool Equals(object? obj) => obj is VehicleStepInput o && Equals(o);
    public override readonly int GetHashCode() => Gas | Brake << 8 | (byte)Steer << 16 | Flags << 24;
    public override readonly string ToString() => $"gas {Gas} brake {Brake} steer {Steer} flags {Flags}";
}

/// <summary>Sees, and may replace, the inputs a player's vehicle drives by in each step (recording and replaying runs).</summary>
public interface IVehicleInputTap
{
    /// <summary>Called in every step of the vehicle with the inputs it read; what <paramref name="input"/> holds on return
    /// is what it drives by.</summary>
    void Exchange(PlayerVehicleController vehicle, ref VehicleStepInput input);
}
