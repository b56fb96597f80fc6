using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests;

/// <summary>A headless run of the real play scene on a career level with a vehicle, its first frames run.</summary>
internal static class PlayHost
{
    public static HeadlessHost Start(int level, int vehicle, int frames = 5, Action<StoredSettings>? stored = null)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(GameScenes.Play, new PlayScene());
        var s = host.Engine.Settings;
        s.SetInt(StoredKeys.FreeMode, 0);
        s.SetInt(StoredKeys.TimeMode, 0);
        s.SetInt(StoredKeys.LevelNumber, level);
        s.SetInt(StoredKeys.VehicleNumber, vehicle);
        stored?.Invoke(s);
        host.LoadScene(GameScenes.Play);
        host.RunFrames(frames);
        return host;
    }
}
