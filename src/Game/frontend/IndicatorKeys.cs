using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Frontend;

/// <summary>Keyboard indicators on the driving display: the indicator actions (Q left, E right unless rebound),
/// like its two indicator buttons.
/// It sits on the display, so it acts only while the display shows.</summary>
public sealed class IndicatorKeys : Component
{
    protected override void OnFrame()
    {
        var mission = MissionManager.instance;
        if (mission is null) return;
        var input = Engine.Input;
        var bindings = KeyBindings.Of(Engine);
        if (bindings.IndicatorLeft.WasPressed(input)) mission.IndecatorTurn(1);
        if (bindings.IndicatorRight.WasPressed(input)) mission.IndecatorTurn(2);
    }
}
