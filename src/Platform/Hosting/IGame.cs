using HillRoute.Platform.Core;

namespace HillRoute.Platform.Hosting;

/// <summary>A command-line switch a game reads: when given, <see cref="EngineOptions.Values"/> holds "1"
/// under <see cref="Key"/>.</summary>
/// <param name="Name">The switch without its dashes ("drive-demo" for <c>--drive-demo</c>).</param>
public sealed record GameSwitch(string Name, string Key, string Description, bool Hidden = false);

/// <summary>
/// What a host runs: the game registers its scenes (and any services of its own) on a fresh engine, and
/// names the command-line switches it reads. The host owns the window, input, drawing and sound.
/// </summary>
public interface IGame
{
    /// <summary>The game's name (window title, log).</summary>
    string Title { get; }

    /// <summary>The name the game's files are kept under: the host calls the settings and log folders after it
    /// (<see cref="Settings.StoredSettings.DefaultPath"/>, <see cref="EngineLog.DefaultDirectory"/>). Stored
    /// progress is found by it, so it never changes once players have it.</summary>
    string ProductName { get; }

    /// <summary>One line about the game for the host's help text.</summary>
    string Description { get; }

    /// <summary>The switches the game reads from <see cref="EngineOptions.Values"/>.</summary>
    IReadOnlyList<GameSwitch> Switches { get; }

    /// <summary>Registers the game's scenes on <paramref name="engine"/>; called once, before the first scene loads.</summary>
    void Register(Engine engine);

    /// <summary>The characters the game's texts use, in every language it speaks: the host's fonts load these
    /// besides their own set. Read once, before <see cref="Register"/>, possibly on a worker thread.</summary>
    IReadOnlyCollection<int> TextCharacters => Array.Empty<int>();

    /// <summary>Asks the game to load scene <paramref name="index"/> as its own menus do (behind its loading
    /// screen); without a front end of its own, a background load. Used by hosts that measure the switch.</summary>
    void RequestScene(Engine engine, int index) => engine.Scenes.LoadAsync(index);
}
