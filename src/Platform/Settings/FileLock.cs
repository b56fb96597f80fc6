using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace HillRoute.Platform.Settings;

/// <summary>
/// An advisory lock on a file (flock: between open files, so also between two handles of one process),
/// shared or exclusive, released when disposed or when the process ends however it ends. On Linux the file
/// is opened without following a symbolic link, so a link planted under its name makes nothing elsewhere.
/// </summary>
internal sealed class FileLock : IDisposable
{
    private const int LockShared = 1, LockExclusive = 2, LockNonBlocking = 4;
    private const int ELoop = 40;
    private readonly string _path;
    private readonly SafeFileHandle? _handle;
    private FileStream? _portable;

    private FileLock(string path, SafeFileHandle? handle)
    {
        _path = path;
        _handle = handle;
    }

    /// <summary>Opens (creating it when missing) the lock file <paramref name="path"/>; throws
    /// <see cref="IOException"/> when it cannot be opened, also when the name is a symbolic link.</summary>
    public static FileLock Open(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileLock(path, null);
        // O_RDWR | O_CREAT | O_NOFOLLOW | O_CLOEXEC; O_NOFOLLOW's value differs between the Arm and x86 ABIs.
        int noFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
        int fd = open(path, 0x2 | 0x40 | noFollow | 0x80000, Convert.ToInt32("600", 8));
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno == ELoop
                ? $"{path} is a symbolic link; a lock file is never opened through one"
                : $"{path} could not be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        return new FileLock(path, new SafeFileHandle(fd, ownsHandle: true));
    }

    /// <summary>Takes the lock without waiting (a held lock of this handle is converted); false when another holds it.</summary>
    public bool TryLock(bool exclusive)
    {
        if (_handle is null) return TryLockPortable(exclusive);
        int op = (exclusive ? LockExclusive : LockShared) | LockNonBlocking;
        while (true)
        {
            if (flock((int)_handle.DangerousGetHandle(), op) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 4 /* EINTR */) continue;
            if (errno == 11 /* EWOULDBLOCK */) return false;
            throw new IOException($"{_path} could not be locked ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
    }

    /// <summary>Takes the lock, waiting up to <paramref name="patience"/>; false when another still holds it.</summary>
    public bool Lock(bool exclusive, TimeSpan patience)
    {
        long until = Environment.TickCount64 + (long)patience.TotalMilliseconds;
        while (!TryLock(exclusive))
        {
            if (Environment.TickCount64 > until) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    // Elsewhere the runtime's own file sharing is an advisory lock as well: None exclusive, Read shared.
    private bool TryLockPortable(bool exclusive)
    {
        _portable?.Dispose();
        _portable = null;
        try
        {
            _portable = new FileStream(_path, FileMode.OpenOrCreate, FileAccess.ReadWrite, exclusive ? FileShare.None : FileShare.ReadWrite);
            return true;
        }
        catch (IOException) when (File.Exists(_path))
        {
            return false;
        }
    }

    /// <summary>Longest a save waits for another process's save lock.</summary>
    public static readonly TimeSpan SavePatience = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The exclusive lock on <c>&lt;file&gt;.lock</c> that a save of <paramref name="file"/> holds, or null where
    /// no lock file can be made (a link planted under its name, a folder that refuses it; told to
    /// <paramref name="debug"/>): the write then goes ahead alone and reports its own failure. Throws when
    /// another process holds the lock for longer than a save takes.
    /// </summary>
    public static FileLock? ForSave(string file, Action<string> debug)
    {
        FileLock saveLock;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
            saveLock = Open(file + ".lock");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            debug($"Saving without the lock: {e.Message}.");
            return null;
        }
        if (saveLock.Lock(exclusive: true, SavePatience)) return saveLock;
        saveLock.Dispose();
        throw new IOException($"another process has held {file}.lock for over {SavePatience.TotalSeconds:0} s");
    }

    public void Dispose()
    {
        _handle?.Dispose();
        _portable?.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}
