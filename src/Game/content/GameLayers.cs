using HillRoute.Platform.Physics;

namespace HillRoute.Game.Content;

/// <summary>The game's physics layers (see <see cref="Layers"/> for the masks built from them).</summary>
public static class GameLayers
{
    /// <summary>The player's vehicles.</summary>
    public const int Vehicle = 8;
    /// <summary>Traffic cars.</summary>
    public const int Traffic = 9;
    /// <summary>Road surfaces.</summary>
    public const int Road = 10;
    /// <summary>Ground of the hill away from the roads.</summary>
    public const int Terrain = 11;
    /// <summary>Pedestrians and scripted figures.</summary>
    public const int Walker = 12;
    /// <summary>Trigger volumes (mission points, falls, checkpoints).</summary>
    public const int Trigger = 13;
    /// <summary>Buildings, fences, signs and other solid scenery.</summary>
    public const int Prop = 14;
    /// <summary>Trigger volumes only the player's vehicles enter (mission points).</summary>
    public const int PlayerTrigger = 15;
    /// <summary>Roofs and eaves: solid to the camera alone (nothing collides with them, so an eave over the road
    /// never catches a tall vehicle).</summary>
    public const int Roof = 16;
    /// <summary>Low scenery (verge stones) that wheels roll over: the suspension rays stand on it, vehicle bodies pass it.</summary>
    public const int LowProp = 17;

    /// <summary>What pulls the follow camera in towards its target: the ground, roads and solid scenery.</summary>
    public static readonly int CameraObstacles = Layers.Mask(Layers.Default, Road, Terrain, Prop, Roof);
}
