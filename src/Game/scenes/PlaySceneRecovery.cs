using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Scenes;

/// <summary>
/// Scene data of <see cref="VehicleRecovery"/>: every lane of the network, the fall volumes, the ground's area and
/// height, and the stuck hint on the driving display; in free ride, a hedge round the area so its edge shows.
/// </summary>
internal static class PlaySceneRecovery
{
    public const string HintName = "ResetHint";
    public const string BoundaryName = "Boundary";
    /// <summary>How far inside the ground's edge the free ride's hedge runs.</summary>
    public const float BoundaryInset = 12f;

    public static VehicleRecovery Build(Scene scene, PlayWorld world, PlayRoadNetwork network, UIPanel drivingDisplay, LevelPlan plan)
    {
        var hint = UI.Image(drivingDisplay, HintName, UITheme.PanelColor).Place(Anchor.Center, 0, -40, 760, 60).Rounded(UITheme.ButtonRadius).Raycast(false);
        var text = UI.Text(hint, "Text", VehicleRecovery.HintFor(null), UITheme.BodySize, UITheme.Accent).AsBold().Raycast(false);
        text.Wrap = false;

        var (min, max) = PlayWorld.GroundArea;
        var recovery = scene.CreateObject("VehicleRecovery").AddComponent<VehicleRecovery>(r =>
        {
            foreach (var (with, against) in network.Lanes.Values)
            {
                r.Lanes.Add(with);
                r.Lanes.Add(against);
            }
            foreach (var volume in network.FallVolumes)
                if (volume.Object.GetComponent<BoxCollider>() is { } box) r.FallVolumes.Add(box);
            r.AreaMin = min;
            r.AreaMax = max;
            r.GroundHeight = world.SurfaceHeight;
            r.Hint = hint.SceneObject;
            r.HintText = text;
            r.DrivingDisplay = drivingDisplay.SceneObject;
        });
        if (plan.Free) BuildBoundary(scene, world);
        return recovery;
    }

    /// <summary>A hedge on a low bank round the free ride's area, <see cref="BoundaryInset"/> inside the ground's
    /// edge: one mesh, and a solid wall on the prop layer along each side.</summary>
    private static void BuildBoundary(Scene scene, PlayWorld world)
    {
        var (min, max) = PlayWorld.GroundArea;
        min += new Vector2(BoundaryInset);
        max -= new Vector2(BoundaryInset);
        var root = scene.CreateObject(BoundaryName);
        root.Layer = GameLayers.Prop;
        var batch = new MeshBatch(4096, 6144);
        var cube = MeshBuilder.Cube();
        var rng = new Random(31);
        var leaf = new Color(0.2f, 0.4f, 0.18f);
        const float segment = 6f, height = 2.2f, thick = 1.8f;
        var corners = new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };
        for (int side = 0; side < 4; side++)
        {
            var a = corners[side];
            var b = corners[(side + 1) % 4];
            float length = Vector2.Distance(a, b);
            var dir = (b - a) / length;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Y));
            float low = float.MaxValue, high = float.MinValue;
            for (float d = 0f; d < length; d += segment)
            {
                var p = a + dir * (d + segment * 0.5f);
                float ground = world.SurfaceHeight(p.X, p.Y);
                low = MathF.Min(low, ground);
                high = MathF.Max(high, ground);
                float h = height * (0.85f + 0.3f * (float)rng.NextDouble());
                batch.Append(cube, new Vector3(p.X, ground + h * 0.5f - 0.3f, p.Y), turn, new Vector3(thick, h + 0.6f, segment + 0.4f),
                    leaf.Scaled(0.85f + 0.3f * (float)rng.NextDouble()));
            }
            var mid = (a + b) * 0.5f;
            var wall = root.CreateChild("Hedge");
            wall.Layer = GameLayers.Prop;
            float top = high + height, bottom = low - 2f;
            wall.Transform.SetPositionAndRotation(new Vector3(mid.X, (top + bottom) * 0.5f, mid.Y), turn);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(thick, top - bottom, length + thick));
        }
        root.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = batch.ToMesh(BoundaryName);
            r.SharedMaterial = SceneryKit.White(BoundaryName);
        });
    }
}
