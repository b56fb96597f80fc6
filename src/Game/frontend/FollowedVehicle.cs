using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Frontend;

/// <summary>The player vehicle the scene's main camera follows, looked up again only when the camera's target changes.</summary>
internal sealed class FollowedVehicle
{
    private Transform? _followed;
    private PlayerVehicleController? _vehicle;

    public PlayerVehicleController? Of(Scene scene)
    {
        var target = Camera.Main(scene)?.GetComponent<FollowCamera>()?.Target;
        if (target != _followed)
        {
            _followed = target;
            _vehicle = target?.SceneObject.GetComponentInParent<PlayerVehicleController>();
        }
        return _vehicle;
    }
}
