using HillRoute.Game.Mission;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Scenes;

/// <summary>Keyboard indicators on the driving display: Q left, E right, like its two indicator buttons.
/// It sits on the display, so it acts only while the display shows.</summary>
public sealed class IndicatorKeys : Component
{
    protected override void OnFrame()
    {
        var mission = MissionManager.instance;
        if (mission is null) return;
        var input = Engine.Input;
        if (input.WasPressed(Key.Q)) mission.IndecatorTurn(1);
        if (input.WasPressed(Key.E)) mission.IndecatorTurn(2);
    }
}
