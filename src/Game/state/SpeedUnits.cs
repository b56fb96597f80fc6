using System.Globalization;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.State;

/// <summary>
/// The unit of the driving display's speed read-out: the display's own " MPH" (the default), or " KM/H", the
/// same speed times 1.609344. Texts of whole numbers are built once and kept.
/// </summary>
public sealed class SpeedUnits
{
    public const float KmhPerMph = 1.609344f;
    public const string MphSuffix = " MPH";
    public const string KmhSuffix = " KM/H";
    private const int Cached = 512;

    private readonly Engine _engine;
    private readonly string?[] _mph = new string?[Cached];
    private readonly string?[] _kmh = new string?[Cached];

    private SpeedUnits(Engine engine)
    {
        _engine = engine;
        Metric = StoredOptions.ReadInt(engine.Settings, engine.Log, OptionKeys.SpeedUnits, 0, 0, 1) == 1;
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
    public bool Metric { get; private set; }

    public void SetMetric(bool metric)
    {
        Metric = metric;
        _engine.Settings.SetInt(OptionKeys.SpeedUnits, metric ? 1 : 0);
    }

    /// <summary>The read-out for a speed in the display's miles an hour: the nearest whole number and the unit.</summary>
    public string Format(float mph)
    {
        float value = Metric ? mph * KmhPerMph : mph;
        int whole = float.IsFinite(value) ? (int)MathF.Round(value, MidpointRounding.AwayFromZero) : 0;
        var cache = Metric ? _kmh : _mph;
        string suffix = Metric ? KmhSuffix : MphSuffix;
        if ((uint)whole < (uint)cache.Length) return cache[whole] ??= whole.ToString(CultureInfo.InvariantCulture) + suffix;
        return whole.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
