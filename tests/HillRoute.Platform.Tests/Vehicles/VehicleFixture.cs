using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;

namespace HillRoute.Platform.Tests.Vehicles;

/// <summary>Headless scenes for the vehicle tests: static ground boxes and vehicles from the builder.</summary>
internal static class VehicleFixture
{
    private sealed class Definition(Action<Scene> build) : SceneDefinition
    {
        public override string Name => "vehicles";

        public override IEnumerable<float> Build(Scene scene)
        {
            build(scene);
            yield return 1f;
        }
    }

    /// <summary>A host with the scene loaded and its first frame run, at 50 frames a second (one step a frame).</summary>
    public static HeadlessHost Host(Action<Scene> build)
    {
        var host = new HeadlessHost { FrameDuration = 0.02f };
        host.Engine.Scenes.Register(0, new Definition(build));
        host.LoadScene(0);
        return host;
    }

    /// <summary>A static box whose top face is centred at <paramref name="top"/>, tilted by <paramref name="pitchDegrees"/>
    /// about X (positive: the far end lower).</summary>
    public static SceneObject Ground(Scene scene, Vector3 top, Vector3 size, float pitchDegrees = 0f, int layer = TestLayers.Road)
    {
        var rotation = MathUtil.FromEuler(pitchDegrees, 0f, 0f);
        var o = scene.CreateObject("Ground");
        o.Layer = layer;
        o.Transform.SetPositionAndRotation(top - Vector3.Transform(Vector3.UnitY * (size.Y * 0.5f), rotation), rotation);
        o.AddComponent<BoxCollider>(c => c.Size = size);
        return o;
    }

    /// <summary>A flat ground 400 × 400 with its top at height 0.</summary>
    public static SceneObject FlatGround(Scene scene) => Ground(scene, Vector3.Zero, new Vector3(400f, 2f, 400f));
}
