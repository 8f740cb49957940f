using System.Runtime.InteropServices;

namespace Crowdscope.Engine;

/// <summary>
/// The few file facts and calls .NET does not offer on Linux: what kind of file a path names
/// (a FIFO must be known before it is opened, since opening one waits for a writer), the owner,
/// and flushing a directory so that a rename in it survives a power cut. Elsewhere, or where the
/// C library lacks a call, they answer "unknown" and do nothing.
/// </summary>
internal static class UnixFiles
{
    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const uint StatxMode = 0x2;
    private const uint StatxUid = 0x8;
    private const uint StatxGid = 0x10;
    private const uint StatxIno = 0x100;
    private const int StatxSize = 256;
    private const int FileTypeMask = 0xF000;

    private static bool _statxMissing;
    private static bool _syncMissing;

    /// <summary>The kind of file the path names, following symbolic links; null when it cannot be told.</summary>
    public static UnixFileKind? KindOf(string path)
    {
        var mode = Statx(path, StatxType | StatxMode, out _, out _);
        return mode is null ? null : (UnixFileKind)(mode.Value & FileTypeMask);
    }

    /// <summary>The device and inode of the file (through links), which two names of one file share; null when it cannot be told.</summary>
    public static (uint Major, uint Minor, ulong Inode)? IdentityOf(string path)
    {
        var buffer = StatxBuffer(path, StatxIno);
        if (buffer is null)
            return null;
        // struct statx: ... u64 ino at 32 ... u32 dev_major at 136, u32 dev_minor at 140.
        return (BitConverter.ToUInt32(buffer, 136), BitConverter.ToUInt32(buffer, 140), BitConverter.ToUInt64(buffer, 32));
    }

    /// <summary>The user id that owns the file (through links); null when it cannot be told.</summary>
    public static uint? OwnerOf(string path) => Statx(path, StatxUid, out var uid, out _) is null ? null : uid;

    /// <summary>The effective user id of this process; null where it cannot be told.</summary>
    public static uint? CurrentUser()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            return geteuid();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Gives <paramref name="to"/> the owner and group of <paramref name="from"/> when they differ; false if that failed.</summary>
    public static bool TryCopyOwner(string from, string to)
    {
        if (Statx(from, StatxUid | StatxGid, out var uid, out var gid) is null)
            return true;
        if (Statx(to, StatxUid | StatxGid, out var toUid, out var toGid) is not null && toUid == uid && toGid == gid)
            return true;
        try
        {
            return chown(to, uid, gid) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Flushes the directory's entries to the disk (a rename is durable only then). Failures are ignored.</summary>
    public static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() || _syncMissing)
            return;
        try
        {
            var fd = open(directory, 0);
            if (fd < 0)
                return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _syncMissing = true;
        }
    }

    private static ushort? Statx(string path, uint mask, out uint uid, out uint gid)
    {
        uid = 0;
        gid = 0;
        var buffer = StatxBuffer(path, mask);
        if (buffer is null)
            return null;

        // struct statx: u32 mask, u32 blksize, u64 attributes, u32 nlink, u32 uid, u32 gid, u16 mode ...
        uid = BitConverter.ToUInt32(buffer, 20);
        gid = BitConverter.ToUInt32(buffer, 24);
        return BitConverter.ToUInt16(buffer, 28);
    }

    private static byte[]? StatxBuffer(string path, uint mask)
    {
        if (!OperatingSystem.IsLinux() || _statxMissing)
            return null;
        var buffer = new byte[StatxSize];
        try
        {
            return statx(AtCurrentDirectory, path, 0, mask, buffer) == 0 ? buffer : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _statxMissing = true;
            return null;
        }
    }

#pragma warning disable SYSLIB1054 // Plain DllImport: these signatures need no marshalling code and no unsafe build.
    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int chown(string path, uint owner, uint group);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc.so.6")]
    private static extern uint geteuid();
#pragma warning restore SYSLIB1054
}
