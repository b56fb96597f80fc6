namespace HillRoute.Platform.Vehicles;

/// <summary>
/// A traffic car: the same wheel model as the player's vehicle, driven by the inputs a driver component
/// writes every physics step (<see cref="GasInput"/>, <see cref="BrakeInput"/>, <see cref="SteerInput"/>).
/// It stands parked until <see cref="StartCar"/> has run and while <see cref="AIControlled"/> is clear.
/// Reports its speed as 3 times the body's speed.
/// </summary>
public sealed class TrafficCarController : WheeledVehicle
{
    /// <summary>The factor between the body's speed and <see cref="Speed"/>.</summary>
    public const float SpeedFactor = 3f;

    /// <summary>Inputs come from a driver; while clear the car stays parked on its hand brake.</summary>
    public bool AIControlled;
    /// <summary>The engine stalls when the gas is held against the brakes at a standstill for 1.5 s;
    /// it starts again once both pedals are released.</summary>
    public bool EngineMayStall = true;
    /// <summary>Braking at a standstill engages reverse, and while <see cref="WheeledVehicle.IsReversing"/>
    /// the brake input drives backwards (the gas input then brakes). Without it, reversing turns the gas
    /// input backwards.</summary>
    public bool AutoReverse;

    private bool _canControl = true, _started;
    private float _gas, _brake, _steer;

    public TrafficCarController()
    {
        TopSpeed = 16f;
        EnginePower = 70f;
        BrakePower = 1000f;
        MaxSteerAngle = 35f;
        ReverseDelay = 0.5f;
    }

    /// <summary>3 × the body's speed in scene units per second.</summary>
    public float Speed => SpeedFactor * BodySpeed;
    public bool IsStarted => _started;

    /// <summary>True while a driver may steer the car: started, enabled and not switched off.</summary>
    public bool CanControl
    {
        get => _canControl && _started && IsActiveAndEnabled;
        set => _canControl = value;
    }

    /// <summary>Gas, 0 to 1 (a non-number counts as 0).</summary>
    public float GasInput { get => _gas; set => _gas = Clamp(value, 0f, 1f); }
    /// <summary>Brake, 0 to 1.</summary>
    public float BrakeInput { get => _brake; set => _brake = Clamp(value, 0f, 1f); }
    /// <summary>Steering, -1 (full left) to 1 (full right).</summary>
    public float SteerInput { get => _steer; set => _steer = Clamp(value, -1f, 1f); }

    /// <summary>The explicit start: readies body and wheels, starts the engine in first gear and lets a driver
    /// take over. Safe to call again (a recycled car).</summary>
    public void StartCar()
    {
        _started = EnsureReady();
        EngineRunning = true;
        IsReversing = false;
        ResetMotionState();
        _gas = _brake = _steer = 0f;
    }

    protected override void ReadInputs(float dt)
    {
        AutoReverseEnabled = AutoReverse;
        StallEnabled = EngineMayStall;
        if (!_started || !AIControlled)
        {
            Throttle = 0f;
            Brake = 0f;
            Steering = 0f;
            HandBrakeOn = true;
            return;
        }
        if (!EngineRunning && _gas == 0f && _brake == 0f) EngineRunning = true;
        Throttle = _gas;
        Brake = _brake;
        Steering = _steer;
        HandBrakeOn = false;
        UpdateStall(dt, _gas, _brake);
    }

    private static float Clamp(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : 0f;
}
