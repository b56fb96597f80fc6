using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace HillRoute.Platform.Settings;

/// <summary>
/// The settings file format: <c>{"version": 1, "ints": {...}, "floats": {...}}</c>.
/// Reading is strict: anything the writer would not have produced makes the whole file unusable, so the
/// caller keeps it aside instead of dropping part of it on the next write. A missing "ints" or "floats"
/// section is an empty one.
/// </summary>
internal static class SettingsFile
{
    public const int Version = 1;

    private static readonly JsonDocumentOptions s_readOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>Fills the two tables from the file's bytes, or returns false with the reason it is unusable
    /// (the tables are then left in an unspecified state).</summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, Dictionary<string, int> ints, Dictionary<string, float> floats, out string reason)
    {
        // Editors may add a byte-order mark; the JSON reader does not accept one.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        // The reader checks the UTF-8 of names and strings only when they are turned into text.
        if (!Utf8.IsValid(bytes.Span)) return Fail(out reason, "not valid UTF-8 text");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, s_readOptions); }
        catch (JsonException e)
        {
            reason = bytes.Length == 0 ? "the file is empty" : $"not valid JSON: {e.Message}";
            return false;
        }
        using (doc)
        {
            try { return TryRead(doc.RootElement, ints, floats, out reason); }
            catch (InvalidOperationException e)
            {
                // An escaped lone surrogate (\ud800) in a name cannot become a string.
                reason = $"a name is not valid text: {e.Message}";
                return false;
            }
        }
    }

    private static bool TryRead(JsonElement root, Dictionary<string, int> ints, Dictionary<string, float> floats, out string reason)
    {
        if (root.ValueKind != JsonValueKind.Object) return Fail(out reason, "the top level is not an object");
        bool sawVersion = false, sawInts = false, sawFloats = false;
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "version":
                    if (sawVersion) return Fail(out reason, "\"version\" appears twice");
                    sawVersion = true;
                    if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out int v) || v != Version)
                        return Fail(out reason, $"unsupported version {member.Value.GetRawText()} (expected {Version})");
                    break;
                case "ints":
                    if (sawInts) return Fail(out reason, "\"ints\" appears twice");
                    sawInts = true;
                    if (!TryReadInts(member.Value, ints, out reason)) return false;
                    break;
                case "floats":
                    if (sawFloats) return Fail(out reason, "\"floats\" appears twice");
                    sawFloats = true;
                    if (!TryReadFloats(member.Value, floats, out reason)) return false;
                    break;
                default:
                    return Fail(out reason, $"unknown member \"{member.Name}\"");
            }
        }
        if (!sawVersion) return Fail(out reason, "\"version\" is missing");
        foreach (var key in ints.Keys)
            if (floats.ContainsKey(key)) return Fail(out reason, $"key \"{key}\" is both an integer and a float");
        reason = "";
        return true;
    }

    private static bool TryReadInts(JsonElement section, Dictionary<string, int> into, out string reason)
    {
        if (section.ValueKind != JsonValueKind.Object) return Fail(out reason, "\"ints\" is not an object");
        foreach (var p in section.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                return Fail(out reason, $"ints.\"{p.Name}\" = {Short(p.Value)} is not a 32-bit integer");
            if (!into.TryAdd(p.Name, v)) return Fail(out reason, $"ints.\"{p.Name}\" appears twice");
        }
        reason = "";
        return true;
    }

    private static bool TryReadFloats(JsonElement section, Dictionary<string, float> into, out string reason)
    {
        if (section.ValueKind != JsonValueKind.Object) return Fail(out reason, "\"floats\" is not an object");
        foreach (var p in section.EnumerateObject())
        {
            // The reader turns numbers beyond the float range into infinities; those were never written.
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out float v) || !float.IsFinite(v))
                return Fail(out reason, $"floats.\"{p.Name}\" = {Short(p.Value)} is not a finite 32-bit float");
            if (!into.TryAdd(p.Name, v)) return Fail(out reason, $"floats.\"{p.Name}\" appears twice");
        }
        reason = "";
        return true;
    }

    private static string Short(JsonElement e)
    {
        var text = e.GetRawText();
        return text.Length <= 40 ? text : text[..40] + "…";
    }

    private static bool Fail(out string reason, string why)
    {
        reason = why;
        return false;
    }

    /// <summary>Writes both tables, keys in ordinal order so the file is stable and diffable, indented unless
    /// <paramref name="compact"/>. Floats use the shortest text that reads back to the same bits.</summary>
    public static void Serialize(ArrayBufferWriter<byte> buffer, Dictionary<string, int> ints, Dictionary<string, float> floats, List<string> scratch,
        bool compact = false)
    {
        buffer.ResetWrittenCount();
        using var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = !compact });
        w.WriteStartObject();
        w.WriteNumber("version", Version);
        w.WriteStartObject("ints");
        SortedKeys(ints.Keys, scratch);
        foreach (var k in scratch) w.WriteNumber(k, ints[k]);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        SortedKeys(floats.Keys, scratch);
        foreach (var k in scratch)
        {
            w.WritePropertyName(k);
            w.WriteRawValue(floats[k].ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        buffer.Write("\n"u8);
    }

    private static void SortedKeys(IEnumerable<string> keys, List<string> into)
    {
        into.Clear();
        into.AddRange(keys);
        into.Sort(StringComparer.Ordinal);
    }

    /// <summary>Replaces the file atomically (see <see cref="AtomicFile"/>).</summary>
    public static bool WriteAtomically(string path, ReadOnlySpan<byte> content) => AtomicFile.Write(path, content);
}
