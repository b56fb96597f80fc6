using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Mission;

/// <summary>
/// Shows the vehicle's sliding door as it opens or closes: when <see cref="Door"/> is sent the other way while
/// the follow camera follows this vehicle, the camera cuts for <see cref="Seconds"/> of game time to a view from
/// the door's side, a little ahead of it, then the follow camera takes over again where it belongs.
/// </summary>
public sealed class DoorCameraCut : Component
{
    public ManagerOnTruck? Door;
    /// <summary>How long the cut lasts, seconds of game time (the door's travel takes about two).</summary>
    public float Seconds = 2.4f;
    /// <summary>The view's place from the door: out to its side, ahead along the vehicle, up.</summary>
    public Vector3 Offset = new(5.5f, 1.2f, 3f);

    private FollowCamera? _camera;
    private bool _lastOn;
    private float _left;

    /// <summary>Whether the cut is on.</summary>
    public bool Cutting => _left > 0f;

    protected override void OnStart()
    {
        _lastOn = Door?.DoorOn ?? false;
        _camera = Scene.FindComponent<FollowCamera>();
    }

    protected override void OnFrame()
    {
        if (Door is null) return;
        if (Door.DoorOn != _lastOn)
        {
            _lastOn = Door.DoorOn;
            if (_camera is { Enabled: true, Target: { } target } && Follows(target))
            {
                _camera.Enabled = false;
                _left = Seconds;
            }
        }
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left > 0f) return;
        End();
    }

    protected override void OnAfterAnimation()
    {
        if (_left <= 0f || _camera is null || Door?.DoorOpen is not { } open || Door.DoorClose is not { } close) return;
        var middle = (open.Transform.Position + close.Transform.Position) * 0.5f;
        var t = Transform;
        var eye = middle + t.Right * Offset.X + Vector3.UnitY * Offset.Y + t.Forward * Offset.Z;
        var look = middle - eye;
        if (look.LengthSquared() < 1e-4f) return;
        _camera.Transform.SetPositionAndRotation(eye, MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY));
    }

    protected override void OnDisabled()
    {
        if (_left > 0f) End();
    }

    private bool Follows(Transform target)
    {
        for (var t = target; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    private void End()
    {
        _left = 0f;
        if (_camera is null) return;
        _camera.Enabled = true;
        _camera.Snap();
    }
}
