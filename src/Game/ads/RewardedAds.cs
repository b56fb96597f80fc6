using HillRoute.Game.State;
using HillRoute.Platform.Ads;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Ads;

/// <summary>
/// Rewarded videos of one scene: stores what the next video is for (the reward selector "btnindex"),
/// asks the primary service and then the secondary one for a video, and grants the reward the stored
/// selector names once a video was watched to the end.
/// </summary>
public class RewardedAds : Component
{
    /// <summary>The secondary service's placement.</summary>
    public const string Placement = "rewardedVideo";

    /// <summary>The controller of the current scene; the newest one wins.</summary>
    public static RewardedAds? instance { get => EngineSlot<RewardedAds>.Value; set => EngineSlot<RewardedAds>.Value = value; }

    private Action<AdShowResult>? _onResult;

    protected override void OnCreate()
    {
        instance = this;
        _onResult = HandleShowResult;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Stores the reward selector, then asks for a video.</summary>
    public void buttonIndexShow(int index)
    {
        Engine.Settings.SetInt(StoredKeys.RewardSelector, index);
        OfferFor(index);
        var adapter = ShowRewardedVideoScript.instance;
        if (adapter != null)
        {
            adapter.ShowRewardedVideoButtonClicked();
            return;
        }
        // Without the adapter the primary service cannot be asked; the secondary one still can.
        Log.Warning("RewardedAds: no primary-service adapter in this scene; asking the secondary service.");
        CallByAdapterShowRewardedAd();
    }

    /// <summary>Asks for a video without touching the selector: it grants what the stored selector names.</summary>
    public void ShowRewardedAd()
    {
        try
        {
            OfferFor(Engine.Settings.GetInt(StoredKeys.RewardSelector));
            var adapter = ShowRewardedVideoScript.instance ?? throw new InvalidOperationException("no primary-service adapter in this scene");
            adapter.ShowRewardedVideoButtonClicked();
        }
        catch (Exception e)
        {
            Log.Error("RewardedAds: " + e.Message);
        }
    }

    /// <summary>The secondary service's video, or the no-video prompt when it has none.</summary>
    public void CallByAdapterShowRewardedAd()
    {
        try
        {
            var secondary = AdServices.Of(Engine).Secondary;
            if (secondary.IsReady(Placement)) secondary.Show(Placement, _onResult ??= HandleShowResult);
            else NoVideo();
        }
        catch (Exception e)
        {
            Log.Error("RewardedAds: " + e.Message);
        }
    }

    /// <summary>The secondary service's result.</summary>
    public void HandleShowResult(AdShowResult result)
    {
        try
        {
            switch (result)
            {
                case AdShowResult.Finished:
                    ShowRewards();
                    break;
                case AdShowResult.Skipped:
                    Log.Info("The ad was skipped before reaching the end.");
                    break;
                case AdShowResult.Failed:
                    Log.Error("The ad failed to be shown.");
                    NoVideo();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error("RewardedAds: " + e.Message);
        }
    }

    /// <summary>Grants at most one reward: the one the stored selector names now.</summary>
    public void ShowRewards()
    {
        int selector = Engine.Settings.GetInt(StoredKeys.RewardSelector);
        switch (selector)
        {
            case 0:
                Log.Info("Reward for selector 0: nothing.");
                break;
            case 1:
                Coins(selector, 500);
                break;
            case 2:
                if (Mission(selector) is { } forDouble) forDouble.DoubleRewards();
                break;
            case 3:
            case 4:
            case 6:
            case 7:
            case 15:
                if (Mission(selector) is { } forContinue) forContinue.ContinueByAds();
                break;
            case 8:
                Log.Info("Reward for selector 8: continuing after a passenger was hit.");
                if (Mission(selector) is { } afterPassenger) afterPassenger.ContinueByAds();
                break;
            case 5:
                if (Coins(selector, 500) is { } menu) menu.OnAdCompleteLevel();
                break;
            case 9:
                Coins(selector, 1000);
                break;
            default:
                Log.Info($"Reward for selector {selector}: nothing.");
                break;
        }
    }

    /// <summary>Whether a finished video grants something for <paramref name="selector"/>.</summary>
    public static bool Grants(int selector) => selector is 1 or 2 or 5 or 6 or 7 or 8 or 9 or 15;

    // The video overlay promises a reward only where the selector grants one.
    private void OfferFor(int selector) => AdServices.Of(Engine).Playback.RewardOffered = Grants(selector);

    private IRewardMenu? Coins(int selector, int amount)
    {
        var menu = Engine.GetService<IRewardMenu>();
        if (menu is null)
        {
            Log.Warning($"Reward for selector {selector} not granted: no menu controller in this scene.");
            return null;
        }
        Log.Info($"Reward for selector {selector}: {amount} coins.");
        menu.AddCoins(amount);
        return menu;
    }

    private IRewardMission? Mission(int selector)
    {
        var mission = Engine.GetService<IRewardMission>();
        if (mission is null)
        {
            Log.Warning($"Reward for selector {selector} not granted: no mission controller in this scene.");
            return null;
        }
        Log.Info($"Reward for selector {selector}: granted to the mission controller.");
        return mission;
    }

    private void NoVideo()
    {
        var menu = Engine.GetService<IRewardMenu>();
        if (menu != null) menu.NoAdsAvailabePrompt();
        else Log.Warning("RewardedAds: no video available and no menu controller to say so.");
    }
}
