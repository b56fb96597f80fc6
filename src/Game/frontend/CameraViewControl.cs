using System.Numerics;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Frontend;

/// <summary>
/// On the play scene's follow camera: the camera action cycles chase, close chase, driver's seat and high
/// view (kept in "cameraview"), the look-back action looks back from the vehicle's rear while held. The driver's eye is
/// placed from the followed vehicle's collider box.
/// </summary>
public sealed class CameraViewControl : Component
{
    private FollowCamera? _camera;
    private Transform? _seatFor;

    public const int ViewCount = 4;

    protected override void OnStart()
    {
        _camera = GetComponent<FollowCamera>();
        if (_camera != null)
            _camera.View = (FollowView)StoredOptions.ReadInt(Engine.Settings, Engine.Log, OptionKeys.CameraView,
                OptionKeys.DefaultCameraView, 0, ViewCount - 1);
    }

    protected override void OnFrame()
    {
        if (_camera is null) return;
        var bindings = KeyBindings.Of(Engine);
        var input = Engine.Input;
        if (bindings.Camera.WasPressed(input) && Time.TimeScale > 0f) Cycle();
        _camera.LookBack = bindings.LookBack.IsDown(input) && Time.TimeScale > 0f;
        if (_camera.Target is { } target && target != _seatFor)
        {
            _seatFor = target;
            _camera.SeatOffset = SeatFor(target, _camera.SeatOffset);
        }
    }

    /// <summary>Stores view <paramref name="view"/> (0 to <see cref="ViewCount"/> − 1) and shows it on the active
    /// scene's follow cameras at once.</summary>
    public static void Choose(Engine engine, int view)
    {
        if ((uint)view >= ViewCount) return;
        engine.Settings.SetInt(OptionKeys.CameraView, view);
        foreach (var control in engine.ActiveScene.FindComponents<CameraViewControl>())
            if (control._camera != null) control._camera.View = (FollowView)view;
    }

    /// <summary>The next view, stored at once.</summary>
    public void Cycle()
    {
        if (_camera is null) return;
        int next = ((int)_camera.View + 1) % ViewCount;
        _camera.View = (FollowView)next;
        Engine.Settings.SetInt(OptionKeys.CameraView, next);
    }

    /// <summary>The driver's eye of a vehicle built with a "Collider" box: a little left of the middle, near
    /// the top, towards the front (a long vehicle's driver sits right at the front).</summary>
    public static Vector3 SeatFor(Transform vehicle, Vector3 fallback)
    {
        var box = vehicle.Find("Collider")?.SceneObject.GetComponent<BoxCollider>();
        if (box is null) return fallback;
        var size = box.Size;
        var centre = box.Transform.LocalPosition + box.Center;
        if (!float.IsFinite(size.X + size.Y + size.Z + centre.X + centre.Y + centre.Z)) return fallback;
        float front = centre.Z + size.Z * 0.5f;
        return new Vector3(-size.X * 0.2f, centre.Y + size.Y * 0.5f - MathF.Max(0.3f, size.Y * 0.2f),
            front - MathF.Min(1.6f, size.Z * 0.4f));
    }
}
