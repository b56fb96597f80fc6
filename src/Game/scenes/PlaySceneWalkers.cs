using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Game.Traffic;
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
}
