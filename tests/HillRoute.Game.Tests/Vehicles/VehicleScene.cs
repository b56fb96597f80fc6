using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;

namespace HillRoute.Game.Tests.Vehicles;

/// <summary>Headless scenes on a flat ground for the player vehicles, at one physics step a frame.</summary>
internal static class VehicleScene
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

    public static HeadlessHost Host(Action<Scene> build)
    {
        var host = new HeadlessHost { FrameDuration = 0.02f };
        host.Engine.Scenes.Register(0, new Definition(s =>
        {
            var ground = s.CreateObject("Ground");
            ground.Layer = GameLayers.Road;
            ground.Transform.Position = new Vector3(0f, -1f, 0f);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(600f, 2f, 600f));
            build(s);
        }));
        host.LoadScene(0);
        return host;
    }
}
