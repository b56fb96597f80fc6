/*
 * Turns the viewer's keys, buttons and scrub bar into a time scale, a step limit and a camera
 * position while the recorded run is driven again. OnStart takes the camera, speed and starting
 * step from ReplaySession; OnDestroyed hands camera and speed back and ends the watch unless the
 * scene is only reloading. OnFrame reads input, settles any seek and sets the clock before Refresh
 * updates the bar, and OnAfterAnimation aims the roadside camera. Steps only run forward, so
 * SeekTo leaves an earlier step in the session and reloads the scene, where a new instance runs up
 * to it.
 */
using System.Globalization;
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Replays;

/// <summary>
/// Watching a replay in the play scene: the bar with play and pause (Space), slower and faster (Down, Up: ¼× to 8×),
/// the scrub bar (Left and Right jump 5 s), the camera (V: chase, or roadside cameras along the recorded path),
/// restart and exit (Esc). It sets the time scale every frame; running forward it lets more steps into a frame, and
/// back it reloads the scene to run to the chosen step from the start. The mission's panels stay hidden; the end of
/// the run shows its outcome on the bar.
/// </summary>
public sealed class ReplayWatch : Component
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f, 8f];
    public const int SeekStepsPerFrame = 60;

    public RunRecorder? Recorder;
    public ReplayFile? Replay;
    public Camera? MainCamera;
    public FollowCamera? Follow;
    public UIText? TitleText, TimeText, SpeedText, StateText;
    public UIButton? PlayButton, CameraButton;
    public UISlider? Scrub;
    public SceneObject[] Hidden = [];

    private int _speed = 2;
    private bool _paused;
    /// <summary>
    /// The step being run to, or -1 when no seek is under way.
    /// </summary>
    private int _seekTo = -1;
    /// <summary>
    /// The last slider value not yet acted on, or -1; while it is set, Refresh leaves the slider
    /// alone.
    /// </summary>
    private float _scrubWanted = -1f;
    private int _defaultMaxSteps = 8;
    private readonly List<Vector3> _spots = new();
    private int _spot = -1;
    private int _shownHundredths = -1;
    private string _total = "";

    public bool Paused => _paused;
    public float Speed => Speeds[_speed];
    /// <summary>0 chase, 1 roadside.</summary>
    public int CameraMode { get; private set; }

    protected override void OnStart()
    {
        // Read before OnFrame first changes it, since this is the value put back after each seek
        // and in OnDestroyed.
        _defaultMaxSteps = Time.MaxStepsPerFrame;
        var session = ReplaySession.Of(Engine);
        CameraMode = session.CameraMode;
        _speed = Math.Clamp(session.SpeedIndex, 0, Speeds.Length - 1);
        if (session.StartAtStep > 0) _seekTo = session.StartAtStep;
        if (Replay is { } r)
        {
            _total = ReplayFile.Clock(r.Seconds);
            var texts = Texts.Of(Engine);
            TitleText?.Key("replays.title_line", r.RunNameIn(texts.Table), r.VehicleNameIn(texts.Table));
            PlaceSpots(r);
        }
        if (Scrub != null)
        {
            Scrub.MaxValue = Math.Max(1, Replay?.Steps ?? 1);
            // Only notes the value: a seek backwards reloads the scene, so OnFrame waits until the
            // pointer is released.
            Scrub.OnValueChanged.AddListener(v => _scrubWanted = v);
        }
        ShowCamera();
    }

    protected override void OnDestroyed()
    {
        Time.MaxStepsPerFrame = _defaultMaxSteps;
        var session = ReplaySession.Of(Engine);
        session.CameraMode = CameraMode;
        session.SpeedIndex = _speed;
        // A reload uses up the flag and keeps the watch and its sandbox for the next instance. Any
        // other departure ends the watch, which also sets the speed index back to 2 (1×), so the
        // speed saved above outlives only a reload.
        if (session.Reloading) session.Reloading = false;
        else session.EndWatch();
    }

    protected override void OnFrame()
    {
        foreach (var o in Hidden)
            if (o.ActiveSelf) o.SetActive(false);
        var gm = GameManager.instance;
        if (gm != null)
            for (int p = PlayPanel.Pause; p < gm.GamePanel.Length && p <= PlayPanel.Complete; p++)
                if (gm.GamePanel[p] is { ActiveSelf: true } panel) panel.SetActive(false);

        ReadKeys();
        if (_scrubWanted >= 0f && !Engine.Input.PointerHeld)
        {
            SeekTo((int)_scrubWanted);
            _scrubWanted = -1f;
        }

        var recorder = Recorder;
        int step = recorder?.Step ?? 0;
        bool ended = recorder?.Ended ?? true;
        // A seek also ends with the run, or a target the run never reaches would keep it going.
        // With no recorder the run counts as ended and time stands still.
        if (_seekTo >= 0 && (step >= _seekTo || ended)) _seekTo = -1;
        if (_seekTo >= 0)
        {
            // Running ahead: many steps a frame, exactly as many as are left at the end.
            Time.MaxStepsPerFrame = Math.Clamp(_seekTo - step, 1, SeekStepsPerFrame);
            Time.TimeScale = 1000f;
        }
        else
        {
            Time.MaxStepsPerFrame = _defaultMaxSteps;
            Time.TimeScale = ended || _paused ? 0f : Speed;
        }
        Refresh(step, ended);
    }

    protected override void OnAfterAnimation()
    {
        if (CameraMode != 1 || MainCamera is null || VehicleManager.instance?.Current is not { } car) return;
        var target = car.Transform.Position + Vector3.UnitY * 1.2f;
        // Distances stay squared, and so does the switching rule below: with the nearest spot 30
        // units away (900), the camera moves only if its present spot is beyond about 38 (900 ×
        // 1.6 + 25 = 1465).
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < _spots.Count; i++)
        {
            float d = Vector3.DistanceSquared(_spots[i], target);
            if (d < bestD) { bestD = d; best = i; }
        }
        // Keep the camera until another is clearly nearer, so it does not flick between two.
        if (_spot < 0 || best != _spot && Vector3.DistanceSquared(_spots[_spot], target) > bestD * 1.6f + 25f) _spot = best;
        if (_spot < 0) return;
        var t = MainCamera.Transform;
        var from = _spots[_spot];
        var look = target - from;
        // A vehicle practically at the camera gives no direction to normalize, so the last view
        // stays.
        if (look.LengthSquared() < 1e-4f) return;
        t.SetPositionAndRotation(from, MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY));
    }

    /// <summary>Roadside camera spots every 60 units along the path, 9 units to either side in turn, 3.5 up.</summary>
    private void PlaceSpots(ReplayFile r)
    {
        _spots.Clear();
        var path = r.Path;
        // Starts full so that the first pair of path points already gets a spot.
        float since = 60f;
        int side = 1;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path.Position(i - 1);
            var b = path.Position(i);
            since += Vector3.Distance(a, b);
            if (since < 60f) continue;
            since = 0f;
            var along = b - a;
            // Flattened so that a slope does not tilt the offsets; a pair without horizontal
            // movement falls back to the Z axis.
            along.Y = 0f;
            if (along.LengthSquared() < 1e-4f) along = Vector3.UnitZ;
            var right = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X));
            // The spot lies 25 units ahead, so the vehicle drives towards it: from the origin
            // heading along +Z, the first is at (9, 3.5, 25).
            _spots.Add(b + Vector3.Normalize(along) * 25f + right * (9f * side) + Vector3.UnitY * 3.5f);
            side = -side;
        }
        if (_spots.Count == 0 && path.Count > 0) _spots.Add(path.Position(0) + new Vector3(8f, 4f, 8f));
    }

    private void ReadKeys()
    {
        var input = Engine.Input;
        if (input.WasPressed(Key.Space)) TogglePause();
        if (input.WasPressed(Key.Up)) Faster();
        if (input.WasPressed(Key.Down)) Slower();
        if (input.WasPressed(Key.Right)) Jump(5f);
        if (input.WasPressed(Key.Left)) Jump(-5f);
        if (input.WasPressed(Key.V)) NextCamera();
        if (input.WasPressed(Key.Escape)) Exit();
    }

    public void TogglePause()
    {
        // After the end the same button plays the run again, as its label in Refresh says.
        if (Recorder is { Ended: true }) { SeekTo(0); _paused = false; return; }
        _paused = !_paused;
    }

    public void Faster() => _speed = Math.Min(Speeds.Length - 1, _speed + 1);
    public void Slower() => _speed = Math.Max(0, _speed - 1);
    /// <summary>
    /// Five seconds are 250 steps, counted from the step reached so far, not from the target of a
    /// seek still running.
    /// </summary>
    public void Jump(float seconds) => SeekTo((Recorder?.Step ?? 0) + (int)MathF.Round(seconds / ReplayFile.StepSeconds));

    public void NextCamera()
    {
        CameraMode = (CameraMode + 1) % 2;
        // Forgets the old spot, so the nearest is taken without the switching margin.
        _spot = -1;
        ShowCamera();
    }

    private void ShowCamera()
    {
        if (Follow != null)
        {
            Follow.Enabled = CameraMode == 0;
            if (CameraMode == 0) Follow.Snap();
        }
        CameraButton?.Key(CameraMode == 0 ? "replays.camera_chase" : "replays.camera_roadside");
    }

    /// <summary>Runs the replay to <paramref name="step"/>: ahead from here, or from the start again behind.</summary>
    public void SeekTo(int step)
    {
        if (Replay is not { } r || Recorder is not { } rec) return;
        step = Math.Clamp(step, 0, r.Steps);
        // In a run of 1000 steps now at 600, 850 is reached by running on, while 350 needs a
        // reload. Once the run has ended it steps no further, so every other target reloads.
        if (step >= rec.Step && !rec.Ended)
        {
            _seekTo = step;
            return;
        }
        if (step == rec.Step) return;
        var session = ReplaySession.Of(Engine);
        // Both must be set before the load: OnDestroyed checks Reloading, and the next OnStart
        // reads StartAtStep. The pause is not carried over.
        session.StartAtStep = step;
        session.Reloading = true;
        if (GameManager.instance is { } gm) gm.LoadScene(SceneNumbers.Play);
        else Engine.Scenes.LoadAsync(SceneNumbers.Play);
    }

    public void Restart() => SeekTo(0);

    /// <summary>
    /// Reloading stays unset here, so OnDestroyed ends the watch and the stored settings return.
    /// </summary>
    public void Exit()
    {
        if (GameManager.instance is { } gm) gm.LoadScene(SceneNumbers.Home);
        else Engine.Scenes.LoadAsync(SceneNumbers.Home);
    }

    private void Refresh(int step, bool ended)
    {
        if (Scrub != null && _scrubWanted < 0f) Scrub.SetValueWithoutNotify(step);
        // A step of 0.02 s is two hundredths, so the text is rebuilt only when the step changes.
        int hundredths = (int)(step * 2);
        if (TimeText != null && hundredths != _shownHundredths)
        {
            _shownHundredths = hundredths;
            TimeText.Text = ReplayFile.Clock(step * ReplayFile.StepSeconds) + " / " + _total;
        }
        if (SpeedText != null) SpeedText.Text = SpeedLabels[_speed];
        var texts = Texts.Of(Engine);
        if (PlayButton?.Label is { } play)
        {
            string shown = texts[ended ? "replays.again" : _paused ? "replays.play" : "replays.pause"];
            if (!ReferenceEquals(play.Text, shown)) play.Text = shown;
        }
        if (StateText != null)
        {
            // A seek takes precedence over the outcome; an unfinished run or a missing end state
            // shows the plain end text.
            string state = _seekTo >= 0 ? texts["replays.running_ahead"] : !ended ? "" : texts[Recorder?.EndState?.Outcome switch
            {
                RunOutcome.Complete => "replays.run_complete",
                RunOutcome.Failed => "replays.run_failed",
                _ => "replays.end",
            }];
            if (StateText.Text != state) StateText.Text = state;
        }
    }

    /// <summary>
    /// Must stay below Speeds: static fields are initialized in textual order, and this one reads
    /// that array.
    /// </summary>
    private static readonly string[] SpeedLabels = Speeds.Select(s => s.ToString("0.##", CultureInfo.InvariantCulture) + "×").ToArray();
}
