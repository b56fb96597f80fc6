using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Vehicles;

/// <summary>
/// Never leaves the player stranded: the reset action puts the driven vehicle (and its trailer) on the nearest lane
/// of the nearest road, facing along it, at rest, while the mission clock runs on; so does leaving the playable area
/// (beyond the ground's edge, or sunk below the ground outside a fall volume). After <see cref="StuckSeconds"/> under
/// throttle below <see cref="StuckMph"/> a hint names the reset key.
/// </summary>
public sealed class VehicleRecovery : Component
{
    /// <summary>The lanes a vehicle may be put on; those switched off with their layout are passed over.</summary>
    public List<WaypointContainer> Lanes = new();
    /// <summary>The fall volumes (boxes): a vehicle inside one is falling to the mission's failure, not lost.</summary>
    public List<BoxCollider> FallVolumes = new();
    /// <summary>The playable ground's rectangle in x and z.</summary>
    public Vector2 AreaMin = new(-1000f), AreaMax = new(1000f);
    /// <summary>The ground's height at x, z.</summary>
    public Func<float, float, float>? GroundHeight;
    /// <summary>A vehicle this far below the ground has fallen through it.</summary>
    public float BelowGround = 4f;
    public float StuckSeconds = 4f;
    public float StuckMph = 2f;
    /// <summary>Shown while the vehicle is stuck; its text names the reset key.</summary>
    public SceneObject? Hint;
    public UIText? HintText;
    /// <summary>The driving display: the reset key works only while it shows.</summary>
    public SceneObject? DrivingDisplay;

    private float _stuck;
    private int _resets;

    /// <summary>How many times the vehicle was put back (by the key, by leaving the area or by a caller).</summary>
    public int Resets => _resets;
    public bool HintShown => Hint is { ActiveSelf: true };

    protected override void OnStart() => Hint?.SetActive(false);

    protected override void OnFrame()
    {
        if (Time.TimeScale <= 0f || DrivingDisplay is { ActiveInHierarchy: false }) return;
        var bindings = Engine.GetService<KeyBindings>();
        if (bindings != null && bindings.Reset.WasPressed(Engine.Input)) RequestReset();
    }

    /// <summary>The reset as the player asks for it: a recorded run takes it at the next step, marked in its record,
    /// so a replay resets there too; otherwise at once.</summary>
    public void RequestReset()
    {
        if (RunMarks.Deferred(Engine, RunMarks.Reset)) return;
        ResetVehicle();
    }

    protected override void OnPhysicsStep()
    {
        var vehicle = VehicleManager.instance?.Current;
        if (vehicle?.Body is not { IsKinematic: false }) return;
        var p = vehicle.Transform.Position;
        if (OutOfArea(p))
        {
            ResetVehicle();
            return;
        }
        bool pushing = vehicle.ControlActive && vehicle.CurrentDrive > 0.5f;
        _stuck = pushing && vehicle.Speed < StuckMph ? _stuck + Time.DeltaTime : 0f;
        if (_stuck >= StuckSeconds && !HintShown) ShowHint(true);
        else if (_stuck == 0f && HintShown && vehicle.Speed >= StuckMph) ShowHint(false);
    }

    /// <summary>Whether <paramref name="p"/> lies off the playable ground: beyond its edge, or below it outside a fall volume.</summary>
    public bool OutOfArea(Vector3 p)
    {
        if (p.X < AreaMin.X || p.X > AreaMax.X || p.Z < AreaMin.Y || p.Z > AreaMax.Y || !float.IsFinite(p.Y)) return true;
        if (GroundHeight is null || p.Y > GroundHeight(p.X, p.Z) - BelowGround) return false;
        foreach (var volume in FallVolumes)
            if (volume != null && volume.IsActiveAndEnabled && Inside(volume, p)) return false;
        return true;
    }

    private static bool Inside(BoxCollider box, Vector3 p)
    {
        var t = box.Transform;
        var local = Vector3.Transform(p - t.Position, Quaternion.Inverse(t.Rotation)) - box.Center;
        var half = box.Size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    /// <summary>Puts the driven vehicle on the nearest lane point, facing along the lane, at rest. False when there
    /// is no vehicle or no lane.</summary>
    public bool ResetVehicle()
    {
        var vehicle = VehicleManager.instance?.Current;
        if (vehicle is null || !NearestLane(vehicle.Transform.Position, out var at, out var along)) return false;
        Place(vehicle, at + Vector3.UnitY * 0.3f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(along.X, along.Z)));
        _stuck = 0f;
        _resets++;
        ShowHint(false);
        Log.Info($"VehicleRecovery: {vehicle.SceneObject.Name} put back on the lane at {at}.");
        return true;
    }

    /// <summary>The nearest point of the switched-on lanes to <paramref name="p"/> and the lane's direction there.</summary>
    public bool NearestLane(Vector3 p, out Vector3 point, out Vector3 along)
    {
        point = p;
        along = Vector3.UnitZ;
        float best = float.MaxValue;
        foreach (var lane in Lanes)
        {
            if (lane is null || !lane.SceneObject.ActiveInHierarchy || lane.Count < 2) continue;
            var list = lane.Waypoints;
            for (int i = 0; i + 1 < list.Count; i++)
            {
                var a = list[i].Position;
                var b = list[i + 1].Position;
                var ab = b - a;
                float length = ab.LengthSquared();
                if (length < 1e-4f) continue;
                float s = Math.Clamp(Vector3.Dot(p - a, ab) / length, 0f, 1f);
                var q = a + ab * s;
                float d = Vector3.DistanceSquared(p, q);
                if (d >= best) continue;
                best = d;
                point = q;
                along = Vector3.Normalize(ab with { Y = 0f });
            }
        }
        return best < float.MaxValue;
    }

    /// <summary>Moves a vehicle, and the trailer it pulls straight behind it, to a pose at rest.</summary>
    public static void Place(PlayerVehicleController vehicle, Vector3 position, Quaternion rotation)
    {
        var trailer = vehicle.SceneObject.GetComponent<ITrailerHolder>()?.Trailer;
        float back = trailer is { ActiveInHierarchy: true } ? Vector3.Distance(vehicle.Transform.Position, trailer.Transform.Position) : 0f;
        Stop(vehicle.SceneObject, position, rotation);
        vehicle.ResetMotionState();
        if (trailer is { ActiveInHierarchy: true })
        {
            // As high over the ground under it as the vehicle is over its own, so it does not start inside a slope.
            var at = position - Vector3.Transform(Vector3.UnitZ, rotation) * back;
            var trailerVehicle = trailer.GetComponent<WheeledVehicle>();
            var physics = vehicle.Scene.Physics;
            int mask = trailerVehicle?.WheelRayMask ?? Layers.DefaultRaycast;
            if (physics.Raycast(position + Vector3.UnitY * 3f, -Vector3.UnitY, out var own, 12f, mask, false, vehicle.Body)
                && physics.Raycast(at + Vector3.UnitY * 6f, -Vector3.UnitY, out var under, 20f, mask, false, trailerVehicle?.Body))
                at.Y = under.Point.Y + (position.Y - own.Point.Y);
            Stop(trailer, at, rotation);
            trailerVehicle?.ResetMotionState();
        }
        vehicle.Scene.Physics.SyncTransforms();
    }

    private static void Stop(SceneObject o, Vector3 position, Quaternion rotation)
    {
        o.Transform.SetPositionAndRotation(position, rotation);
        if (o.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private void ShowHint(bool on)
    {
        if (Hint is null) return;
        if (on && HintText != null) HintText.Text = HintFor(Engine.GetService<KeyBindings>(), Texts.Of(Engine).Table);
        Hint.SetActive(on);
    }

    private static string Words(string name) => name.ToUpperInvariant().Replace(" ", "   ");

    /// <summary>"STUCK?   PRESS   BACKSPACE   TO   RESET", with the bound key (and the gamepad button), in the
    /// language of <paramref name="texts"/> (English by default).</summary>
    public static string HintFor(KeyBindings? bindings, TextTable? texts = null)
    {
        texts ??= TextTables.Default.English;
        string T(string key) => texts.Entries[key];
        if (bindings is null) return string.Format(texts.Culture, T("driving.stuck"), Words(KeyNames.Of(texts, Key.Backspace)));
        var reset = bindings.Reset;
        string key = Words(reset.Key != Key.None ? KeyNames.Of(texts, reset.Key) : reset.AltKey != Key.None ? KeyNames.Of(texts, reset.AltKey) : "");
        string pad = Words(reset.Button is { } b ? KeyNames.Of(texts, b) : "");
        string what = key.Length > 0 && pad.Length > 0 ? string.Format(texts.Culture, T("driving.stuck_or"), key, pad) : key.Length > 0 ? key : pad;
        if (what.Length == 0) return T("driving.stuck_unbound");
        return string.Format(texts.Culture, T("driving.stuck"), what);
    }
}
