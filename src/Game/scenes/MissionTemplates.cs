using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Game.World;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Scenes;

/// <summary>
/// The mission's scene data: the templates the mission controller clones — a stop point (`missionInfo`:
/// a column of light seen from afar, a sign above, a minimap marker and a box trigger across the road), a
/// checkpoint point (`CheckPointMissionInfo`: a gate over the road with the same parts) and the bus stop
/// placed beside each stop point (a shelter with a sign and waiting passengers) — kept under an inactive
/// "Templates" object, and the level tables' position markers from the level file.
/// </summary>
internal sealed class MissionTemplates
{
    public const string MapSignName = "MapSign";
    /// <summary>The box trigger's depth along the road.</summary>
    public const float TriggerDepth = 6f;


    private static readonly Mesh s_cube = MeshBuilder.Cube();
    private static readonly Mesh s_column = MeshBuilder.Cylinder(1f, 1f, 12, caps: false);
    private static readonly Mesh s_arrow = MeshBuilder.Cone(1f, 1f, 4);

    public SceneObject StopPoint { get; private set; } = null!;
    public SceneObject CheckpointPoint { get; private set; } = null!;
    public SceneObject BusStop { get; private set; } = null!;

    public List<Transform> StartPos { get; } = new();
    public List<Transform> MissionPos { get; } = new();
    public List<Transform> MissionPos01 { get; } = new();
    public List<Transform> MissionPos02 { get; } = new();
    public List<Transform> MissionPos03 { get; } = new();
    public List<Transform> MissionPos04 { get; } = new();
    /// <summary>The four checkpoint lists in order.</summary>
    public List<Transform>[] CheckpointLists => [MissionPos01, MissionPos02, MissionPos03, MissionPos04];

    public static MissionTemplates Build(Scene scene, PlayWorld world)
    {
        var t = new MissionTemplates();
        var holder = scene.CreateObject("Templates");
        t.StopPoint = Point(scene, holder, "missionInfo", MissionInfo.StopColour, gate: false);
        t.CheckpointPoint = Point(scene, holder, "CheckPointMissionInfo", MissionInfo.CheckpointColour, gate: true);
        t.BusStop = BuildBusStop(scene, holder);
        holder.SetActive(false);
        t.BuildMarkers(scene, world);
        return t;
    }

    /// <summary>Markers for every table entry. A checkpoint list entry that a level's band does not use
    /// points at that level's start marker, so every list is indexed by level.</summary>
    private void BuildMarkers(Scene scene, PlayWorld world)
    {
        var root = scene.CreateObject("Level Markers");
        var groups = new[] { "StartPos", "MissionPos", "MissionPos01", "MissionPos02", "MissionPos03", "MissionPos04" }
            .Select(n => scene.CreateObject(n, root)).ToArray();
        Transform Marker(SceneObject group, string name, RoadPlace place)
        {
            var o = scene.CreateObject(name, group);
            var (p, r) = world.Place(place);
            o.Transform.SetPositionAndRotation(p, r);
            return o.Transform;
        }
        var levels = world.Data.Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            var start = Marker(groups[0], $"Start {i}", levels[i].Start);
            StartPos.Add(start);
            MissionPos.Add(Marker(groups[1], $"Stop {i}", levels[i].Stop));
            var lists = CheckpointLists;
            for (int k = 0; k < lists.Length; k++)
                lists[k].Add(k < levels[i].Checkpoints.Length
                    ? Marker(groups[2 + k], $"Checkpoint {i}.{k + 1}", levels[i].Checkpoints[k])
                    : start);
        }
    }

    /// <summary>A mission point: a box trigger across the road, a minimap marker (hidden until the point is
    /// set up), a column of light, and the sign above (a stop's is a pointing arrow, a checkpoint's a gate).</summary>
    private static SceneObject Point(Scene scene, SceneObject holder, string name, Color colour, bool gate)
    {
        var o = scene.CreateObject(name, holder);
        o.Layer = GameLayers.PlayerTrigger;
        o.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3((RoadPath.HalfWidth + RoadPath.Verge) * 2f, 5f, TriggerDepth);
            b.Center = new Vector3(0f, 2.5f, 0f);
        });
        var icon = o.AddComponent<MinimapIcon>(i =>
        {
            i.Shape = MinimapIconShape.Diamond;
            i.Color = colour;
            i.Size = 15f;
            i.ClampToEdge = true;
            i.RotateWithObject = false;
            i.Order = 8;
            i.Shown = false;
        });

        var glow = new Material(name + " Glow") { Color = colour, Unlit = true, Emission = colour, Transparent = true };
        glow.Color = new Color(colour.R, colour.G, colour.B, 0.35f);
        var solid = new Material(name + " Sign") { Color = Color.White, Emission = colour.Scaled(0.5f) };

        var beacon = scene.CreateObject("Beacon", o);
        beacon.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Transformed(s_column, Matrix4x4.CreateScale(1.1f, 70f, 1.1f) * Matrix4x4.CreateTranslation(0f, 35f, 0f));
            r.SharedMaterial = glow;
            r.CastShadows = false;
        });

        var sign = new MeshBatch(256, 512);
        if (gate)
        {
            float post = RoadPath.HalfWidth + RoadPath.Verge + 0.4f;
            var white = new Color(0.96f, 0.96f, 0.94f);
            sign.Append(s_cube, new Vector3(-post, 3.2f, 0f), Quaternion.Identity, new Vector3(0.5f, 6.4f, 0.5f), white);
            sign.Append(s_cube, new Vector3(post, 3.2f, 0f), Quaternion.Identity, new Vector3(0.5f, 6.4f, 0.5f), white);
            // A chequered banner across the top.
            int squares = 12;
            float width = post * 2f;
            for (int k = 0; k < squares; k++)
                for (int row = 0; row < 2; row++)
                    sign.Append(s_cube, new Vector3(-post + (k + 0.5f) * width / squares, 5.6f + row * 0.6f, 0f), Quaternion.Identity,
                        new Vector3(width / squares, 0.6f, 0.3f), (k + row) % 2 == 0 ? colour : white);
        }
        var signObject = scene.CreateObject(MapSignName, o);
        sign.Append(s_arrow, new Vector3(0f, 9.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), new Vector3(1.6f, 2.6f, 1.6f), colour);
        sign.Append(s_cube, new Vector3(0f, 11.6f, 0f), Quaternion.Identity, new Vector3(0.7f, 1.8f, 0.7f), colour);
        signObject.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = sign.ToMesh(name + " Sign");
            r.SharedMaterial = solid;
        });
        o.AddComponent<MissionInfo>(m =>
        {
            m.MapSign = signObject;
            m.MapIcon = icon;
        });
        o.AddComponent<PlayerEventTrigger>();
        return o;
    }

    /// <summary>The bus stop: a shelter open to its local −Z (towards the road once it stands beside a stop
    /// point), a stop sign, and two passengers waiting by it.</summary>
    private static SceneObject BuildBusStop(Scene scene, SceneObject holder)
    {
        var o = scene.CreateObject("BusStop", holder);
        o.Layer = GameLayers.Prop;
        var batch = new MeshBatch(512, 1024);
        SceneryKit.AppendBusStop(batch, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), plinth: 1.2f);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = batch.ToMesh("Bus Stop");
            r.SharedMaterial = SceneryKit.White("Bus Stop");
        });
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(5.2f, 3f, 2.4f); c.Center = new Vector3(0, 1.5f, 0.3f); });
        o.AddComponent<MinimapIcon>(i =>
        {
            i.Shape = MinimapIconShape.Square;
            i.Color = new Color(1f, 0.82f, 0.25f);
            i.Size = 9f;
        });
        Passenger(scene, o, "Waiting Passenger", 61, new Vector3(1.3f, 0.2f, -0.9f), 180f + 20f);
        Passenger(scene, o, "Waiting Passenger", 67, new Vector3(-1.1f, 0.2f, -1.2f), 180f - 15f);
        return o;
    }

    private static void Passenger(Scene scene, SceneObject parent, string name, int seed, Vector3 at, float yaw)
    {
        var p = scene.CreateObject(name, parent);
        p.Layer = GameLayers.Walker;
        p.Transform.LocalPosition = at;
        p.Transform.LocalRotation = MathUtil.FromEuler(0f, yaw, 0f);
        p.AddComponent<HumanoidFigure>(f => f.Seed = seed);
        p.AddComponent<Animator>(a => a.SetInteger(HumanClips.AnimeNum, 5));
    }
}
