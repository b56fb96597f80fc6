namespace HillRoute.Platform.Ads;

/// <summary>
/// The advertising video on screen: a full-window overlay that runs <see cref="Duration"/> seconds of
/// real time (it goes on while the game is paused) with a countdown, a progress bar and a skip button.
/// The interface renderer draws it from this state and calls <see cref="Skip"/> (and <see cref="Click"/>
/// for a press on the video itself); the game's input should be held while <see cref="IsShowing"/>.
/// </summary>
public sealed class AdVideoPlayback
{
    private Action<AdVideoPlayback, bool>? _ended; // true when watched to the end

    internal AdVideoPlayback() { }

    public bool IsShowing { get; private set; }
    public AdVideoSource Source { get; private set; }
    /// <summary>The placement being shown (primary placement name or secondary placement id).</summary>
    public string Placement { get; private set; } = "";
    private double _elapsed;

    public float Elapsed => (float)_elapsed;
    public float Duration { get; private set; }
    public float Remaining => IsShowing ? MathF.Max(0f, Duration - Elapsed) : 0f;
    /// <summary>0 at the start to 1 at the end.</summary>
    public float Progress => IsShowing && Duration > 0f ? Math.Clamp(Elapsed / Duration, 0f, 1f) : 0f;
    /// <summary>Whole seconds left, for the countdown.</summary>
    public int CountdownSeconds => (int)MathF.Ceiling(Remaining - 1e-3f);
    /// <summary>Videos shown so far (watched or skipped).</summary>
    public int ShownCount { get; private set; }
    /// <summary>Presses on the video during this showing.</summary>
    public int Clicks { get; private set; }
    /// <summary>Whether the video on screen (or the next one) earns something; the overlay promises a reward
    /// only then. The requester sets it before asking for a video.</summary>
    public bool RewardOffered { get; set; } = true;

    internal event Action<AdVideoPlayback>? Clicked;

    /// <summary>Closes the video before its end: nothing is granted.</summary>
    public void Skip()
    {
        if (!IsShowing) return;
        End(false);
    }

    /// <summary>A press on the video itself.</summary>
    public void Click()
    {
        if (!IsShowing) return;
        Clicks++;
        Clicked?.Invoke(this);
    }

    internal void Begin(AdVideoSource source, string placement, float duration, Action<AdVideoPlayback, bool> ended)
    {
        IsShowing = true;
        Source = source;
        Placement = placement;
        Duration = duration;
        _elapsed = 0;
        Clicks = 0;
        _ended = ended;
        ShownCount++;
    }

    internal void Advance(float dt)
    {
        if (!IsShowing || !(dt > 0f)) return;
        _elapsed = Math.Min(Duration, _elapsed + dt);
        if (_elapsed >= Duration - 1e-6) End(true);
    }

    private void End(bool watched)
    {
        IsShowing = false;
        var ended = _ended;
        _ended = null;
        ended?.Invoke(this, watched);
    }
}
