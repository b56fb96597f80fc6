using HillRoute.Platform.Core;

namespace HillRoute.Platform.Vehicles;

/// <summary>Shows <see cref="Lamps"/> while <see cref="Vehicle"/> is live and its brakes are applied.</summary>
public sealed class BrakeLamps : Component
{
    public WheeledVehicle? Vehicle;
    public SceneObject? Lamps;
    /// <summary>Brake (0–1) from which the lamps light.</summary>
    public float Threshold = 0.05f;

    protected internal override void OnFrame()
    {
        if (Lamps is null) return;
        bool on = Vehicle is { IsActiveAndEnabled: true } v && v.CurrentBrake > Threshold;
        if (on != Lamps.ActiveSelf) Lamps.SetActive(on);
    }
}
