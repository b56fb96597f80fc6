using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;

namespace HillRoute.Game.Frontend;

/// <summary>
/// The home scene's menu camera: rides the camera to a vehicle of the garage by parenting it to that
/// vehicle's camera point and restarting the point's path animation (one set for stepping forward, one for
/// stepping back).
/// </summary>
public class CameraTransition : Component
{
    public static CameraTransition? instance { get => EngineSlot<CameraTransition>.Value; set => EngineSlot<CameraTransition>.Value = value; }

    /// <summary>The camera (or the rig carrying it) that is moved.</summary>
    public Transform? CamRef;
    /// <summary>Where the camera rests when the scene starts.</summary>
    public Transform? StartPos;
    public Transform?[] CameraPoints = [];
    public PathTween?[] CameraPaths = [];
    public Transform?[] RevCameraPoints = [];
    public PathTween?[] RevCameraPaths = [];

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => CamStartPosition();

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void CamStartPosition() => Attach(StartPos);

    public void CameraAnimateToVehicle() => CameraTransformTo(GameManager.instance?.currentVehicle ?? 0);

    public void CameraRevAnimateToVehicle() => CameraRevTransform(GameManager.instance?.currentVehicle ?? 0);

    public void CameraTransformTo(int num) => Transition(num, CameraPoints, CameraPaths);

    public void CameraRevTransform(int num) => Transition(num, RevCameraPoints, RevCameraPaths);

    /// <summary>Plays every forward path, then restarts each from its beginning.</summary>
    public void AnimateStart()
    {
        foreach (var path in CameraPaths) path?.PlayForward();
        foreach (var path in CameraPaths) path?.Restart();
    }

    private void Transition(int num, Transform?[] points, PathTween?[] paths)
    {
        if ((uint)num >= (uint)points.Length || points[num] is null)
        {
            Log.Warning($"CameraTransition: no camera point for vehicle {num}; the camera stays where it is.");
            return;
        }
        Attach(points[num]);
        foreach (var path in paths) path?.PlayBackwards();
        if ((uint)num < (uint)paths.Length) paths[num]?.Restart();
    }

    /// <summary>Makes the camera a child of <paramref name="point"/>, in the point's world pose.</summary>
    private void Attach(Transform? point)
    {
        if (CamRef is null || point is null) return;
        CamRef.SetParent(point, keepWorldPose: false);
        CamRef.LocalPosition = System.Numerics.Vector3.Zero;
        CamRef.LocalRotation = System.Numerics.Quaternion.Identity;
    }
}
