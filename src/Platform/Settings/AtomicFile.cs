using System.Globalization;
using System.Security.Cryptography;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Settings;

/// <summary>
/// Replaces small files so that a crash at any moment leaves either the old or the new content: the bytes go
/// to a new temporary file beside the target, are flushed to the device, and the temporary file is renamed
/// over the target; then the folder is flushed so the rename survives a power cut.
/// <para>
/// No link is followed by accident: the temporary file has an unpredictable name
/// (<c>&lt;file&gt;.&lt;pid&gt;-&lt;random&gt;.tmp</c>) and is created exclusively, so a name planted
/// there (a file or a link, dangling or not) is never opened; another name is drawn. A target that is itself a
/// symbolic link is written through: the link stays and the file it names is replaced, with the temporary
/// file in that file's folder. Only the target's own folder is created when missing, never a link target's.
/// </para>
/// </summary>
public static class AtomicFile
{
    private const int NameAttempts = 16;

    /// <summary>A test's hook, called with the temporary file once it is written and flushed, before it is
    /// renamed over the target: an exception thrown there is a write that failed at that moment. It holds for the
    /// flow of control that set it (the test and the tasks it starts), not for tests running beside it.</summary>
    internal static Action<string>? BeforeRename
    {
        get => s_beforeRename.Value;
        set => s_beforeRename.Value = value;
    }

    private static readonly AsyncLocal<Action<string>?> s_beforeRename = new();

    /// <summary>Replaces <paramref name="path"/> with <paramref name="content"/>. Throws what the file system
    /// reports (a full disk, a read-only or removed folder) with nothing changed but a temporary file removed.</summary>
    /// <returns>False when the folder could not be flushed after the rename (the new content is in place but a
    /// power cut could still undo the rename).</returns>
    public static bool Write(string path, ReadOnlySpan<byte> content) => Write(path, content, RandomSuffix);

    /// <param name="nextSuffix">Draws the random part of a temporary name (tests plant files under the names it gives).</param>
    internal static bool Write(string path, ReadOnlySpan<byte> content, Func<string> nextSuffix)
    {
        var full = Path.GetFullPath(path);
        var target = FileChecks.FinalTarget(full);
        var dir = Path.GetDirectoryName(target);
        // The file's own folder may be made; a link's target folder belongs to whoever made the link.
        if (target == full && !string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = CreateTemporary(target, nextSuffix, out var stream);
        try
        {
            using (stream)
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch { /* the original error is the one worth reporting */ }
            throw;
        }
        return string.IsNullOrEmpty(dir) || FileChecks.SyncFolder(dir);
    }

    private static string CreateTemporary(string target, Func<string> nextSuffix, out FileStream stream)
    {
        for (int attempt = 1; ; attempt++)
        {
            var temp = $"{target}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{nextSuffix()}.tmp";
            try
            {
                // O_CREAT | O_EXCL: fails on any name already there, a symbolic link included, without following it.
                stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                return temp;
            }
            catch (IOException) when (attempt < NameAttempts && FileChecks.NameTaken(temp))
            {
                // Someone else's name: draw another.
            }
        }
    }

    private static string RandomSuffix() => RandomNumberGenerator.GetHexString(16, lowercase: true);

    /// <summary>Deletes temporary files that writes of processes no longer running left beside
    /// <paramref name="path"/> (and beside the file a link there names): only regular files named
    /// <c>&lt;file&gt;.&lt;pid&gt;.tmp</c> or <c>&lt;file&gt;.&lt;pid&gt;-&lt;random&gt;.tmp</c> in its folder.
    /// Returns how many were removed; failures are left for the next start.</summary>
    public static int RemoveStaleTemporaries(string path, EngineLog log) => RemoveStaleTemporaries(path, ProcessRunning, log);

    internal static int RemoveStaleTemporaries(string path, Func<int, bool> isRunning, EngineLog log)
    {
        var full = Path.GetFullPath(path);
        int removed = RemoveStaleIn(full, isRunning, log);
        string target;
        try { target = FileChecks.FinalTarget(full); }
        catch (IOException) { target = full; }
        if (target != full) removed += RemoveStaleIn(target, isRunning, log);
        return removed;
    }

    private static int RemoveStaleIn(string fullPath, Func<int, bool> isRunning, EngineLog log)
    {
        var dir = Path.GetDirectoryName(fullPath);
        var prefix = Path.GetFileName(fullPath) + ".";
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return 0;
        int removed = 0;
        try
        {
            foreach (var candidate in Directory.EnumerateFiles(dir, prefix + "*.tmp", SearchOption.TopDirectoryOnly))
            {
                var name = Path.GetFileName(candidate);
                var middle = name.AsSpan(prefix.Length, name.Length - prefix.Length - ".tmp".Length);
                if (!IsWriterName(middle, out int pid) || isRunning(pid)) continue;
                if (FileChecks.Kind(candidate) != PathKind.RegularFile || new FileInfo(candidate).LinkTarget != null) continue;
                try
                {
                    File.Delete(candidate);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Debug($"Could not remove the leftover file {candidate} ({e.Message}).");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Debug($"Could not look for leftover files in {dir} ({e.Message}).");
        }
        if (removed > 0) log.Info($"Removed {removed} temporary file(s) left by earlier runs beside {fullPath}.");
        return removed;
    }

    // "<pid>" (older writers) or "<pid>-<16 hex digits>".
    private static bool IsWriterName(ReadOnlySpan<char> middle, out int pid)
    {
        pid = 0;
        int dash = middle.IndexOf('-');
        var digits = dash < 0 ? middle : middle[..dash];
        if (dash >= 0)
        {
            var random = middle[(dash + 1)..];
            if (random.Length != 16) return false;
            foreach (char c in random)
                if (!char.IsAsciiHexDigitLower(c)) return false;
        }
        if (digits.Length is 0 or > 10) return false;
        foreach (char c in digits)
            if (c is < '0' or > '9') return false;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out pid) && pid > 0;
    }

    /// <summary>Whether a process with this id is running (a process that cannot be inspected counts as running).</summary>
    internal static bool ProcessRunning(int pid)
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
