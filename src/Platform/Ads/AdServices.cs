using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Platform.Ads;

/// <summary>
/// The two offline advertising stand-ins, their shared video overlay and the delivery of their
/// notifications. Notifications and result callbacks are queued and delivered on the main thread at
/// the start of the next frame, in the order they arose, each handler on its own (a failing handler is
/// logged and the others still run). What the services have is the option "ads" (see <see cref="AdsMode"/>).
/// <para>Order for a video watched to the end: opened, started, then (when the video ends) ended, reward
/// earned, closed; a skipped video: opened, started, closed; a failure: show failed alone. The secondary
/// service calls its result callback once: Finished, Skipped or Failed.</para>
/// </summary>
public sealed class AdServices
{
    internal enum NoticeKind { Opened, Started, Ended, Rewarded, Closed, ShowFailed, Availability, Clicked, Result }

    internal readonly record struct Notice(NoticeKind Kind, AdPlacement? Placement = null, AdError? Error = null,
        bool Value = false, Action<AdShowResult>? Callback = null, AdShowResult Result = AdShowResult.Failed);

    private readonly Engine _engine;
    private readonly Queue<Notice> _queue = new();
    private float _videoSeconds = 5f;
    private AdOverlay? _overlay;

    private AdServices(Engine engine)
    {
        _engine = engine;
        Mode = ParseMode(engine.Options.Values.GetValueOrDefault("ads"), engine.Log);
        Playback = new AdVideoPlayback();
        Primary = new PrimaryAdService(this);
        Secondary = new SecondaryAdService(this);
        InterfaceSystem.EnsureInstalled(engine).BeforeLayout += SyncOverlay;
        engine.AddFrameHook(FrameStage.Advertising, Tick);
        engine.Log.Info($"Advertising stand-ins: mode {Mode.ToString().ToLowerInvariant()}.");
    }

    /// <summary>The engine's advertising services, made and registered on first use (with the primary and
    /// secondary service and the overlay, each also reachable through GetService).</summary>
    public static AdServices Of(Engine engine)
    {
        var s = engine.GetService<AdServices>();
        if (s != null) return s;
        s = new AdServices(engine);
        engine.AddService(s);
        engine.AddService(s.Primary);
        engine.AddService(s.Secondary);
        engine.AddService(s.Playback);
        return s;
    }

    public AdsMode Mode { get; }
    public PrimaryAdService Primary { get; }
    public SecondaryAdService Secondary { get; }
    public AdVideoPlayback Playback { get; }
    internal Engine Engine => _engine;
    internal EngineLog Log => _engine.Log;

    /// <summary>Length of a video, seconds of real time (0.1 to 120).</summary>
    public float VideoSeconds
    {
        get => _videoSeconds;
        set { if (float.IsFinite(value)) _videoSeconds = Math.Clamp(value, 0.1f, 120f); }
    }

    /// <summary>Notifications waiting for the next frame.</summary>
    public int PendingNotifications => _queue.Count;

    /// <summary>The application key: the option "appKey", else the game's environment variable
    /// <paramref name="variable"/>, else <paramref name="fallback"/> (the game's own setting).</summary>
    public string? ResolveAppKey(string? fallback, string variable)
    {
        var fromOption = _engine.Options.Values.GetValueOrDefault("appKey");
        if (!string.IsNullOrWhiteSpace(fromOption)) return fromOption.Trim();
        var fromEnv = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return fromEnv.Trim();
        return string.IsNullOrWhiteSpace(fallback) ? null : fallback.Trim();
    }

    /// <summary>A key fit for the log: all but its last two characters hidden (all of a short key).</summary>
    public static string MaskKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "(none)";
        if (key.Length < 6) return new string('*', key.Length);
        return new string('*', key.Length - 2) + key[^2..];
    }

    internal void Post(in Notice notice) => _queue.Enqueue(notice);

    internal static AdsMode ParseMode(string? value, EngineLog log)
    {
        switch (value?.Trim().ToLowerInvariant())
        {
            case null or "" or "primary": return AdsMode.Primary;
            case "secondary": return AdsMode.Secondary;
            case "none": return AdsMode.None;
            case "fail": return AdsMode.Fail;
            default:
                log.Warning($"Unknown advertising mode \"{value}\"; using primary.");
                return AdsMode.Primary;
        }
    }

    // Start of every frame: the video runs on real time, then queued notifications go out in order.
    private void Tick()
    {
        if (Playback.IsShowing && !Primary.IsApplicationPaused) Playback.Advance(_engine.Time.UnscaledDeltaTime);
        // Handlers may post more (a new request); those wait for the next frame.
        for (int n = _queue.Count; n > 0; n--) Deliver(_queue.Dequeue());
    }

    /// <summary>Builds, shows and hides the video overlay in the active scene.</summary>
    private void SyncOverlay()
    {
        var scene = _engine.ActiveScene;
        if (_overlay != null && !_overlay.Alive(scene)) _overlay = null;
        if (_overlay is null)
        {
            if (!Playback.IsShowing || !scene.IsLoaded) return;
            _overlay = AdOverlay.Build(scene, Playback);
        }
        _overlay.Sync(Playback);
    }

    private void Deliver(in Notice n)
    {
        if (n.Kind == NoticeKind.Result)
        {
            if (n.Callback is null) return;
            try { n.Callback(n.Result); }
            catch (Exception e) { Log.Exception(e, "advertising result callback"); }
            return;
        }
        Primary.Deliver(n);
    }
}
