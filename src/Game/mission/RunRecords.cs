using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Mission;

/// <summary>
/// The records of the run in play: the time at each mission point reached, the split against the best run's
/// time there (shown on the driving display for <see cref="SplitSeconds"/>), and at completion the time against
/// the record on the complete panel and the run kept in the <see cref="RecordBook"/> when it beats it.
/// Free driving keeps nothing. It follows the scene's <see cref="MissionManager"/> through its events.
/// </summary>
public sealed class RunRecords : Component
{
    /// <summary>How long a split stays on the driving display, seconds of real time.</summary>
    public float SplitSeconds = 4f;

    /// <summary>The split box on the driving display (shown while a split is) and its text.</summary>
    public SceneObject? SplitBox;
    public UIText? SplitText;
    /// <summary>The complete panel's record line and medal line.</summary>
    public UIText? RecordText;
    public UIText? MedalText;
    /// <summary>Off while a replay is watched: its splits show, but its finish is not offered as a record.</summary>
    public bool OfferRecords = true;

    private MissionManager? _mission;
    private float[] _splits = [];
    private float _hideAt = float.NaN;

    /// <summary>The run's kind and index, read when the mission has started.</summary>
    public RunKind Kind { get; private set; }
    public int Index { get; private set; }
    /// <summary>The record as it stood when the run started (null: none yet).</summary>
    public RunRecord? Previous { get; private set; }
    /// <summary>Times at each point so far (NaN where not reached).</summary>
    public IReadOnlyList<float> Splits => _splits;
    /// <summary>The split last shown: this run's time at the point minus the record's (NaN without a record there).</summary>
    public float LastSplit { get; private set; } = float.NaN;
    /// <summary>The completed run's time (NaN until it is complete).</summary>
    public float FinishTime { get; private set; } = float.NaN;
    /// <summary>Whether the completed run became the record.</summary>
    public bool NewRecord { get; private set; }

    /// <summary>Follows <paramref name="mission"/> (the scene builder hands it over).</summary>
    public void Follow(MissionManager mission)
    {
        if (_mission == mission) return;
        if (_mission != null)
        {
            _mission.PointReached -= OnPointReached;
            _mission.Completed -= OnCompleted;
        }
        _mission = mission;
        mission.PointReached += OnPointReached;
        mission.Completed += OnCompleted;
    }

    protected override void OnStart()
    {
        // Opened (or its reading finished) now, not at the first point reached.
        RecordBook.Of(Engine);
        SplitBox?.SetActive(false);
        if (RecordText != null) RecordText.Text = string.Empty;
        if (MedalText != null) MedalText.Text = string.Empty;
    }

    protected override void OnDestroyed()
    {
        if (_mission is null) return;
        _mission.PointReached -= OnPointReached;
        _mission.Completed -= OnCompleted;
    }

    protected override void OnFrame()
    {
        if (!float.IsNaN(_hideAt) && Time.UnscaledTime >= _hideAt)
        {
            _hideAt = float.NaN;
            SplitBox?.SetActive(false);
        }
    }

    /// <summary>Reads which record the run plays for; false in free driving.</summary>
    private bool Identify()
    {
        var m = _mission;
        if (m is null || m.IsFreeMode) return false;
        Kind = m.IsTimeMode ? RunKind.Timed : RunKind.Level;
        Index = m.IsTimeMode ? Engine.Settings.GetInt(StoredKeys.TimeModeStart) : m.LvlNumver;
        if (_splits.Length == 0)
        {
            _splits = new float[Math.Clamp(m.MissionCount, 1, 64)];
            Array.Fill(_splits, float.NaN);
            Previous = RecordBook.Of(Engine).Best(Kind, Index);
        }
        return true;
    }

    private void OnPointReached(MissionInfo point)
    {
        if (!Identify() || _mission is null) return;
        int p = point.PointIndex;
        if ((uint)p >= (uint)_splits.Length) return;
        float now = _mission.GameTimer;
        _splits[p] = now;
        LastSplit = now - (Previous?.SplitAt(p) ?? float.NaN);
        ShowSplit(p, now);
    }

    private void ShowSplit(int point, float now)
    {
        if (SplitText is null) return;
        var texts = Texts.Of(Engine);
        var culture = texts.Culture;
        string head = RecordTexts.PointName(Kind, point, texts.Table) + "   " + RecordTexts.Precise(now, culture);
        SplitText.Text = float.IsFinite(LastSplit) ? head + "   " + RecordTexts.ColouredDifference(LastSplit, culture) : head;
        SplitBox?.SetActive(true);
        _hideAt = Time.UnscaledTime + SplitSeconds;
    }

    private void OnCompleted()
    {
        if (!Identify() || _mission is null) return;
        float time = _mission.GameTimer;
        FinishTime = time;
        for (int i = 0; i < _splits.Length; i++)
            if (float.IsNaN(_splits[i])) _splits[i] = time;
        var run = new RunRecord(time, RecordBook.Now(), Vehicle(out int engine, out int steer, out int brake), engine, steer, brake, _splits);
        NewRecord = OfferRecords && RecordBook.Of(Engine).Offer(Kind, Index, run);
        ShowResult(time);
    }

    private int Vehicle(out int engine, out int steer, out int brake)
    {
        var s = Engine.Settings;
        int v = VehicleManager.instance?.vehicleNum ?? s.GetInt(StoredKeys.VehicleNumber);
        engine = Math.Clamp(s.GetInt(StoredKeys.VehicleEngine(v)), 0, 3);
        steer = Math.Clamp(s.GetInt(StoredKeys.VehicleSteer(v)), 0, 3);
        brake = Math.Clamp(s.GetInt(StoredKeys.VehicleBrake(v)), 0, 3);
        return v;
    }

    private void ShowResult(float time)
    {
        var data = LevelData.Default;
        if (RecordText != null)
        {
            var texts = Texts.Of(Engine);
            var culture = texts.Culture;
            string yours = RecordTexts.Precise(time, culture);
            string gold = RecordTexts.Hex(RecordTexts.GoldColor);
            // A run not offered (a replay) is compared with the record but never called a new one.
            RecordText.Text = Previous is null
                ? OfferRecords ? texts.Format("records.new", gold, yours) : texts.Format("records.time", yours)
                : NewRecord
                    ? texts.Format("records.new_better", gold, yours, RecordTexts.ColouredDifference(time - Previous.Time, culture))
                    : texts.Format("records.against", RecordTexts.Precise(Previous.Time, culture), yours, RecordTexts.ColouredDifference(time - Previous.Time, culture));
        }
        if (MedalText != null && (uint)Index < (uint)data.Levels.Count)
            MedalText.Text = RecordTexts.MedalLine(data, Kind, Index, data.MedalFor(Kind, Index, time), result: true, texts: Texts.Of(Engine).Table);
    }
}
