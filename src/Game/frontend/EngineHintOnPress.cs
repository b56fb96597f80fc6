using HillRoute.Game.Mission;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Frontend;

/// <summary>On a driving pad: a press while the engine is off brings up the mission's engine hint.</summary>
public sealed class EngineHintOnPress : Component
{
    protected override void OnPointerDown(PointerEvent pointer) => MissionManager.instance?.TurnEngineOnFn();
}
