using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.Scenes;

/// <summary>The real play scene in a headless host, started on a stored mode, level and vehicle, and the
/// autopilot put on its driven vehicle.</summary>
internal static class PlayRuns
{

    /// <summary>A host with the play scene loaded on these stored values and its first frames run.</summary>
    public static HeadlessHost Start(int free, int timed, int start, int level, int vehicle) =>
        PlayHost.Start(level, vehicle, frames: 2, stored: s =>
        {
            s.SetInt(StoredKeys.FreeMode, free);
            s.SetInt(StoredKeys.TimeMode, timed);
            s.SetInt(StoredKeys.TimeModeStart, start);
        });

    /// <summary>The autopilot on the driven vehicle, bound for every mission point of <paramref name="level"/>'s layout.</summary>
    public static Autopilot AddAutopilot(HeadlessHost host, int level)
    {
        var mission = MissionManager.instance!;
        return VehicleManager.instance!.Vehicle!.AddComponent<Autopilot>(a =>
        {
            a.Planner = new RoutePlanner(PlayWorld.For(LevelData.Default), mission.MissionTrack[level],
                RoutePlanner.TwoWayFrom(LevelPlan.FromSettings(host.Engine.Settings, LevelData.Default).Start));
            a.Buttons = host.FindComponent<MobileButtons>();
            a.Targets = mission.missionList.Select(m => m.SceneObject).ToList();
        });
    }
}
