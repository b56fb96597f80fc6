using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.State;

/// <summary>
/// The unit of the driving display's speed read-out: the display's own " MPH", or " KM/H", the same speed times
/// 1.609344. The player's choice is stored; until there is one the language's unit is used (MPH in English, km/h
/// in the others), following a change of language. Texts of whole numbers are built once and kept per language.
/// </summary>
public sealed class SpeedUnits
{
    public const float KmhPerMph = 1.609344f;
    public const string MphKey = "units.mph";
    public const string KmhKey = "units.kmh";
    private const int Cached = 512;

    private readonly Engine _engine;
    private readonly Texts _texts;
    private readonly string?[] _mph = new string?[Cached];
    private readonly string?[] _kmh = new string?[Cached];
    private bool? _chosen;

    private SpeedUnits(Engine engine)
    {
        _engine = engine;
        _texts = Texts.Of(engine);
        if (engine.Settings.HasKey(OptionKeys.SpeedUnits))
            _chosen = StoredOptions.ReadInt(engine.Settings, engine.Log, OptionKeys.SpeedUnits, 0, 0, 1) == 1;
        _texts.Changed += () =>
        {
            Array.Clear(_mph);
            Array.Clear(_kmh);
        };
    }

    /// <summary>The engine's read-out units, read from the stored settings on first use.</summary>
    public static SpeedUnits Of(Engine engine)
    {
        if (engine.GetService<SpeedUnits>() is { } existing) return existing;
        var created = new SpeedUnits(engine);
        engine.AddService(created);
        return created;
    }

    /// <summary>Kilometres an hour instead of the display's miles an hour.</summary>
    public bool Metric => _chosen ?? _texts.Table.Metric;

    /// <summary>Whether the player chose the unit (else it follows the language).</summary>
    public bool Chosen => _chosen.HasValue;

    public void SetMetric(bool metric)
    {
        _chosen = metric;
        _engine.Settings.SetInt(OptionKeys.SpeedUnits, metric ? 1 : 0);
    }

    /// <summary>The read-out for a speed in the display's miles an hour: the nearest whole number and the unit.</summary>
    public string Format(float mph)
    {
        bool metric = Metric;
        float value = metric ? mph * KmhPerMph : mph;
        int whole = float.IsFinite(value) ? (int)MathF.Round(value, MidpointRounding.AwayFromZero) : 0;
        var cache = metric ? _kmh : _mph;
        if ((uint)whole < (uint)cache.Length) return cache[whole] ??= Build(whole, metric);
        return Build(whole, metric);
    }

    private string Build(int whole, bool metric) =>
        whole.ToString(CultureInfo.InvariantCulture) + _texts[metric ? KmhKey : MphKey];
}
