using System.Text;

namespace HillRoute.Platform.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The engine log: console and an optional file, with levels. Never throws.</summary>
public sealed class EngineLog : IDisposable
{
    private readonly object _gate = new();
    private readonly Queue<string> _recent = new();
    private StreamWriter? _file;

    /// <param name="filePath">Log file to append to, or null for none.</param>
    /// <param name="console">Echo lines on standard error.</param>
    public EngineLog(string? filePath = null, bool console = true, LogLevel minimum = LogLevel.Info)
    {
        Console = console;
        Minimum = minimum;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            { AutoFlush = true };
            FilePath = filePath;
        }
        catch (Exception e)
        {
            _file = null;
            Write(LogLevel.Warning, $"Log file {filePath} unavailable: {e.Message}");
        }
    }

    public bool Console { get; set; }
    public LogLevel Minimum { get; set; }
    public string? FilePath { get; }
    public int RecentCapacity { get; set; } = 500;

    /// <summary>Raised for every line written (tests and the debug overlay read it).</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>The latest lines, oldest first.</summary>
    public string[] Recent()
    {
        lock (_gate) return _recent.ToArray();
    }

    public bool Contains(string fragment)
    {
        lock (_gate)
            foreach (var l in _recent)
                if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception e, string context) => Write(LogLevel.Error, $"Exception in {context}: {e}");

    public void Write(LogLevel level, string message)
    {
        if (level < Minimum) return;
        try
        {
            var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] {message}";
            lock (_gate)
            {
                _recent.Enqueue(line);
                while (_recent.Count > RecentCapacity) _recent.Dequeue();
                if (Console) System.Console.Error.WriteLine(line);
                try { _file?.WriteLine(line); }
                catch { _file = null; }
            }
            LineWritten?.Invoke(level, message);
        }
        catch
        {
            // The log never throws.
        }
    }

    /// <summary>The default log folder: $XDG_STATE_HOME/hillroute, else ~/.local/state/hillroute.</summary>
    public static string DefaultDirectory()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrWhiteSpace(state) || !Path.IsPathRooted(state))
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(state, "hillroute");
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); } catch { }
            _file = null;
        }
    }
}
