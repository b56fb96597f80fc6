using HillRoute.Game.Ads;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Physics;

namespace HillRoute.Game.Mission;

// The mission controller as the vehicles, the traffic and the rewarded videos see it: it offers itself as their
// ports (engine services) from its creation to its destruction, as it holds its instance slot; it reaches the menu
// controller through the menu's port.
public partial class MissionManager : IVehicleMission, ITrafficMission, IRewardMission
{
    private IMissionMenu? Menu => Engine.GetService<IMissionMenu>();

    Transform? IVehicleMission.PlayerIns { get => PlayerIns; set => PlayerIns = value; }
    RigidBody? IVehicleMission.PlayerRB { get => PlayerRB; set => PlayerRB = value; }
    UISlider? IVehicleMission.FireSlider => FireSlider;
    List<int> ITrafficMission.MissionTrack => MissionTrack;

    private void OfferPorts()
    {
        Engine.AddService<IVehicleMission>(this);
        Engine.AddService<ITrafficMission>(this);
        Engine.AddService<IRewardMission>(this);
    }

    private void WithdrawPorts()
    {
        Engine.RemoveService<IVehicleMission>(this);
        Engine.RemoveService<ITrafficMission>(this);
        Engine.RemoveService<IRewardMission>(this);
    }
}
