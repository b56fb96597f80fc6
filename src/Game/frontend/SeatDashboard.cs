using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Frontend;

/// <summary>
/// On the play scene's follow camera: the cab of the followed vehicle (<see cref="CabInterior"/>: dashboard,
/// gauges, lamps, steering wheel and mirrors), shown only in the driver's-seat view. Built once per vehicle
/// (under it, so it moves with it) from its "Collider" box; each frame only its visibility follows the view,
/// and the mirrors' cost the quality level (none at the lowest). Like the minimap, the mirrors show only with
/// the driving display, not under the pause, failed or complete panels.
/// </summary>
public sealed class SeatDashboard : Component
{
    public const string ObjectName = "Dashboard";

    private FollowCamera? _camera;
    private Transform? _builtFor;
    private CabInterior? _cab;
    private int _quality = -1;

    protected override void OnStart() => _camera = GetComponent<FollowCamera>();

    protected override void OnFrame()
    {
        if (_camera is null) return;
        var target = _camera.Target;
        if (target != _builtFor)
        {
            _builtFor = target;
            _cab = target is null ? null : CabInterior.Attach(target, CabMirrorSettings.Default);
            _quality = -1;
        }
        if (_cab is null) return;
        bool seat = _camera.View == FollowView.DriverSeat;
        _cab.Show(seat, _camera.LookBack || !DrivingDisplayShown());
        int level = QualitySettings.For(Engine).Level;
        if (level != _quality && _cab.Mirror is { } mirror)
        {
            _quality = level;
            var q = CabMirrorSettings.Default.At(level);
            mirror.Enabled = q.RedrawFrames > 0;
            mirror.RedrawFrames = Math.Max(1, q.RedrawFrames);
            mirror.PixelHeight = Math.Max(16, q.PixelHeight);
            mirror.FarClip = q.FarClip;
        }
    }

    private static bool DrivingDisplayShown() =>
        GameManager.instance?.GamePanel is not { Length: > PlayPanel.Driving } panels || panels[PlayPanel.Driving] is not { } display || display.ActiveInHierarchy;

    /// <summary>The vehicle's cab (made on first use), or null for a vehicle without a collider box.</summary>
    public static CabInterior? Attach(Transform vehicle) => CabInterior.Attach(vehicle, CabMirrorSettings.Default);
}
