using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;

namespace HillRoute.Game.Tests.Vehicles;

/// <summary>Headless scenes on a flat ground for the player vehicles, at one physics step a frame.</summary>
internal static class VehicleScene
{
    public static HeadlessHost Host(Action<Scene> build) => SceneHost.RunStepped(s =>
    {
        FlatGround(s);
        build(s);
    });

    /// <summary>A flat ground 600 × 600 on the road layer, its top at height 0.</summary>
    public static void FlatGround(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Layer = GameLayers.Road;
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(600f, 2f, 600f));
    }
}
