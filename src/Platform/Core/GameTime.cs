namespace HillRoute.Platform.Core;

/// <summary>
/// The engine clock. Frames advance it by the host's frame duration times <see cref="TimeScale"/>;
/// physics steps run at a fixed <see cref="PhysicsStepDuration"/> of game time, so at time scale 0 no
/// step, game-time wait or delayed call advances while frames go on with a duration of 0.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Fixed physics step, seconds of game time.</summary>
    public float PhysicsStepDuration { get; set; } = 0.02f;
    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Duration of the current frame in game time; inside a physics step, the step's duration.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStepDuration : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    private double _frameTime, _stepTime;

    /// <summary>Game time since start, seconds (stands still at time scale 0); inside a physics step, the step's time.</summary>
    public double TimeSinceStart => InPhysicsStep ? _stepTime : _frameTime;
    public float Time => (float)TimeSinceStart;
    public double UnscaledTimeSinceStart { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeSinceStart;
    public long FrameCount { get; private set; }
    public long PhysicsStepCount { get; private set; }
    /// <summary>Game time counted in the physics steps that ran: dropped steps and the rest of a frame not made into a step
    /// do not count. Scenes with <see cref="Scene.StepTimedCalls"/> time their waits and delayed calls by it.</summary>
    public double SteppedTime { get; private set; }
    public bool InPhysicsStep { get; internal set; }
    /// <summary>Steps dropped because a frame needed more than <see cref="MaxStepsPerFrame"/>.</summary>
    public long DroppedSteps { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    private double _accumulator;

    /// <summary>Starts a frame; returns the number of physics steps it owes.</summary>
    internal int BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeSinceStart += unscaledDelta;
        FrameDeltaTime = unscaledDelta * _timeScale;
        _frameTime += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
        // Tolerance so 50 frames of 0.02 s (or 60 of 1/60 s) make exactly 50 steps.
        int steps = (int)Math.Floor((_accumulator + 1e-7) / PhysicsStepDuration);
        _accumulator -= steps * (double)PhysicsStepDuration;
        if (_accumulator < 0) _accumulator = 0;
        if (steps > MaxStepsPerFrame)
        {
            DroppedSteps += steps - MaxStepsPerFrame;
            // The step clock skips the dropped steps too; otherwise it would lag game time for good and
            // waits scheduled from a physics step would end early.
            _stepTime += (steps - MaxStepsPerFrame) * (double)PhysicsStepDuration;
            steps = MaxStepsPerFrame;
        }
        return steps;
    }

    /// <summary>Steps owed but not run because the game was paused during the frame; the step clock skips them
    /// too, so it keeps up with game time.</summary>
    internal void SkipSteps(int steps)
    {
        if (steps > 0) _stepTime += steps * (double)PhysicsStepDuration;
    }

    internal void AdvanceStep()
    {
        PhysicsStepCount++;
        _stepTime += PhysicsStepDuration;
        SteppedTime += PhysicsStepDuration;
    }
}
