namespace HillRoute.Game.Ads;

// Whom a watched video rewards: the menu controller and the mission controller offer themselves as these engine
// services while they live.

/// <summary>The menu controller's side of a reward.</summary>
public interface IRewardMenu
{
    void AddCoins(int num);
    void OnAdCompleteLevel();
    void NoAdsAvailabePrompt();
}

/// <summary>The mission controller's side of a reward.</summary>
public interface IRewardMission
{
    void DoubleRewards();
    void ContinueByAds();
}
