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

/// <summary>A mission point: open until reached, with its sign in the world and its minimap marker.
/// Its object also carries a box trigger volume and a <see cref="PlayerEventTrigger"/>.</summary>
public class MissionInfo : Component
{
    /// <summary>The colour of a stop to reach: its column, its sign and its marker.</summary>
    public static readonly Color StopColour = new(1f, 0.72f, 0.12f);
    /// <summary>The colour of a checkpoint.</summary>
    public static readonly Color CheckpointColour = new(0.2f, 0.85f, 1f);

    public bool IsActive = true;
    /// <summary>The instance identifier of the point's object, set when the mission controller creates it.</summary>
    public int mid;
    /// <summary>The point's place in the mission's set-up order (the stop first, then the checkpoints; a timed
    /// run's stops in order), set when the mission controller creates it; −1 for points of the scene data.</summary>
    public int PointIndex = -1;
    public SceneObject? MapSign;
    public MinimapIcon? MapIcon;
}
