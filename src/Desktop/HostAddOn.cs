using System.CommandLine;
using HillRoute.Platform.Core;

namespace HillRoute.Desktop;

/// <summary>
/// Tooling a host executable other than the game's own adds to the desktop host (the window tests' host, the
/// bench host): command-line options of its own, scenes, and calls around each frame. The shipped game has none.
/// </summary>
public abstract class HostAddOn
{
    /// <summary>Options this add-on reads; added to the host's command line.</summary>
    public virtual IEnumerable<Option> Options => Array.Empty<Option>();

    /// <summary>Reads the add-on's options from a parsed command line; bad values are added to <paramref name="problems"/>.</summary>
    public virtual void Configure(ParseResult result, List<string> problems) { }

    /// <summary>The scene to start in instead of the command line's, or null.</summary>
    public virtual int? StartScene => null;

    /// <summary>Names of the game's switches this add-on turns on, as if given on the command line.</summary>
    public virtual IEnumerable<string> Switches => Array.Empty<string>();

    /// <summary>Frames the run lasts instead of <c>--frames</c>, or null.</summary>
    public virtual long? Frames => null;

    /// <summary>The fixed-step clock: when set, every frame advances the game by this many seconds whatever time
    /// it took, and the frames run uncapped.</summary>
    public virtual float? FixedStep => null;

    /// <summary>Whether the window opens at its default size, whatever size the player left it at.</summary>
    public virtual bool DefaultWindowSize => false;

    /// <summary>Called after the game has registered its scenes, before the window opens.</summary>
    public virtual void Register(Engine engine) { }

    /// <summary>Called once the window is open, before the first scene loads.</summary>
    public virtual void Attach(Engine engine) { }

    /// <summary>Called at the start of every frame, before the window's input is read.</summary>
    public virtual void BeforeFrame(Engine engine) { }

    /// <summary>Called once a frame's drawing has begun, before the scene is drawn.</summary>
    public virtual void BeforeDraw(Engine engine) { }

    /// <summary>Called after every frame is drawn, before it is shown.</summary>
    public virtual void AfterDraw(Engine engine) { }

    /// <summary>Whether the add-on slowed the frame just drawn (by recording it): the render scale leaves it out.</summary>
    public virtual bool SlowedFrame => false;

    /// <summary>Called after every frame is shown.</summary>
    public virtual void FrameShown(Engine engine) { }

    /// <summary>Whether the run is over; asked after every frame is shown.</summary>
    public virtual bool Finished => false;

    /// <summary>The exit code of the run given the host's own; the add-on may report its failure (or its
    /// figures: the window is still open, the settings are saved).</summary>
    public virtual int ExitCode(int hostCode) => hostCode;
}
