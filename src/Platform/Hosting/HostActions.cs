using HillRoute.Platform.Core;

namespace HillRoute.Platform.Hosting;

/// <summary>Actions of the host's own that a game may bind (engine service). Unset, the host keeps its keys.</summary>
public sealed class HostActions
{
    /// <summary>Saves a screenshot (the host's key: F12).</summary>
    public InputAction? Screenshot { get; init; }
}
