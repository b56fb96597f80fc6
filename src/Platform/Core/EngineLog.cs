using System.Text;

namespace HillRoute.Platform.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine log: console and an optional file, with levels. Never throws. Every message is made safe
/// before it is written: control characters (line breaks included) are escaped, so one call is one line;
/// user names and passwords in addresses are masked; a message longer than <see cref="MaxMessageLength"/>
/// is cut with a marker. The file is rotated when it reaches <see cref="MaxFileBytes"/>: the full one becomes
/// <c>&lt;file&gt;.1</c>, the older ones move up to <c>&lt;file&gt;.</c><see cref="KeptFiles"/> (the oldest is
/// dropped) and a new file is started, so the start of a long run survives in an older file. When the files
/// cannot be moved, the file stops growing at its limit with one warning line; later lines reach the console
/// and <see cref="Recent"/> only.
/// </summary>
public sealed class EngineLog : IDisposable
{
    /// <summary>Characters of a message that are written; the rest is cut and counted.</summary>
    public const int MaxMessageLength = 8192;
    /// <summary>Size at which the log file is rotated.</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly Queue<string> _recent = new();
    private StreamWriter? _file;
    private long _fileBytes;
    private bool _fileCapped;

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
            FilePath = filePath;
            OpenFile();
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
    /// <summary>Size at which the file is rotated.</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;
    /// <summary>Full files kept beside the current one, <c>&lt;file&gt;.1</c> the newest (at least 1).</summary>
    public int KeptFiles { get; set; } = 3;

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
            message = Sanitize(message);
            var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] {message}";
            lock (_gate)
            {
                _recent.Enqueue(line);
                while (_recent.Count > RecentCapacity) _recent.Dequeue();
                if (Console) System.Console.Error.WriteLine(line);
                WriteToFile(line);
            }
            LineWritten?.Invoke(level, message);
        }
        catch
        {
            // The log never throws.
        }
    }

    private void OpenFile()
    {
        var stream = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private void WriteToFile(string line)
    {
        if (_file is null || _fileCapped) return;
        try
        {
            int bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileBytes > 0 && _fileBytes + bytes > MaxFileBytes && !Rotate(out var why))
            {
                // Better the end of a long run than a file that fills the disk.
                _fileCapped = true;
                _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [Warning] The log file reached {MaxFileBytes} bytes and could not be " +
                                 $"rotated ({Sanitize(why)}); later lines are not written to it.");
                return;
            }
            _file?.WriteLine(line);
            _fileBytes += bytes;
        }
        catch { _file = null; }
    }

    // <file>.(n-1) → <file>.n … <file> → <file>.1, then a new <file>. False (the file kept open) when a move failed.
    private bool Rotate(out string why)
    {
        why = "";
        var path = FilePath!;
        int kept = Math.Max(1, KeptFiles);
        _file!.Dispose();
        _file = null;
        try
        {
            for (int n = kept - 1; n >= 1; n--)
                if (File.Exists($"{path}.{n}")) File.Move($"{path}.{n}", $"{path}.{n + 1}", overwrite: true);
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            OpenFile();
            return false;
        }
        OpenFile();
        return true;
    }

    /// <summary>The message as it is written: credentials in addresses masked, control characters escaped
    /// (\n, \r, \t, else \uXXXX), cut after <see cref="MaxMessageLength"/> characters with a marker.</summary>
    public static string Sanitize(string? message)
    {
        if (string.IsNullOrEmpty(message)) return "";
        message = MaskCredentials(message);
        int limit = Math.Min(message.Length, MaxMessageLength);
        bool clean = limit == message.Length;
        for (int i = 0; i < limit && clean; i++) clean = !NeedsEscape(message[i]);
        if (clean) return message;

        var sb = new StringBuilder(limit + 32);
        for (int i = 0; i < limit; i++)
        {
            char c = message[i];
            if (!NeedsEscape(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("x4"));
        }
        if (limit < message.Length) sb.Append("… [cut, ").Append(message.Length - limit).Append(" more characters]");
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => c < ' ' || (c >= '\u007f' && c <= '\u009f') || c == '\u2028' || c == '\u2029';

    /// <summary>Replaces the user information of every <c>scheme://user:password@host</c> with "***".</summary>
    private static string MaskCredentials(string text)
    {
        int at = text.IndexOf("://", StringComparison.Ordinal);
        if (at < 0) return text;
        StringBuilder? sb = null;
        int copied = 0;
        while (at >= 0)
        {
            int start = at + 3, end = start;
            while (end < text.Length && text[end] is not ('/' or '?' or '#' or '@') && !char.IsWhiteSpace(text[end]) && !char.IsControl(text[end])) end++;
            if (end < text.Length && text[end] == '@' && end > start)
            {
                sb ??= new StringBuilder(text.Length);
                sb.Append(text, copied, start - copied).Append("***");
                copied = end;
            }
            at = end < text.Length ? text.IndexOf("://", end, StringComparison.Ordinal) : -1;
        }
        if (sb is null) return text;
        return sb.Append(text, copied, text.Length - copied).ToString();
    }

    /// <summary>The log folder of <paramref name="product"/>: $XDG_STATE_HOME/&lt;product&gt; (the name in lower case);
    /// without it ~/.local/state/&lt;product&gt;, on Windows %LOCALAPPDATA%\&lt;Product&gt; and on macOS
    /// ~/Library/Logs/&lt;Product&gt; (the name as given).</summary>
    public static string DefaultDirectory(string product)
    {
        CheckFolderName(product);
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (!string.IsNullOrWhiteSpace(state) && Path.IsPathRooted(state)) return Path.Combine(state, product.ToLowerInvariant());
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), product);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Logs", product);
        return Path.Combine(home, ".local", "state", product.ToLowerInvariant());
    }

    /// <summary>Refuses a product name that is not one plain folder name (empty, a path, "." or "..").</summary>
    internal static void CheckFolderName(string product)
    {
        if (string.IsNullOrWhiteSpace(product) || product is "." or ".." || product.Trim() != product
            || product.IndexOfAny(['/', '\\', ':']) >= 0 || product.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{product}' is not a folder name.", nameof(product));
    }

    /// <summary>Closes the file. Lines still coming (from a worker thread) go nowhere, the console included, so
    /// the host's last line after closing stays the last.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); } catch { }
            _file = null;
            Console = false;
        }
    }
}
