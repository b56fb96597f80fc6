/*
 * Reports a trigger entry to the mission controller as a reached point, then switches off the
 * point's object and map icon; once the mission is complete, it first hides the driving display
 * and freezes the vehicle.
 */
using HillRoute.Game.Content;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Mission;

/// <summary>The trigger of a mission point: whatever enters reaches the point.</summary>
public class PlayerEventTrigger : Component, ITriggerEnterReceiver
{
    public void OnTriggerEnter(Collider other)
    {
        var mission = MissionManager.instance;
        if (mission is null) return;
        var info = GetComponent<MissionInfo>();
        // Tested before the report below, so a flag set during that report affects later entries,
        // not this one.
        if (mission.MissionComplete)
        {
            if (info is null) return;
            var menu = Engine.GetService<IMissionMenu>();
            if (menu != null)
            {
                if (menu.GamePanel.Length > PlayPanel.Driving) menu.GamePanel[PlayPanel.Driving]?.SetActive(false);
                menu.PlayComponent?.SetActive(false);
            }
            if (mission.PlayerRB is { } body)
            {
                body.IsKinematic = true;
                body.Velocity = default;
            }
        }
        // Only an unfinished mission gets here without a MissionInfo; the object stays active, so
        // another entry warns again.
        if (info is null)
        {
            Log.Warning($"PlayerEventTrigger: {Name} carries no MissionInfo.");
            return;
        }
        mission.ActivityObject(info);
        // NextStopArrow.Nearest skips inactive objects, so the pointer moves on to another point.
        SceneObject.SetActive(false);
        info.MapIcon?.Hide();
    }
}
