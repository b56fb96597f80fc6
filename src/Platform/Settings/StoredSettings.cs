using System.Buffers;
using System.Globalization;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Settings;

/// <summary>
/// Integers and floats by case-sensitive key; 0 and 0.0 when absent. A key holds one type: setting it as
/// the other type replaces it, and reading it as the other type gives 0.
/// <para>
/// With a path, every change is written at once to one JSON file, atomically (see <see cref="SettingsFile"/>),
/// so a crash never loses a value that was set. A file that cannot be used is moved aside as
/// <c>settings.json.corrupt-&lt;UTC time&gt;</c> and the game starts with defaults: bytes that are not UTF-8,
/// bad JSON, a file over <see cref="MaxFileBytes"/>. A file that exists but cannot be read, a path that is
/// a folder, a pipe, a device or a socket, or a bad file that cannot be moved aside is left untouched and
/// the settings stay in memory for the run. At start, temporary files of writes by processes that are no
/// longer running are removed. A failed write is logged once until a write succeeds again; the values stay in memory.
/// Non-finite floats are refused (logged, the stored value is unchanged): the file format cannot hold them.
/// </para>
/// All calls come from the main thread.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly List<string> _keyScratch = new();
    private bool _persist;
    private bool _writeFailing;
    private bool _syncFailing;

    /// <summary>Largest settings file read; the game's own stays far below it. A larger file is kept aside.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <param name="path">The settings file; null keeps the settings in memory only.</param>
    public StoredSettings(string? path, EngineLog log)
    {
        Path = path;
        _log = log;
        if (path is null) return;
        _persist = true;
        Load(path);
    }

    /// <summary>The settings file, or null when the settings live in memory only.</summary>
    public string? Path { get; }

    /// <summary>True while changes are written to <see cref="Path"/> (false for memory-only settings and after
    /// a file was found that must not be overwritten).</summary>
    public bool IsPersistent => _persist;

    /// <summary>True from a failed write until the next successful one.</summary>
    public bool LastWriteFailed => _writeFailing;

    /// <summary>$XDG_CONFIG_HOME/hillroute/settings.json; without it ~/.config/hillroute/settings.json, on Windows
    /// %APPDATA%\HillRoute\settings.json and on macOS ~/Library/Application Support/HillRoute/settings.json.</summary>
    public static string DefaultPath()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(config) && System.IO.Path.IsPathRooted(config))
            return System.IO.Path.Combine(config, "hillroute", "settings.json");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "HillRoute", "settings.json");
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", "HillRoute", "settings.json");
        return System.IO.Path.Combine(home, ".config", "hillroute", "settings.json");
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
        if (_sandboxKept) Save();
    }

    private Dictionary<string, int>? _sandboxInts;
    private Dictionary<string, float>? _sandboxFloats;
    private Func<string, bool>? _passThrough;
    private bool _sandboxKept;

    private void KeepThroughSandbox(string key, int? i, float? f)
    {
        if (_sandboxInts is null || _sandboxFloats is null || _passThrough is null || !_passThrough(key)) return;
        _sandboxInts.Remove(key);
        _sandboxFloats.Remove(key);
        if (i is int iv) _sandboxInts[key] = iv;
        if (f is float fv) _sandboxFloats[key] = fv;
        _sandboxKept = true;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        KeepThroughSandbox(key, value, null);
        // Rewriting an unchanged value costs a disk flush; skip it unless the file is behind.
        if (_ints.TryGetValue(key, out int old) && old == value && !_writeFailing) return;
        _floats.Remove(key);
        _ints[key] = value;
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
        Save();
    }

    public void DeleteAll()
    {
        if (_ints.Count == 0 && _floats.Count == 0 && !_writeFailing) return;
        _ints.Clear();
        _floats.Clear();
        Save();
    }

    private void Load(string path)
    {
        FileSettingsHousekeeping(path);
        switch (FileChecks.Kind(path))
        {
            case PathKind.Missing:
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
            _log.Info($"Settings loaded from {path} ({_ints.Count} integers, {_floats.Count} floats).");
            return;
        }
        _ints.Clear();
        _floats.Clear();
        MoveAside(path, reason);
    }

    private void FileSettingsHousekeeping(string path)
    {
        try { SettingsFile.RemoveStaleTemporaries(System.IO.Path.GetFullPath(path), SettingsFile.ProcessRunning, _log); }
        catch (Exception e) { _log.Debug($"Leftover settings files were not looked for ({e.Message})."); }
    }

    private static bool TryReadCapped(string path, int cap, out ReadOnlyMemory<byte> bytes) =>
        DataFiles.TryReadCapped(path, cap, out bytes);

    private void MoveAside(string path, string reason)
    {
        var stem = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        for (int n = 0; n < 100; n++)
        {
            var aside = n == 0 ? stem : $"{stem}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                _log.Warning($"Settings file {path} is unusable ({reason}); it was kept as {aside} and the game starts with default settings.");
                return;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken between the check and the move; try the next name.
            }
            catch (Exception e)
            {
                Disable($"Settings file {path} is unusable ({reason}) and could not be moved to {aside} ({e.Message}); " +
                        "the game starts with default settings, kept in memory for this run.");
                return;
            }
        }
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
        try
        {
            SettingsFile.Serialize(_buffer, _ints, _floats, _keyScratch);
            bool durable = SettingsFile.WriteAtomically(Path, _buffer.WrittenSpan);
            if (!durable && !_syncFailing) _log.Debug($"The folder of {Path} could not be flushed after a save.");
            _syncFailing = !durable;
        }
        catch (Exception e)
        {
            // One line per run of failures: a full disk would otherwise log on every change.
            if (!_writeFailing)
                _log.Warning($"Could not save settings to {Path} ({e.Message}); the game goes on with the values in memory and retries on the next change.");
            _writeFailing = true;
            return;
        }
        if (_writeFailing)
        {
            _writeFailing = false;
            _log.Info($"Settings saved to {Path} again.");
        }
    }
}
