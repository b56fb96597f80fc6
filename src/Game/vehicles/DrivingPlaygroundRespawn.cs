using System.Numerics;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Vehicles;

/// <summary>
/// Puts its vehicle back at its start, standing still, when it has fallen below <see cref="FallHeight"/>
/// (over the cliff) or has lain on its side or roof for <see cref="OverturnedSeconds"/>. The start is where
/// the vehicle stood when the scene started, unless <see cref="SetStart"/> gave another.
/// </summary>
public sealed class DrivingPlaygroundRespawn : Component
{
    public float FallHeight = PlayWorld.FallHeight;
    /// <summary>Seconds upside down or on its side before it is put back; 0 or less never.</summary>
    public float OverturnedSeconds = 4f;

    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;
    private bool _startSet;
    private float _overturned;
    private WheeledVehicle? _vehicle;
    private FollowCamera? _camera;

    /// <summary>Times the vehicle was put back.</summary>
    public int Respawns { get; private set; }
    public Vector3 StartPosition => _startPosition;

    public void SetStart(Vector3 position, Quaternion rotation)
    {
        _startPosition = position;
        _startRotation = rotation;
        _startSet = true;
    }

    protected override void OnStart()
    {
        if (!_startSet) SetStart(Transform.Position, Transform.Rotation);
        _vehicle = GetComponent<WheeledVehicle>();
        foreach (var camera in Scene.FindComponents<FollowCamera>())
            if (camera.Target == Transform) _camera = camera;
    }

    protected override void OnPhysicsStep()
    {
        var t = Transform;
        if (t.Up.Y < 0.3f) _overturned += Time.DeltaTime;
        else _overturned = 0f;
        bool fallen = !(t.Position.Y >= FallHeight); // a position that is not a number counts as fallen
        if (fallen || (OverturnedSeconds > 0f && _overturned >= OverturnedSeconds)) Respawn();
    }

    /// <summary>Back to the start, at rest.</summary>
    public void Respawn()
    {
        Transform.SetPositionAndRotation(_startPosition, _startRotation);
        if (GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        _vehicle?.ResetMotionState();
        _camera?.Snap();
        _overturned = 0f;
        Respawns++;
        Log.Info($"{SceneObject.Name} put back at the start.");
    }
}
