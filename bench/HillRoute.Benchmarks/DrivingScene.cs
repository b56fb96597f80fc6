using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Benchmarks;

/// <summary>
/// A hill terrain of 100 × 100 cells as one mesh collider, a player vehicle with the follow camera and five
/// traffic cars, each casting six obstacle rays a step the way a traffic driver does. Every vehicle drives in
/// a wide circle, so the scene keeps the same load however long it runs.
/// </summary>
public sealed class DrivingScene : SceneDefinition
{
    public const int Cells = 100;
    public const float CellSize = 4f;

    public override string Name => "driving";

    public PlayerVehicleController Player { get; private set; } = null!;
    public List<TrafficCarController> Traffic { get; } = new();

    public static float Height(float x, float z) =>
        4f * MathF.Sin(x / 45f) * MathF.Cos(z / 60f) + 0.8f * MathF.Sin(x / 17f + z / 23f);

    public override IEnumerable<float> Build(Scene scene)
    {
        BuildTerrain(scene);

        Player = VehicleBuilder.BuildPlayer(scene, VehicleDesign.Car(), OnGround(0f, 0f), Quaternion.Identity);
        Player.ControlMode = VehicleControlMode.Touch;
        Player.UseKeyboard = false;
        Player.SceneObject.AddComponent<CirclePilot>();

        var camera = scene.CreateObject("Main Camera").AddComponent<FollowCamera>();
        camera.Target = Player.Transform;
        camera.ObstacleMask = GameLayers.CameraObstacles;

        for (int i = 0; i < 5; i++)
        {
            float angle = i * MathF.Tau / 5f;
            var at = OnGround(MathF.Cos(angle) * 90f, MathF.Sin(angle) * 90f);
            var car = VehicleBuilder.BuildTraffic(scene, TrafficTable.Default.Car(), at, MathUtil.FromEuler(0f, i * 72f, 0f));
            car.SceneObject.AddComponent<ObstacleRays>();
            Traffic.Add(car);
        }
        yield return 1f;
    }

    private static Vector3 OnGround(float x, float z) => new(x, Height(x, z) + 0.05f, z);

    private static void BuildTerrain(Scene scene)
    {
        const int n = Cells + 1;
        float half = Cells * CellSize * 0.5f;
        var vertices = new Vector3[n * n];
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            float x = i * CellSize - half, z = j * CellSize - half;
            vertices[i * n + j] = new Vector3(x, Height(x, z), z);
        }
        var triangles = new int[Cells * Cells * 6];
        int t = 0;
        for (int i = 0; i < Cells; i++)
        for (int j = 0; j < Cells; j++)
        {
            // Clockwise seen from above, so the faces point up.
            int a = i * n + j, b = a + 1, c = a + n, d = c + 1;
            triangles[t++] = a; triangles[t++] = b; triangles[t++] = c;
            triangles[t++] = c; triangles[t++] = b; triangles[t++] = d;
        }
        var terrain = scene.CreateObject("Terrain");
        terrain.Layer = GameLayers.Terrain;
        terrain.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
    }
}

/// <summary>Puts a vehicle back where it started once it has wandered far or turned over, so a long run keeps the
/// same load (it happens seldom: once in many thousand steps).</summary>
internal struct HomePose
{
    private Vector3 _position;
    private Quaternion _rotation;
    private bool _set;

    public void Keep(WheeledVehicle vehicle)
    {
        var t = vehicle.Transform;
        if (!_set)
        {
            _position = t.Position;
            _rotation = t.Rotation;
            _set = true;
            return;
        }
        if (Vector3.Distance(t.Position, _position) < 120f && t.Up.Y > 0.3f) return;
        t.SetPositionAndRotation(_position, _rotation);
        if (vehicle.Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        vehicle.ResetMotionState();
    }
}

/// <summary>Drives a traffic car in a circle and casts the six obstacle rays a traffic driver casts each step.</summary>
public sealed class ObstacleRays : Component
{
    private HomePose _home;
    private static readonly float[] Angles = { 25f, -25f, 7f, -7f, 90f, -90f };
    private static readonly float[] Lengths = { 20f, 20f, 20f, 20f, 3f, 3f };
    private TrafficCarController _car = null!;
    public int Hits;

    protected internal override void OnStart()
    {
        _car = GetComponent<TrafficCarController>()!;
        _car.StartCar();
        _car.AIControlled = true;
        _car.AutoReverse = true;
    }

    protected internal override void OnPhysicsStep()
    {
        _home.Keep(_car);
        _car.GasInput = 0.8f;
        _car.SteerInput = 0.3f;
        var origin = Transform.Position;
        origin.Y = _car.FrontLeftWheel!.Position.Y;
        var up = Transform.Up;
        var forward = Transform.Forward;
        var physics = Scene.Physics;
        for (int i = 0; i < Angles.Length; i++)
        {
            var dir = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, Angles[i] * MathUtil.Deg2Rad));
            if (physics.Raycast(origin, dir, out var hit, Lengths[i], Layers.All, false, _car.Body)) Hits++;
        }
    }
}

/// <summary>Holds the player's vehicle near 15 units a second on a steady right-hand circle through its button slots.</summary>
public sealed class CirclePilot : Component
{
    private PlayerVehicleController _car = null!;
    private HomePose _home;

    protected internal override void OnStart() => _car = GetComponent<PlayerVehicleController>()!;

    protected internal override void OnPhysicsStep()
    {
        _home.Keep(_car);
        _car.TouchGas = _car.ForwardSpeed < 15f ? 0.7f : 0f;
        _car.TouchRight = 0.5f;
    }
}
