using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.World;

/// <summary>Low-poly scenery pieces shared by the scenes' builders, appended into their mesh batches.</summary>
internal static class SceneryKit
{
    private static readonly Mesh s_cube = MeshBuilder.Cube();
    private static readonly Mesh s_trunk = MeshBuilder.Cylinder(0.35f, 2.4f, 6, caps: false);
    private static readonly Mesh s_cone = MeshBuilder.Cone(1f, 1f, 7);
    private static readonly Mesh s_ball = MeshBuilder.Sphere(1f, 7, 5);

    /// <summary>A plain white material: the meshes built here carry their colours per vertex.</summary>
    public static Material White(string name) => new(name) { Color = Color.White };

    /// <summary>The light of a scene: sky, fog, ambient and the sun.</summary>
    public readonly record struct Look(
        Color SkyTop, Color SkyHorizon, Color SkyGround, Color Fog, float FogDensity,
        Color Ambient, Color AmbientGround, Vector3 SunAngles, Color Sun, float SunIntensity);

    /// <summary>Sets the sky, fog and ambient light, adds the "Sun" and the "Main Camera" with the listener and
    /// the music loop. The camera's far clip is the quality level's: the scene sets it from QualityManual.</summary>
    public static Camera BuildView(Scene scene, Look look, float fieldOfView, float nearClip, float shadowStrength = 0.55f)
    {
        var render = RenderSettings.Of(scene);
        render.SkyTopColor = look.SkyTop;
        render.SkyHorizonColor = look.SkyHorizon;
        render.SkyGroundColor = look.SkyGround;
        render.FogColor = look.Fog;
        render.FogDensity = look.FogDensity;
        render.AmbientColor = look.Ambient;
        render.AmbientGroundColor = look.AmbientGround;

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = look.SunAngles;
        sun.AddComponent<SunLight>(s =>
        {
            s.Color = look.Sun;
            s.Intensity = look.SunIntensity;
            s.ShadowStrength = shadowStrength;
        });

        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = fieldOfView;
            c.NearClip = nearClip;
        });
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = GeneratedClips.MusicLoop;
            a.Loop = true;
            a.IsMusic = true;
            a.Volume = 1f;
        });
        return camera;
    }

    /// <summary>A low-poly tree standing at <paramref name="basePosition"/>: a trunk under two cones (a fir, with
    /// chance <paramref name="firShare"/>) or a round crown, sized and turned at random.</summary>
    public static void AppendTree(MeshBatch batch, Vector3 basePosition, Random rng, float firShare = 0.65f)
    {
        float s = 0.8f + (float)rng.NextDouble() * 0.7f;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.Tau);
        var green = Color.Lerp(new Color(0.2f, 0.42f, 0.2f), new Color(0.36f, 0.52f, 0.22f), (float)rng.NextDouble());
        batch.Append(s_trunk, basePosition + new Vector3(0, 1.15f * s, 0), yaw, new Vector3(s), new Color(0.42f, 0.3f, 0.2f));
        if (rng.NextDouble() < firShare)
        {
            batch.Append(s_cone, basePosition + new Vector3(0, 3.5f * s, 0), yaw, new Vector3(2.4f, 4.2f, 2.4f) * s, green);
            batch.Append(s_cone, basePosition + new Vector3(0, 5.2f * s, 0), yaw, new Vector3(1.7f, 3.2f, 1.7f) * s, green.Scaled(1.08f));
        }
        else
            batch.Append(s_ball, basePosition + new Vector3(0, 3.4f * s, 0), yaw, new Vector3(2.3f, 2f, 2.3f) * s, green.Scaled(1.12f));
    }

    /// <summary>A box's matrix: scaled, optionally turned by <paramref name="extra"/>, placed at <paramref name="local"/>
    /// in a frame turned by <paramref name="rotation"/> and standing at <paramref name="basePosition"/>.</summary>
    public static Matrix4x4 Placement(Vector3 local, Vector3 scale, Quaternion rotation, Vector3 basePosition, Quaternion? extra = null) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(extra ?? Quaternion.Identity)
        * Matrix4x4.CreateTranslation(local) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(basePosition);

    /// <summary>A house with a pitched roof, windows on both long sides and a door, its floor at <paramref name="basePosition"/>.</summary>
    public static void AppendHouse(MeshBatch batch, Vector3 basePosition, Quaternion rotation, Vector3 size, Color wall, Color roof)
    {
        // Walls sink into the slope so no gap shows under them.
        batch.Append(s_cube, Placement(new Vector3(0, size.Y / 2 - 1f, 0), new Vector3(size.X, size.Y + 2f, size.Z), rotation, basePosition), wall);
        // A pitched roof: a box turned 45 degrees about the ridge, half inside the walls.
        float r = size.Z / MathF.Sqrt(2f) + 0.4f;
        batch.Append(s_cube, Placement(new Vector3(0, size.Y, 0), new Vector3(size.X + 0.8f, r, r), rotation, basePosition,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f)), roof);
        var glass = new Color(0.22f, 0.3f, 0.4f);
        var frame = new Color(0.96f, 0.96f, 0.94f);
        int windows = Math.Max(1, (int)(size.X / 3.2f));
        for (int i = 0; i < windows; i++)
        {
            float x = -size.X / 2 + (i + 0.5f) * size.X / windows;
            for (int side = -1; side <= 1; side += 2)
            {
                float z = side * (size.Z / 2 + 0.06f);
                batch.Append(s_cube, Placement(new Vector3(x, size.Y * 0.55f, z), new Vector3(1.5f, 1.5f, 0.1f), rotation, basePosition), frame);
                batch.Append(s_cube, Placement(new Vector3(x, size.Y * 0.55f, z + side * 0.03f), new Vector3(1.2f, 1.2f, 0.1f), rotation, basePosition), glass);
            }
        }
        batch.Append(s_cube, Placement(new Vector3(size.X * 0.3f, 1.1f, -size.Z / 2 - 0.08f), new Vector3(1.3f, 2.2f, 0.12f), rotation, basePosition),
            new Color(0.45f, 0.3f, 0.2f));
    }

    /// <summary>A bus shelter open to its local +Z, floor at <paramref name="basePosition"/>: a slab (with a
    /// <paramref name="plinth"/> below it for uneven ground), posts, a glass back wall, a roof, a bench at
    /// the seated figure's height and a stop sign.</summary>
    public static void AppendBusStop(MeshBatch batch, Vector3 basePosition, Quaternion rotation, float plinth = 0f)
    {
        void Part(Vector3 local, Vector3 scale, Color color) =>
            batch.Append(s_cube, Placement(local, scale, rotation, basePosition), color);

        var steel = new Color(0.3f, 0.34f, 0.4f);
        Part(new Vector3(0, 0.05f - plinth * 0.5f, 0), new Vector3(5.2f, 0.3f + plinth, 2.6f), new Color(0.7f, 0.7f, 0.68f));
        Part(new Vector3(-2.3f, 1.45f, -0.95f), new Vector3(0.15f, 2.6f, 0.15f), steel);
        Part(new Vector3(2.3f, 1.45f, -0.95f), new Vector3(0.15f, 2.6f, 0.15f), steel);
        Part(new Vector3(0, 1.45f, -1.05f), new Vector3(4.6f, 2.3f, 0.08f), new Color(0.6f, 0.75f, 0.82f));
        Part(new Vector3(0, 2.8f, -0.4f), new Vector3(5.2f, 0.18f, 2f), new Color(1f, 0.7f, 0.18f));
        // The bench top at the seat height the sitting figure is made for, above the floor slab.
        float seat = HumanoidFigure.SeatHeight;
        Part(new Vector3(0, 0.2f + seat - 0.03f, -0.55f), new Vector3(3.2f, 0.06f, 0.5f), new Color(0.5f, 0.36f, 0.24f));
        Part(new Vector3(-1.4f, (seat - 0.06f) / 2f + 0.2f, -0.55f), new Vector3(0.08f, seat - 0.06f, 0.4f), steel);
        Part(new Vector3(1.4f, (seat - 0.06f) / 2f + 0.2f, -0.55f), new Vector3(0.08f, seat - 0.06f, 0.4f), steel);
        Part(new Vector3(3.1f, 1.6f, 0.6f), new Vector3(0.12f, 3.2f, 0.12f), steel);
        Part(new Vector3(3.1f, 3.1f, 0.6f), new Vector3(0.9f, 0.9f, 0.08f), new Color(0.2f, 0.45f, 0.8f));
    }
}
