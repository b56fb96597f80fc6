using System.Globalization;
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Mission;

/// <summary>
/// The pointer on the driving display: it turns towards the nearest mission point not yet reached, relative to
/// the vehicle's heading (straight up = ahead), and shows its distance in metres or yards as the speed units
/// are set. Hidden when no point is open. Distance texts are built at the start: a frame allocates nothing.
/// </summary>
public sealed class NextStopArrow : Component
{
    public const float YardsPerMetre = 1.0936133f;
    private const int Steps = 200, StepMetres = 10;

    public UIImage? Arrow;
    public UIText? Distance;
    /// <summary>What shows and hides with the pointer (its box).</summary>
    public SceneObject? Holder;

    private static readonly string[] s_metres = Table(" M");
    private static readonly string[] s_yards = Table(" YD");
    private int _shownStep = -1;
    private string? _shownText;

    /// <summary>The point pointed at, or null.</summary>
    public MissionInfo? Target { get; private set; }
    /// <summary>Clockwise angle from the vehicle's heading to the target, degrees within ±180.</summary>
    public float Bearing { get; private set; }
    /// <summary>Ground distance to the target.</summary>
    public float Metres { get; private set; }

    private static string[] Table(string unit)
    {
        var t = new string[Steps + 1];
        for (int i = 0; i <= Steps; i++) t[i] = (i * StepMetres).ToString(CultureInfo.InvariantCulture) + unit;
        return t;
    }

    /// <summary>The open point nearest <paramref name="from"/> on the ground, or null.</summary>
    public static MissionInfo? Nearest(IReadOnlyList<MissionInfo> points, Vector3 from)
    {
        MissionInfo? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (p is null || !p.IsActive || !p.SceneObject.ActiveInHierarchy) continue;
            var d = p.Transform.Position - from;
            float dd = d.X * d.X + d.Z * d.Z;
            if (dd < bestD) { bestD = dd; best = p; }
        }
        return best;
    }

    /// <summary>Clockwise degrees (±180) from heading <paramref name="forward"/> to the direction <paramref name="to"/>, on the ground.</summary>
    public static float BearingOf(Vector3 forward, Vector3 to)
    {
        float heading = MathF.Atan2(forward.X, forward.Z);
        float target = MathF.Atan2(to.X, to.Z);
        float d = (target - heading) * MathUtil.Rad2Deg;
        d %= 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    protected override void OnFrame()
    {
        var mission = MissionManager.instance;
        var vehicle = mission?.PlayerIns;
        Target = mission is null || vehicle is null ? null : Nearest(mission.missionList, vehicle.Position);
        if (Target is null || vehicle is null)
        {
            if (Holder != null && Holder.ActiveSelf) Holder.SetActive(false);
            return;
        }
        if (Holder != null && !Holder.ActiveSelf) Holder.SetActive(true);
        var to = Target.Transform.Position - vehicle.Position;
        Bearing = BearingOf(vehicle.Forward, to);
        Metres = MathF.Sqrt(to.X * to.X + to.Z * to.Z);

        int step = MapGlyphs.StepOf(Bearing);
        if (Arrow != null && step != _shownStep)
        {
            _shownStep = step;
            Arrow.Sprite = MapGlyphs.Pointer(step);
        }
        if (Distance != null)
        {
            string text = DistanceText(Metres, SpeedUnits.Of(Engine).Metric);
            if (!ReferenceEquals(text, _shownText))
            {
                _shownText = text;
                Distance.Text = text;
            }
        }
    }

    /// <summary>The distance read-out, to the nearest ten metres or yards (beyond the table: its last entry).</summary>
    public static string DistanceText(float metres, bool metric)
    {
        float value = metric ? metres : metres * YardsPerMetre;
        int i = float.IsFinite(value) ? (int)MathF.Round(value / StepMetres) : 0;
        var table = metric ? s_metres : s_yards;
        return table[Math.Clamp(i, 0, Steps)];
    }
}
