using HillRoute.Platform.Core;

namespace HillRoute.Game.Scenes;

/// <summary>Loads <see cref="Target"/> in the background when Enter or L is pressed (placeholder scenes).</summary>
public sealed class PlaceholderSceneSwitch : Component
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
