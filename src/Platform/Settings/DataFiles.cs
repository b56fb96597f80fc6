namespace HillRoute.Platform.Settings;

/// <summary>Small data files kept beside the settings (the game's own files): read with a size cap, regular files only,
/// written atomically like the settings file.</summary>
public static class DataFiles
{
    /// <summary>True when <paramref name="path"/> is a regular file (a folder, pipe, device or socket is not).</summary>
    public static bool IsRegularFile(string path) => FileChecks.Kind(path) == PathKind.RegularFile;

    /// <summary>The file's bytes; null when it is not a regular file or holds more than <paramref name="cap"/> bytes.
    /// Read errors throw (IOException, UnauthorizedAccessException).</summary>
    public static byte[]? ReadCapped(string path, int cap) =>
        IsRegularFile(path) && KeptFile.TryReadCapped(path, cap, out var bytes) ? bytes.ToArray() : null;

    /// <summary>Replaces the file atomically (a temporary file in the same folder, flushed, renamed over it).</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> content) => AtomicFile.Write(path, content);
}
