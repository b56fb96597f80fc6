using HillRoute.Game.Mission;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Hosting;

namespace HillRoute.Game.Tests.Scenes;

/// <summary>The real play scene in a headless host, started on a stored mode, level and vehicle, and the
/// autopilot put on its driven vehicle.</summary>
internal static class PlayRuns
{
    private static readonly Lazy<PlayWorld> s_world = new(() => new PlayWorld());

    /// <summary>A host with the play scene loaded on these stored values and its first frames run.</summary>
    public static HeadlessHost Start(int free, int timed, int start, int level, int vehicle)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(GameScenes.Play, new PlayScene());
        var s = host.Engine.Settings;
        s.SetInt(StoredKeys.FreeMode, free);
        s.SetInt(StoredKeys.TimeMode, timed);
        s.SetInt(StoredKeys.TimeModeStart, start);
        s.SetInt(StoredKeys.LevelNumber, level);
        s.SetInt(StoredKeys.VehicleNumber, vehicle);
        host.LoadScene(GameScenes.Play);
        host.RunFrames(2);
        return host;
    }

    /// <summary>The autopilot on the driven vehicle, bound for every mission point of <paramref name="level"/>'s layout.</summary>
    public static Autopilot AddAutopilot(HeadlessHost host, int level)
    {
        var mission = MissionManager.instance!;
        return VehicleManager.instance!.Vehicle!.AddComponent<Autopilot>(a =>
        {
            a.Planner = new RoutePlanner(s_world.Value, mission.MissionTrack[level]);
            a.Buttons = host.FindComponent<MobileButtons>();
            a.Targets = mission.missionList.Select(m => m.SceneObject).ToList();
        });
    }
}
