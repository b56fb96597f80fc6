using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using HillRoute.Game.Content;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Frontend;

/// <summary>The failure of the cab file, naming the entry at fault.</summary>
public sealed class CabDataException(string message) : Exception(message);

/// <summary>One pane of the mirrors as the cab file writes it.</summary>
public sealed record CabMirrorPane(string Name, float AnchorX, float[] Screen, float[] Source);

/// <summary>How the mirrors are drawn at one quality level: frames between pictures (0: no mirrors), the
/// picture's height in pixels and how far it reaches.</summary>
public sealed record CabMirrorQuality(int RedrawFrames, int PixelHeight, float FarClip);

/// <summary>
/// The mirrors of the driver's-seat view, read from the embedded data/cab.json and checked whole: the
/// picture (field of view, aspect, reach, where it looks from), its panes on the screen, and its cost by quality level.
/// </summary>
public sealed record CabMirrorSettings(
    float FieldOfView, float Aspect, float Lift, float PitchDown,
    IReadOnlyList<MirrorPane> Panes, IReadOnlyList<CabMirrorQuality> Quality)
{
    public const int Version = 1;
    /// <summary>Quality levels the file describes, Very Low (0) to Ultra (5).</summary>
    public const int QualityLevels = 6;

    private static readonly Lazy<CabMirrorSettings> s_default = new(() => Parse(ReadEmbedded(), "cab.json"));

    /// <summary>The game's cab file, read and checked once.</summary>
    public static CabMirrorSettings Default => s_default.Value;

    /// <summary>The mirrors at quality level <paramref name="level"/> (clamped to the table).</summary>
    public CabMirrorQuality At(int level) => Quality[Math.Clamp(level, 0, Quality.Count - 1)];

    private sealed record FileModel(int Version, MirrorModel Mirror);

    private sealed record MirrorModel(float FieldOfView, float Aspect, float Lift, float PitchDown,
        CabMirrorPane[] Panes, CabMirrorQuality[] Quality);

    /// <summary>Reads and checks a cab file; <paramref name="source"/> names it in errors.</summary>
    public static CabMirrorSettings Parse(string json, string source)
    {
        var file = DataFile.Read<FileModel>(json, source, m => new CabDataException(m), "the file holds nothing");
        if (file.Version != Version) throw new CabDataException($"{source}: version is {file.Version}, expected {Version}");
        MirrorModel m = file.Mirror;

        void Fail(string entry, string problem) => throw new CabDataException($"{source}: mirror.{entry} {problem}");
        static bool In(float v, float min, float max) => float.IsFinite(v) && v >= min && v <= max;

        if (!In(m.FieldOfView, 5f, 90f)) Fail("fieldOfView", "must be 5 to 90 degrees");
        if (!In(m.Aspect, 1f, 8f)) Fail("aspect", "must be 1 to 8");
        if (!In(m.Lift, -1f, 1f)) Fail("lift", "must be -1 to 1 units");
        if (!In(m.PitchDown, -30f, 30f)) Fail("pitchDown", "must be -30 to 30 degrees");
        if (m.Panes.Length == 0) Fail("panes", "is empty");
        var panes = new MirrorPane[m.Panes.Length];
        for (int i = 0; i < panes.Length; i++)
        {
            var p = m.Panes[i];
            string at = $"panes[{i}]";
            if (p is null) { Fail(at, "is empty"); break; }
            if (p.AnchorX is not (0f or 0.5f or 1f)) Fail(at + ".anchorX", "must be 0, 0.5 or 1");
            if (p.Screen is not { Length: 4 } s || !Array.TrueForAll(s, v => In(v, -2000f, 2000f)) || s[2] < 8f || s[3] < 8f)
            { Fail(at + ".screen", "needs x, y, width, height with a width and height of at least 8"); break; }
            if (p.Source is not { Length: 4 } u || !Array.TrueForAll(u, v => In(v, 0f, 1f)) || u[2] <= 0f || u[3] <= 0f ||
                u[0] + u[2] > 1.0001f || u[1] + u[3] > 1.0001f)
            { Fail(at + ".source", "needs x, y, width, height within 0..1 of the picture"); break; }
            float screenShape = s[2] / s[3], sourceShape = u[2] * m.Aspect / u[3];
            if (MathF.Abs(screenShape / sourceShape - 1f) > 0.05f)
                Fail(at + ".source", string.Format(CultureInfo.InvariantCulture,
                    "is {0:0.##} wide for 1 high on the picture, the screen pane {1:0.##}: the picture would be stretched", sourceShape, screenShape));
            panes[i] = new MirrorPane(new Rect(s[0], s[1], s[2], s[3]), new Rect(u[0], u[1], u[2], u[3]), p.AnchorX);
        }
        if (m.Quality.Length != QualityLevels) Fail("quality", $"has {m.Quality.Length} entries; there are {QualityLevels} quality levels");
        for (int i = 0; i < m.Quality.Length; i++)
        {
            var q = m.Quality[i];
            if (q is null) { Fail($"quality[{i}]", "is empty"); break; }
            if (q.RedrawFrames is < 0 or > 60) Fail($"quality[{i}].redrawFrames", "must be 0 (no mirrors) to 60");
            if (q.RedrawFrames > 0 && q.PixelHeight is < 16 or > 1024) Fail($"quality[{i}].pixelHeight", "must be 16 to 1024 pixels");
            if (q.RedrawFrames > 0 && !In(q.FarClip, 10f, 2000f)) Fail($"quality[{i}].farClip", "must be 10 to 2000 units");
        }
        return new CabMirrorSettings(m.FieldOfView, m.Aspect, m.Lift, m.PitchDown, panes, m.Quality);
    }

    private static string ReadEmbedded() => DataFile.Embedded("HillRoute.Game.cab.json", m => new CabDataException(m));
}
