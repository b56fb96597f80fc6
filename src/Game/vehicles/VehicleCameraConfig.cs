using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Vehicles;

/// <summary>A vehicle's own follow-camera settings, applied whenever the vehicle becomes active.</summary>
public class VehicleCameraConfig : Component
{
    public float Distance = 5.5f;
    public float Height = 1.75f;
    public float Angle = 20f;

    protected override void OnEnabled()
    {
        var follow = Camera.Main(Scene)?.GetComponent<FollowCamera>();
        if (follow is null) return;
        follow.Distance = Distance;
        follow.Height = Height;
        follow.Angle = Angle;
    }
}
