using HillRoute.Platform.Core;

namespace HillRoute.Game.Traffic;

/// <summary>
/// A node of the traffic path: a chain of nodes linked forwards (<see cref="nextPoint"/>) and backwards
/// (<see cref="prevPoint"/>). The traffic manager sets <see cref="PathDirection"/> of every node to the
/// level's direction and reads the links to find the node ahead of the player.
/// </summary>
public class NodePoint : Component
{
    /// <summary>1 = forwards (follow <see cref="nextPoint"/>), 2 = backwards (follow <see cref="prevPoint"/>),
    /// other values = no direction.</summary>
    public int PathDirection = 1;

    /// <summary>The following node of the chain.</summary>
    public NodePoint? nextPoint;

    /// <summary>The preceding node of the chain.</summary>
    public NodePoint? prevPoint;
}
