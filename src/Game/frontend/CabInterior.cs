using System.Numerics;
using HillRoute.Game.Mission;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Frontend;

/// <summary>
/// The inside of a vehicle's cab, seen from the driver's seat: dashboard, pillars and roof edge sized from the
/// vehicle's collider box, a speedometer and a rev counter whose needles follow the vehicle, the gear on a
/// segment display, the indicator lamps, a steering wheel that turns with the front wheels, and the mirrors.
/// Its object is under the vehicle and active only in the driver's-seat view, so nothing here runs otherwise.
/// </summary>
public sealed class CabInterior : Component
{
    public Transform? SpeedNeedle, RevNeedle, SteeringWheel;
    public Quaternion DialTilt = Quaternion.Identity, WheelTilt = Quaternion.Identity;
    /// <summary>The gear's segment display and the indicator arrows, one mesh per state (<see cref="CabMeshes.Display"/>).</summary>
    public MeshRenderer? Display;
    public MirrorView? Mirror;
    /// <summary>Speed read-out value (the controller's <c>Speed</c>) at the end of the speedometer's scale.</summary>
    public float SpeedScale = 100f;
    /// <summary>Engine speed at the end of the rev counter's scale.</summary>
    public float RevScale = 7000f;

    /// <summary>The needles sweep this many degrees from the scale's start to its end.</summary>
    public const float DialSweep = 240f;
    /// <summary>Turns of the steering wheel, in degrees, at the front wheels' full lock.</summary>
    public const float WheelLock = 220f;

    private PlayerVehicleController? _vehicle;
    private Wheel? _steered;
    private float _maxSteer = 32f;
    private int _shownState = int.MinValue;
    private float _speedShown, _revShown;

    protected override void OnStart()
    {
        _vehicle = GetComponentInParent<PlayerVehicleController>();
        if (_vehicle is null) return;
        foreach (var w in _vehicle.Wheels)
            if (w.Steer) { _steered = w; break; }
        _maxSteer = MathF.Max(1f, _vehicle.MaxSteerAngle);
    }

    protected override void OnFrame()
    {
        var v = _vehicle;
        if (v is null) return;
        // Needles move like instruments, quickly but not in one frame.
        float k = 1f - MathF.Exp(-12f * Time.UnscaledDeltaTime);
        _speedShown += (Math.Clamp(v.Speed / SpeedScale, 0f, 1f) - _speedShown) * k;
        float rev = v.EngineRunning && v.ControlActive ? v.EngineRpm / RevScale : 0f;
        _revShown += (Math.Clamp(rev, 0f, 1f) - _revShown) * k;
        if (SpeedNeedle != null) SpeedNeedle.LocalRotation = DialTilt * NeedleTurn(_speedShown);
        if (RevNeedle != null) RevNeedle.LocalRotation = DialTilt * NeedleTurn(_revShown);

        if (SteeringWheel != null)
        {
            float steer = _steered is null ? v.SteerInput : _steered.SteerAngle / _maxSteer;
            SteeringWheel.LocalRotation = WheelTilt * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Math.Clamp(steer, -1.2f, 1.2f) * WheelLock * MathUtil.Deg2Rad);
        }

        Gear = v.IsReversing ? -1 : v.CurrentDrive <= 0.01f && v.Speed < 0.5f ? 0 : Math.Max(1, v.Gear);
        var mission = MissionManager.instance;
        LeftLampOn = mission?.LeftLight is { ActiveSelf: true };
        RightLampOn = mission?.RightLight is { ActiveSelf: true };
        int state = Gear * 4 + (LeftLampOn ? 1 : 0) + (RightLampOn ? 2 : 0);
        if (Display != null && state != _shownState)
        {
            _shownState = state;
            Display.Mesh = CabMeshes.Display(Gear, LeftLampOn, RightLampOn);
        }
    }

    /// <summary>What the display shows: the gear (−1 reverse, 0 neutral) and the indicator arrows.</summary>
    public int Gear { get; private set; }
    public bool LeftLampOn { get; private set; }
    public bool RightLampOn { get; private set; }

    /// <summary>The needle's turn about the dial's axis for a reading of 0 to 1: from the lower left, clockwise
    /// as the driver sees it.</summary>
    public static Quaternion NeedleTurn(float reading) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (DialSweep * 0.5f - DialSweep * Math.Clamp(reading, 0f, 1f)) * MathUtil.Deg2Rad);

    /// <summary>Shows or hides the cab (its object), and its mirror with it unless <paramref name="hideMirror"/>
    /// (the driver looks back, or a panel covers the driving display).</summary>
    public void Show(bool seat, bool hideMirror)
    {
        if (SceneObject.ActiveSelf != seat) SceneObject.SetActive(seat);
        if (Mirror != null) Mirror.Visible = seat && !hideMirror;
    }

    /// <summary>The cab of <paramref name="vehicle"/> (made on first use), or null for a vehicle without a collider box.</summary>
    public static CabInterior? Attach(Transform vehicle, CabMirrorSettings mirror)
    {
        if (vehicle.Find(SeatDashboard.ObjectName)?.SceneObject.GetComponent<CabInterior>() is { } existing) return existing;
        var box = vehicle.Find("Collider")?.SceneObject.GetComponent<BoxCollider>();
        if (box is null) return null;
        var size = box.Size;
        var eye = CameraViewControl.SeatFor(vehicle, Vector3.Zero);
        if (!float.IsFinite(size.X + size.Y + size.Z + eye.X + eye.Y + eye.Z) || size.X <= 0f) return null;
        return CabMeshes.Build(vehicle, eye, box.Transform.LocalPosition + box.Center, size, mirror);
    }
}
