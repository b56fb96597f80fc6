using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Mission;

/// <summary>
/// The play scene's mission controller. Minimal form: the slot, fields and operations the menu controller
/// and the rewarded videos reach; the mission work completes it.
/// </summary>
public class MissionManager : Component
{
    /// <summary>The mission controller of the current scene (none in the home scene).</summary>
    public static MissionManager? instance;

    /// <summary>Level number of this run, from "levelnumber" (counted from 0).</summary>
    public int LvlNumver;

    /// <summary>The pause panel's level text, written by the menu controller.</summary>
    public UIText? PauseLevelText;

    /// <summary>The mission's audio source, switched by the sound setting.</summary>
    public AudioSource? AudioSounds;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Fills and pays the mission-complete panel.</summary>
    public void CompleteMissionUI() { }

    /// <summary>Pays the completed mission's reward a second time.</summary>
    public void DoubleRewards() { }

    /// <summary>Continues a failed mission after a watched video.</summary>
    public void ContinueByAds() { }
}
