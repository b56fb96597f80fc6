using System.Collections;
using HillRoute.Platform.Core;

namespace HillRoute.Game.World;

/// <summary>Starts computing the play scene's world (<see cref="PlayWorld.Prepare"/>, worker threads, plain data)
/// <see cref="Delay"/> seconds after the home scene starts: late enough not to compete with its first frames,
/// early enough to be ready when a level is chosen.</summary>
public sealed class PlayWorldPreload : Component
{
    public float Delay = 0.5f;

    protected override void OnStart() => StartRoutine(PrepareLater());

    private IEnumerator PrepareLater()
    {
        yield return Wait.UnscaledSeconds(Delay);
        PlayWorld.Prepare(LevelData.Default);
    }
}
