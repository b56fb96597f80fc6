using System.Runtime.InteropServices;

namespace HillRoute.Platform.Settings;

/// <summary>What a path names, as far as the settings care.</summary>
internal enum PathKind
{
    Missing,
    RegularFile,
    Folder,
    /// <summary>A FIFO, device or socket: never opened, renamed or replaced.</summary>
    Special,
}

/// <summary>What <see cref="FileChecks.Stamp"/> sees of a file: equal stamps mean the same content.</summary>
internal readonly record struct FileStamp(long Size, long Modified, long ModifiedNs, long Changed, long ChangedNs);

/// <summary>File-system checks the settings need beyond System.IO: the kind of a path without opening it
/// (opening a FIFO for reading blocks until someone writes to it) and flushing a folder after a rename.</summary>
internal static class FileChecks
{
    private const int TypeMask = 0xF000, RegularType = 0x8000, FolderType = 0x4000;

    /// <summary>The kind of <paramref name="path"/>, following symbolic links.</summary>
    public static PathKind Kind(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                if (Stat(path, out int mode) is { } found)
                {
                    if (!found) return PathKind.Missing;
                    return (mode & TypeMask) switch
                    {
                        RegularType => PathKind.RegularFile,
                        FolderType => PathKind.Folder,
                        _ => PathKind.Special,
                    };
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to what System.IO can tell.
            }
        }
        if (Directory.Exists(path)) return PathKind.Folder;
        return File.Exists(path) ? PathKind.RegularFile : PathKind.Missing;
    }

    /// <summary>Flushes a folder's entries to the device, so a rename in it survives a power cut.
    /// Returns false when the folder could not be flushed (the rename itself has happened).</summary>
    public static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return true; // a rename there is flushed with the file
        int fd = open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return false;
        try { return fsync(fd) == 0; }
        finally { close(fd); }
    }

    /// <summary>Whether anything, a dangling symbolic link included, has the name <paramref name="path"/>.</summary>
    public static bool NameTaken(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                var record = new byte[RecordBytes];
                if (SystemNative_LStat(path, record) == 0) return true;
                if (Marshal.GetLastPInvokeError() is 2 or 20) return false;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget != null || Directory.Exists(path);
    }

    /// <summary>The file a path finally names: the path itself, or the end of its chain of symbolic links
    /// (which may not exist). Relative link targets are taken from the link's folder.</summary>
    public static string FinalTarget(string fullPath)
    {
        var current = fullPath;
        for (int hops = 0; hops < 40; hops++)
        {
            var target = new FileInfo(current).LinkTarget;
            if (target is null) return current;
            current = Path.GetFullPath(target, Path.GetDirectoryName(current) ?? "/");
        }
        throw new IOException($"{fullPath} is a chain of more than 40 symbolic links.");
    }

    /// <summary>Size and change times of a file (following links), to tell whether another process replaced
    /// it; null when it cannot be seen. <paramref name="record"/> is the caller's scratch, so a poll allocates nothing.</summary>
    public static FileStamp? Stamp(string path, byte[] record)
    {
        if (OperatingSystem.IsWindows()) return PortableStamp(path);
        try
        {
            if (SystemNative_Stat(path, record) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return PortableStamp(path); }
        // FileStatus: flags, mode, uid, gid (32-bit), then size, atime, atime ns, mtime, mtime ns, ctime, ctime ns (64-bit).
        return new FileStamp(BitConverter.ToInt64(record, 16), BitConverter.ToInt64(record, 40), BitConverter.ToInt64(record, 48),
            BitConverter.ToInt64(record, 56), BitConverter.ToInt64(record, 64));
    }

    private static FileStamp? PortableStamp(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        return new FileStamp(info.Length, info.LastWriteTimeUtc.Ticks, 0, info.CreationTimeUtc.Ticks, 0);
    }

    public const int RecordBytes = 512;

    // The runtime's own stat wrapper: its record starts with two 32-bit fields, flags and the raw st_mode.
    // Null when the call failed for a reason other than a missing path.
    private static bool? Stat(string path, out int mode)
    {
        var record = new byte[RecordBytes];
        int result = SystemNative_Stat(path, record);
        mode = BitConverter.ToInt32(record, 4);
        if (result == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        return errno is 2 /* ENOENT */ or 20 /* ENOTDIR */ ? false : null;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int SystemNative_Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] output);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    private static extern int SystemNative_LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] output);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
