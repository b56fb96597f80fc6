using System.Globalization;
using System.Numerics;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.World;

/// <summary>A time of day as the level file writes it: the sky gradient, fog, hemisphere ambient light, the
/// sun (or moon) with its height and bearing in degrees, how dark its shadows are (0: no shadow pass), whether
/// the headlights and street lamps are on, and the share of the traffic pool that drives.</summary>
public sealed record SkyTime(
    float[] SkyTop, float[] SkyHorizon, float[] SkyGround, float[] Fog, float FogDensity,
    float[] Ambient, float[] AmbientGround, float[] Sun, float SunIntensity, float SunHeight, float SunBearing,
    float ShadowStrength, bool Lights, float Traffic);

/// <summary>A weather as the level file writes it, applied over a time of day: the sun scaled, the sky,
/// fog and ambient greyed by <see cref="Cloud"/> (0 clear to 1 grey), the fog density scaled and raised to at
/// least <see cref="FogAtLeast"/>, shadows scaled, rain and wet surfaces (0 to 1), traffic scaled.</summary>
public sealed record SkyWeather(
    float SunScale, float Cloud, float FogScale, float FogAtLeast, float ShadowScale, float Rain, float Wetness, float Traffic);

/// <summary>What one level, timed run or free area plays under: a time of day and a weather by name, and
/// optionally its own values for any of the time of day's fields, applied last.</summary>
public sealed record SkyChoice(
    string Time, string Weather,
    float[]? SkyTop = null, float[]? SkyHorizon = null, float[]? SkyGround = null, float[]? Fog = null, float? FogDensity = null,
    float[]? Ambient = null, float[]? AmbientGround = null, float[]? Sun = null, float? SunIntensity = null,
    float? SunHeight = null, float? SunBearing = null, float? ShadowStrength = null, bool? Lights = null, float? Traffic = null);

/// <summary>The file's "skies" section: the presets by name, then one choice per career level, per timed run and
/// per free area, in the order of those lists.</summary>
public sealed record SkiesEntry(
    Dictionary<string, SkyTime> Times, Dictionary<string, SkyWeather> Weathers,
    SkyChoice[] Levels, SkyChoice[] TimedRuns, SkyChoice[] FreeAreas);

/// <summary>The light and weather a run plays under, resolved from its time of day, weather and overrides.</summary>
public sealed record Sky(
    string Time, string Weather,
    Color SkyTop, Color SkyHorizon, Color SkyGround, Color Fog, float FogDensity,
    Color Ambient, Color AmbientGround, Color Sun, float SunIntensity, float SunHeight, float SunBearing,
    float ShadowStrength, bool Lights, float Rain, float Wetness, float Traffic)
{
    /// <summary>The sun object's Euler angles (pitch down from the horizon, then the bearing).</summary>
    public Vector3 SunAngles => new(SunHeight, SunBearing, 0f);

    /// <summary>Cars of a pool of <paramref name="pool"/> that drive: the traffic share of it, at least one
    /// while the share is above 0.</summary>
    public int TrafficCars(int pool) => Traffic <= 0f ? 0 : Math.Clamp((int)MathF.Round(pool * Traffic, MidpointRounding.AwayFromZero), 1, pool);
}

/// <summary>
/// The skies of the level file, checked whole when it is read (an entry at fault is named), and the sky of
/// each career level, timed run and free area.
/// </summary>
public sealed class LevelSkies
{
    private readonly Sky[] _levels, _timed, _free;

    private LevelSkies(Sky[] levels, Sky[] timed, Sky[] free)
    {
        _levels = levels;
        _timed = timed;
        _free = free;
    }

    public IReadOnlyList<Sky> Levels => _levels;
    public IReadOnlyList<Sky> TimedRuns => _timed;
    public IReadOnlyList<Sky> FreeAreas => _free;

    /// <summary>The sky of what <paramref name="plan"/> plays: its timed run, its free area (the first area on
    /// its level), else its career level.</summary>
    public Sky For(LevelPlan plan, IReadOnlyList<int> freeAreas)
    {
        if (plan.Timed) return _timed[Math.Clamp(plan.TimedStart, 0, _timed.Length - 1)];
        if (plan.Free)
            for (int i = 0; i < freeAreas.Count && i < _free.Length; i++)
                if (freeAreas[i] == plan.Level) return _free[i];
        return _levels[Math.Clamp(plan.Level, 0, _levels.Length - 1)];
    }

    /// <summary>Checks the section against the file's lists and resolves every sky; <paramref name="fail"/>
    /// names the entry and throws.</summary>
    internal static LevelSkies Check(SkiesEntry? skies, int levels, int timedRuns, int freeAreas, Action<string, string> fail)
    {
        if (skies is null) { fail("skies", "is missing"); return null!; }
        if (skies.Times.Count == 0) fail("skies.times", "is empty");
        if (skies.Weathers.Count == 0) fail("skies.weathers", "is empty");
        foreach (var (name, t) in skies.Times) CheckTime($"skies.times.{name}", t, fail);
        foreach (var (name, w) in skies.Weathers) CheckWeather($"skies.weathers.{name}", w, fail);
        return new LevelSkies(
            Resolve(skies, skies.Levels, "levels", levels, "career level", fail),
            Resolve(skies, skies.TimedRuns, "timedRuns", timedRuns, "timed run", fail),
            Resolve(skies, skies.FreeAreas, "freeAreas", freeAreas, "free area", fail));
    }

    private static Sky[] Resolve(SkiesEntry skies, SkyChoice[] list, string name, int wanted, string what, Action<string, string> fail)
    {
        if (list.Length != wanted) fail("skies." + name, $"has {list.Length} entries; there are {wanted} of a {what}'s kind");
        var result = new Sky[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            string at = $"skies.{name}[{i}]";
            var c = list[i];
            if (c is null) { fail(at, "is empty"); continue; }
            if (!skies.Times.TryGetValue(c.Time ?? "", out var time))
                fail(at + ".time", $"\"{c.Time}\" is not one of {Names(skies.Times.Keys)}");
            if (!skies.Weathers.TryGetValue(c.Weather ?? "", out var weather))
                fail(at + ".weather", $"\"{c.Weather}\" is not one of {Names(skies.Weathers.Keys)}");
            var own = time! with
            {
                SkyTop = c.SkyTop ?? time.SkyTop, SkyHorizon = c.SkyHorizon ?? time.SkyHorizon, SkyGround = c.SkyGround ?? time.SkyGround,
                Fog = c.Fog ?? time.Fog, FogDensity = c.FogDensity ?? time.FogDensity, Ambient = c.Ambient ?? time.Ambient,
                AmbientGround = c.AmbientGround ?? time.AmbientGround, Sun = c.Sun ?? time.Sun, SunIntensity = c.SunIntensity ?? time.SunIntensity,
                SunHeight = c.SunHeight ?? time.SunHeight, SunBearing = c.SunBearing ?? time.SunBearing,
                ShadowStrength = c.ShadowStrength ?? time.ShadowStrength, Lights = c.Lights ?? time.Lights, Traffic = c.Traffic ?? time.Traffic,
            };
            CheckTime(at, own, fail);
            result[i] = Compose(c.Time!, c.Weather!, own, weather!);
        }
        return result;
    }

    /// <summary>A time of day under a weather.</summary>
    internal static Sky Compose(string timeName, string weatherName, SkyTime t, SkyWeather w)
    {
        float cloud = w.Cloud;
        Color Grey(float[] c, float k = 1f)
        {
            var colour = ToColor(c);
            float y = (colour.R * 0.3f + colour.G * 0.59f + colour.B * 0.11f) * k;
            return Color.Lerp(colour, new Color(y, y, y * 1.02f), cloud);
        }
        return new Sky(
            timeName, weatherName,
            Grey(t.SkyTop, 0.95f), Grey(t.SkyHorizon), Grey(t.SkyGround), Grey(t.Fog), MathF.Max(t.FogDensity * w.FogScale, w.FogAtLeast),
            Grey(t.Ambient), Grey(t.AmbientGround), ToColor(t.Sun), t.SunIntensity * w.SunScale, t.SunHeight, t.SunBearing,
            t.ShadowStrength * w.ShadowScale, t.Lights, w.Rain, w.Wetness, Math.Clamp(t.Traffic * w.Traffic, 0f, 1f));
    }

    private static Color ToColor(float[] c) => new(c[0], c[1], c[2]);

    private static string Names(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"\"{n}\""));

    private static void CheckTime(string at, SkyTime? t, Action<string, string> fail)
    {
        if (t is null) { fail(at, "is empty"); return; }
        CheckColour(at + ".skyTop", t.SkyTop, fail);
        CheckColour(at + ".skyHorizon", t.SkyHorizon, fail);
        CheckColour(at + ".skyGround", t.SkyGround, fail);
        CheckColour(at + ".fog", t.Fog, fail);
        CheckColour(at + ".ambient", t.Ambient, fail);
        CheckColour(at + ".ambientGround", t.AmbientGround, fail);
        CheckColour(at + ".sun", t.Sun, fail);
        CheckRange(at + ".fogDensity", t.FogDensity, 0f, 0.2f, fail);
        CheckRange(at + ".sunIntensity", t.SunIntensity, 0f, 4f, fail);
        CheckRange(at + ".sunHeight", t.SunHeight, -10f, 90f, fail);
        CheckRange(at + ".sunBearing", t.SunBearing, -360f, 360f, fail);
        CheckRange(at + ".shadowStrength", t.ShadowStrength, 0f, 1f, fail);
        CheckRange(at + ".traffic", t.Traffic, 0f, 1f, fail);
    }

    private static void CheckWeather(string at, SkyWeather? w, Action<string, string> fail)
    {
        if (w is null) { fail(at, "is empty"); return; }
        CheckRange(at + ".sunScale", w.SunScale, 0f, 2f, fail);
        CheckRange(at + ".cloud", w.Cloud, 0f, 1f, fail);
        CheckRange(at + ".fogScale", w.FogScale, 0f, 50f, fail);
        CheckRange(at + ".fogAtLeast", w.FogAtLeast, 0f, 0.2f, fail);
        CheckRange(at + ".shadowScale", w.ShadowScale, 0f, 1f, fail);
        CheckRange(at + ".rain", w.Rain, 0f, 1f, fail);
        CheckRange(at + ".wetness", w.Wetness, 0f, 1f, fail);
        CheckRange(at + ".traffic", w.Traffic, 0f, 2f, fail);
    }

    private static void CheckColour(string at, float[]? c, Action<string, string> fail)
    {
        if (c is not { Length: 3 }) { fail(at, "needs red, green and blue"); return; }
        foreach (float v in c)
            if (!float.IsFinite(v) || v < 0f || v > 1f) fail(at, "holds a value outside 0 to 1");
    }

    private static void CheckRange(string at, float v, float min, float max, Action<string, string> fail)
    {
        if (!float.IsFinite(v) || v < min || v > max)
            fail(at, string.Format(CultureInfo.InvariantCulture, "is {0}: it must lie between {1} and {2}", v, min, max));
    }
}
