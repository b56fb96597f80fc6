using System.Collections;
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Traffic;

/// <summary>
/// The play scene's traffic manager. On a level with traffic it makes a pool of cars from the templates, puts
/// them at the spawn points nearest the player and points their navigation at the path node nearest the
/// player; then, once a second, it looks at one car of the queue and puts a car that has come within
/// <see cref="nearDistanceRepos"/> of the player back at the reposition point (throwing it), or switches it off
/// for good when throwing is off. In node mode the reposition point is the path node nearest the player, in
/// spawn-point mode the first close spawn point.
/// Bad scene data (no usable template, no spawn point, no node, a broken node chain, no player) is logged once
/// and leaves the traffic idle or the holder node unchanged.
/// </summary>
public class AiManager : Component
{
    public const string CarTag = GameTags.Ai;
    /// <summary>A car is not put at the reposition point while the player or another pooled car is this near it.</summary>
    public const float ClearRadius = 7f;

    /// <summary>The play scene's traffic manager.</summary>
    public static AiManager? instance { get => EngineSlot<AiManager>.Value; set => EngineSlot<AiManager>.Value = value; }

    public bool UseThrowable = true;
    public bool IsTimeActive = true;
    public bool IsThrowActive = true;
    public bool UseNodePoint = true;
    public bool MissionComplete;
    public int PartPoolLimit = 5;
    public SceneObject[] PoolObjPrefeb = [];
    public List<AiCarDriver> AIDrivers = new();
    public List<TrafficCarController> AIControllers = new();
    public Queue<SceneObject> objectPooled = new();
    public Transform? PlayerPos;
    public List<Transform> closePoint = new();
    public WaypointContainer? waypointsContainer;
    public List<Transform> PartPostion = new();
    public NodePoint? PlayerClosePoint;
    public NodePoint? NodePath;
    public List<NodePoint> NodePostion = new();
    public int PathDir = 2;
    public List<int> PathDirection = new();
    public float nearDistanceRepos = 5f;
    public float playerDist;
    public bool IsTestActive;

    private readonly WaitSeconds _second = new(1f);
    private readonly HashSet<string> _reported = new();
    private readonly List<Collider> _colliders = new();
    private Routine? _timer;

    /// <summary>The running recycling routine, if any.</summary>
    public bool IsTimerRunning => _timer is { IsRunning: true };

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnCloned()
    {
        AIDrivers = new List<AiCarDriver>();
        AIControllers = new List<TrafficCarController>();
        objectPooled = new Queue<SceneObject>();
        closePoint = new List<Transform>();
        _timer = null;
        _reported.Clear();
    }

    protected override void OnStart()
    {
        if (IsTestActive) MissionInit();
    }

    /// <summary>Starts the traffic for the stored level when that level's track entry is 1.</summary>
    public void MissionInit()
    {
        PathDir = Engine.Settings.GetInt(StoredKeys.LevelNumber);
        if (!UseThrowable || !LevelHasTraffic(PathDir)) return;
        Init();
        if (!IsTimerRunning) _timer = StartRoutine(TimerCheck());
    }

    /// <summary>Builds the pool and places the cars.</summary>
    public void Init()
    {
        if (PlayerPos is null)
        {
            ReportOnce("player", "no player position reference; no traffic.");
            return;
        }
        if ((uint)PathDir < (uint)(PathDirection?.Count ?? 0))
            foreach (var node in NodePostion)
                if (node is not null) node.PathDirection = PathDirection![PathDir];
        GetClosestPoints(PartPostion);
        updatePoints();

        if (objectPooled.Count < PartPoolLimit && PartPoolLimit >= 1) CreatePool();

        if (closePoint.Count == 0 && AIControllers.Count > 0)
        {
            ReportOnce("spawn", "no spawn point near the player; the traffic cars stay where they are.");
            return;
        }
        for (int i = 0; i < AIControllers.Count; i++)
        {
            var controller = AIControllers[i];
            var driver = AIDrivers[i];
            var car = controller.SceneObject;
            if (i >= closePoint.Count)
            {
                ReportOnce("few spawn", $"{closePoint.Count} spawn points for {AIControllers.Count} cars; the cars without one are switched off.");
                car.SetActive(false);
                continue;
            }
            controller.StartCar();
            driver.waypointsContainer = waypointsContainer;
            driver.AIStart();
            var point = closePoint[i];
            Place(car, point.Position, point.Rotation);
            driver.currentWaypoint = i;
            if (driver.navigator is { } agent)
            {
                agent.Warp(car.Transform.Position);
                agent.SetDestination(PlayerPos.Position);
                if (NodePath?.prevPoint is { } reposition) agent.SetDestination(reposition.Transform.Position);
            }
        }
    }

    private void CreatePool()
    {
        var templates = PoolObjPrefeb ?? [];
        if (templates.Length == 0)
        {
            ReportOnce("templates", "no car templates; no traffic.");
            return;
        }
        for (int k = 0; k < PartPoolLimit; k++)
        {
            // The last template is never picked when there are two or more.
            int index = Engine.Random.Range(0, Math.Max(1, templates.Length - 1));
            var template = templates[index];
            if (template is null || template.GetComponent<TrafficCarController>() is null || template.GetComponent<AiCarDriver>() is null)
            {
                ReportOnce("template " + index, $"car template {index} ({template?.Name ?? "none"}) lacks a traffic-car controller or a driver; no car is made from it.");
                continue;
            }
            var car = Instantiate(template);
            car.Tag = CarTag;
            // Triggers read the tag of the collider they meet, so the car's colliders carry it too.
            car.GetComponentsInChildren(_colliders, includeInactive: true);
            foreach (var collider in _colliders) collider.SceneObject.Tag = CarTag;
            objectPooled.Enqueue(car);
            AIControllers.Add(car.GetComponent<TrafficCarController>()!);
            AIDrivers.Add(car.GetComponent<AiCarDriver>()!);
        }
    }

    /// <summary>Collects into <see cref="closePoint"/> each candidate nearer the player than every one before it,
    /// keeping at most <see cref="PartPoolLimit"/> + 1 (the earliest found drop out first).</summary>
    public void GetClosestPoints(List<Transform> objectList)
    {
        if (objectList is null || PlayerPos is null) return;
        var player = PlayerPos.Position;
        float best = float.PositiveInfinity;
        foreach (var t in objectList)
        {
            if (t is null) continue;
            float d = Vector3.Distance(t.Position, player);
            if (!(d < best)) continue;
            if (closePoint.Count > PartPoolLimit) closePoint.RemoveAt(0);
            closePoint.Add(t);
            best = d;
        }
    }

    /// <summary>The node nearest the player (the earlier on equal distances), or none for an empty list.</summary>
    public NodePoint? GetCloseOnePoint(ref List<NodePoint> objectList)
    {
        if (objectList is null || PlayerPos is null) return null;
        var player = PlayerPos.Position;
        NodePoint? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var node in objectList)
        {
            if (node is null) continue;
            float d = Vector3.Distance(node.Transform.Position, player);
            if (d < best)
            {
                best = d;
                nearest = node;
            }
        }
        return nearest;
    }

    /// <summary>Records the node nearest the player and the node two steps ahead of it in the holder node.</summary>
    public void SetNodeSequence()
    {
        var p = GetCloseOnePoint(ref NodePostion);
        PlayerClosePoint = p;
        if (p is null)
        {
            ReportOnce("nodes", "no path node; the traffic has no reposition point.");
            return;
        }
        if (NodePath is null)
        {
            ReportOnce("holder", "no holder node; the traffic has no reposition point.");
            return;
        }
        RecordAhead(p);
    }

    /// <summary>The same as <see cref="SetNodeSequence"/> for a given node object; an object without a node
    /// changes nothing.</summary>
    public void UpdateNodePoint(ref SceneObject obj)
    {
        var n = obj?.GetComponent<NodePoint>();
        if (n is null || NodePath is null) return;
        RecordAhead(n);
    }

    private void RecordAhead(NodePoint n)
    {
        var holder = NodePath!;
        NodePoint? ahead = null;
        bool directed = true;
        if (n.PathDirection == 1) ahead = n.nextPoint?.nextPoint;
        else if (n.PathDirection == 2) ahead = n.prevPoint?.prevPoint;
        else directed = false;
        if (directed)
        {
            if (ahead is null || ahead == n)
                ReportOnce("chain " + n.Name, $"path node {n.Name} has no node two steps {(n.PathDirection == 1 ? "forwards" : "backwards")} (a broken chain or a loop back to itself); the node ahead stays as it was.");
            else holder.nextPoint = ahead;
        }
        holder.prevPoint = n;
    }

    /// <summary>Refreshes the reposition data: the holder node in node mode; in spawn-point mode the close
    /// spawn points, which become the waypoint list of the container (shared, not copied).</summary>
    public void updatePoints()
    {
        if (UseNodePoint)
        {
            SetNodeSequence();
            return;
        }
        GetClosestPoints(PartPostion);
        if (waypointsContainer is not null) waypointsContainer.Waypoints = closePoint;
    }

    /// <summary>Moves the object to the reposition point, at rest; nothing while the mission is complete, and
    /// nothing while the player or another car of the pool is within <see cref="ClearRadius"/> of the point (two
    /// bodies put on one spot are thrown apart by the physics; the car is tried again on its next check).</summary>
    public void ResPosition(ref SceneObject tempObject)
    {
        if (MissionComplete || tempObject is null) return;
        Transform? point;
        if (UseNodePoint) point = NodePath?.prevPoint?.Transform;
        else point = closePoint.Count > 0 ? closePoint[0] : null;
        if (point is null || Occupied(point.Position, tempObject)) return;
        Place(tempObject, point.Position, point.Rotation);
    }

    /// <summary>Whether the player or a car of the pool other than <paramref name="self"/> is near <paramref name="point"/>.</summary>
    private bool Occupied(Vector3 point, SceneObject self)
    {
        if (PlayerPos is not null && Vector3.DistanceSquared(PlayerPos.Position, point) < ClearRadius * ClearRadius) return true;
        foreach (var controller in AIControllers)
        {
            var car = controller.SceneObject;
            if (car == self || !car.ActiveInHierarchy) continue;
            if (Vector3.DistanceSquared(car.Transform.Position, point) < ClearRadius * ClearRadius) return true;
        }
        return false;
    }

    /// <summary>The once-a-second recycling routine: one car of the queue per second.</summary>
    public IEnumerator TimerCheck()
    {
        while (IsTimeActive)
        {
            yield return _second;
            if (objectPooled.Count == 0) continue;
            var car = objectPooled.Dequeue();
            if (PlayerPos is null) { objectPooled.Enqueue(car); continue; }
            playerDist = Vector3.Distance(car.Transform.Position, PlayerPos.Position);
            if (playerDist > nearDistanceRepos) objectPooled.Enqueue(car);
            else if (IsThrowActive)
            {
                if (!car.ActiveInHierarchy) car.SetActive(true);
                ResPosition(ref car);
                objectPooled.Enqueue(car);
            }
            else car.SetActive(false);
        }
    }

    /// <summary>Puts a car (or any object) at a pose; a body there comes to rest so a thrown car does not keep
    /// the speed and heading it had.</summary>
    private static void Place(SceneObject obj, Vector3 position, Quaternion rotation)
    {
        obj.Transform.SetPositionAndRotation(position, rotation);
        if (obj.GetComponent<WheeledVehicle>() is { } vehicle)
        {
            if (vehicle.Body is { } body && !body.IsKinematic)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            vehicle.ResetMotionState();
        }
        if (obj.GetComponent<AiCarDriver>()?.navigator is { } agent) agent.Warp(agent.Transform.Position);
    }

    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) Log.Error($"{this}: {message}");
    }

    /// <summary>Whether the mission controller's track list marks the level as one with traffic (entry 1). Without a
    /// mission controller, or for a level past the end of its list, there is none (logged once).</summary>
    private bool LevelHasTraffic(int level)
    {
        var tracks = Engine.GetService<ITrafficMission>()?.MissionTrack;
        if (tracks is null)
        {
            ReportOnce("mission", "no mission controller; no traffic.");
            return false;
        }
        if ((uint)level >= (uint)tracks.Count)
        {
            ReportOnce("track", $"level {level} has no entry in the track list ({tracks.Count}); no traffic.");
            return false;
        }
        return tracks[level] == 1;
    }
}
