using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;
using HillRoute.Platform.Core;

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

    /// <summary>Writes both tables, keys in ordinal order so the file is stable and diffable.
    /// Floats use the shortest text that reads back to the same bits.</summary>
    public static void Serialize(ArrayBufferWriter<byte> buffer, Dictionary<string, int> ints, Dictionary<string, float> floats, List<string> scratch)
    {
        buffer.ResetWrittenCount();
        using var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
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

    /// <summary>Replaces the file atomically (see <see cref="KeptFile.WriteAtomically"/>).</summary>
    public static bool WriteAtomically(string path, ReadOnlySpan<byte> content) => KeptFile.WriteAtomically(path, content);

    /// <summary>The temporary file of a write by process <paramref name="pid"/>. One name per process: two
    /// running copies of the game never rename each other's half-written file.</summary>
    public static string TemporaryPath(string fullPath, int pid) => $"{fullPath}.{pid}.tmp";

    /// <summary>Deletes temporary files that writes of processes no longer running left beside
    /// <paramref name="fullPath"/>: only regular files named <c>&lt;file&gt;.&lt;pid&gt;.tmp</c> in its folder.
    /// Returns how many were removed; failures are left for the next start.</summary>
    public static int RemoveStaleTemporaries(string fullPath, Func<int, bool> isRunning, EngineLog log)
    {
        var dir = System.IO.Path.GetDirectoryName(fullPath);
        var prefix = System.IO.Path.GetFileName(fullPath) + ".";
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return 0;
        int removed = 0;
        try
        {
            foreach (var candidate in Directory.EnumerateFiles(dir, prefix + "*.tmp", SearchOption.TopDirectoryOnly))
            {
                var name = System.IO.Path.GetFileName(candidate);
                var digits = name.AsSpan(prefix.Length, name.Length - prefix.Length - ".tmp".Length);
                if (!IsPid(digits, out int pid) || isRunning(pid)) continue;
                if (FileChecks.Kind(candidate) != PathKind.RegularFile) continue;
                try
                {
                    File.Delete(candidate);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Debug($"Could not remove the leftover settings file {candidate} ({e.Message}).");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Debug($"Could not look for leftover settings files in {dir} ({e.Message}).");
        }
        if (removed > 0) log.Info($"Removed {removed} temporary settings file(s) left by earlier runs beside {fullPath}.");
        return removed;
    }

    private static bool IsPid(ReadOnlySpan<char> digits, out int pid)
    {
        pid = 0;
        if (digits.Length is 0 or > 10) return false;
        foreach (char c in digits)
            if (c is < '0' or > '9') return false;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out pid) && pid > 0;
    }

    /// <summary>Whether a process with this id is running (a process that cannot be inspected counts as running).</summary>
    public static bool ProcessRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (Exception) { return true; }
    }
}
