using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Platform.Vehicles;

/// <summary>
/// A raycast-suspension vehicle: one rigid body on this object, carried by its <see cref="Wheels"/>, driven
/// by an engine through an automatic gearbox. Subclasses supply the driver's inputs each physics step
/// (<see cref="ReadInputs"/>); the rest is here: gear and direction choice, engine torque, steering,
/// suspension, tyre forces, brakes, anti-roll, downforce and air drag. Nothing allocates per step.
/// <para>Units: engine power in kilowatts, brake power in newton-metres of brake torque per wheel, steering
/// angles in degrees, speeds in scene units (metres) per second.</para>
/// </summary>
public abstract class WheeledVehicle : Component
{
    // --- wheels ---

    /// <summary>The wheels; when empty at initialisation, every <see cref="Wheel"/> among the children.</summary>
    public List<Wheel> Wheels = new();
    /// <summary>The front-left wheel's object (a direct child of the vehicle); found from the wheels when not set.</summary>
    public Transform? FrontLeftWheel;
    /// <summary>Layers the suspension rays stand on.</summary>
    public int WheelRayMask = Layers.DefaultRaycast;

    // --- engine and gearbox ---

    /// <summary>Peak engine power, kilowatts.</summary>
    public float EnginePower = 110f;
    /// <summary>Brake torque per wheel at full brake, newton-metres.</summary>
    public float BrakePower = 1200f;
    /// <summary>Largest steering angle of the steered wheels at low speed, degrees.</summary>
    public float MaxSteerAngle = 32f;
    /// <summary>Speed at the redline in top gear, scene units per second: it sets the final drive.</summary>
    public float TopSpeed = 42f;
    public float IdleRpm = 900f;
    public float MaxRpm = 6500f;
    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] GearRatios = { 3.3f, 2.1f, 1.5f, 1.15f, 0.92f };
    public float ReverseRatio = 3.2f;
    /// <summary>Up- and downshift points as fractions of <see cref="MaxRpm"/>.</summary>
    public float ShiftUpAt = 0.9f;
    public float ShiftDownAt = 0.42f;
    /// <summary>Seconds without drive while the gearbox shifts.</summary>
    public float ShiftTime = 0.22f;
    public float DrivetrainEfficiency = 0.9f;
    /// <summary>Torque of the hand brake on each wheel it acts on, newton-metres.</summary>
    public float HandBrakeTorque = 3500f;

    // --- chassis and tyres ---

    /// <summary>Tyre friction coefficient (times each wheel's <see cref="Wheel.Grip"/>).</summary>
    public float TyreFriction = 1.1f;
    /// <summary>Grip left on hand-braked wheels while the hand brake is on, so the tail can slide.</summary>
    public float HandBrakeGrip = 0.55f;
    /// <summary>Rolling resistance as a fraction of the wheel load.</summary>
    public float RollingResistance = 0.015f;
    /// <summary>Anti-roll stiffness per axle in newtons per unit of compression difference; below 0 tunes it from the springs.</summary>
    public float AntiRoll = -1f;
    /// <summary>Downforce in newtons per (unit/s)², applied while on the ground.</summary>
    public float Downforce = 1.5f;
    /// <summary>Air drag in newtons per (unit/s)².</summary>
    public float AirDrag = 0.4f;
    /// <summary>Steering speed of the wheels, degrees per second.</summary>
    public float SteerSpeed = 160f;
    /// <summary>Fraction of <see cref="MaxSteerAngle"/> left at <see cref="SteerReductionSpeed"/> and above.</summary>
    public float HighSpeedSteerFactor = 0.3f;
    public float SteerReductionSpeed = 32f;
    /// <summary>Height above the contact where tyre forces act, as a fraction of the wheel radius (less body roll).</summary>
    public float TyreForceHeight = 0.7f;
    /// <summary>Below this forward speed the vehicle counts as standing, scene units per second.</summary>
    public float StandstillSpeed = 0.8f;

    // --- limits and ground ---

    /// <summary>Fastest the engine drives backwards, scene units per second; 0 leaves reverse to the gearing. Above it
    /// the brakes hold the vehicle back while reverse is wanted.</summary>
    public float MaxReverseSpeed;
    /// <summary>Layers of loose ground (grass, dirt): wheels on them roll harder and the engine drives no faster
    /// than <see cref="LooseGroundTopSpeedShare"/> of <see cref="TopSpeed"/>.</summary>
    public int LooseGroundMask;
    public float LooseGroundTopSpeedShare = 0.55f;
    /// <summary>Rolling resistance on loose ground as a fraction of the wheel load at a standstill; it grows with
    /// the rolling speed (doubled at 10 units per second).</summary>
    public float LooseGroundRollingResistance = 0.06f;
    /// <summary>With neither gas nor brake below <see cref="StandstillSpeed"/>, every wheel holds up to this fraction
    /// of its load (the automatic hill hold), so a vehicle left alone stays where it stopped; 0 lets it roll.</summary>
    public float IdleHold;

    // --- state ---

    private PhysicsWorld? _physics;
    private RigidBody? _body;
    private bool _ready, _reportedMissingBody, _wasKinematic;
    private float _shiftTimer, _rpm, _stallTimer, _wheelTorque;
    private int _gear = 1, _drivenCount, _groundedCount, _activeWheels = -1;
    private float _drivenRadius = 0.34f;
    private bool _reversing;
    private float _looseShare;

    /// <summary>Inputs of the current step, written by <see cref="ReadInputs"/>: throttle and brake 0..1,
    /// steering -1..1 (positive right), hand brake.</summary>
    protected float Throttle, Brake, Steering;
    protected bool HandBrakeOn;
    /// <summary>When set, braking at a standstill selects reverse and, while reversing, the brake pedal drives
    /// backwards and the gas pedal brakes.</summary>
    protected bool AutoReverseEnabled = true;
    /// <summary>Seconds the brake must be held at a standstill before automatic reverse engages.</summary>
    protected float ReverseDelay = 0.3f;
    private float _reverseHold, _drive, _brake;
    protected bool StallEnabled;

    public RigidBody? Body => _body;
    /// <summary>Current gear: -1 reverse, 1 and up forward.</summary>
    public int Gear => _gear;
    public bool IsChangingGear => _shiftTimer > 0f;
    public bool IsReversing
    {
        get => _reversing;
        set
        {
            if (_reversing == value) return;
            _reversing = value;
            _reverseHold = 0f;
            _gear = value ? -1 : 1;
            if (_ready) _shiftTimer = ShiftTime;
        }
    }
    public bool EngineRunning { get; protected set; } = true;
    public float EngineRpm => _rpm;
    /// <summary>Engine speed from idle (0) to the redline (1), for the engine sound.</summary>
    public float EngineRpm01 => MaxRpm > IdleRpm ? Math.Clamp((_rpm - IdleRpm) / (MaxRpm - IdleRpm), 0f, 1f) : 0f;
    /// <summary>Body speed, scene units per second.</summary>
    public float BodySpeed => _body?.Velocity.Length() ?? 0f;
    /// <summary>Velocity along the vehicle's forward axis, scene units per second (negative backwards).</summary>
    public float ForwardSpeed => _body is null ? 0f : Vector3.Dot(_body.Velocity, Transform.Forward);
    public int GroundedWheelCount => _groundedCount;
    /// <summary>Whether the hill hold (<see cref="IdleHold"/>) held the vehicle in the last step.</summary>
    public bool IsHolding { get; private set; }
    /// <summary>Share of the grounded wheels that stood on loose ground in the last step, 0 to 1.</summary>
    public float LooseGroundShare => _looseShare;
    /// <summary>The speed the engine drives up to now: <see cref="MaxReverseSpeed"/> in reverse, else
    /// <see cref="TopSpeed"/> cut by the share of wheels on loose ground.</summary>
    public float SpeedCap => _reversing && MaxReverseSpeed > 0f
        ? MaxReverseSpeed
        : Sanitize(TopSpeed, 1f, 500f) * MathUtil.Lerp(1f, Sanitize(LooseGroundTopSpeedShare, 0.05f, 1f), _looseShare);
    public bool IsGrounded => _groundedCount > 0;
    /// <summary>Total drive torque at the driven wheels in the last step, newton-metres.</summary>
    public float WheelTorque => _wheelTorque;
    /// <summary>Drive and brake of the last step after direction handling (reversing on the brake pedal counts
    /// as drive), 0 to 1: for displays, sound and a trailer's brakes.</summary>
    public float CurrentDrive => _drive;
    public float CurrentBrake => _brake;

    protected internal override void OnStart() => EnsureReady();

    protected internal override void OnCloned()
    {
        // Tuning arrays would otherwise be shared with the template.
        GearRatios = (float[]?)GearRatios?.Clone() ?? Array.Empty<float>();
        _ready = false;
        _physics = null;
        _body = null;
        // The template's parked-step handler belongs to the template.
        _parkedStep = null;
        _parked = false;
    }

    /// <summary>Finds the body, the wheels and the physics world and tunes the suspension; safe to call again.</summary>
    protected bool EnsureReady()
    {
        if (_ready) return true;
        _body = GetComponent<RigidBody>();
        if (_body is null)
        {
            if (!_reportedMissingBody) Log.Warning($"{this}: no rigid body on the vehicle object; it cannot drive.");
            _reportedMissingBody = true;
            return false;
        }
        _physics = Scene.Physics;
        Wheels ??= new List<Wheel>();
        if (Wheels.Count == 0) SceneObject.GetComponentsInChildren(Wheels, true);
        for (int i = Wheels.Count - 1; i >= 0; i--)
            if (Wheels[i] is null) Wheels.RemoveAt(i);
        TuneWheels();
        _ready = true;
        return true;
    }

    private void TuneWheels()
    {
        float g = MathF.Max(0.1f, (_physics?.Gravity ?? new Vector3(0, -9.81f, 0)).Length());
        int n = Math.Max(1, CountActiveWheels());
        _activeWheels = n;
        float share = Math.Max(1f, Sanitize(_body!.Mass, 1f, 1e6f)) / n;
        float radiusSum = 0f;
        _drivenCount = 0;
        float maxZ = float.NegativeInfinity;
        foreach (var w in Wheels)
        {
            if (!w.IsActiveAndEnabled) { w.ResetState(); continue; }
            w.Radius = Sanitize(w.Radius, 0.05f, 5f);
            w.SuspensionTravel = Sanitize(w.SuspensionTravel, 0.02f, 3f);
            w.LocalMount = Transform.InverseTransformPoint(w.Transform.Position);
            w.SpringRate = w.Spring > 0f && float.IsFinite(w.Spring) ? w.Spring : share * g / (0.5f * w.SuspensionTravel);
            w.DamperRate = w.Damper > 0f && float.IsFinite(w.Damper) ? w.Damper : 0.7f * MathF.Sqrt(w.SpringRate * share);
            w.Compression = 0.5f;
            w.ResetState();
            if (w.Drive) { _drivenCount++; radiusSum += w.Radius; }
            maxZ = MathF.Max(maxZ, w.LocalMount.Z);
        }
        _drivenRadius = _drivenCount > 0 ? radiusSum / _drivenCount : 0.34f;

        // Anti-roll pairs: wheels on the same axle, on opposite sides.
        for (int i = 0; i < Wheels.Count; i++)
        {
            var a = Wheels[i];
            a.AntiRollPartner = -1;
            if (!a.IsActiveAndEnabled) continue;
            float best = float.MaxValue;
            for (int j = 0; j < Wheels.Count; j++)
            {
                if (j == i) continue;
                var b = Wheels[j];
                if (!b.IsActiveAndEnabled) continue;
                float dz = MathF.Abs(a.LocalMount.Z - b.LocalMount.Z);
                if (dz > 0.3f || MathF.Sign(a.LocalMount.X) == MathF.Sign(b.LocalMount.X) || a.LocalMount.X == 0f) continue;
                if (dz < best) { best = dz; a.AntiRollPartner = j; }
            }
        }

        if (FrontLeftWheel is null && Wheels.Count > 0)
        {
            Wheel? fl = null;
            foreach (var w in Wheels)
                if (w.IsActiveAndEnabled && w.LocalMount.Z >= maxZ - 0.3f && (fl is null || w.LocalMount.X < fl.LocalMount.X)) fl = w;
            FrontLeftWheel = fl?.Transform;
        }
    }

    private int CountActiveWheels()
    {
        int n = 0;
        foreach (var w in Wheels)
            if (w.IsActiveAndEnabled) n++;
        return n;
    }

    /// <summary>Forgets suspension history, gear changes and the hand of the gearbox (after a teleport or a freeze).</summary>
    public virtual void ResetMotionState()
    {
        foreach (var w in Wheels) w?.ResetState();
        _shiftTimer = 0f;
        _reverseHold = 0f;
        _drive = _brake = 0f;
        _stallTimer = 0f;
        if (!_reversing) _gear = 1;
    }

    /// <summary>Writes <see cref="Throttle"/>, <see cref="Brake"/>, <see cref="Steering"/> and <see cref="HandBrakeOn"/> for this step.</summary>
    protected abstract void ReadInputs(float dt);

    /// <summary>Extra forces after the wheels (nitro); called only while the body is dynamic.</summary>
    protected virtual void AfterWheels(float dt, RigidBody body) { }

    protected internal sealed override void OnPhysicsStep() => Step(parked: false);

    // A disabled vehicle still stands on its wheels, parked, like a car whose driver got out: the physics
    // world's before-step event runs it until the vehicle is enabled again.
    protected internal override void OnCreate()
    {
        if (!Enabled) Park(true);
    }

    protected internal override void OnEnabled() => Park(false);

    protected internal override void OnDisabled()
    {
        if (SceneObject.ActiveInHierarchy && !SceneObject.DestroyRequested) Park(true);
    }

    protected internal override void OnDestroyed() => Park(false);

    private Action<float>? _parkedStep;
    private bool _parked;

    private void Park(bool on)
    {
        if (on == _parked) return;
        _parkedStep ??= _ => { if (SceneObject.ActiveInHierarchy && !IsActiveAndEnabled) Step(parked: true); };
        if (on) Scene.Physics.BeforeStep += _parkedStep;
        else Scene.Physics.BeforeStep -= _parkedStep;
        _parked = on;
    }

    private void Step(bool parked)
    {
        if (!EnsureReady()) return;
        var body = _body!;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (body.IsKinematic || !body.IsActiveAndEnabled)
        {
            if (!_wasKinematic) ResetMotionState();
            _wasKinematic = true;
            if (!parked) ReadInputs(dt);
            return;
        }
        _wasKinematic = false;
        // Wheel layouts can be switched on and off: retune the springs for the wheels that carry the body.
        if (CountActiveWheels() != _activeWheels) TuneWheels();

        Throttle = Brake = Steering = 0f;
        HandBrakeOn = parked;
        if (!parked) ReadInputs(dt);
        Throttle = Sanitize(Throttle, 0f, 1f);
        Brake = Sanitize(Brake, 0f, 1f);
        Steering = Sanitize(Steering, -1f, 1f);

        var fwdAxis = Transform.Forward;
        float forwardSpeed = Vector3.Dot(body.Velocity, fwdAxis);
        ChooseDirection(forwardSpeed, dt, out float drive, out float brake);
        _drive = drive;
        _brake = brake;
        if (Throttle > 0f || Brake > 0f || Steering != 0f) body.WakeUp();

        SimulateWheels(body, dt, drive, brake, forwardSpeed);
        if (!parked) AfterWheels(dt, body);
    }

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < Wheels.Count; i++) Wheels[i]?.UpdateVisual(dt);
    }

    private void ChooseDirection(float forwardSpeed, float dt, out float drive, out float brake)
    {
        if (AutoReverseEnabled)
        {
            bool standing = MathF.Abs(forwardSpeed) < StandstillSpeed;
            if (!_reversing && Brake > 0.1f && Throttle < 0.1f && standing)
            {
                _reverseHold += dt;
                if (_reverseHold >= ReverseDelay) IsReversing = true;
            }
            else if (!_reversing) _reverseHold = 0f;

            if (_reversing && Throttle > 0.1f && Brake < 0.1f && forwardSpeed > -StandstillSpeed) IsReversing = false;

            if (_reversing) { drive = Brake; brake = Throttle; }
            else { drive = Throttle; brake = Brake; }
        }
        else
        {
            drive = Throttle;
            brake = Brake;
        }
        if (!EngineRunning) drive = 0f;
    }

    private void SimulateWheels(RigidBody body, float dt, float drive, float brake, float forwardSpeed)
    {
        var physics = _physics!;
        var up = Transform.Up;
        var fwdAxis = Transform.Forward;
        var gravity = physics.Gravity;
        float g = MathF.Max(0.1f, gravity.Length());
        float speed = body.Velocity.Length();

        // Steering: narrower with speed, moved at a limited rate.
        float maxSteer = Sanitize(MaxSteerAngle, 0f, 70f);
        float steerFactor = MathUtil.Lerp(1f, Sanitize(HighSpeedSteerFactor, 0f, 1f),
            MathF.Abs(forwardSpeed) / MathF.Max(1f, SteerReductionSpeed));
        float steerTarget = Steering * maxSteer * steerFactor;
        float steerStep = MathF.Max(1f, SteerSpeed) * dt;

        // Engine and gearbox from the driven wheels' rolling speed on the ground (wheelspin is only shown);
        // with every driven wheel in the air, from their free spin.
        float groundOmega = 0f, airOmega = 0f;
        int drivenGrounded = 0, drivenInAir = 0;
        foreach (var w in Wheels)
        {
            if (!w.Drive || !w.IsActiveAndEnabled) continue;
            if (w.IsGrounded) { groundOmega += MathF.Abs(w.GroundOmega); drivenGrounded++; }
            else { airOmega += MathF.Abs(w.SpinSpeed); drivenInAir++; }
        }
        float wheelOmega = drivenGrounded > 0 ? groundOmega / drivenGrounded
            : drivenInAir > 0 ? airOmega / drivenInAir
            : MathF.Abs(forwardSpeed) / _drivenRadius;

        // The governor: the drive fades out over the last few per cent below the speed cap; past the cap in
        // reverse the brakes take over, so reversing downhill stays at the cap too.
        float cap = SpeedCap;
        float over = MathF.Abs(forwardSpeed) - cap;
        float governor = Math.Clamp(-over / (0.04f * cap + 0.3f), 0f, 1f);
        float torquePerDriven = EngineTorque(drive, wheelOmega, dt) * governor;
        if (_reversing && MaxReverseSpeed > 0f && drive > 0f && forwardSpeed < 0f && over > -0.1f)
            brake = MathF.Max(brake, Math.Clamp(0.3f + over * 1.5f, 0f, 1f));
        _wheelTorque = torquePerDriven * _drivenCount;
        float sign = _gear < 0 ? -1f : 1f;

        float brakeTorque = brake * Sanitize(BrakePower, 0f, 1e6f);
        float handTorque = HandBrakeOn ? Sanitize(HandBrakeTorque, 0f, 1e6f) : 0f;
        float mu = Sanitize(TyreFriction, 0f, 10f);
        float antiRoll = AntiRoll;
        bool idle = Throttle < 0.05f && Brake < 0.05f && !HandBrakeOn && MathF.Abs(forwardSpeed) < StandstillSpeed;
        float hold = idle ? Sanitize(IdleHold, 0f, 2f) : 0f;
        IsHolding = hold > 0f;
        float loose = Sanitize(LooseGroundRollingResistance, 0f, 2f);
        int looseCount = 0;

        _groundedCount = 0;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            if (!w.IsActiveAndEnabled) continue;
            if (w.Steer) w.SteerAngle = MathUtil.MoveTowards(w.SteerAngle, steerTarget, steerStep);
            else w.SteerAngle = 0f;

            var mount = Transform.TransformPoint(w.LocalMount);
            float rayLength = w.SuspensionTravel + w.Radius;
            float previous = w.Compression;
            bool hadPrevious = w.HasPreviousCompression && w.IsGrounded;
            if (!physics.Raycast(mount, -up, out var hit, rayLength, WheelRayMask, false, body))
            {
                w.IsGrounded = false;
                w.GroundCollider = null;
                w.Compression = 0f;
                w.SuspensionForce = 0f;
                w.SideSlip = w.ForwardSlip = 0f;
                w.HasPreviousCompression = true;
                // A wheel in the air spins down slowly, or up with the engine.
                float free = w.Drive ? sign * torquePerDriven / (w.Radius * 40f) : 0f;
                w.SpinSpeed = w.SpinSpeed * MathF.Max(0f, 1f - 0.5f * dt) + free * dt;
                if (brakeTorque > 0f || (handTorque > 0f && w.HandBrake)) w.SpinSpeed = 0f;
                continue;
            }

            _groundedCount++;
            float compression = Math.Clamp(1f - (hit.Distance - w.Radius) / w.SuspensionTravel, 0f, 1f);
            float compressionSpeed = hadPrevious ? (compression - previous) * w.SuspensionTravel / dt : 0f;
            compressionSpeed = Math.Clamp(compressionSpeed, -5f, 5f);
            float springForce = w.SpringRate * compression * w.SuspensionTravel;
            // Past full compression the bump stop takes over.
            if (hit.Distance < w.Radius) springForce += w.SpringRate * 4f * (w.Radius - hit.Distance);
            float load = MathF.Max(0f, springForce + w.DamperRate * compressionSpeed);

            w.IsGrounded = true;
            w.HasPreviousCompression = true;
            w.Compression = compression;
            w.ContactPoint = hit.Point;
            var normal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
            w.ContactNormal = normal;
            w.GroundCollider = hit.Collider;
            w.SuspensionForce = load;

            // Tyre frame on the ground plane.
            var wheelFwd = w.SteerAngle != 0f
                ? Vector3.Transform(fwdAxis, Quaternion.CreateFromAxisAngle(up, w.SteerAngle * MathUtil.Deg2Rad))
                : fwdAxis;
            var fwd = wheelFwd - normal * Vector3.Dot(wheelFwd, normal);
            if (fwd.LengthSquared() < 1e-6f) fwd = wheelFwd;
            fwd = Vector3.Normalize(fwd);
            var side = Vector3.Cross(normal, fwd);

            var contactVelocity = body.GetPointVelocity(hit.Point);
            if (hit.RigidBody is { } groundBody) contactVelocity -= groundBody.GetPointVelocity(hit.Point);
            float vLong = Vector3.Dot(contactVelocity, fwd);
            float vLat = Vector3.Dot(contactVelocity, side);
            float massShare = load / g;

            bool handBraked = handTorque > 0f && w.HandBrake;
            float maxFriction = mu * Sanitize(w.Grip, 0f, 10f) * (handBraked ? HandBrakeGrip : 1f) * load;

            // Sideways: cancel the slide this step, as far as the tyre allows.
            float lateral = -massShare * (vLat / dt + Vector3.Dot(gravity, side)) * 0.85f;

            // Along: brakes and rolling resistance hold up to their limit; the engine pushes.
            float rolling = RollingResistance;
            if (hit.Collider is { } ground && (LooseGroundMask & (1 << ground.SceneObject.Layer)) != 0)
            {
                looseCount++;
                rolling += loose * (1f + MathF.Abs(vLong) * 0.1f);
            }
            float resist = (brakeTorque + (handBraked ? handTorque : 0f)) / w.Radius + (rolling + hold) * load;
            float stop = -massShare * (vLong / dt + Vector3.Dot(gravity, fwd));
            float longitudinal = Math.Clamp(stop, -resist, resist);
            float driveForce = w.Drive ? sign * torquePerDriven / w.Radius : 0f;
            longitudinal += driveForce;

            float total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
            float scale = total > maxFriction && total > 0f ? maxFriction / total : 1f;
            longitudinal *= scale;
            lateral *= scale;

            // Wheel spin for the visuals and the engine speed.
            float spin = vLong / w.Radius;
            w.GroundOmega = spin;
            bool locked = resist > maxFriction && MathF.Abs(vLong) > 0.2f && (brakeTorque > 0f || handBraked);
            if (locked) spin = 0f;
            else if (w.Drive && MathF.Abs(driveForce) > maxFriction && maxFriction >= 0f)
                spin += sign * (MathF.Abs(driveForce) - maxFriction) / MathF.Max(1f, maxFriction) * 12f;
            w.SpinSpeed = spin;
            w.ForwardSlip = spin * w.Radius - vLong;
            w.SideSlip = vLat;

            var tyreForce = fwd * longitudinal + side * lateral;
            var tyrePoint = hit.Point + up * (w.Radius * Sanitize(TyreForceHeight, 0f, 2f));
            body.AddForceAtPosition(up * load, hit.Point, ForceMode.Force);
            body.AddForceAtPosition(tyreForce, tyrePoint, ForceMode.Force);
            if (hit.RigidBody is { IsKinematic: false } other)
                other.AddForceAtPosition(-(up * load + tyreForce), hit.Point, ForceMode.Force);
        }

        _looseShare = _groundedCount > 0 ? looseCount / (float)_groundedCount : 0f;

        // Anti-roll: push the more compressed side of each axle up and the other down.
        for (int i = 0; i < Wheels.Count; i++)
        {
            var a = Wheels[i];
            int j = a.AntiRollPartner;
            if (j <= i || j >= Wheels.Count || !a.IsActiveAndEnabled) continue;
            var b = Wheels[j];
            if (!b.IsActiveAndEnabled) continue;
            float k = antiRoll >= 0f && float.IsFinite(antiRoll) ? antiRoll : 0.6f * 0.5f * (a.SpringRate * a.SuspensionTravel + b.SpringRate * b.SuspensionTravel);
            float force = (a.Compression - b.Compression) * k;
            if (a.IsGrounded) body.AddForceAtPosition(up * force, a.ContactPoint, ForceMode.Force);
            if (b.IsGrounded) body.AddForceAtPosition(-up * force, b.ContactPoint, ForceMode.Force);
        }

        // Air: drag always, downforce on the ground.
        var v = body.Velocity;
        float airDrag = Sanitize(AirDrag, 0f, 1e4f);
        if (speed > 0.01f && airDrag > 0f) body.AddForce(-v * speed * airDrag, ForceMode.Force);
        if (_groundedCount > 0) body.AddForce(-up * (Sanitize(Downforce, 0f, 1e4f) * speed * speed), ForceMode.Force);
    }

    /// <summary>Drive torque for each driven wheel, after the gearbox; runs the automatic shifting.</summary>
    private float EngineTorque(float drive, float wheelOmega, float dt)
    {
        int gearCount = GearRatios?.Length ?? 0;
        if (gearCount == 0) { _rpm = IdleRpm; return 0f; }
        if (_reversing) _gear = -1;
        else if (_gear < 1) _gear = 1;
        if (_gear > gearCount) _gear = gearCount;

        float maxRpm = Sanitize(MaxRpm, 1000f, 30000f);
        float idle = Sanitize(IdleRpm, 100f, maxRpm * 0.5f);
        float omegaMax = maxRpm * (MathF.PI / 30f);
        float topRatio = MathF.Max(0.05f, Sanitize(GearRatios![gearCount - 1], 0.05f, 50f));
        float finalDrive = omegaMax * _drivenRadius / (MathF.Max(1f, Sanitize(TopSpeed, 1f, 500f)) * topRatio);
        float ratio = _gear < 0 ? Sanitize(ReverseRatio, 0.05f, 50f) : Sanitize(GearRatios[_gear - 1], 0.05f, 50f);
        float totalRatio = ratio * finalDrive;

        float rpmFromWheels = wheelOmega * totalRatio * (30f / MathF.PI);
        if (_shiftTimer > 0f) _shiftTimer = MathF.Max(0f, _shiftTimer - dt);
        else if (_gear > 0 && _groundedCount > 0)
        {
            if (rpmFromWheels > maxRpm * ShiftUpAt && _gear < gearCount && drive > 0.05f) { _gear++; _shiftTimer = ShiftTime; }
            else if (rpmFromWheels < maxRpm * ShiftDownAt && _gear > 1) { _gear--; _shiftTimer = ShiftTime; }
        }

        // The clutch slips in the lowest gears, so the engine revs up from a standstill.
        bool lowGear = _gear == 1 || _gear == -1;
        float clutchRpm = lowGear ? idle + drive * (maxRpm * 0.45f - idle) : idle;
        float target = EngineRunning ? MathF.Min(maxRpm * 1.02f, MathF.Max(rpmFromWheels, clutchRpm)) : 0f;
        _rpm = MathUtil.MoveTowards(_rpm, target, maxRpm * 3f * dt);

        if (!EngineRunning || _shiftTimer > 0f || drive <= 0f || _drivenCount == 0) return 0f;
        float n = MathF.Max(rpmFromWheels, idle) / maxRpm;
        // Torque curve peaking near 55 % of the redline; the peak torque gives the rated power at the redline.
        float curve = 0.75f + 0.5f * n - 0.45f * n * n;
        float peakTorque = Sanitize(EnginePower, 0f, 1e5f) * 1000f / (omegaMax * 0.8f);
        float limiter = Math.Clamp((maxRpm - rpmFromWheels) / (maxRpm * 0.03f), 0f, 1f);
        float engineTorque = drive * peakTorque * curve * limiter;
        return engineTorque * totalRatio * Sanitize(DrivetrainEfficiency, 0f, 1f) / _drivenCount;
    }

    /// <summary>Stall check for subclasses that allow it: gas against the brakes at a standstill for a while.</summary>
    protected void UpdateStall(float dt, float gas, float brake)
    {
        if (!StallEnabled || !EngineRunning) { _stallTimer = 0f; return; }
        if (gas > 0.5f && brake > 0.5f && MathF.Abs(ForwardSpeed) < 0.3f && _groundedCount > 0)
        {
            _stallTimer += dt;
            if (_stallTimer >= 1.5f) { EngineRunning = false; _stallTimer = 0f; }
        }
        else _stallTimer = 0f;
    }

    /// <summary>Clamps a tuning value or input; a non-finite one counts as 0 (then clamped).</summary>
    protected static float Sanitize(float value, float min, float max) =>
        Math.Clamp(float.IsFinite(value) ? value : 0f, min, max);
}
