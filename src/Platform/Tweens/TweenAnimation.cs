using HillRoute.Platform.Core;

namespace HillRoute.Platform.Tweens;

/// <summary>
/// A prepared animation with a timeline: duration, delay, ease, loops and a direction. Subclasses say
/// what a point of the timeline does to their object (<see cref="Apply"/>).
/// <para>The timeline runs on unscaled time, so menus animate while the game is paused, unless
/// <see cref="UseGameTime"/> is set. A playing animation is advanced by the scene's <see cref="TweenPlayer"/>
/// once a frame, whether or not its object is active, until it reaches an end; the first
/// <see cref="Restart"/>, <see cref="PlayForward"/> or <see cref="PlayBackwards"/> puts it there.
/// Nothing is touched before the first of these calls.</para>
/// </summary>
public abstract class TweenAnimation : Component
{
    private const double EndTolerance = 1e-5;

    private float _duration = 1f;
    private float _delay;
    private int _loops = 1;
    private double _t;             // position on the timeline, 0 .. TotalDuration
    private double _delayLeft;
    private bool _delayDone;
    private bool _forward = true;
    private bool _playing;
    private bool _atEnd;           // distinguishes the two ends of a zero-length timeline
    private bool _queued;
    private bool _warnedTarget;

    /// <summary>Group name: <see cref="Tweens.Group"/> collects every animation of a scene with the same id.</summary>
    public string Id { get; set; } = "";

    /// <summary>Seconds per loop; negative or non-finite values count as 0 (an instant change).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Seconds waited before a forward play from the start (see <see cref="Restart"/>).</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>How many times the timeline repeats; -1 repeats forever (a forward play then never completes).</summary>
    public int Loops
    {
        get => _loops;
        set => _loops = value < 0 ? -1 : Math.Max(1, value);
    }

    /// <summary>With several loops, every second loop runs from the end back to the start.</summary>
    public bool Yoyo { get; set; }

    /// <summary>Count game time (stands still at time scale 0) instead of unscaled time.</summary>
    public bool UseGameTime { get; set; }

    /// <summary>Restarts the animation when the scene starts.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Raised when a forward play reaches the end (also by <see cref="Complete"/>).</summary>
    public event Action<TweenAnimation>? OnComplete;
    /// <summary>Raised when a backward play reaches the start.</summary>
    public event Action<TweenAnimation>? OnRewind;

    /// <summary>True while the timeline moves, including the wait of <see cref="Delay"/>.</summary>
    public bool IsPlaying => _playing;
    public bool IsPlayingBackwards => _playing && !_forward;
    /// <summary>True during the wait before a forward play.</summary>
    public bool IsDelaying => _playing && _forward && _delayLeft > 0;

    /// <summary>Whole timeline length in seconds; infinite for endless loops.</summary>
    public double TotalDuration => _loops < 0 ? double.PositiveInfinity : (double)_duration * _loops;

    /// <summary>Position on the timeline, 0 (start) to 1 (end); with endless loops, within the current loop.</summary>
    public float Progress
    {
        get
        {
            if (_duration <= 0f) return _atEnd ? 1f : 0f;
            if (_loops < 0) return (float)((_t % _duration) / _duration);
            return (float)Math.Clamp(_t / TotalDuration, 0, 1);
        }
    }

    /// <summary>Back to the start and plays forward, waiting <see cref="Delay"/> first. The start value is applied at once.</summary>
    public void Restart()
    {
        _t = 0;
        _atEnd = false;
        _forward = true;
        _delayDone = false;
        _delayLeft = _delay;
        _playing = true;
        ApplyTimeline();
        Enqueue();
    }

    /// <summary>Plays forward from where it stands. The delay is waited only if the animation never got past it.</summary>
    public void PlayForward()
    {
        _forward = true;
        if (AtEndPosition())
        {
            _playing = false;
            return;
        }
        if (!_delayDone && _t <= 0) _delayLeft = _delay;
        _playing = true;
        Enqueue();
    }

    /// <summary>Plays forward from where it stands (same as <see cref="PlayForward"/>).</summary>
    public void Play() => PlayForward();

    /// <summary>Plays from where it stands back to the start, without a delay. At the start already, the start
    /// value is applied and it stays there.</summary>
    public void PlayBackwards()
    {
        _forward = false;
        _delayLeft = 0;
        if (_t <= 0 && !_atEnd)
        {
            _playing = false;
            ApplyTimeline();
            return;
        }
        _playing = true;
        Enqueue();
    }

    /// <summary>Stops where it stands.</summary>
    public void Pause() => _playing = false;

    /// <summary>Jumps to the end and raises <see cref="OnComplete"/> (with endless loops, the end of the current loop).</summary>
    public void Complete()
    {
        bool was = AtEndPosition();
        if (_loops < 0)
            _t = _duration <= 0f ? 0 : Math.Ceiling(_t / _duration + EndTolerance) * _duration;
        else
            _t = TotalDuration;
        _atEnd = true;
        _forward = true;
        _delayDone = true;
        _delayLeft = 0;
        _playing = false;
        ApplyTimeline();
        if (!was) Raise(OnComplete);
    }

    /// <summary>Jumps to the start and stops there.</summary>
    public void Rewind()
    {
        _t = 0;
        _atEnd = false;
        _playing = false;
        _delayLeft = 0;
        ApplyTimeline();
    }

    /// <summary>Moves the object to the eased point <paramref name="eased"/> of one loop (0 start, 1 end;
    /// Back and Elastic ease curves go beyond).</summary>
    protected abstract void Apply(float eased);

    protected internal override void OnStart()
    {
        if (PlayOnStart) Restart();
    }

    protected internal override void OnDestroyed() => _playing = false;

    /// <summary>A copy starts idle, off every player list, with no end handlers of the template.</summary>
    protected internal override void OnCloned()
    {
        _queued = false;
        _playing = false;
        OnComplete = null;
        OnRewind = null;
    }

    /// <summary>Logs a set-up problem once per animation.</summary>
    protected void WarnOnce(string message)
    {
        if (_warnedTarget) return;
        _warnedTarget = true;
        Log.Warning($"{this}: {message}");
    }

    /// <summary>Advances by one frame; returns false once it no longer needs frames.</summary>
    internal bool Advance(float unscaledDelta, float gameDelta)
    {
        if (!_playing || SceneObject is null || !SceneObject.Exists) return _playing = false;
        double dt = UseGameTime ? gameDelta : unscaledDelta;
        if (!(dt > 0)) return true;
        if (_forward)
        {
            if (_delayLeft > 0)
            {
                _delayLeft -= dt;
                if (_delayLeft > 0) return true;
                dt = -_delayLeft;
                _delayLeft = 0;
            }
            _delayDone = true;
            _t += dt;
            double total = TotalDuration;
            if (_t >= total - EndTolerance)
            {
                _t = total;
                _atEnd = true;
                _playing = false;
                ApplyTimeline();
                Raise(OnComplete);
                return _playing;
            }
        }
        else
        {
            _t -= dt;
            _atEnd = false;
            if (_t <= EndTolerance)
            {
                _t = 0;
                _playing = false;
                ApplyTimeline();
                Raise(OnRewind);
                return _playing;
            }
        }
        ApplyTimeline();
        return true;
    }

    internal void Dequeued() => _queued = false;

    private bool AtEndPosition() => _loops >= 0 && (_duration <= 0f ? _atEnd : _t >= TotalDuration - EndTolerance);

    private void Enqueue()
    {
        if (_queued || SceneObject is null) return;
        _queued = true;
        Scene.GetSystem(TweenPlayer.Create).Add(this);
    }

    private void ApplyTimeline()
    {
        if (SceneObject is null) return;
        float local;
        int loop;
        if (_duration <= 0f)
        {
            loop = _atEnd ? Math.Max(0, _loops - 1) : 0;
            local = _atEnd ? 1f : 0f;
        }
        else if (_loops >= 0 && _t >= TotalDuration)
        {
            loop = _loops - 1;
            local = 1f;
        }
        else
        {
            double k = Math.Floor(_t / _duration);
            loop = (int)Math.Min(k, int.MaxValue);
            local = (float)((_t - k * _duration) / _duration);
        }
        if (Yoyo && (loop & 1) == 1) local = 1f - local;
        try { Apply(Easing.Evaluate(Ease, local)); }
        catch (Exception e) { Log.Exception(e, $"animation of {this}"); }
    }

    private void Raise(Action<TweenAnimation>? handlers)
    {
        if (handlers is null) return;
        try { handlers(this); }
        catch (Exception e) { Log.Exception(e, $"end-of-animation handler of {this}"); }
    }
}
