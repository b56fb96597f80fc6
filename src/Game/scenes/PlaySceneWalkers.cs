using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Game.Traffic;
using HillRoute.Game.World;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Game.Scenes;

/// <summary>
/// The play scene's people as scene data: loop walkers (<see cref="WayPoints"/>) on points of their own, and
/// passengers (<see cref="SObjController"/>) that walk a chain of <see cref="TriggerNext"/> waypoints to a bus
/// stop or away from it and sit down or wait there; a passenger's trigger raises "passenger" when the player's
/// vehicle runs into it (<see cref="PlayerAiTrigger"/>).
/// </summary>
public static class PlaySceneWalkers
{
    /// <summary>A pedestrian's pace, units a second (also its turning rate in radians a second).</summary>
    public const float WalkSpeed = 1.3f;
    /// <summary>A passenger's pace, units a second.</summary>
    public const float PassengerSpeed = 1.2f;

    /// <summary>A figure on the walker layer with its animator playing <paramref name="number"/>.</summary>
    public static SceneObject Person(Scene scene, SceneObject parent, string name, int seed, int number, Vector3 at, float yaw)
    {
        var o = scene.CreateObject(name, parent);
        o.Layer = GameLayers.Walker;
        o.Transform.SetPositionAndRotation(at, MathUtil.FromEuler(0f, yaw, 0f));
        o.AddComponent<HumanoidFigure>(f => f.Seed = seed);
        o.AddComponent<Animator>(a => HumanClips.Use(a).SetInteger(HumanClips.AnimeNum, number));
        return o;
    }

    /// <summary>A pedestrian walking round <paramref name="loop"/> for ever, from its first point.</summary>
    public static WayPoints LoopWalker(Scene scene, SceneObject parent, string name, int seed, IReadOnlyList<Vector3> loop)
    {
        var o = Person(scene, parent, name, seed, SObjController.WalkClip, loop[0], 0f);
        var holder = scene.CreateObject(name + " Points", parent);
        var points = new Transform?[loop.Count];
        for (int i = 0; i < loop.Count; i++) points[i] = scene.CreateObject("Point " + i, loop[i], holder).Transform;
        // Face the second point from the start.
        var ahead = loop[loop.Count > 1 ? 1 : 0] - loop[0];
        if (new Vector2(ahead.X, ahead.Z).LengthSquared() > 1e-6f)
            o.Transform.Rotation = MathUtil.LookRotation(new Vector3(ahead.X, 0f, ahead.Z), Vector3.UnitY);
        return o.AddComponent<WayPoints>(w =>
        {
            w.wayPointList = points;
            w.currentWayPoint = loop.Count > 1 ? 1 : 0;
            w.speed = WalkSpeed;
        });
    }

    /// <summary>
    /// A passenger that starts at <paramref name="path"/>[0] and walks through the rest of the points; at the last
    /// it takes the pose <paramref name="endYaw"/> and sits (<paramref name="sit"/>) or waits.
    /// </summary>
    public static SObjController Passenger(Scene scene, SceneObject parent, string name, int seed, IReadOnlyList<Vector3> path,
        float endYaw, bool sit)
    {
        var o = Person(scene, parent, name, seed, SObjController.WalkClip, path[0], 0f);
        o.AddComponent<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.35f;
            c.Height = 1.7f;
            c.Center = new Vector3(0f, 0.85f, 0f);
        });
        o.AddComponent<PlayerAiTrigger>(t => t.triggerName = PlayerAiTrigger.PassengerTrigger);

        var holder = scene.CreateObject(name + " Path", parent);
        TriggerNext? previous = null, first = null;
        for (int i = 1; i < path.Count; i++)
        {
            var w = scene.CreateObject("Waypoint " + i, path[i], holder);
            w.Layer = GameLayers.Walker;
            bool last = i == path.Count - 1;
            if (last) w.Transform.Rotation = MathUtil.FromEuler(0f, endYaw, 0f);
            w.AddComponent<BoxCollider>(b =>
            {
                b.IsTrigger = true;
                b.Size = new Vector3(0.5f, 2f, 0.5f);
                b.Center = new Vector3(0f, 1f, 0f);
            });
            var point = w.AddComponent<TriggerNext>(t =>
            {
                t.ClipTrigg = last ? 1 : SObjController.WalkClip;
                t.Sit = last && sit;
                t.Wait = last && !sit;
            });
            if (previous is not null) previous.Next = w;
            first ??= point;
            previous = point;
        }
        var animator = o.GetComponent<Animator>();
        return o.AddComponent<SObjController>(s =>
        {
            s.animator = animator;
            s.ClipNum = SObjController.WalkClip;
            s.target = first?.Transform;
            s.FollowOn = first is not null;
            s.speed = PassengerSpeed;
        });
    }

    /// <summary>Two walkers on loops beside the road, one waiting at the stop at the foot, one sitting at the top.</summary>
    internal static void Build(Scene scene, PlayWorld hill)
    {
        var parent = scene.CreateObject("Walkers");
        float inner = PlayWorld.HalfWidth + PlayWorld.Verge + 0.8f;
        Walker(scene, parent, "Walker Top", 11, RoadsideLoop(hill, hill.CliffSample + 2, 16, -1f, inner));
        Walker(scene, parent, "Walker Foot", 29, RoadsideLoop(hill, hill.StartSample - 22, 14, 1f, inner));

        // Passengers walk along the shelters to their places: one waits, one sits down, one leaves the top stop.
        var stops = PlayScenery.BusStops(hill);
        Passenger(scene, parent, "Waiting Passenger", 41,
            [StopGround(hill, stops[0], new Vector3(9f, 0f, 0.9f)), StopGround(hill, stops[0], new Vector3(4.5f, 0f, 0.9f)),
             StopPoint(hill, stops[0], new Vector3(1.2f, 0f, 0.9f))], stops[0].Yaw + 15f, sit: false);
        Passenger(scene, parent, "Seated Passenger", 53,
            [StopGround(hill, stops[1], new Vector3(-8f, 0f, 0.9f)), StopGround(hill, stops[1], new Vector3(-3.2f, 0f, 0.9f)),
             StopPoint(hill, stops[1], new Vector3(-0.7f, 0f, -0.62f))], stops[1].Yaw, sit: true);
        Passenger(scene, parent, "Leaving Passenger", 67,
            [StopPoint(hill, stops[1], new Vector3(1.5f, 0f, 0.9f)), StopGround(hill, stops[1], new Vector3(6f, 0f, 0.9f)),
             StopGround(hill, stops[1], new Vector3(14f, 0f, 1.2f))], stops[1].Yaw + 200f, sit: false);
    }

    /// <summary>A point by a stop on the ground beside it.</summary>
    private static Vector3 StopGround(PlayWorld hill, (Vector2 At, float Yaw) stop, Vector3 local)
    {
        var p = new Vector3(stop.At.X, 0f, stop.At.Y) + Vector3.Transform(local, MathUtil.FromEuler(0f, stop.Yaw, 0f));
        return new Vector3(p.X, MathF.Max(hill.SurfaceHeight(p.X, p.Z), StopPoint(hill, stop, Vector3.Zero).Y - 0.2f), p.Z);
    }

    /// <summary>A narrow loop along one side of the road: out near the verge, back a little further off.</summary>
    private static Vector3[] RoadsideLoop(PlayWorld hill, int from, int count, float side, float offset)
    {
        var points = new Vector3[count * 2];
        for (int k = 0; k < count; k++)
        {
            points[k] = Ground(hill, hill.Wrap(from + k), side * offset);
            points[count + k] = Ground(hill, hill.Wrap(from + count - 1 - k), side * (offset + 1.4f));
        }
        return points;
    }

    private static Vector3 Ground(PlayWorld hill, int sample, float across)
    {
        var p = hill.Centre[sample] + hill.Right[sample] * across;
        return new Vector3(p.X, hill.SurfaceHeight(p.X, p.Z), p.Z);
    }

    private static Vector3 StopPoint(PlayWorld hill, (Vector2 At, float Yaw) stop, Vector3 local)
    {
        var rotation = MathUtil.FromEuler(0f, stop.Yaw, 0f);
        var p = new Vector3(stop.At.X, 0f, stop.At.Y) + Vector3.Transform(local, rotation);
        // Stand on the shelter's floor slab.
        p.Y = PlayScenery.LowestCorner(hill, stop.At, new Vector3(5f, 0, 2.4f), rotation) + 0.2f;
        return p;
    }

    private static void Walker(Scene scene, SceneObject parent, string name, int seed, Vector3[] loop) =>
        LoopWalker(scene, parent, name, seed, loop);
}
