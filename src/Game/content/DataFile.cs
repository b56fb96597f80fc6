using System.Text.Json;
using System.Text.Json.Serialization;

namespace HillRoute.Game.Content;

/// <summary>How the game reads its data files (levels, vehicles, adverts, the cab): System.Text.Json, strict —
/// unknown members, missing members and nulls where none belong are refused — and errors that name the entry.</summary>
internal static class DataFile
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Reads <paramref name="json"/> as <typeparamref name="T"/>; a syntax or shape error becomes
    /// <paramref name="fail"/>'s exception, its message "SOURCE at ENTRY: what is wrong"; a file holding nothing
    /// fails with <paramref name="whenEmpty"/>.</summary>
    public static T Read<T>(string json, string source, Func<string, Exception> fail, string whenEmpty = "the file is empty",
        JsonSerializerOptions? options = null) where T : class
    {
        T? model;
        try
        {
            model = JsonSerializer.Deserialize<T>(json, options ?? Options);
        }
        catch (JsonException e)
        {
            string at = string.IsNullOrEmpty(e.Path) ? "" : " at " + e.Path.TrimStart('$', '.');
            int cut = e.Message.IndexOf(" Path:", StringComparison.Ordinal);
            throw fail($"{source}{at}: {(cut > 0 ? e.Message[..cut] : e.Message)}");
        }
        return model ?? throw fail($"{source}: {whenEmpty}");
    }

    /// <summary>The text of an embedded resource of the game, or <paramref name="fail"/>'s exception when it is missing.</summary>
    public static string Embedded(string logicalName, Func<string, Exception> fail)
    {
        using var stream = typeof(DataFile).Assembly.GetManifestResourceStream(logicalName)
            ?? throw fail($"{logicalName["HillRoute.Game.".Length..]} is missing from the game's resources");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
