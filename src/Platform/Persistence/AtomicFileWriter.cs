using System.Runtime.InteropServices;
using System.Text;

namespace Platform;

/// <summary>What <see cref="AtomicFileWriter.Write"/> did.</summary>
public enum AtomicWriteOutcome
{
    Written,
    /// <summary>The file already held exactly these bytes: nothing was written, nothing flushed.</summary>
    Unchanged,
    /// <summary>Nothing replaced; the error says why. Any temporary file is gone.</summary>
    Failed,
    /// <summary>Not a case this writer takes (another system, no file yet, a dangling link): nothing was done.</summary>
    NotHandled,
}

/// <summary>
/// Replaces one file atomically, again and again, with the C library's own calls: a temporary file created new
/// beside the target (never through a name that exists, even a planted link), written, flushed to the disk,
/// renamed over the target and the directory synced. A symbolic link at the path is kept and the file it ends at
/// is replaced; a file that already holds the bytes is left as it is. The paths are encoded once and kept, so a
/// write after the first allocates nothing.
/// Linux on x64 and arm64 only; elsewhere, and for the cases it leaves alone, it answers NotHandled and the
/// caller writes the portable way. One writer serves one caller at a time.
/// </summary>
public sealed unsafe partial class AtomicFileWriter
{
    private const int PathMax = 4096;
    private const int ModeTypeMask = 0xF000, ModeRegular = 0x8000, ModeLink = 0xA000;
    private const int EINTR = 4, EEXIST = 17;
    private const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_EXCL = 0x80, O_CLOEXEC = 0x80000;
    private const int CreateMode = 0x1B6; // 0666, less the umask, as the runtime's own files

    private static readonly int StatModeOffset, O_NOFOLLOW, O_DIRECTORY;
    private static volatile bool _unavailable;

    static AtomicFileWriter()
    {
        // The flag values and struct stat differ between the two architectures.
        switch (RuntimeInformation.ProcessArchitecture)
        {
            case Architecture.X64:
                (StatModeOffset, O_NOFOLLOW, O_DIRECTORY) = (24, 0x20000, 0x10000);
                break;
            case Architecture.Arm64:
                (StatModeOffset, O_NOFOLLOW, O_DIRECTORY) = (16, 0x8000, 0x4000);
                break;
            default:
                _unavailable = true;
                break;
        }
        if (!OperatingSystem.IsLinux()) _unavailable = true;
    }

    private readonly string _path;
    private readonly byte[] _pathZ;
    private readonly Func<string, string> _tempName;
    private readonly byte[] _resolved = new byte[PathMax + 1];
    private readonly byte[] _stat = new byte[256];
    private byte[] _held = [];

    // The file last written and what goes with it, worked out again only when the target changes.
    private byte[] _targetZ = [];
    private string _target;
    private byte[] _dirZ;
    private byte[] _tempZ;
    private string _temp;

    /// <param name="path">The file to replace, fully qualified.</param>
    /// <param name="tempName">The temporary file's name for a target's file name; asked again when a name is taken.</param>
    public AtomicFileWriter(string path, Func<string, string> tempName)
    {
        ArgumentNullException.ThrowIfNull(tempName);
        if (!Path.IsPathFullyQualified(path))
            throw new ArgumentException("The path must be fully qualified.", nameof(path));
        _path = path;
        _pathZ = Terminated(path);
        _tempName = tempName;
    }

    public string FilePath => _path;

    /// <summary>Whether this process can write this way at all.</summary>
    public static bool IsSupported => !_unavailable;

    /// <summary>Replaces the file with <paramref name="bytes"/>, unless it holds them already. Never throws.</summary>
    public AtomicWriteOutcome Write(ReadOnlySpan<byte> bytes, out string error)
    {
        error = null;
        if (_unavailable) return AtomicWriteOutcome.NotHandled;
        try
        {
            return WriteCore(bytes, out error);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return AtomicWriteOutcome.NotHandled;
        }
    }

    private AtomicWriteOutcome WriteCore(ReadOnlySpan<byte> bytes, out string error)
    {
        error = null;
        int mode;
        fixed (byte* path = _pathZ)
        fixed (byte* stat = _stat)
        fixed (byte* resolved = _resolved)
        {
            // No file yet, or a path the system refuses: the portable writer makes it and words the reason.
            if (LStat(path, stat) != 0) return AtomicWriteOutcome.NotHandled;
            mode = ModeOf();
            if (mode == ModeLink)
            {
                if (RealPath(path, resolved) == null || Stat(resolved, stat) != 0) return AtomicWriteOutcome.NotHandled;
                mode = ModeOf();
                UseTarget(_resolved.AsSpan(0, _resolved.AsSpan().IndexOf((byte)0) + 1));
            }
            else
            {
                UseTarget(_pathZ);
            }
        }
        if (mode != ModeRegular)
        {
            error = "it is not a regular file, and is left as it is";
            return AtomicWriteOutcome.Failed;
        }
        if (Holds(bytes)) return AtomicWriteOutcome.Unchanged;

        int fd = -1;
        for (int attempt = 0; fd < 0; attempt++)
        {
            fixed (byte* temp = _tempZ)
                fd = Open(temp, O_WRONLY | O_CREAT | O_EXCL | O_NOFOLLOW | O_CLOEXEC, CreateMode);
            if (fd >= 0) break;
            int errno = Marshal.GetLastPInvokeError();
            // Someone else's file (or a link planted there) holds the name: never touch it, take another.
            if (errno != EEXIST || attempt == 3) return Fail(errno, _temp, out error, removeTemp: false);
            NewTempName();
        }

        int failure = WriteAll(fd, bytes);
        if (failure == 0 && Fsync(fd) != 0) failure = Marshal.GetLastPInvokeError();
        Close(fd);
        if (failure != 0) return Fail(failure, _temp, out error, removeTemp: true);

        fixed (byte* temp = _tempZ)
        fixed (byte* target = _targetZ)
        {
            if (Rename(temp, target) != 0) return Fail(Marshal.GetLastPInvokeError(), _target, out error, removeTemp: true);
        }
        SyncDirectory();
        return AtomicWriteOutcome.Written;
    }

    private int ModeOf() => BitConverter.ToInt32(_stat, StatModeOffset) & ModeTypeMask;

    // st_size sits at the same offset in both architectures' struct stat.
    private long SizeOf() => BitConverter.ToInt64(_stat, 48);

    /// <summary>
    /// Whether the target (just looked up) already holds exactly <paramref name="bytes"/>. Callers save whenever
    /// something might have changed, often when nothing has (an opening scene equips the weapon it was saved
    /// with); reading a few hundred bytes back costs far less than the two flushes to the disk of a replacement.
    /// The file's own content is compared, so a file changed behind the writer's back is always written again.
    /// </summary>
    private bool Holds(ReadOnlySpan<byte> bytes)
    {
        if (SizeOf() != bytes.Length) return false;
        // One byte more than expected is asked for, so a file that grew meanwhile is told apart.
        if (_held.Length < bytes.Length + 1) _held = new byte[bytes.Length + 1];
        int fd;
        fixed (byte* target = _targetZ)
            fd = Open(target, O_RDONLY | O_NOFOLLOW | O_CLOEXEC, 0);
        if (fd < 0) return false;
        int done = 0;
        fixed (byte* start = _held)
        {
            while (done <= bytes.Length)
            {
                nint n = ReadFd(fd, start + done, (nuint)(bytes.Length + 1 - done));
                if (n < 0 && Marshal.GetLastPInvokeError() == EINTR) continue;
                if (n <= 0) break;
                done += (int)n;
            }
        }
        Close(fd);
        return done == bytes.Length && bytes.SequenceEqual(_held.AsSpan(0, done));
    }

    private static int WriteAll(int fd, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* start = bytes)
        {
            int done = 0;
            while (done < bytes.Length)
            {
                nint n = WriteFd(fd, start + done, (nuint)(bytes.Length - done));
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == EINTR) continue;
                    return errno;
                }
                done += (int)n;
            }
        }
        return 0;
    }

    // Without it a power cut just after the rename could bring the old name back; it cannot fail the write.
    private void SyncDirectory()
    {
        int fd;
        fixed (byte* dir = _dirZ)
            fd = Open(dir, O_RDONLY | O_DIRECTORY | O_CLOEXEC, 0);
        if (fd < 0) return;
        Fsync(fd);
        Close(fd);
    }

    private AtomicWriteOutcome Fail(int errno, string where, out string error, bool removeTemp)
    {
        if (removeTemp)
            fixed (byte* temp = _tempZ)
                Unlink(temp);
        error = Marshal.GetPInvokeErrorMessage(errno) + " : '" + where + "'";
        return AtomicWriteOutcome.Failed;
    }

    private void UseTarget(ReadOnlySpan<byte> targetZ)
    {
        if (targetZ.SequenceEqual(_targetZ)) return;
        _targetZ = targetZ.ToArray();
        _target = Encoding.UTF8.GetString(targetZ[..^1]);
        int slash = _target.LastIndexOf('/');
        _dirZ = Terminated(slash == 0 ? "/" : _target[..slash]);
        NewTempName();
    }

    private void NewTempName()
    {
        int slash = _target.LastIndexOf('/');
        string dir = slash == 0 ? "" : _target[..slash];
        _temp = dir + "/" + _tempName(_target[(slash + 1)..]);
        _tempZ = Terminated(_temp);
    }

    private static byte[] Terminated(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int Open(byte* path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial nint ReadFd(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint WriteFd(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static partial int Rename(byte* from, byte* to);

    [LibraryImport("libc", EntryPoint = "unlink", SetLastError = true)]
    private static partial int Unlink(byte* path);

    [LibraryImport("libc", EntryPoint = "lstat", SetLastError = true)]
    private static partial int LStat(byte* path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static partial int Stat(byte* path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "realpath", SetLastError = true)]
    private static partial byte* RealPath(byte* path, byte* resolved);
}
