using HillRoute.Platform.Core;

namespace HillRoute.Game.State;

// What the layers under the front end read of the scene's menu controller. The menu controller offers itself as
// these engine services while it lives (from its creation to its destruction, like its instance slot), so the
// vehicles, the traffic and the mission ask through them instead of naming the front end.

/// <summary>The player's sound switch, as the menu controller holds it.</summary>
public interface ISoundSwitch
{
    bool Soundbool { get; }
}

/// <summary>The menu controller's panels: 0 the driving display, 1 pause, 2 mission failed, 3 mission complete.</summary>
public interface IGamePanels
{
    SceneObject?[] GamePanel { get; }
}

public static class MenuPorts
{
    /// <summary>True unless a menu controller has the sound switched off (with none, sound is on).</summary>
    public static bool SoundOn(Engine engine) => engine.GetService<ISoundSwitch>() is not { Soundbool: false };

    /// <summary>The menu controller's panels; empty with none.</summary>
    public static SceneObject?[] Panels(Engine engine) => engine.GetService<IGamePanels>()?.GamePanel ?? [];

    /// <summary>Whether panel <paramref name="num"/> exists and is shown (<paramref name="inHierarchy"/>: active in
    /// the hierarchy, else active itself).</summary>
    public static bool PanelShown(Engine engine, int num, bool inHierarchy = true)
    {
        var panels = Panels(engine);
        if ((uint)num >= (uint)panels.Length || panels[num] is not { } panel) return false;
        return inHierarchy ? panel.ActiveInHierarchy : panel.ActiveSelf;
    }
}
