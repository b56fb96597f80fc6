using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Traffic;

/// <summary>Small headless scenes for the traffic tests: flat ground, traffic cars with drivers, walls and markers.</summary>
internal static class TrafficFixture
{
    /// <summary>A host with the scene loaded and its first frame run, at 50 frames a second (one step a frame).</summary>
    public static HeadlessHost Host(Action<Scene> build) => SceneHost.RunStepped(build);

    /// <summary>A flat ground 400 × 400 on the road layer, its top at height 0.</summary>
    public static SceneObject FlatGround(Scene scene)
    {
        var o = scene.CreateObject("Ground");
        o.Layer = GameLayers.Road;
        o.Transform.Position = new Vector3(0f, -1f, 0f);
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 2f, 400f));
        return o;
    }

    /// <summary>A traffic car with a driver whose rays leave the ground out, facing +Z at <paramref name="at"/>.</summary>
    public static AiCarDriver Car(Scene scene, Vector3 at, string name = "Car", float heading = 0f)
    {
        var design = TrafficTable.Default.Car();
        design.Name = name;
        var car = VehicleBuilder.BuildTraffic(scene, design, at, MathUtil.FromEuler(0f, heading, 0f));
        return car.SceneObject.AddComponent<AiCarDriver>(d => d.obstacleLayers = ~Layers.Mask(GameLayers.Road, Layers.IgnoreRaycast));
    }

    /// <summary>A thin static box whose near face is centred at <paramref name="face"/> and faces <paramref name="from"/>.</summary>
    public static SceneObject Wall(Scene scene, Vector3 from, Vector3 face, float width, float height = 3f, bool trigger = false, int layer = GameLayers.Prop)
    {
        const float depth = 0.4f;
        var dir = Vector3.Normalize(new Vector3(face.X - from.X, 0f, face.Z - from.Z));
        var o = scene.CreateObject("Wall");
        o.Layer = layer;
        o.Transform.SetPositionAndRotation(face + dir * (depth * 0.5f), MathUtil.LookRotation(dir, Vector3.UnitY));
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(width, height, depth);
            c.IsTrigger = trigger;
        });
        return o;
    }

    /// <summary>An empty marker object at a pose.</summary>
    public static Transform Point(Scene scene, string name, Vector3 at, float heading = 0f)
    {
        var o = scene.CreateObject(name);
        o.Transform.SetPositionAndRotation(at, MathUtil.FromEuler(0f, heading, 0f));
        return o.Transform;
    }

    /// <summary>The direction <paramref name="degrees"/> to the right of +Z.</summary>
    public static Vector3 Heading(float degrees) =>
        new(MathF.Sin(degrees * MathUtil.Deg2Rad), 0f, MathF.Cos(degrees * MathUtil.Deg2Rad));
}
