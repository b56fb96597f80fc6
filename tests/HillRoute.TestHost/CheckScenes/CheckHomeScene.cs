/*
 * Builds a fixed village view for checking the renderer: sky and landscape first, then simple
 * solids, a still camera, a caption and the scene switch. Build is an iterator, so its work
 * proceeds only as the loader asks for the next value. The landscape seed and positions are
 * constants, which keeps the view the same between runs.
 */
using System.Numerics;
using HillRoute.Game.Scenes;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.TestHost.CheckScenes;

/// <summary>A renderer check scene in place of the home scene: a lit village by a ring road under a sky, a caption, Enter or L to drive.</summary>
public sealed class CheckHomeScene : SceneDefinition
{
    public override string Name => "Home";

    public override IEnumerable<float> Build(Scene scene)
    {
        CheckScenery.Atmosphere(scene);
        CheckScenery.Landscape(scene, seed: 7);
        yield return 0.5f;

        // Heights refer to the middle of a mesh, so half its height puts it on the ground: the 14
        // tall tower at 7 ends at 14, and the 4 tall cone at 16 starts there.
        CheckScenery.Solid(scene, "Tower", MeshBuilder.Cylinder(3f, 14f, 20), Color.FromHex("#D0CBBE"), new Vector3(-12f, 7f, 18f));
        CheckScenery.Solid(scene, "TowerTop", MeshBuilder.Cone(3.6f, 4f, 20), Color.FromHex("#A2412F"), new Vector3(-12f, 16f, 18f));
        CheckScenery.Solid(scene, "Crate", MeshBuilder.Box(new Vector3(2.5f)), Color.FromHex("#E0A33C"), new Vector3(6f, 1.25f, 8f), new Vector3(0, 25f, 0));
        CheckScenery.Solid(scene, "Bus", MeshBuilder.Box(new Vector3(2.6f, 3f, 9f)), Color.FromHex("#F2C230"), new Vector3(38f, 1.7f, 4f), new Vector3(0, 8f, 0));
        CheckScenery.Solid(scene, "Ball", MeshBuilder.Sphere(1.4f, 18, 12), Color.FromHex("#3D7DD8"), new Vector3(1f, 1.4f, 14f));

        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(26f, 14f, -38f);
        cam.Transform.LookAt(new Vector3(0f, 2f, 10f));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.FarClip = 600f; });

        CheckScenery.Caption(scene, "HillRoute", "Press Enter or L to drive");
        scene.CreateObject("SceneSwitch").AddComponent<CheckSceneSwitch>(s => s.Target = GameScenes.Play);
        yield return 1f;
    }
}
