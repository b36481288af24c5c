using System.Runtime.InteropServices;

namespace StandardAssets;

/// <summary>
/// The two POSIX facts the save file needs that .NET does not expose: what kind of file a path names (so a FIFO
/// or a device is refused instead of blocking the game), and a sync of a directory (so a rename survives a power
/// cut). Where the C library is not there to ask, the answers are "unknown" and "not synced".
/// </summary>
internal static class UnixFile
{
    public enum Kind { Missing, Regular, Directory, Other, Unknown }

    private const int ModeTypeMask = 0xF000, ModeRegular = 0x8000, ModeDirectory = 0x4000;
    private const int ENOENT = 2, ENOTDIR = 20;
    private const int O_RDONLY = 0, O_CLOEXEC = 0x80000;

    // arm64 numbers O_DIRECTORY apart from the other architectures (there 0x10000 means O_DIRECT).
    private static readonly int O_DIRECTORY = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x4000 : 0x10000;

    /// <summary>The kind of file at <paramref name="path"/>, following symbolic links.</summary>
    public static Kind KindOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return Kind.Unknown;
        // st_mode sits at a different offset in each architecture's struct stat.
        int modeOffset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => 16,
            _ => -1,
        };
        if (modeOffset < 0) return Kind.Unknown;
        var buffer = new byte[256];
        try
        {
            if (Stat(path, buffer) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                return errno is ENOENT or ENOTDIR ? Kind.Missing : Kind.Unknown;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Unknown;
        }
        int mode = BitConverter.ToInt32(buffer, modeOffset) & ModeTypeMask;
        return mode switch
        {
            ModeRegular => Kind.Regular,
            ModeDirectory => Kind.Directory,
            _ => Kind.Other,
        };
    }

    /// <summary>Flushes the directory's entries to the disk; false where that cannot be done.</summary>
    public static bool SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            int fd = Open(dir, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
            if (fd < 0) return false;
            bool ok = Fsync(fd) == 0;
            Close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

#pragma warning disable SYSLIB1054 // plain DllImport keeps this free of generated interop code
    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
#pragma warning restore SYSLIB1054
}
