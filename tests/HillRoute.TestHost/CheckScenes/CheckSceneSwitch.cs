using HillRoute.Platform.Core;

namespace HillRoute.TestHost.CheckScenes;

/// <summary>Loads <see cref="Target"/> in the background when Enter or L is pressed (check scenes).</summary>
public sealed class CheckSceneSwitch : Component
{
    public int Target;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (!input.WasPressed(Key.Enter) && !input.WasPressed(Key.L)) return;
        if (Engine.Scenes.PendingLoad != null) return;
        Engine.Scenes.LoadAsync(Target);
    }
}
