using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Replays;

/// <summary>
/// Replays across scenes (an engine service): the run recorded last, the replay being watched and where to start it,
/// and the store. Watching puts the stored settings in a sandbox holding the run's own values (level, mode, vehicle,
/// upgrades), so the play scene plays the run as recorded, pays nothing and changes nothing; the sandbox ends when
/// the watching scene is left for another.
/// </summary>
public sealed class ReplaySession
{
    private readonly Engine _engine;
    private ReplayStore? _store;

    private ReplaySession(Engine engine) => _engine = engine;

    /// <summary>Whether ghosts are shown ("ghosts", default on).</summary>
    public static bool GhostsOn(Engine engine) =>
        StoredOptions.ReadInt(engine.Settings, engine.Log, OptionKeys.Ghosts, 1, 0, 1) == 1;

    public static ReplaySession Of(Engine engine)
    {
        if (engine.GetService<ReplaySession>() is { } s) return s;
        s = new ReplaySession(engine);
        engine.AddService(s);
        return s;
    }

    public ReplayStore Store
    {
        get => _store ??= ReplayStore.For(_engine);
        set => _store = value;
    }

    /// <summary>The run recorded last in the play scene (finished or not), for "WATCH REPLAY" and "SAVE REPLAY".</summary>
    public ReplayFile? LastRun { get; set; }
    /// <summary>True once <see cref="LastRun"/> was saved.</summary>
    public bool LastRunSaved { get; set; }

    /// <summary>The replay the next play scene plays instead of the player, or null.</summary>
    public ReplayFile? Watching { get; private set; }
    /// <summary>The step the watched replay runs to at once (scrubbing), 0 for the start.</summary>
    public int StartAtStep { get; set; }
    /// <summary>Set while the watching scene reloads itself (scrubbing back), so its end keeps the sandbox.</summary>
    public bool Reloading { get; set; }
    /// <summary>"RACE YOUR GHOST": the next play scene shows the best run's ghost even with ghosts off.</summary>
    public bool RaceGhostNext { get; set; }
    /// <summary>The camera the viewer last chose (kept across scrubbing).</summary>
    public int CameraMode { get; set; }
    /// <summary>The watching speed the viewer last chose (an index of <see cref="ReplayWatch.Speeds"/>).</summary>
    public int SpeedIndex { get; set; } = 2;

    /// <summary>Starts watching <paramref name="replay"/> in the next play scene; false (nothing changed) when it is of
    /// another simulation version.</summary>
    public bool BeginWatch(ReplayFile replay, int startAtStep = 0)
    {
        if (!replay.Playable) return false;
        if (Watching is null) _engine.Settings.BeginSandbox(PassesThrough);
        Watching = replay;
        StartAtStep = Math.Clamp(startAtStep, 0, replay.Steps);
        replay.PutStoredValues(_engine.Settings);
        return true;
    }

    /// <summary>Stops watching: the stored settings come back as they were.</summary>
    public void EndWatch()
    {
        if (Watching is null) return;
        Watching = null;
        StartAtStep = 0;
        SpeedIndex = 2;
        Reloading = false;
        _engine.Settings.EndSandbox();
    }

    /// <summary>Option keys the viewer may change while watching are kept (camera, volumes, window and so on).</summary>
    private static bool PassesThrough(string key) => key is not (StoredKeys.Money or StoredKeys.LevelNumber or StoredKeys.FreeMode
        or StoredKeys.TimeMode or StoredKeys.TimeModeStart or StoredKeys.LevelLock or StoredKeys.LevelTimeLock
        or StoredKeys.VehicleNumber or StoredKeys.Controls or StoredKeys.RewardSelector)
        && !key.StartsWith("lvlcomplete", StringComparison.Ordinal) && !key.StartsWith("vehicle", StringComparison.Ordinal);
}
