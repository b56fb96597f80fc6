using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.TestHost.CheckScenes;

/// <summary>A renderer check scene for mirrors: the camera looks north (+Z) over grey ground at a blue block;
/// behind it stand a red block straight back and a green one back to the left (−X), seen by a mirror shown in one
/// wide pane at the top of the window (the whole picture, 400 × 100 reference pixels from x −200 at the top centre).</summary>
public sealed class CheckMirrorScene : SceneDefinition
{
    public const int Number = 102;
    public static readonly Rect Pane = new(-200f, 40f, 400f, 100f);

    public override string Name => "MirrorCheck";

    public override IEnumerable<float> Build(Scene scene)
    {
        CheckScenery.Atmosphere(scene);
        CheckScenery.Solid(scene, "Ground", MeshBuilder.Box(new Vector3(400f, 1f, 400f), new Vector3(0f, -0.5f, 0f)), new Color(0.45f, 0.45f, 0.47f), Vector3.Zero);
        Block(scene, "Ahead", new Color(0.1f, 0.2f, 0.95f), new Vector3(0f, 0f, 25f), 10f);
        Block(scene, "Behind", new Color(0.95f, 0.08f, 0.05f), new Vector3(0f, 0f, -25f), 10f);
        Block(scene, "BehindLeft", new Color(0.1f, 0.85f, 0.1f), new Vector3(-20f, 0f, -25f), 10f);

        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 2f, 0f);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 400f; });
        var mirror = scene.CreateObject("Mirror", cam);
        mirror.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        mirror.AddComponent<MirrorView>(m =>
        {
            m.FieldOfView = 30f;
            m.Aspect = 4f;
            m.PixelHeight = 128;
            m.RedrawFrames = 2;
            m.Panes.Add(new MirrorPane(Pane, new Rect(0f, 0f, 1f, 1f)));
        });
        yield return 1f;
    }

    private static void Block(Scene scene, string name, Color color, Vector3 at, float size)
    {
        var o = CheckScenery.Solid(scene, name, MeshBuilder.Box(new Vector3(size, size, 2f), new Vector3(0f, size * 0.5f, 0f)), color, at);
        o.GetComponent<MeshRenderer>()!.SharedMaterial!.Unlit = true;
    }
}
