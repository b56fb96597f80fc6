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

    // The runtime's own stat wrapper: its record starts with two 32-bit fields, flags and the raw st_mode.
    // Null when the call failed for a reason other than a missing path.
    private static bool? Stat(string path, out int mode)
    {
        var record = new byte[512];
        int result = SystemNative_Stat(path, record);
        mode = BitConverter.ToInt32(record, 4);
        if (result == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        return errno is 2 /* ENOENT */ or 20 /* ENOTDIR */ ? false : null;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int SystemNative_Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] output);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
