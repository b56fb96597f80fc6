using System.Globalization;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Settings;

/// <summary>What <see cref="KeptFile.Load"/> found.</summary>
public enum KeptFileLoad
{
    /// <summary>The file was read and its content accepted.</summary>
    Loaded,
    /// <summary>There is no file yet; the first save makes one.</summary>
    Missing,
    /// <summary>The file was unusable and was moved aside; the first save makes a new one.</summary>
    KeptAside,
    /// <summary>The path must not be written (a folder, a special file, an unreadable file, a bad file that
    /// could not be moved aside): the content stays in memory for the run.</summary>
    Disabled,
}

/// <summary>
/// One file of the player's data, read strictly and written atomically: the machinery behind the stored
/// settings, for any format whose reader says whether the bytes are usable.
/// <para>
/// Loading removes temporary files of writes by processes no longer running, refuses folders, pipes, devices
/// and sockets (told apart before anything opens them), reads at most <see cref="MaxBytes"/>, and moves a file
/// the reader refuses aside as <c>&lt;file&gt;.corrupt-&lt;UTC time&gt;</c>. Saving goes through
/// <see cref="AtomicFile"/> (an exclusive temporary file beside the file, flushed, renamed over it, the folder
/// flushed; a link is written through); a failed write is logged once until a write succeeds again.
/// </para>
/// All calls come from one thread.
/// </summary>
public sealed class KeptFile
{
    private readonly EngineLog _log;
    private readonly string _noun;
    private readonly string _fallback;
    private bool _writeFailing;
    private bool _syncFailing;

    /// <param name="path">The file.</param>
    /// <param name="noun">What the file holds, in log lines ("settings").</param>
    /// <param name="fallback">What the program goes on with when the file is unusable ("default settings").</param>
    public KeptFile(string path, EngineLog log, string noun, string fallback, int maxBytes)
    {
        Path = path;
        _log = log;
        _noun = noun;
        _fallback = fallback;
        MaxBytes = maxBytes;
    }

    public string Path { get; }
    public int MaxBytes { get; }

    /// <summary>True while saves go to <see cref="Path"/>; false after <see cref="KeptFileLoad.Disabled"/>.</summary>
    public bool IsPersistent { get; private set; } = true;

    /// <summary>True from a failed write until the next successful one.</summary>
    public bool LastWriteFailed => _writeFailing;

    private string Capital => _noun.Length == 0 ? _noun : char.ToUpperInvariant(_noun[0]) + _noun[1..];

    /// <summary>Reads the file and hands its bytes to <paramref name="accept"/>, which returns null when it took
    /// them, or the reason they are unusable (the caller then drops whatever it had read).</summary>
    public KeptFileLoad Load(Func<ReadOnlyMemory<byte>, string?> accept)
    {
        RemoveLeftovers();
        switch (FileChecks.Kind(Path))
        {
            case PathKind.Missing:
                _log.Info($"No {_noun} file at {Path}; starting with {_fallback}.");
                return KeptFileLoad.Missing;
            case PathKind.Folder:
                return Disable($"{Capital} path {Path} is a folder, not a file; {_noun} are kept in memory for this run.");
            case PathKind.Special:
                // A FIFO would block the start; a device must never be renamed or replaced.
                return Disable($"{Capital} path {Path} is not a regular file (a pipe, device or socket); it is left alone and {_noun} are kept in memory for this run.");
        }

        ReadOnlyMemory<byte> bytes;
        try
        {
            if (!TryReadCapped(Path, MaxBytes, out bytes))
                return MoveAside($"it is larger than {MaxBytes / 1024} KB");
        }
        catch (Exception e)
        {
            // Unreadable is not the same as bad: the file may be fine, so it must not be replaced.
            return Disable($"{Capital} file {Path} could not be read ({e.Message}); {_noun} are kept in memory for this run.");
        }

        string? reason = accept(bytes);
        return reason is null ? KeptFileLoad.Loaded : MoveAside(reason);
    }

    /// <summary>Replaces the file with <paramref name="content"/>; false (logged once per run of failures) when
    /// the write failed. Nothing is written once the file is <see cref="KeptFileLoad.Disabled"/>.</summary>
    public bool Save(ReadOnlySpan<byte> content)
    {
        if (!IsPersistent) return false;
        try
        {
            bool durable = AtomicFile.Write(Path, content);
            if (!durable && !_syncFailing) _log.Debug($"The folder of {Path} could not be flushed after a save.");
            _syncFailing = !durable;
        }
        // One line per run of failures: a full disk would otherwise log on every change.
        catch (Exception e) { return Failed(e); }
        if (_writeFailing)
        {
            _writeFailing = false;
            _log.Info($"{Capital} saved to {Path} again.");
        }
        return true;
    }

    /// <summary>
    /// Replaces the file as <see cref="Save(ReadOnlySpan{byte})"/> does, holding an exclusive lock on
    /// <c>&lt;file&gt;.lock</c> from reading what is there to the rename, so that another process saving the
    /// same way in between waits: <paramref name="compose"/> gets the file's bytes as they are now (null when
    /// there is no regular file or it is larger than <see cref="MaxBytes"/>) and returns what to write. A file
    /// that cannot be read, or a lock held by another for over two seconds, fails the save as a failed write.
    /// </summary>
    public bool Save(Func<ReadOnlyMemory<byte>?, ReadOnlyMemory<byte>> compose)
    {
        if (!IsPersistent) return false;
        FileLock? saveLock = null;
        ReadOnlyMemory<byte> content;
        try
        {
            saveLock = FileLock.ForSave(Path, _log.Debug);
            ReadOnlyMemory<byte>? current = null;
            if (FileChecks.Kind(Path) == PathKind.RegularFile && TryReadCapped(Path, MaxBytes, out var bytes)) current = bytes;
            content = compose(current);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveLock?.Dispose();
            return Failed(e);
        }
        try { return Save(content.Span); }
        finally { saveLock?.Dispose(); }
    }

    private bool Failed(Exception e)
    {
        if (!_writeFailing)
            _log.Warning($"Could not save {_noun} to {Path} ({e.Message}); the game goes on with the values in memory and retries on the next change.");
        _writeFailing = true;
        return false;
    }

    private void RemoveLeftovers()
    {
        try { AtomicFile.RemoveStaleTemporaries(Path, _log); }
        catch (Exception e) { _log.Debug($"Leftover {_noun} files were not looked for ({e.Message})."); }
    }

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

    private KeptFileLoad MoveAside(string reason)
    {
        var (kept, aside, error) = KeepAside(Path);
        if (kept)
        {
            _log.Warning($"{Capital} file {Path} is unusable ({reason}); it was kept as {aside} and the game starts with {_fallback}.");
            return KeptFileLoad.KeptAside;
        }
        return Disable(error is null
            ? $"{Capital} file {Path} is unusable ({reason}) and no free name was found to keep it aside; the game starts with {_fallback}, kept in memory for this run."
            : $"{Capital} file {Path} is unusable ({reason}) and could not be moved to {aside} ({error}); the game starts with {_fallback}, kept in memory for this run.");
    }

    /// <summary>Moves an unusable file to <c>&lt;file&gt;.corrupt-&lt;UTC time&gt;</c> (a further <c>-n</c> when taken) in
    /// its folder; for a link, the file it names, so the link stays and the next save writes through it.
    /// Returns whether it moved, the name tried last, and the error when the move failed.</summary>
    internal static (bool Kept, string Aside, string? Error) KeepAside(string linkOrFile)
    {
        string path;
        try { path = FileChecks.FinalTarget(System.IO.Path.GetFullPath(linkOrFile)); }
        catch (IOException) { path = linkOrFile; }
        var stem = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        string aside = stem;
        for (int n = 0; n < 100; n++)
        {
            aside = n == 0 ? stem : $"{stem}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return (true, aside, null);
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken between the check and the move; try the next name.
            }
            catch (Exception e)
            {
                return (false, aside, e.Message);
            }
        }
        return (false, aside, null);
    }

    private KeptFileLoad Disable(string message)
    {
        IsPersistent = false;
        _log.Warning(message);
        return KeptFileLoad.Disabled;
    }
}
