namespace HillRoute.Game.Frontend;

/// <summary>The player's answer to the consent prompt, as stored under "myconcent".</summary>
public enum GDPRConsent
{
    Unset = 0,
    Accept = 1,
    Deny = 2,
}
