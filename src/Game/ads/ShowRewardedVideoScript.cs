using HillRoute.Platform.Ads;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Ads;

/// <summary>
/// Adapter to the primary advertising service: makes the rewarded-video request and handles the service's
/// notifications. The notifications are subscribed once for the whole run (see <see cref="Relay"/>), not
/// once per scene: each scene's adapter is destroyed with its scene, and a second subscription would grant
/// every finished video twice. The relay hands each notification to the adapter of the current scene.
/// </summary>
public class ShowRewardedVideoScript : Component
{
    /// <summary>The adapter of the current scene; every request goes through it.</summary>
    public static ShowRewardedVideoScript? instance { get => EngineSlot<ShowRewardedVideoScript>.Value; set => EngineSlot<ShowRewardedVideoScript>.Value = value; }

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => Relay.EnsureFor(Engine);

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    private PrimaryAdService Primary => AdServices.Of(Engine).Primary;

    /// <summary>The request: the primary service's video if it has one, else the secondary service's.</summary>
    public void ShowRewardedVideoButtonClicked()
    {
        Log.Info("Rewarded video requested.");
        if (Primary.IsRewardedVideoAvailable())
        {
            Primary.ShowRewardedVideo();
            return;
        }
        Log.Info("No rewarded video from the primary service; asking the secondary service.");
        var ads = RewardedAds.instance;
        if (ads != null) ads.CallByAdapterShowRewardedAd();
        else Log.Warning("No rewarded-video controller in this scene to ask the secondary service.");
    }

    public void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Log.Info($"Rewarded video reward earned: {placement.RewardAmount} {placement.RewardName}.");
        var ads = RewardedAds.instance;
        if (ads != null) ads.ShowRewards();
        else Log.Warning("Rewarded video finished, but this scene has no rewarded-video controller to grant it.");
    }

    public void RewardedVideoAdOpenedEvent() => Log.Info("Rewarded video opened.");
    public void RewardedVideoAdClosedEvent() => Log.Info("Rewarded video closed.");
    public void RewardedVideoAdStartedEvent() => Log.Info("Rewarded video started.");
    public void RewardedVideoAdEndedEvent() => Log.Info("Rewarded video ended.");
    public void RewardedVideoAvailabilityChangedEvent(bool available) => Log.Info($"Rewarded video availability: {available}.");
    public void RewardedVideoAdClickedEvent(AdPlacement placement) => Log.Info($"Rewarded video clicked: {placement.Name}.");

    /// <summary>Logged, and the player is told there is no video (otherwise the button seems to do nothing).</summary>
    public void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Log.Warning($"Rewarded video failed to show: code {error.Code}, {error.Description}");
        var menu = Engine.GetService<IRewardMenu>();
        if (menu != null) menu.NoAdsAvailabePrompt();
    }

    /// <summary>The run's one subscription to the primary service, kept as an engine service. Each
    /// notification goes to the adapter of the active scene, or is logged when the scene has none.</summary>
    internal sealed class Relay
    {
        private readonly Engine _engine;

        private Relay(Engine engine)
        {
            _engine = engine;
            var primary = AdServices.Of(engine).Primary;
            primary.RewardEarned += p => Adapter("reward earned")?.RewardedVideoAdRewardedEvent(p);
            primary.VideoOpened += () => Adapter("opened")?.RewardedVideoAdOpenedEvent();
            primary.VideoClosed += () => Adapter("closed")?.RewardedVideoAdClosedEvent();
            primary.VideoStarted += () => Adapter("started")?.RewardedVideoAdStartedEvent();
            primary.VideoEnded += () => Adapter("ended")?.RewardedVideoAdEndedEvent();
            primary.AvailabilityChanged += v => Adapter("availability changed")?.RewardedVideoAvailabilityChangedEvent(v);
            primary.VideoClicked += p => Adapter("clicked")?.RewardedVideoAdClickedEvent(p);
            primary.ShowFailed += e => Adapter("show failed")?.RewardedVideoAdShowFailedEvent(e);
        }

        public static Relay EnsureFor(Engine engine)
        {
            var relay = engine.GetService<Relay>();
            if (relay != null) return relay;
            relay = new Relay(engine);
            engine.AddService(relay);
            return relay;
        }

        private ShowRewardedVideoScript? Adapter(string notification)
        {
            var adapter = instance;
            if (adapter != null && adapter.Engine == _engine && adapter.SceneObject.Exists) return adapter;
            _engine.Log.Warning($"Rewarded video notification \"{notification}\" arrived with no adapter in the current scene.");
            return null;
        }
    }
}
