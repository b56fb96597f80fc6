namespace HillRoute.Platform.Ads;

/// <summary>What the advertising stand-ins offer, chosen by the option "ads".</summary>
public enum AdsMode
{
    /// <summary>"primary": the primary service has videos (the secondary one too).</summary>
    Primary,
    /// <summary>"secondary": the primary service never has a video; the secondary one is ready.</summary>
    Secondary,
    /// <summary>"none": neither service has a video.</summary>
    None,
    /// <summary>"fail": the primary service says it has a video but fails to show it; the secondary one fails too.</summary>
    Fail,
}

/// <summary>Result of a secondary-service video.</summary>
public enum AdShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>Which service a video on screen belongs to.</summary>
public enum AdVideoSource { Primary, Secondary }

/// <summary>A placement of the primary service and the reward its video grants.</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount);

/// <summary>Why the primary service could not show a video.</summary>
public sealed record AdError(int Code, string Description)
{
    public const int NotInitialised = 1;
    public const int NotAvailable = 2;
    public const int AlreadyShowing = 3;
    public const int PlaybackFailed = 4;
}
