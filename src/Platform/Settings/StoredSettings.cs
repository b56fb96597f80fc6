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
    private KeptFile? _file;
    private bool _persist;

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
    public bool LastWriteFailed => _file?.LastWriteFailed ?? false;

    /// <summary>$XDG_CONFIG_HOME/hillroute/settings.json, else ~/.config/hillroute/settings.json.</summary>
    public static string DefaultPath()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) || !System.IO.Path.IsPathRooted(config))
            config = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(config, "hillroute", "settings.json");
    }

    public int GetInt(string key) => _ints.GetValueOrDefault(key);
    public float GetFloat(string key) => _floats.GetValueOrDefault(key);
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);
    /// <summary>The integer under <paramref name="key"/>; false when absent or stored as a float.</summary>
    public bool TryGetInt(string key, out int value) => _ints.TryGetValue(key, out value);
    /// <summary>The float under <paramref name="key"/>; false when absent or stored as an integer.</summary>
    public bool TryGetFloat(string key, out float value) => _floats.TryGetValue(key, out value);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Rewriting an unchanged value costs a disk flush; skip it unless the file is behind.
        if (_ints.TryGetValue(key, out int old) && old == value && !LastWriteFailed) return;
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
        if (_floats.TryGetValue(key, out float old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value) && !LastWriteFailed)
            return;
        _ints.Remove(key);
        _floats[key] = value;
        Save();
    }

    public void DeleteAll()
    {
        if (_ints.Count == 0 && _floats.Count == 0 && !LastWriteFailed) return;
        _ints.Clear();
        _floats.Clear();
        Save();
    }

    private void Load(string path)
    {
        _file = new KeptFile(path, _log, "settings", "default settings", MaxFileBytes);
        var result = _file.Load(bytes =>
        {
            if (SettingsFile.TryParse(bytes, _ints, _floats, out var reason)) return null;
            _ints.Clear();
            _floats.Clear();
            return reason;
        });
        if (result == KeptFileLoad.Loaded)
            _log.Info($"Settings loaded from {path} ({_ints.Count} integers, {_floats.Count} floats).");
        _persist = _file.IsPersistent;
    }

    private void Save()
    {
        if (!_persist || _file is null) return;
        SettingsFile.Serialize(_buffer, _ints, _floats, _keyScratch);
        _file.Save(_buffer.WrittenSpan);
    }
}
