using System.Buffers;
using System.Globalization;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Settings;

/// <summary>
/// Integers and floats by case-sensitive key; 0 and 0.0 when absent. A key holds one type: setting it as
/// the other type replaces it, and reading it as the other type gives 0.
/// <para>
/// With a path, every change is written at once to one JSON file, atomically (see <see cref="AtomicFile"/>),
/// so a crash never loses a value that was set. A file that cannot be used is moved aside as
/// <c>settings.json.corrupt-&lt;UTC time&gt;</c> and the game starts with defaults: bytes that are not UTF-8,
/// bad JSON, a file over <see cref="MaxFileBytes"/>. A file that exists but cannot be read, a path that is
/// a folder, a pipe, a device or a socket, or a bad file that cannot be moved aside is left untouched and
/// the settings stay in memory for the run. At start, temporary files of writes by processes that are no
/// longer running are removed. Non-finite floats are refused (logged, the stored value is unchanged): the file
/// format cannot hold them.
/// </para>
/// <para>
/// Several processes may share the file. A save takes an advisory lock (<c>&lt;file&gt;.lock</c> in the
/// settings folder), reads the file again, applies only the keys this process changed since it last read
/// them and writes the result, so no process undoes another's changes; once a second the file is looked at
/// (<see cref="Poll"/>) and what another process saved is taken in. Every running process holds a shared lock
/// on <c>&lt;file&gt;.running</c>, through which a process that starts learns that another is running
/// (<see cref="AnotherProcessRunning"/>).
/// </para>
/// <para>
/// A failed write (a full disk, a read-only or removed folder, a table over the size limit) keeps the values
/// in memory, is logged once and reported through <see cref="WriteStateChanged"/>; it is retried at the next
/// change, every few seconds while polled, and by <see cref="Flush"/>. A table is written indented, or compact
/// when indented it would pass <see cref="MaxFileBytes"/>, the limit the reader applies; one that passes it
/// even compact is not written, so the file on disk always reads back.
/// </para>
/// All calls come from the main thread.
/// </summary>
public sealed class StoredSettings : IStoredInts, IDisposable
{
    /// <summary>Writes a whole file in place of another (the atomic writer; tests put faults in its place).
    /// Returns false when the write is done but may not survive a power cut.</summary>
    internal delegate bool FileWriter(string path, ReadOnlySpan<byte> content);

    private const float PollSeconds = 1f, RetrySeconds = 5f;
    private static readonly TimeSpan s_lockPatience = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    // The file as read again before a save or by a poll; reused.
    private readonly Dictionary<string, int> _diskInts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _diskFloats = new(StringComparer.Ordinal);
    // Keys changed since the file was last read, and whether everything was deleted since.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private bool _clearedAll;
    private readonly EngineLog _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly List<string> _keyScratch = new();
    private readonly byte[] _statRecord = new byte[FileChecks.RecordBytes];
    private FileStamp? _seen;
    private float _sincePoll, _sinceRetry;
    private FileLock? _running;
    private bool _persist;
    private bool _writeFailing;
    private bool _syncFailing;

    /// <summary>Largest settings file read, and so written; the game's own stays far below it. A larger file is kept aside.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <param name="path">The settings file; null keeps the settings in memory only.</param>
    public StoredSettings(string? path, EngineLog log)
    {
        Path = path is null ? null : System.IO.Path.GetFullPath(path);
        _log = log;
        if (Path is null) return;
        _persist = true;
        Load(Path);
    }

    /// <summary>The settings file (a full path), or null when the settings live in memory only.</summary>
    public string? Path { get; }

    /// <summary>True while changes are written to <see cref="Path"/> (false for memory-only settings and after
    /// a file was found that must not be overwritten).</summary>
    public bool IsPersistent => _persist;

    /// <summary>True from a failed write until the next successful one: the file is behind what is in memory.</summary>
    public bool LastWriteFailed => _writeFailing;

    /// <summary>Why the last write failed, or null while writes succeed.</summary>
    public string? LastWriteError { get; private set; }

    /// <summary>Raised when writes start failing (<see cref="LastWriteFailed"/> true) and when one succeeds again.</summary>
    public event Action? WriteStateChanged;

    /// <summary>True when another process had the same settings file open when this one started.</summary>
    public bool AnotherProcessRunning { get; private set; }

    /// <summary>Writes the file where a write failed before (a removed folder may be back, space freed); an open
    /// sandbox is ended first (the quit path). Returns true when the file holds every value (also for memory-only settings).</summary>
    public bool Flush()
    {
        if (!_persist || Path is null) return true;
        // A quit in the middle of a sandbox keeps the real values and what passed through.
        if (InSandbox) EndSandbox();
        if (_writeFailing || _changed.Count > 0 || _clearedAll) Save();
        return !_writeFailing;
    }

    /// <summary>Called every frame with the real time it took: once a second takes in what another process
    /// saved, and every few seconds retries a failed write.</summary>
    public void Poll(float unscaledSeconds)
    {
        if (!_persist || Path is null) return;
        _sincePoll += unscaledSeconds;
        if (_sincePoll < PollSeconds) return;
        _sincePoll = 0;
        if (_writeFailing)
        {
            _sinceRetry += PollSeconds;
            if (_sinceRetry < RetrySeconds) return;
            _sinceRetry = 0;
            Save();
            return;
        }
        Refresh();
    }

    /// <summary>Takes in the values another process saved since the file was last read (keys changed here and
    /// not yet written keep this process's values). Cheap when the file is unchanged.</summary>
    public void Refresh()
    {
        if (!_persist || Path is null || InSandbox) return;
        var stamp = FileChecks.Stamp(Path, _statRecord);
        if (stamp is null || stamp == _seen) return;
        try
        {
            if (FileChecks.Kind(Path) != PathKind.RegularFile) return;
            if (!TryReadCapped(Path, MaxFileBytes, out var bytes)) return;
            _diskInts.Clear();
            _diskFloats.Clear();
            if (!SettingsFile.TryParse(bytes, _diskInts, _diskFloats, out _)) return; // the next save deals with it
            TakeInDisk();
            _seen = stamp;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Looked at again at the next poll.
        }
    }

    /// <summary>Where <paramref name="product"/> keeps its settings: $XDG_CONFIG_HOME/&lt;product&gt;/settings.json
    /// (the name in lower case); without it ~/.config/&lt;product&gt;/settings.json, on Windows
    /// %APPDATA%\&lt;Product&gt;\settings.json and on macOS ~/Library/Application Support/&lt;Product&gt;/settings.json
    /// (the name as given).</summary>
    public static string DefaultPath(string product)
    {
        EngineLog.CheckFolderName(product);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(config) && System.IO.Path.IsPathRooted(config))
            return System.IO.Path.Combine(config, product.ToLowerInvariant(), "settings.json");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), product, "settings.json");
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", product, "settings.json");
        return System.IO.Path.Combine(home, ".config", product.ToLowerInvariant(), "settings.json");
    }

    public int GetInt(string key) => _ints.GetValueOrDefault(key);
    public float GetFloat(string key) => _floats.GetValueOrDefault(key);
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);
    /// <summary>The integer under <paramref name="key"/>; false when absent or stored as a float.</summary>
    public bool TryGetInt(string key, out int value) => _ints.TryGetValue(key, out value);
    /// <summary>The float under <paramref name="key"/>; false when absent or stored as an integer.</summary>
    public bool TryGetFloat(string key, out float value) => _floats.TryGetValue(key, out value);

    /// <summary>True between <see cref="BeginSandbox"/> and <see cref="EndSandbox"/>.</summary>
    public bool InSandbox => _sandboxInts is not null;

    /// <summary>From now on changes stay in memory and are undone by <see cref="EndSandbox"/> (a watched replay plays
    /// the run's own values and pays nothing); keys for which <paramref name="passThrough"/> holds are kept as set.
    /// A second call while one is open does nothing.</summary>
    public void BeginSandbox(Func<string, bool>? passThrough = null)
    {
        if (InSandbox) return;
        _sandboxInts = new Dictionary<string, int>(_ints, StringComparer.Ordinal);
        _sandboxFloats = new Dictionary<string, float>(_floats, StringComparer.Ordinal);
        _sandboxChanged = new HashSet<string>(_changed, StringComparer.Ordinal);
        _sandboxClearedAll = _clearedAll;
        _passThrough = passThrough;
        _sandboxKept = false;
    }

    /// <summary>Brings back the values from before <see cref="BeginSandbox"/>, with the pass-through keys as last set,
    /// and writes them if one of those changed.</summary>
    public void EndSandbox()
    {
        if (_sandboxInts is not { } ints || _sandboxFloats is not { } floats) return;
        _sandboxInts = null;
        _sandboxFloats = null;
        _passThrough = null;
        _ints.Clear();
        foreach (var kv in ints) _ints[kv.Key] = kv.Value;
        _floats.Clear();
        foreach (var kv in floats) _floats[kv.Key] = kv.Value;
        // What is still to be written: what was before, and the keys kept through.
        _changed.Clear();
        if (_sandboxChanged is { } changed) _changed.UnionWith(changed);
        _clearedAll = _sandboxClearedAll;
        _sandboxChanged = null;
        if (_sandboxKept) Save();
        // Another process's saves were not taken in meanwhile.
        _seen = null;
        Refresh();
    }

    private Dictionary<string, int>? _sandboxInts;
    private Dictionary<string, float>? _sandboxFloats;
    private Func<string, bool>? _passThrough;
    private bool _sandboxKept;
    private HashSet<string>? _sandboxChanged;
    private bool _sandboxClearedAll;

    private void KeepThroughSandbox(string key, int? i, float? f)
    {
        if (_sandboxInts is null || _sandboxFloats is null || _passThrough is null || !_passThrough(key)) return;
        _sandboxInts.Remove(key);
        _sandboxFloats.Remove(key);
        if (i is int iv) _sandboxInts[key] = iv;
        if (f is float fv) _sandboxFloats[key] = fv;
        _sandboxKept = true;
        _sandboxChanged?.Add(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        KeepThroughSandbox(key, value, null);
        // Rewriting an unchanged value costs a disk flush; skip it unless the file is behind.
        if (_ints.TryGetValue(key, out int old) && old == value && !_writeFailing) return;
        _floats.Remove(key);
        _ints[key] = value;
        _changed.Add(key);
        Save();
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            _log.Warning($"Stored settings: refused to store {value.ToString(CultureInfo.InvariantCulture)} under \"{key}\"; only finite floats are kept.");
            return;
        }
        KeepThroughSandbox(key, null, value);
        if (_floats.TryGetValue(key, out float old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value) && !_writeFailing)
            return;
        _ints.Remove(key);
        _floats[key] = value;
        _changed.Add(key);
        Save();
    }

    public void DeleteAll()
    {
        // An empty table here may still have a file another process filled: written unless memory-only.
        if (_ints.Count == 0 && _floats.Count == 0 && !_writeFailing && !_persist) return;
        _ints.Clear();
        _floats.Clear();
        _changed.Clear();
        _clearedAll = true;
        Save();
    }

    private void Load(string path)
    {
        FileSettingsHousekeeping(path);
        switch (FileChecks.Kind(path))
        {
            case PathKind.Missing:
                JoinOthers(path);
                _log.Info($"No settings file at {path}; starting with default settings.");
                return;
            case PathKind.Folder:
                Disable($"Settings path {path} is a folder, not a file; settings are kept in memory for this run.");
                return;
            case PathKind.Special:
                // A FIFO would block the start; a device must never be renamed or replaced.
                Disable($"Settings path {path} is not a regular file (a pipe, device or socket); it is left alone and settings are kept in memory for this run.");
                return;
        }

        JoinOthers(path);
        ReadOnlyMemory<byte> bytes;
        try
        {
            if (!TryReadCapped(path, MaxFileBytes, out bytes))
            {
                MoveAside(path, $"it is larger than {MaxFileBytes / 1024} KB");
                return;
            }
        }
        catch (Exception e)
        {
            // Unreadable is not the same as bad: the file may be fine, so it must not be replaced.
            Disable($"Settings file {path} could not be read ({e.Message}); settings are kept in memory for this run.");
            return;
        }

        if (SettingsFile.TryParse(bytes, _ints, _floats, out var reason))
        {
            _seen = FileChecks.Stamp(path, _statRecord);
            _log.Info($"Settings loaded from {path} ({_ints.Count} integers, {_floats.Count} floats).");
            return;
        }
        _ints.Clear();
        _floats.Clear();
        MoveAside(path, reason);
    }

    private void FileSettingsHousekeeping(string path)
    {
        try { AtomicFile.RemoveStaleTemporaries(path, _log); }
        catch (Exception e) { _log.Debug($"Leftover settings files were not looked for ({e.Message})."); }
    }

    /// <summary>Holds <c>&lt;file&gt;.running</c> shared for the run, learning first whether another process does.</summary>
    private void JoinOthers(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            _running = FileLock.Open(path + ".running");
            // Alone when nobody holds it at all; then every running process keeps it shared.
            if (!_running.TryLock(exclusive: true))
            {
                AnotherProcessRunning = true;
                _log.Info($"Another running process uses the settings file {path}; the changes of both are kept.");
            }
            if (!_running.Lock(exclusive: false, s_lockPatience)) _log.Debug($"{path}.running could not be held shared.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _running?.Dispose();
            _running = null;
            _log.Debug($"Other running processes on {path} cannot be seen ({e.Message}).");
        }
    }

    private static bool TryReadCapped(string path, int cap, out ReadOnlyMemory<byte> bytes) => KeptFile.TryReadCapped(path, cap, out bytes);

    /// <summary>Keeps an unusable file under a new name in its folder; for a link, the file it names, so the
    /// link stays and the next save writes through it.</summary>
    private void MoveAside(string linkOrFile, string reason)
    {
        var (kept, aside, error) = KeptFile.KeepAside(linkOrFile);
        string path = aside[..aside.LastIndexOf(".corrupt-", StringComparison.Ordinal)];
        if (kept)
            _log.Warning($"Settings file {path} is unusable ({reason}); it was kept as {aside} and the game starts with default settings.");
        else if (error != null)
            Disable($"Settings file {path} is unusable ({reason}) and could not be moved to {aside} ({error}); " +
                    "the game starts with default settings, kept in memory for this run.");
        else
            Disable($"Settings file {path} is unusable ({reason}) and no free name was found to keep it aside; " +
                    "the game starts with default settings, kept in memory for this run.");
    }

    private void Disable(string message)
    {
        _persist = false;
        _log.Warning(message);
    }

    private void Save()
    {
        if (!_persist || Path is null || InSandbox) return;
        bool durable;
        try
        {
            FileLock? saveLock = null;
            try
            {
                saveLock = FileLock.ForSave(Path, _log.Debug);
                ReadBack(Path);
                Encode();
                durable = Writer(Path, _buffer.WrittenSpan);
                _seen = FileChecks.Stamp(Path, _statRecord);
            }
            finally
            {
                saveLock?.Dispose();
            }
        }
        catch (Exception e)
        {
            bool first = !_writeFailing;
            _writeFailing = true;
            LastWriteError = e.Message;
            _sinceRetry = 0;
            // One line per run of failures: a full disk would otherwise log on every change.
            if (first)
            {
                _log.Warning($"Could not save settings to {Path} ({e.Message}); the game goes on with the values in memory and retries on the next change.");
                WriteStateChanged?.Invoke();
            }
            return;
        }
        _changed.Clear();
        _clearedAll = false;
        if (!durable && !_syncFailing) _log.Debug($"The folder of {Path} could not be flushed after a save.");
        _syncFailing = !durable;
        if (_writeFailing)
        {
            _writeFailing = false;
            LastWriteError = null;
            _log.Info($"Settings saved to {Path} again.");
            WriteStateChanged?.Invoke();
        }
    }

    /// <summary>The atomic writer; tests put faults in its place.</summary>
    internal FileWriter Writer { get; set; } = AtomicFile.Write;

    /// <summary>Under the save lock: takes in what another process wrote since this one last read the file.
    /// A missing file has nothing to add; an unusable one is kept aside; one that cannot be read stops the save.</summary>
    private void ReadBack(string path)
    {
        switch (FileChecks.Kind(path))
        {
            case PathKind.Missing: return;
            case PathKind.RegularFile: break;
            default: throw new IOException($"{path} is no longer a regular file");
        }
        // Read every time: file times are coarse, so a stamp could miss a write made in the same tick.
        if (!TryReadCapped(path, MaxFileBytes, out var bytes))
        {
            MoveAside(path, $"it is larger than {MaxFileBytes / 1024} KB");
            return;
        }
        _diskInts.Clear();
        _diskFloats.Clear();
        if (!SettingsFile.TryParse(bytes, _diskInts, _diskFloats, out var reason))
        {
            MoveAside(path, reason);
            return;
        }
        TakeInDisk();
    }

    /// <summary>Memory becomes the file just read with this process's unsaved changes over it.</summary>
    private void TakeInDisk()
    {
        if (_clearedAll)
        {
            _diskInts.Clear();
            _diskFloats.Clear();
        }
        foreach (var key in _changed)
        {
            _diskInts.Remove(key);
            _diskFloats.Remove(key);
            if (_ints.TryGetValue(key, out int i)) _diskInts[key] = i;
            else if (_floats.TryGetValue(key, out float f)) _diskFloats[key] = f;
        }
        _ints.Clear();
        foreach (var (k, v) in _diskInts) _ints[k] = v;
        _floats.Clear();
        foreach (var (k, v) in _diskFloats) _floats[k] = v;
    }

    /// <summary>The file's bytes into the buffer: indented, compact when indented would pass the limit; throws
    /// when even compact would, so that nothing is written the reader would refuse.</summary>
    private void Encode()
    {
        SettingsFile.Serialize(_buffer, _ints, _floats, _keyScratch);
        if (_buffer.WrittenCount <= MaxFileBytes) return;
        SettingsFile.Serialize(_buffer, _ints, _floats, _keyScratch, compact: true);
        if (_buffer.WrittenCount <= MaxFileBytes) return;
        throw new IOException($"the settings would take {_buffer.WrittenCount} bytes even written compactly, over the " +
                              $"{MaxFileBytes / 1024} KB a settings file may hold; the last saved file is kept");
    }

    /// <summary>Writes what a failed write left behind and lets other processes see that this one has ended.</summary>
    public void Dispose()
    {
        Flush();
        _running?.Dispose();
        _running = null;
    }
}
