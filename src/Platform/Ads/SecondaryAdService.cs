namespace HillRoute.Platform.Ads;

/// <summary>
/// Offline stand-in for the secondary advertising service: whether a placement's video is ready, and
/// showing it with a result callback (Failed, Skipped or Finished), called once at the start of a later
/// frame. It shares the video overlay with the primary service.
/// </summary>
public sealed class SecondaryAdService
{
    private readonly AdServices _services;

    internal SecondaryAdService(AdServices services) => _services = services;

    /// <summary>Videos asked for through <see cref="Show"/>.</summary>
    public int ShowCount { get; private set; }

    /// <summary>Whether the video of the placement can be shown now.</summary>
    public bool IsReady(string? placementId) =>
        !string.IsNullOrWhiteSpace(placementId) && !_services.Playback.IsShowing && _services.Mode != AdsMode.None;

    public void Show(string? placementId, Action<AdShowResult>? onResult)
    {
        ShowCount++;
        _services.Log.Info($"Secondary advertising service: show requested for placement {placementId}.");
        if (!IsReady(placementId) || _services.Mode == AdsMode.Fail)
        {
            _services.Log.Info($"Secondary advertising service: placement {placementId} could not be shown.");
            Post(onResult, AdShowResult.Failed);
            return;
        }
        _services.Playback.Begin(AdVideoSource.Secondary, placementId!, _services.VideoSeconds,
            (_, watched) => Post(onResult, watched ? AdShowResult.Finished : AdShowResult.Skipped));
    }

    private void Post(Action<AdShowResult>? callback, AdShowResult result) =>
        _services.Post(new AdServices.Notice(AdServices.NoticeKind.Result, Callback: callback, Result: result));
}
