using System.Globalization;
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;
using Xunit.Abstractions;

namespace HillRoute.Game.Tests.Scenes;

/// <summary>Along the autopilot's drive of every career level (and the truck with its container), a camera in each
/// view follows the driven vehicle as the play scene's camera does; after every frame none of them may be inside a
/// solid collider, under the ground or roads, or (but for the driver's seat) inside the drawn vehicle or its trailer.</summary>
public abstract class CameraClearanceTests<TPart>(ITestOutputHelper output) where TPart : ITablePart
{

    private static readonly (FollowView View, bool Back, string Name)[] s_views =
    [
        (FollowView.Chase, false, "chase"), (FollowView.CloseChase, false, "close chase"), (FollowView.DriverSeat, false, "driver's seat"),
        (FollowView.High, false, "high"), (FollowView.Chase, true, "look-back"),
    ];

    public static IEnumerable<object[]> Drives()
    {
        var data = new TheoryData<int, int, int>();
        for (int l = 0; l < LevelData.Default.CareerLevels; l++) data.Add(l, LevelData.Default.Levels[l].Vehicle, 0);
        data.Add(0, 4, 2);
        // The truck with the container, the tallest load, round the town and out on the hill.
        data.Add(9, 4, 2);
        return TableParts.Rows<TPart>(data);
    }

    [Theory]
    [MemberData(nameof(Drives))]
    public void NoViewsCameraIsEverInsideTheWorldOrTheVehicle(int level, int vehicle, int cargo)
    {
        using var host = PlayHost.Start(level, vehicle, frames: 2);
        var mission = MissionManager.instance!;
        var driven = VehicleManager.instance!.Vehicle!;
        var main = Camera.Main(host.Scene)!.GetComponent<FollowCamera>()!;
        if (driven.GetComponent<TrailerManager>() is { } trailers) trailers.SetTrailer(cargo);
        driven.AddComponent<Autopilot>(a =>
        {
            a.Planner = new RoutePlanner(PlayWorld.For(LevelData.Default), mission.MissionTrack[level]);
            a.Buttons = host.FindComponent<MobileButtons>();
            a.Targets = mission.missionList.Select(m => m.SceneObject).ToList();
        });

        var cameras = new FollowCamera[s_views.Length];
        for (int i = 0; i < s_views.Length; i++)
        {
            var o = host.Scene.CreateObject("Check Camera " + s_views[i].Name);
            o.AddComponent<Camera>(c => { c.IsMain = false; c.FieldOfView = 60f; c.NearClip = 0.3f; });
            var (view, back, _) = s_views[i];
            cameras[i] = o.AddComponent<FollowCamera>(c =>
            {
                c.Distance = main.Distance;
                c.Height = main.Height;
                c.Angle = main.Angle;
                c.CloseScale = main.CloseScale;
                c.ObstacleMask = main.ObstacleMask;
                c.GroundMask = main.GroundMask;
                c.SeatOffset = CameraViewControl.SeatFor(driven.Transform, main.SeatOffset);
                c.View = view;
                c.LookBack = back;
                c.Target = driven.Transform;
            });
        }

        var parts = new List<SceneObject> { driven };
        if (driven.GetComponent<TrailerManager>()?.Trailer is { } trailer) parts.Add(trailer);
        var renderers = new List<MeshRenderer>();
        foreach (var part in parts) part.GetComponentsInChildren(renderers, includeInactive: true);
        var overlaps = new List<Collider>();
        host.FrameDuration = 0.1f;
        int frames = 0;
        for (; frames < 4000 && !mission.MissionComplete && GameManager.instance!.GamePanel[2] is not { ActiveSelf: true }; frames++)
        {
            host.RunFrame();
            // A vehicle that has left the world (off its edge, through the ground) ends the drive: the camera follows it there.
            if (!OnTheWorld(host.Scene, driven.Transform.Position))
            {
                output.WriteLine($"level {level + 1}, vehicle {vehicle}: left the world at {driven.Transform.Position}, frame {frames}");
                break;
            }
            for (int i = 0; i < cameras.Length; i++)
            {
                var at = cameras[i].Transform.Position;
                string? fault = Solid(host.Scene, at, overlaps) is { } c ? "inside " + c.SceneObject.Name
                    : UnderGround(host.Scene, at) ? "under the ground"
                    : (s_views[i].View != FollowView.DriverSeat || s_views[i].Back) && InsideDrawn(at, renderers) is { } r ? "inside the vehicle's " + r.SceneObject.Name
                    : null;
                if (fault != null)
                    Assert.Fail(string.Create(CultureInfo.InvariantCulture,
                        $"level {level + 1}, vehicle {vehicle}, {s_views[i].Name} view, frame {frames}: camera at {at}, vehicle at {driven.Transform.Position}: {fault}"));
            }
        }
        output.WriteLine($"level {level + 1}, vehicle {vehicle}: {frames} frames checked, mission complete {mission.MissionComplete}");
        Assert.True(frames > 100, "the drive ended at once");
    }

    /// <summary>A solid collider the camera's eye (with a little room) is in.</summary>
    private static Collider? Solid(Scene scene, Vector3 at, List<Collider> overlaps)
    {
        scene.Physics.OverlapSphere(at, 0.2f, overlaps, GameLayers.CameraObstacles);
        return overlaps.Count > 0 ? overlaps[0] : null;
    }

    /// <summary>Whether the ground or a road lies above the camera.</summary>
    private static bool UnderGround(Scene scene, Vector3 at) =>
        scene.Physics.Raycast(at + Vector3.UnitY * 300f, -Vector3.UnitY, out var hit, 300f, Layers.Mask(GameLayers.Terrain, GameLayers.Road))
        && hit.Point.Y > at.Y;

    /// <summary>Whether the ground or a road lies under the point and none above it.</summary>
    private static bool OnTheWorld(Scene scene, Vector3 at) =>
        scene.Physics.Raycast(at + Vector3.UnitY * 300f, -Vector3.UnitY, out var hit, 600f, Layers.Mask(GameLayers.Terrain, GameLayers.Road))
        && hit.Point.Y < at.Y + 0.5f;

    /// <summary>A shown mesh of the vehicle (or its trailer) whose box holds the camera.</summary>
    private static MeshRenderer? InsideDrawn(Vector3 at, List<MeshRenderer> renderers)
    {
        foreach (var r in renderers)
        {
            if (r.Mesh is not { VertexCount: > 0 } mesh || !r.Visible || !r.Enabled || !r.SceneObject.ActiveInHierarchy) continue;
            var p = r.Transform.InverseTransformPoint(at);
            var b = mesh.Bounds;
            const float Room = 0.1f;
            if (p.X > b.Min.X - Room && p.X < b.Max.X + Room && p.Y > b.Min.Y - Room && p.Y < b.Max.Y + Room
                && p.Z > b.Min.Z - Room && p.Z < b.Max.Z + Room) return r;
        }
        return null;
    }
}

public sealed class CameraClearanceTestsPart1(ITestOutputHelper output) : CameraClearanceTests<CameraClearanceTestsPart1>(output), ITablePart
{
    public static int Number => 0;
    public static int Count => 3;
}

public sealed class CameraClearanceTestsPart2(ITestOutputHelper output) : CameraClearanceTests<CameraClearanceTestsPart2>(output), ITablePart
{
    public static int Number => 1;
    public static int Count => 3;
}

public sealed class CameraClearanceTestsPart3(ITestOutputHelper output) : CameraClearanceTests<CameraClearanceTestsPart3>(output), ITablePart
{
    public static int Number => 2;
    public static int Count => 3;
}
