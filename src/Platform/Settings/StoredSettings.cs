namespace HillRoute.Platform;

/// <summary>Integers and floats by case-sensitive key. (Persistence comes with the settings file.)</summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public StoredSettings(string? path, EngineLog log)
    {
        Path = path;
        _ = log;
    }

    public string? Path { get; }
    public int GetInt(string key) => _ints.GetValueOrDefault(key);
    public float GetFloat(string key) => _floats.GetValueOrDefault(key);
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);
    public void SetInt(string key, int value) { _floats.Remove(key); _ints[key] = value; }
    public void SetFloat(string key, float value) { _ints.Remove(key); _floats[key] = value; }
    public void DeleteAll() { _ints.Clear(); _floats.Clear(); }
}
