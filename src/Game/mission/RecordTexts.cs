using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Mission;

/// <summary>How records, splits and medals read on screen.</summary>
public static class RecordTexts
{
    public static readonly Color Ahead = new(0.35f, 0.9f, 0.45f);
    public static readonly Color Behind = new(1f, 0.38f, 0.32f);
    public static readonly Color GoldColor = new(1f, 0.8f, 0.25f);
    public static readonly Color SilverColor = new(0.8f, 0.84f, 0.9f);
    public static readonly Color BronzeColor = new(0.82f, 0.52f, 0.3f);
    public static readonly Color NoMedalColor = new(0.45f, 0.48f, 0.55f);

    /// <summary>"mm:ss.t", tenths truncated; "--:--.-" for no time. The tenths follow <paramref name="culture"/>'s
    /// decimal separator (the language's, <c>Texts.Culture</c>; the invariant "." when null).</summary>
    public static string Precise(float seconds, CultureInfo? culture = null)
    {
        string point = (culture ?? CultureInfo.InvariantCulture).NumberFormat.NumberDecimalSeparator;
        if (!float.IsFinite(seconds) || seconds < 0f) return "--:--" + point + "-";
        int tenths = (int)MathF.Min(seconds * 10f, 99 * 600 + 599);
        int m = tenths / 600, s = tenths / 10 % 60, t = tenths % 10;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}{2}{3}", m, s, point, t);
    }

    /// <summary>"mm:ss" of whole seconds (medal times and limits).</summary>
    public static string Whole(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) return "--:--";
        int s = (int)MathF.Min(seconds, 99 * 60 + 59);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);
    }

    /// <summary>A difference to a record: "-1.4 s" ahead, "+0.3 s" behind (tenths, rounded away from the record).</summary>
    public static string Difference(float delta, CultureInfo? culture = null)
    {
        if (!float.IsFinite(delta)) return "";
        float tenths = MathF.Round(MathF.Abs(delta) * 10f, MidpointRounding.AwayFromZero) / 10f;
        return string.Format(culture ?? CultureInfo.InvariantCulture, "{0}{1:0.0} s", delta < 0f ? "-" : "+", tenths);
    }

    /// <summary>The difference in the colour of its sign, as rich text.</summary>
    public static string ColouredDifference(float delta, CultureInfo? culture = null) =>
        $"<color={Hex(delta < 0f ? Ahead : Behind)}>{Difference(delta, culture)}</color>";

    public static Color MedalColor(Medal medal) => medal switch
    {
        Medal.Gold => GoldColor,
        Medal.Silver => SilverColor,
        Medal.Bronze => BronzeColor,
        _ => NoMedalColor,
    };

    /// <summary>The medal's name in <paramref name="texts"/>' language (English by default).</summary>
    public static string MedalName(Medal medal, TextTable? texts = null) => (texts ?? TextTables.Default.English).Entries[medal switch
    {
        Medal.Gold => "records.gold",
        Medal.Silver => "records.silver",
        Medal.Bronze => "records.bronze",
        _ => "records.no_medal",
    }];

    /// <summary>"GOLD 00:54   SILVER 01:08   BRONZE 01:21", each in its colour; for a run's result
    /// (<paramref name="result"/>) only the medal earned keeps its colour, and a run that earned none says so.</summary>
    public static string MedalLine(LevelData data, RunKind kind, int index, Medal earned, string separator = "   ", bool result = false,
        TextTable? texts = null)
    {
        var parts = new string[3];
        int k = 0;
        for (var m = Medal.Gold; m >= Medal.Bronze; m--)
        {
            var color = !result || m == earned ? MedalColor(m) : NoMedalColor;
            parts[k++] = $"<color={Hex(color)}>{MedalName(m, texts)} {Whole(data.MedalTime(kind, index, m))}</color>";
        }
        string line = string.Join(separator, parts);
        return result && earned == Medal.None ? MedalName(Medal.None, texts) + separator + line : line;
    }

    /// <summary>"MINIBUS   E1 S0 B2   2027-01-04": the vehicle a record was set with, its engine, steering and brake
    /// levels, and the day (UTC).</summary>
    public static string SetBy(RunRecord record, TextTable? texts = null)
    {
        texts ??= TextTables.Default.English;
        return string.Format(CultureInfo.InvariantCulture, texts.Entries["records.set_by"],
            texts.Entries[VehicleTable.NameKey(record.Vehicle)], record.Engine, record.Steer, record.Brake, record.Date);
    }

    /// <summary>The name of mission point <paramref name="point"/> in a level or timed run.</summary>
    public static string PointName(RunKind kind, int point, TextTable? texts = null)
    {
        texts ??= TextTables.Default.English;
        return kind == RunKind.Timed
            ? string.Format(texts.Culture, texts.Entries["records.stop_n"], point + 1)
            : point == 0 ? texts.Entries["records.stop"] : string.Format(texts.Culture, texts.Entries["records.checkpoint_n"], point);
    }

    public static string Hex(Color c) => string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}",
        (int)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f), (int)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f), (int)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f));
}
