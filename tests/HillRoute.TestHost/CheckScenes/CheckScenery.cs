/*
 * Dresses a scene from code alone, so a check scene needs no model or image files for its
 * surroundings. The methods are static and keep no state between calls; each works on the scene or
 * sizes it is given. Landscape generates its meshes, taking the road from RingRoad, and passes
 * them to Solid, which turns a mesh and a colour into a scene object. Atmosphere and Caption stand
 * apart from that path and can be called in any order.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;

namespace HillRoute.TestHost.CheckScenes;

/// <summary>Shared pieces of the check scenes: light and atmosphere, ground, houses, trees, a caption.</summary>
public static class CheckScenery
{
    public static readonly Color Grass = Color.FromHex("#6E9E4F");
    public static readonly Color Road = Color.FromHex("#4A4C50");
    public static readonly Color CaptionColor = Color.FromHex("#FFF4C2");

    /// <summary>
    /// Overwrites the scene's render settings and adds a new "Sun" object on each call, so call it
    /// once per scene.
    /// </summary>
    public static void Atmosphere(Scene scene)
    {
        var rs = RenderSettings.Of(scene);
        rs.SkyTopColor = Color.FromHex("#3F7CC9");
        rs.SkyHorizonColor = Color.FromHex("#C9DDEB");
        rs.SkyGroundColor = Color.FromHex("#8A9A8C");
        // Fog takes the horizon colour so that far ground fades into the sky; this must stay after
        // the horizon is set.
        rs.FogColor = rs.SkyHorizonColor;
        rs.FogDensity = 0.0065f;
        rs.AmbientColor = Color.FromHex("#7E8CA6");
        rs.AmbientGroundColor = Color.FromHex("#4A4438");
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, -35f, 0f);
        sun.AddComponent<SunLight>(s => { s.Intensity = 1.05f; s.ShadowStrength = 0.6f; });
    }

    /// <summary>
    /// Position and angles are local to the parent, and a null euler leaves the rotation as
    /// created. Each call makes its own material, so recolouring one object leaves the others
    /// alone.
    /// </summary>
    public static SceneObject Solid(Scene scene, string name, Mesh mesh, Color color, Vector3 position,
        Vector3? euler = null, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = new Material(name) { Color = color };
        });
        return o;
    }

    /// <summary>Ground, a ring road and scattered houses and trees, batched into two meshes.</summary>
    public static void Landscape(Scene scene, int seed)
    {
        var ground = MeshBuilder.Plane(1600f, 1600f, 1, 1);
        Solid(scene, "Ground", ground, Grass, Vector3.Zero).GetComponent<MeshRenderer>()!.CastShadows = false;

        // Lifted 0.04 above the ground plane, since two surfaces at the same height would flicker.
        var roadObj = Solid(scene, "Road", RingRoad(40f, 7f, 72), Road, new Vector3(0, 0.04f, 0));
        roadObj.GetComponent<MeshRenderer>()!.CastShadows = false;

        // The seed fixes the whole layout. Adding, removing or reordering a draw below shifts
        // every later prop.
        var rng = new Random(seed);
        var props = new MeshBatch();
        var house = MeshBuilder.Box(Vector3.One, new Vector3(0, 0.5f, 0));
        var roof = MeshBuilder.Cone(0.75f, 0.6f, 4);
        var trunk = MeshBuilder.Cylinder(0.18f, 1.2f, 6);
        var crown = MeshBuilder.Cone(1.3f, 3.2f, 7);
        Color[] walls = { Color.FromHex("#E8D8B8"), Color.FromHex("#D98E6B"), Color.FromHex("#B9C7D6"), Color.FromHex("#F2EEE4") };
        for (int i = 0; i < 70; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            // Distances run from 52 to just under 182. The road ends at 43.5 and a 9 by 9 house
            // reaches about 6.4 from its centre, so walls stay off it.
            float d = 52f + (float)rng.NextDouble() * 130f;
            var p = new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d);
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.Tau);
            if (i % 3 == 0)
            {
                var size = new Vector3(5f + (float)rng.NextDouble() * 4f, 3f + (float)rng.NextDouble() * 3f, 5f + (float)rng.NextDouble() * 4f);
                props.Append(house, p, yaw, size, walls[i % walls.Length]);
                var roofRot = yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                // Lifts the roof by half its scaled height to rest on the walls: at size.Y 4 it is
                // 1.2 high and centred at 4.6.
                props.Append(roof, p + new Vector3(0, size.Y + 0.3f * size.Y * 0.5f, 0), roofRot,
                    new Vector3(size.X * 0.95f, size.Y * 0.5f, size.Z * 0.95f), Color.FromHex("#8C3B2E"));
            }
            else
            {
                float s = 0.8f + (float)rng.NextDouble() * 0.7f;
                props.Append(trunk, p + new Vector3(0, 0.6f * s, 0), yaw, new Vector3(s), Color.FromHex("#6B4A2E"));
                // Trunk height 1.2 plus half the crown's 3.2, both scaled by s.
                props.Append(crown, p + new Vector3(0, (1.2f + 1.6f) * s, 0), yaw, new Vector3(s), Color.FromHex("#2F6B3A"));
            }
        }
        Solid(scene, "Props", props.ToMesh("Props"), Color.White, Vector3.Zero);
    }

    /// <summary>A flat ring facing up, centred on the origin.</summary>
    public static Mesh RingRoad(float radius, float width, int segments)
    {
        // Each segment owns an inner vertex at an even index and an outer one after it. Fewer than
        // 3 segments enclose no area.
        var v = new Vector3[segments * 2];
        var t = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            // The radius is the road's centre line: 40 with width 7 spans 36.5 to 43.5.
            v[i * 2] = dir * (radius - width * 0.5f);
            v[i * 2 + 1] = dir * (radius + width * 0.5f);
        }
        for (int i = 0; i < segments; i++)
        {
            // The modulo closes the ring: with 72 segments, i = 71 gives a1 = 0 and b1 = 1, the
            // first pair again.
            int a0 = i * 2, b0 = a0 + 1, a1 = (i + 1) % segments * 2, b1 = a1 + 1;
            // Clockwise seen from above: inner, outer, next outer.
            t[i * 6] = a0; t[i * 6 + 1] = b0; t[i * 6 + 2] = b1;
            t[i * 6 + 3] = a0; t[i * 6 + 4] = b1; t[i * 6 + 5] = a1;
        }
        var mesh = new Mesh("Road") { Vertices = v, Triangles = t };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Returns only the title, for callers that change it later; the hint keeps its text. The title
    /// box ends at 96, where the hint begins.
    /// </summary>
    public static UIText Caption(Scene scene, string title, string hint)
    {
        var canvas = UI.Canvas(scene, "Canvas");
        var text = UI.Text(canvas, "Title", title, 48, CaptionColor).Place(Anchor.TopLeft, 40, 32, 900, 64);
        text.Alignment = TextAlign.Left;
        text.Bold = true;
        text.Shadow = true;
        var sub = UI.Text(canvas, "Hint", hint, 24, Color.White).Place(Anchor.TopLeft, 40, 96, 900, 36);
        sub.Alignment = TextAlign.Left;
        sub.Shadow = true;
        return text;
    }
}
