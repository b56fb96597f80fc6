using HillRoute.Platform.Core;

namespace HillRoute.Platform.Ads;

/// <summary>
/// Offline stand-in for the primary (mediation) advertising service that serves rewarded videos.
/// Set-up: client-side callbacks, advertiser id, integration check, user id, consent, initialisation
/// with an application key, and the application's pause and resume. A shown video is the shared
/// <see cref="AdVideoPlayback"/>. Notifications are delivered at the start of the next frame
/// (order in <see cref="AdServices"/>). The application key is only ever logged masked.
/// </summary>
public sealed class PrimaryAdService
{
    /// <summary>The stand-in has no device advertising id: it reports the all-zero id of a device that limits tracking.</summary>
    public const string NoAdvertiserId = "00000000-0000-0000-0000-000000000000";
    public const string DefaultPlacement = "DefaultRewardedVideo";

    private readonly AdServices _services;
    private bool _announcedAvailability;
    private bool _lastAvailability;

    internal PrimaryAdService(AdServices services)
    {
        _services = services;
        services.Playback.Clicked += OnVideoClicked;
    }

    public event Action? VideoOpened;
    public event Action? VideoStarted;
    public event Action? VideoEnded;
    public event Action? VideoClosed;
    /// <summary>The video was watched to the end: carries the placement with its reward name and amount.</summary>
    public event Action<AdPlacement>? RewardEarned;
    public event Action<AdError>? ShowFailed;
    public event Action<bool>? AvailabilityChanged;
    public event Action<AdPlacement>? VideoClicked;

    public bool ClientSideCallbacks { get; private set; }
    public string? UserId { get; private set; }
    /// <summary>The last consent passed in; null until one is.</summary>
    public bool? ConsentGranted { get; private set; }
    public bool IsInitialized { get; private set; }
    /// <summary>Times <see cref="Initialize"/> succeeded.</summary>
    public int InitializeCount { get; private set; }
    /// <summary>The key of the last initialisation, masked.</summary>
    public string MaskedAppKey { get; private set; } = AdServices.MaskKey(null);
    public bool IsApplicationPaused { get; private set; }
    /// <summary>The reward every placement grants.</summary>
    public string RewardName { get; set; } = "Reward";
    public int RewardAmount { get; set; } = 1;

    private EngineLog Log => _services.Log;

    public void SetClientSideCallbacks(bool on)
    {
        ClientSideCallbacks = on;
        Log.Info($"Primary advertising service: client-side callbacks {(on ? "on" : "off")}.");
    }

    public string GetAdvertiserId() => NoAdvertiserId;

    /// <summary>Writes what the integration looks like to the log.</summary>
    public void ValidateIntegration()
    {
        Log.Info("Primary advertising service integration check: offline stand-in, no network.");
        Log.Info($"  mode: {_services.Mode.ToString().ToLowerInvariant()}; client-side callbacks: {(ClientSideCallbacks ? "on" : "off")}; " +
                 $"initialised: {(IsInitialized ? "yes" : "no")}; video length: {_services.VideoSeconds:0.#} s.");
    }

    public void SetUserId(string? userId)
    {
        UserId = userId;
        Log.Info($"Primary advertising service: user id set ({userId?.Length ?? 0} characters).");
    }

    public void SetConsent(bool granted)
    {
        ConsentGranted = granted;
        Log.Info($"Primary advertising service: consent {(granted ? "granted" : "refused")}.");
    }

    /// <summary>Initialises with an application key (again if called again). A blank key leaves the service
    /// as it was and is logged.</summary>
    public void Initialize(string? appKey)
    {
        if (string.IsNullOrWhiteSpace(appKey))
        {
            Log.Warning("Primary advertising service: no application key, not initialised.");
            return;
        }
        IsInitialized = true;
        InitializeCount++;
        MaskedAppKey = AdServices.MaskKey(appKey.Trim());
        Log.Info($"Primary advertising service initialised with key {MaskedAppKey} " +
                 $"(consent {(ConsentGranted == false ? "refused" : "granted")}).");
        bool now = IsRewardedVideoAvailable();
        if (!_announcedAvailability || now != _lastAvailability)
        {
            _announcedAvailability = true;
            _lastAvailability = now;
            _services.Post(new AdServices.Notice(AdServices.NoticeKind.Availability, Value: now));
        }
    }

    /// <summary>The application was sent to the background (true) or brought back (false); a video on
    /// screen waits while the application is paused.</summary>
    public void SetApplicationPaused(bool paused)
    {
        IsApplicationPaused = paused;
        Log.Info($"Primary advertising service: application {(paused ? "paused" : "resumed")}.");
    }

    /// <summary>Whether a rewarded video can be shown now.</summary>
    public bool IsRewardedVideoAvailable() =>
        IsInitialized && !_services.Playback.IsShowing && _services.Mode is AdsMode.Primary or AdsMode.Fail;

    /// <summary>Shows a rewarded video of a placement (the default placement when none is named). The outcome
    /// comes later through the notifications.</summary>
    public void ShowRewardedVideo(string? placementName = null)
    {
        var placement = new AdPlacement(string.IsNullOrWhiteSpace(placementName) ? DefaultPlacement : placementName, RewardName, RewardAmount);
        Log.Info($"Primary advertising service: show requested for placement {placement.Name}.");
        AdError? error = null;
        if (!IsInitialized) error = new AdError(AdError.NotInitialised, "The service is not initialised.");
        else if (_services.Playback.IsShowing) error = new AdError(AdError.AlreadyShowing, "A video is already showing.");
        else if (_services.Mode == AdsMode.Fail) error = new AdError(AdError.PlaybackFailed, "The video could not be played.");
        else if (!IsRewardedVideoAvailable()) error = new AdError(AdError.NotAvailable, "No rewarded video is available.");
        if (error != null)
        {
            _services.Post(new AdServices.Notice(AdServices.NoticeKind.ShowFailed, Error: error));
            return;
        }
        _services.Playback.Begin(AdVideoSource.Primary, placement.Name, _services.VideoSeconds, (_, watched) => OnVideoEnded(placement, watched));
        _services.Post(new AdServices.Notice(AdServices.NoticeKind.Opened, placement));
        _services.Post(new AdServices.Notice(AdServices.NoticeKind.Started, placement));
    }

    private void OnVideoEnded(AdPlacement placement, bool watched)
    {
        if (watched)
        {
            _services.Post(new AdServices.Notice(AdServices.NoticeKind.Ended, placement));
            _services.Post(new AdServices.Notice(AdServices.NoticeKind.Rewarded, placement));
        }
        else Log.Info($"Primary advertising service: video of {placement.Name} skipped.");
        _services.Post(new AdServices.Notice(AdServices.NoticeKind.Closed, placement));
    }

    private void OnVideoClicked(AdVideoPlayback playback)
    {
        if (playback.Source != AdVideoSource.Primary) return;
        _services.Post(new AdServices.Notice(AdServices.NoticeKind.Clicked, new AdPlacement(playback.Placement, RewardName, RewardAmount)));
    }

    internal void Deliver(in AdServices.Notice n)
    {
        switch (n.Kind)
        {
            case AdServices.NoticeKind.Opened: Raise(VideoOpened); break;
            case AdServices.NoticeKind.Started: Raise(VideoStarted); break;
            case AdServices.NoticeKind.Ended: Raise(VideoEnded); break;
            case AdServices.NoticeKind.Closed: Raise(VideoClosed); break;
            case AdServices.NoticeKind.Rewarded: Raise(RewardEarned, n.Placement!); break;
            case AdServices.NoticeKind.Clicked: Raise(VideoClicked, n.Placement!); break;
            case AdServices.NoticeKind.ShowFailed: Raise(ShowFailed, n.Error!); break;
            case AdServices.NoticeKind.Availability: Raise(AvailabilityChanged, n.Value); break;
        }
    }

    private void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, "advertising notification handler"); }
        }
    }

    private void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { Log.Exception(e, "advertising notification handler"); }
        }
    }
}
