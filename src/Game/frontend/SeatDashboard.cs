using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Frontend;

/// <summary>
/// On the play scene's follow camera: a low-poly dashboard and steering wheel in front of the driver's eye of
/// the followed vehicle, shown only in the driver's-seat view. Built once per vehicle (under it, so it moves
/// with it), sized from its "Collider" box; each frame only its visibility follows the view.
/// </summary>
public sealed class SeatDashboard : Component
{
    public const string ObjectName = "Dashboard";

    private static readonly Mesh s_cube = MeshBuilder.Cube();
    private static readonly Mesh s_hub = MeshBuilder.Cylinder(1f, 1f, 8, Vector3.UnitZ);

    private FollowCamera? _camera;
    private Transform? _builtFor;
    private MeshRenderer? _renderer;

    protected override void OnStart() => _camera = GetComponent<FollowCamera>();

    protected override void OnFrame()
    {
        if (_camera is null) return;
        var target = _camera.Target;
        if (target != _builtFor)
        {
            _builtFor = target;
            _renderer = target is null ? null : Attach(target);
        }
        if (_renderer != null) _renderer.Visible = _camera.View == FollowView.DriverSeat;
    }

    /// <summary>The vehicle's dashboard (made on first use), or null for a vehicle without a collider box.</summary>
    public static MeshRenderer? Attach(Transform vehicle)
    {
        if (vehicle.Find(ObjectName)?.SceneObject.GetComponent<MeshRenderer>() is { } existing) return existing;
        var box = vehicle.Find("Collider")?.SceneObject.GetComponent<BoxCollider>();
        if (box is null) return null;
        float width = box.Size.X;
        var eye = CameraViewControl.SeatFor(vehicle, Vector3.Zero);
        if (!float.IsFinite(width + eye.X + eye.Y + eye.Z) || width <= 0f) return null;

        var o = vehicle.SceneObject.Scene.CreateObject(ObjectName, vehicle.SceneObject);
        o.Layer = vehicle.SceneObject.Layer;
        var mesh = Build(eye, width);
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = new Material(ObjectName) { Color = Color.White };
            r.CastShadows = false;
            r.Visible = false;
        });
    }

    /// <summary>The dashboard across the cab below the eye and a wheel before the seat, tilted towards the
    /// driver; about 200 triangles.</summary>
    internal static Mesh Build(Vector3 eye, float width)
    {
        var dash = new Color(0.24f, 0.25f, 0.28f);
        var trim = new Color(0.1f, 0.1f, 0.11f);
        var dial = new Color(0.78f, 0.8f, 0.74f);
        var wheel = new Color(0.07f, 0.07f, 0.08f);
        var b = new MeshBatch(256, 384);

        // The top of the dashboard, sloping down to the screen, and the dials' hood in front of the driver.
        float depth = 0.55f;
        var top = new Vector3(0f, eye.Y - 0.5f, eye.Z + 0.75f + depth * 0.5f);
        b.Append(s_cube, top, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f), new Vector3(width * 0.92f, 0.22f, depth), dash);
        var hood = new Vector3(eye.X, eye.Y - 0.37f, eye.Z + 0.8f);
        b.Append(s_cube, hood, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f), new Vector3(0.52f, 0.06f, 0.2f), trim);
        b.Append(s_cube, hood + new Vector3(-0.11f, -0.06f, -0.05f), Quaternion.Identity, new Vector3(0.16f, 0.09f, 0.02f), dial);
        b.Append(s_cube, hood + new Vector3(0.11f, -0.06f, -0.05f), Quaternion.Identity, new Vector3(0.16f, 0.09f, 0.02f), dial);

        // The wheel: an eight-sided rim, three spokes, a hub and the column into the dashboard.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f);
        var centre = new Vector3(eye.X, eye.Y - 0.46f, eye.Z + 0.62f);
        const float radius = 0.17f;
        for (int i = 0; i < 8; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 8f;
            var at = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius;
            var along = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a + MathF.PI / 2f);
            b.Append(s_cube, centre + Vector3.Transform(at, tilt), tilt * along, new Vector3(0.15f, 0.035f, 0.035f), wheel);
        }
        b.Append(s_cube, centre, tilt, new Vector3(radius * 2f, 0.025f, 0.02f), wheel);
        b.Append(s_cube, centre + Vector3.Transform(new Vector3(0f, -radius * 0.5f, 0f), tilt), tilt, new Vector3(0.025f, radius, 0.02f), wheel);
        b.Append(s_hub, centre + Vector3.Transform(new Vector3(0f, 0f, 0.01f), tilt), tilt, new Vector3(0.05f, 0.05f, 0.04f), trim);
        b.Append(s_cube, centre + Vector3.Transform(new Vector3(0f, 0f, 0.14f), tilt), tilt, new Vector3(0.05f, 0.05f, 0.26f), trim);
        return b.ToMesh(ObjectName);
    }
}
