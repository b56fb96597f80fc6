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

/// <summary>A vehicle's own follow-camera settings (chase and close chase), applied whenever the vehicle becomes active.</summary>
public class VehicleCameraConfig : Component
{
    public float Distance = 5.5f;
    public float Height = 1.75f;
    public float Angle = 20f;
    /// <summary>The close chase view's share of <see cref="Distance"/> and <see cref="Height"/>.</summary>
    public float CloseScale = 0.6f;

    protected override void OnEnabled()
    {
        var follow = Camera.Main(Scene)?.GetComponent<FollowCamera>();
        if (follow is null) return;
        follow.Distance = Distance;
        follow.Height = Height;
        follow.Angle = Angle;
        follow.CloseScale = CloseScale;
    }
}
