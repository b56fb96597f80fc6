using System.CommandLine;
using HillRoute.Platform.Core;

namespace HillRoute.Desktop;

/// <summary>
/// Tooling a host executable other than the game's own adds to the desktop host (the window tests' host):
/// command-line options of its own, scenes, and calls around each frame. The shipped game has none.
/// </summary>
public abstract class HostAddOn
{
    /// <summary>Options this add-on reads; added to the host's command line.</summary>
    public virtual IEnumerable<Option> Options => Array.Empty<Option>();

    /// <summary>Reads the add-on's options from a parsed command line; bad values are added to <paramref name="problems"/>.</summary>
    public virtual void Configure(ParseResult result, List<string> problems) { }

    /// <summary>The scene to start in instead of the command line's, or null.</summary>
    public virtual int? StartScene => null;

    /// <summary>Called after the game has registered its scenes, before the window opens.</summary>
    public virtual void Register(Engine engine) { }

    /// <summary>Called once the window is open, before the first scene loads.</summary>
    public virtual void Attach(Engine engine) { }

    /// <summary>Called at the start of every frame, before the window's input is read.</summary>
    public virtual void BeforeFrame(Engine engine) { }

    /// <summary>Called after every frame is drawn, before it is shown.</summary>
    public virtual void AfterDraw(Engine engine) { }

    /// <summary>The exit code of the run given the host's own; the add-on may report its failure.</summary>
    public virtual int ExitCode(int hostCode) => hostCode;
}
