/*
 * Builds a moving scene for checking the renderer and the minimap. The car is created first,
 * because the camera and the minimap both take its transform as their target. CheckMover then
 * carries it round a circle of radius 40 about the origin, with the mission markers on the same
 * circle, and CheckFollow keeps the camera behind it.
 */
using System.Numerics;
using HillRoute.Game.Scenes;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Rendering;

namespace HillRoute.TestHost.CheckScenes;

/// <summary>A renderer check scene in place of the play scene: a car going round the ring road, followed by the camera and the
/// minimap with mission-point icons; Enter or L goes back home.</summary>
public sealed class CheckPlayScene : SceneDefinition
{
    public override string Name => "Play";

    public override IEnumerable<float> Build(Scene scene)
    {
        CheckScenery.Atmosphere(scene);
        CheckScenery.Landscape(scene, seed: 11);
        yield return 0.5f;

        // The mesh is raised by 0.75 so that the object's origin lies at ground level. The start
        // at Z 40 matches the mover's circle at angle 0, so the car doesn't jump on the first
        // frame.
        var car = CheckScenery.Solid(scene, "Car", MeshBuilder.Box(new Vector3(1.9f, 1.0f, 4.2f), new Vector3(0, 0.75f, 0)),
            Color.FromHex("#C8322B"), new Vector3(0, 0, 40f));
        CheckScenery.Solid(scene, "Cabin", MeshBuilder.Box(new Vector3(1.7f, 0.75f, 2.2f), new Vector3(0, 1.6f, -0.3f)),
            Color.FromHex("#2B3440"), Vector3.Zero, parent: car);
        car.Tag = "Player";
        // 9 / 40 gives 0.225 radians a second, about 28 s a lap.
        car.AddComponent<CheckMover>(m => { m.Radius = 40f; m.Speed = 9f; });
        car.AddComponent<MinimapIcon>(i => { i.Shape = MinimapIconShape.Arrow; i.Color = Color.White; i.Size = 14f; i.Order = 10; });

        string[] names = { "Stop", "Check1", "Check2" };
        float[] angles = { 0.9f, 2.6f, 4.4f };
        for (int i = 0; i < names.Length; i++)
        {
            // Uses the mover's formula, with angles in radians, so the car drives through the
            // markers. Angle 0.9 gives about (31.3, 0, 24.9), reached after 4 s.
            var p = new Vector3(MathF.Sin(angles[i]), 0f, MathF.Cos(angles[i])) * 40f;
            var marker = CheckScenery.Solid(scene, names[i], MeshBuilder.Cylinder(2.5f, 0.3f, 24), new Color(1f, 0.85f, 0.2f, 0.55f), p + new Vector3(0, 0.2f, 0));
            var r = marker.GetComponent<MeshRenderer>()!;
            r.SharedMaterial!.Transparent = true;
            r.SharedMaterial.Unlit = true;
            r.CastShadows = false;
            marker.AddComponent<MinimapIcon>(ic => { ic.Color = Color.FromHex("#FFD23F"); ic.ClampToEdge = true; });
        }

        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 400f; });
        cam.AddComponent<CheckFollow>(f => f.Target = car.Transform);

        scene.CreateObject("Minimap").AddComponent<Minimap>(m => { m.Target = car.Transform; m.ViewSize = 140f; });
        CheckScenery.Caption(scene, "Play", "Press Enter or L to go home");
        scene.CreateObject("SceneSwitch").AddComponent<CheckSceneSwitch>(s => s.Target = GameScenes.Home);
        yield return 1f;
    }
}
