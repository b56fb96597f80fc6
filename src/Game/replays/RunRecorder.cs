using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Replays;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Replays;

/// <summary>What a run had come to when its recording (or its replay) ended.</summary>
public readonly record struct RunState(RunOutcome Outcome, int Steps, float MissionTimeLeft, float TimeDriven, int PointsReached, int PointCount);

/// <summary>
/// Records the play scene's run, or plays a recorded one back. It lives on the scene's first object, so at activation
/// it seeds the random source before anything draws from it. At the start of every physics step it ends the
/// recording once the mission is complete or failed, samples the driven vehicle's pose every
/// <see cref="PathInterval"/> steps and opens the step's record; the vehicle's input, as it reads it in the same step,
/// goes into the record (<see cref="IVehicleInputTap"/>). The truck's door and cargo changes are applied at the start
/// of the next step and marked in its record. Watching, each step's record replaces the vehicle's input, its marks
/// work the truck, and the replay holds after its last step (<see cref="Ended"/>, <see cref="EndState"/>).
/// </summary>
public sealed class RunRecorder : Component, IVehicleInputTap, IRunMarks
{
    public const int PathInterval = 10;
    public const byte DoorMark = RunMarks.Door, CargoMark = RunMarks.Cargo, ResetMark = RunMarks.Reset;
    private const byte InputFlags = VehicleStepInput.HandBrakeFlag | VehicleStepInput.NitroFlag | VehicleStepInput.ControlActiveFlag;

    public static RunRecorder? instance { get => EngineSlot<RunRecorder>.Value; set => EngineSlot<RunRecorder>.Value = value; }

    /// <summary>The random seed of the run (set by the scene builder: the watched replay's, or a new one).</summary>
    public int Seed;
    /// <summary>The replay played back, or null to record.</summary>
    public ReplayFile? Watching;
    /// <summary>Off for free driving, which has no end to record.</summary>
    public bool Recording = true;

    private readonly InputTape _tape = new();
    private readonly PoseTrack _path = new(PathInterval);
    private readonly ReplayFile _header = new();
    private byte _marks;
    private VehicleStepInput _last;

    /// <summary>Physics steps started since the scene did.</summary>
    public int Step { get; private set; }
    /// <summary>Recording: the run is over and <see cref="Result"/> holds it. Watching: the last recorded step ran.</summary>
    public bool Ended { get; private set; }
    /// <summary>The finished recording.</summary>
    public ReplayFile? Result { get; private set; }
    /// <summary>Where the run stood when the recording or the replay ended.</summary>
    public RunState? EndState { get; private set; }
    /// <summary>The vehicle's path recorded so far (the ghost of this very run, for tests).</summary>
    public PoseTrack Path => _path;

    protected override void OnCreate()
    {
        instance = this;
        // The vehicles and the truck hand the actions they record to the run's recorder through this port.
        Engine.AddService<IRunMarks>(this);
        Engine.Random.Seed(Seed);
        // The values the scene was built with: taken before any start call stores a corrected one.
        _header.TakeStoredValues(Engine.Settings);
        Engine.StepStarting += OnStepStarting;
        if (Watching is null)
        {
            // A new run: the one before is no longer "the run just driven".
            var session = ReplaySession.Of(Engine);
            session.LastRun = null;
            session.LastRunSaved = false;
        }
    }

    protected override void OnDestroyed()
    {
        Engine.StepStarting -= OnStepStarting;
        if (instance == this) instance = null;
        Engine.RemoveService<IRunMarks>(this);
        if (Watching is null && Recording && !Ended && Step > 0) Finish(RunOutcome.Unfinished);
    }

    protected override void OnStart()
    {
        if (VehicleManager.instance is not { } vm) return;
        foreach (var controller in vm.VehicleRef)
            if (controller != null) controller.InputTap = this;
    }

    protected override void OnFrame()
    {
        // A replay whose last step was also the frame's last: nothing starts another step to notice.
        if (Watching is { } w && !Ended && Step >= w.Steps) EndPlayback();
        if (Watching is null && Recording && !Ended && Over(out var outcome)) Finish(outcome);
    }

    private void OnStepStarting()
    {
        if (Ended) return;
        var vehicle = VehicleManager.instance?.Current;
        if (Watching is { } w)
        {
            if (Step >= w.Steps) { EndPlayback(); return; }
            Apply(vehicle, w.Tape[Step].Flags);
        }
        else if (Recording)
        {
            if (Over(out var outcome)) { Finish(outcome); return; }
            if (Step % PathInterval == 0 && vehicle != null) _path.Add(vehicle.Transform.Position, vehicle.Transform.Rotation);
            Apply(vehicle, _marks);
            var record = _last;
            record.Flags = (byte)((record.Flags & InputFlags) | _marks);
            _marks = 0;
            if (!_tape.Append(record)) { Finish(RunOutcome.Unfinished); return; }
        }
        Step++;
    }

    /// <inheritdoc />
    public void Exchange(PlayerVehicleController vehicle, ref VehicleStepInput input)
    {
        if (!ReferenceEquals(vehicle, VehicleManager.instance?.Current)) return;
        if (Watching is { } w)
        {
            int at = Step - 1;
            if (at >= 0 && at < w.Steps)
            {
                input = w.Tape[at];
                input.Flags &= InputFlags;
            }
            else input = new VehicleStepInput { Flags = VehicleStepInput.HandBrakeFlag };
            vehicle.ControlActive = input.ControlActive;
            return;
        }
        _last = input;
        if (!Recording || Ended || _tape.Count == 0) return;
        var record = input;
        record.Flags = (byte)((input.Flags & InputFlags) | (_tape[_tape.Count - 1].Flags & ~InputFlags));
        _tape.SetLast(record);
    }

    /// <summary>The reset key or the truck's door or cargo control: applied at the start of the next step, recorded
    /// there. Ignored while watching (the replay works them itself).</summary>
    public bool Request(byte mark)
    {
        if (Watching is not null) return true;
        _marks |= mark;
        return true;
    }

    /// <summary>What the marks of a step's record stand for, done at its start: the reset key, the truck's door and cargo.</summary>
    private static void Apply(PlayerVehicleController? vehicle, byte marks)
    {
        if ((marks & ResetMark) != 0) vehicle?.Scene.FindComponent<VehicleRecovery>()?.ResetVehicle();
        if ((marks & (DoorMark | CargoMark)) == 0 || vehicle?.GetComponent<TruckControls>() is not { } truck) return;
        if ((marks & DoorMark) != 0) truck.Door?.DoorActiveCall();
        if ((marks & CargoMark) != 0) truck.NextCargoNow();
    }

    private bool Over(out RunOutcome outcome)
    {
        outcome = RunOutcome.Unfinished;
        var mission = MissionManager.instance;
        if (mission is null) return false;
        if (mission.MissionComplete) { outcome = RunOutcome.Complete; return true; }
        if (Failed()) { outcome = RunOutcome.Failed; return true; }
        return false;
    }

    private static bool Failed() =>
        GameManager.instance is { } gm && gm.GamePanel.Length > PlayPanel.Failed && gm.GamePanel[PlayPanel.Failed] is { ActiveSelf: true };

    private RunState Capture(RunOutcome outcome)
    {
        var m = MissionManager.instance;
        return new RunState(outcome, Step, m?.MissionTime ?? 0f, m?.GameTimer ?? 0f, m?.MissionNum ?? 0, m?.MissionCount ?? 0);
    }

    private void Finish(RunOutcome outcome)
    {
        Ended = true;
        var state = Capture(outcome);
        EndState = state;
        var f = _header;
        f.SimulationVersion = ReplayFile.CurrentSimulationVersion;
        f.GameVersion = Engine.App.Version;
        f.RecordedUtc = ReplayDates.UtcNow;
        f.Seed = Seed;
        f.Outcome = outcome;
        f.MissionTimeLeft = state.MissionTimeLeft;
        f.TimeDriven = state.TimeDriven;
        f.PointsReached = state.PointsReached;
        f.PointCount = state.PointCount;
        f.TimeLimit = LimitAtStart;
        var vehicle = VehicleManager.instance?.Current;
        if (vehicle != null && Step % PathInterval == 0) _path.Add(vehicle.Transform.Position, vehicle.Transform.Rotation);
        f.Tape = _tape.Copy();
        f.Path = _path.Copy();
        Result = f;
        var session = ReplaySession.Of(Engine);
        session.LastRun = f;
        session.LastRunSaved = false;
        if (outcome == RunOutcome.Complete) session.Store.OfferBest(f);
    }

    /// <summary>The mission's time limit, taken at the first step (this component steps before the mission).</summary>
    private float LimitAtStart => _limit;
    private float _limit;

    protected override void OnPhysicsStep()
    {
        if (Step == 1 && MissionManager.instance is { } m) _limit = m.MissionTime;
    }

    private void EndPlayback()
    {
        if (Ended) return;
        Ended = true;
        var outcome = MissionManager.instance is { MissionComplete: true } ? RunOutcome.Complete
            : Failed() ? RunOutcome.Failed : RunOutcome.Unfinished;
        EndState = Capture(outcome);
    }
}
