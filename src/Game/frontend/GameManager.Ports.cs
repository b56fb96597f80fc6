using HillRoute.Game.Ads;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Frontend;

// The menu controller as the layers under the front end see it: it offers itself as their ports (engine services)
// from its creation to its destruction, as it holds its instance slot.
public partial class GameManager : IMissionMenu, ISoundSwitch, IGarageMenu, IRewardMenu
{
    bool ISoundSwitch.Soundbool => Soundbool;
    SceneObject?[] IGamePanels.GamePanel => GamePanel;
    SceneObject? IMissionMenu.PlayComponent => PlayComponent;
    SceneObject? IMissionMenu.MinimapObj => MinimapObj;
    UIButton? IMissionMenu.DoubleRewBtn => DoubleRewBtn;
    int IGarageMenu.currentVehicle => currentVehicle;
    int IGarageMenu.VehicleCount => Vehicles.Length;

    private void OfferPorts()
    {
        Engine.AddService<IMissionMenu>(this);
        Engine.AddService<IGamePanels>(this);
        Engine.AddService<ISoundSwitch>(this);
        Engine.AddService<IGarageMenu>(this);
        Engine.AddService<IRewardMenu>(this);
    }

    private void WithdrawPorts()
    {
        Engine.RemoveService<IMissionMenu>(this);
        Engine.RemoveService<IGamePanels>(this);
        Engine.RemoveService<ISoundSwitch>(this);
        Engine.RemoveService<IGarageMenu>(this);
        Engine.RemoveService<IRewardMenu>(this);
    }
}
