using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Ads;

/// <summary>
/// The advertising video overlay, built in the active scene while <see cref="AdVideoPlayback.IsShowing"/>:
/// a modal, topmost canvas with the video picture, a countdown, a progress bar and a skip button named
/// "AdSkipButton" (also pressed by Escape), so the headless host can click it like any other button.
/// </summary>
internal sealed class AdOverlay
{
    public const string SkipButtonName = "AdSkipButton";
    private const string RewardInfo = "Watch to the end to receive the reward. Skipping gives nothing.";
    private const string NoRewardInfo = "This video carries no reward. Skip it whenever you like.";
    private static readonly string[] s_countdown = new string[121];
    private static readonly string[] s_endsIn = new string[121];

    private readonly Canvas _canvas;
    private readonly AdVideoSurface _video;
    private readonly UISlider _progress;
    private readonly UIText _countdown;
    private readonly UIText _info;
    private bool _shownOffer = true;
    private AdVideoPlayback _playback;
    private int _shownSeconds = -1;

    private AdOverlay(Scene scene, AdVideoPlayback playback)
    {
        _playback = playback;
        _canvas = UI.Canvas(scene, "AdOverlay", Canvas.OverlayLayer);
        var panel = UI.Panel(_canvas, "AdOverlayPanel", new Color(0.02f, 0.025f, 0.04f, 0.94f)).AsModal();

        _video = UI.Add<AdVideoSurface>(panel, "AdVideo").Place(Anchor.Center, 0, -30, 960, 540);
        _video.Owner = this;

        var badge = UI.Image(_video, "AdBadge", UITheme.Accent).Place(Anchor.TopLeft, 16, 16, 56, 28).Rounded(8).Raycast(false);
        UI.Text(badge, "AdBadgeText", "AD", UITheme.SmallSize - 2, UITheme.OnAccent).AsBold();

        _countdown = UI.Text(_video, "AdCountdown", string.Empty, UITheme.SmallSize)
            .Place(Anchor.TopRight, -16, 16, 200, 30).Align(TextAlign.Right).AsBold().Outlined(1.5f);

        _progress = UI.Slider(panel, "AdProgress", 0, 1, 0).Place(Anchor.Center, 0, 252, 960, 8);
        _progress.Background!.Color = new Color(1f, 1f, 1f, 0.14f);

        _info = UI.Text(panel, "AdInfo", RewardInfo, UITheme.SmallSize, UITheme.TextMuted)
            .Place(Anchor.Center, -150, 290, 660, 36).Align(TextAlign.Left);

        var skip = UI.Button(panel, SkipButtonName, "SKIP  \u203A", () => _playback.Skip()).Place(Anchor.Center, 400, 292, 160, 48);
        skip.Label!.FontSize = UITheme.SmallSize + 2;
        panel.BackButton = skip;
    }

    public bool Alive(Scene scene) => _canvas.SceneObject.Exists && !_canvas.SceneObject.DestroyRequested && ReferenceEquals(_canvas.Scene, scene);

    public static AdOverlay Build(Scene scene, AdVideoPlayback playback) => new(scene, playback);

    /// <summary>Shows or hides the overlay and brings its countdown and progress up to date.</summary>
    public void Sync(AdVideoPlayback playback)
    {
        _playback = playback;
        bool showing = playback.IsShowing;
        if (_canvas.SceneObject.ActiveSelf != showing) _canvas.SceneObject.SetActive(showing);
        if (!showing)
        {
            _shownSeconds = -1;
            return;
        }
        _progress.SetValueWithoutNotify(playback.Progress);
        _video.Progress = playback.Progress;
        bool offer = playback.RewardOffered;
        if (offer != _shownOffer)
        {
            _shownOffer = offer;
            _shownSeconds = -1;
            _info.Text = offer ? RewardInfo : NoRewardInfo;
        }
        int seconds = Math.Clamp(playback.CountdownSeconds, 0, s_countdown.Length - 1);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            // Cached per value: the countdown changes once a second and allocates once per number.
            _countdown.Text = offer ? s_countdown[seconds] ??= $"Reward in {seconds}" : s_endsIn[seconds] ??= $"Ends in {seconds}";
        }
    }

    /// <summary>A press on the picture itself.</summary>
    public void ClickVideo() => _playback.Click();
}
