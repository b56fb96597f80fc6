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
        IsRegularFile(path) && TryReadCapped(path, cap, out var bytes) ? bytes.ToArray() : null;

    /// <summary>Reads at most <paramref name="cap"/> bytes; false (nothing kept) when the file holds more.</summary>
    internal static bool TryReadCapped(string path, int cap, out ReadOnlyMemory<byte> bytes)
    {
        bytes = default;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        long hint = fs.Length;
        if (hint > cap) return false;
        var buffer = new byte[(int)hint + 1];
        int n = 0;
        while (true)
        {
            if (n == buffer.Length)
            {
                // The file grew while being read.
                if (buffer.Length > cap) return false;
                Array.Resize(ref buffer, (int)Math.Min(cap + 1L, buffer.Length * 2L));
            }
            int read = fs.Read(buffer, n, buffer.Length - n);
            if (read == 0) break;
            n += read;
        }
        if (n > cap) return false;
        bytes = buffer.AsMemory(0, n);
        return true;
    }

    /// <summary>Replaces the file atomically (a temporary file in the same folder, flushed, renamed over it).</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> content) => AtomicFile.Write(path, content);
}
