using System.Diagnostics;

namespace HillRoute.Platform.Core;

/// <summary>Opens a web address with the desktop's opener.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>
/// Hands the address to the desktop's opener as one argument, with no shell in between: xdg-open, or open on
/// macOS. On Windows the system's handler for web addresses opens it (the address alone, as the file to open).
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly string? _program;

    public DesktopUrlOpener() : this(OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { }

    /// <summary>Uses another opener program (tests); null for the Windows handler.</summary>
    internal DesktopUrlOpener(string? program) => _program = program;

    public void Open(Uri address)
    {
        // Only web addresses: on Windows anything else could name a program to run.
        if (!Application.TryParseWebAddress(address.OriginalString, out _))
            throw new ArgumentException($"{address} is not an http or https address.", nameof(address));
        if (_program is null)
        {
            using var handler = Process.Start(new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true });
            return;
        }
        var psi = new ProcessStartInfo(_program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(address.AbsoluteUri);
        using var p = Process.Start(psi);
    }
}

/// <summary>Records addresses instead of opening them (headless host).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri address) => Opened.Add(address);
}

/// <summary>Application services: quit, web addresses, version, keep-awake, pause and resume.</summary>
public sealed class Application
{
    private readonly Engine _engine;

    internal Application(Engine engine, string version, IUrlOpener opener)
    {
        _engine = engine;
        Version = version;
        UrlOpener = opener;
    }

    public string Version { get; }
    public IUrlOpener UrlOpener { get; set; }
    public bool QuitRequested { get; private set; }
    public bool KeepAwake { get; set; }
    public bool IsPaused { get; private set; }

    /// <summary>Raised with true when the window loses focus and false when it regains it.</summary>
    public event Action<bool>? PauseChanged;

    public void Quit()
    {
        _engine.Log.Info("Quit requested.");
        QuitRequested = true;
    }

    /// <summary>Opens an http or https address; anything else is refused and logged. Returns whether it was handed on.</summary>
    public bool OpenUrl(string? address)
    {
        if (!TryParseWebAddress(address, out var uri))
        {
            _engine.Log.Warning($"Refused to open \"{address}\": only http and https addresses are opened.");
            return false;
        }
        try
        {
            UrlOpener.Open(uri);
            _engine.Log.Info($"Opened {uri.AbsoluteUri}");
            return true;
        }
        catch (Exception e)
        {
            _engine.Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    public static bool TryParseWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    public void ResetInputAxes() => _engine.Input.ResetAxes();

    /// <summary>The host reports focus changes here.</summary>
    public void NotifyPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        if (paused) _engine.Input.ResetAll();
        PauseChanged?.Invoke(paused);
    }
}
