using System.Runtime.InteropServices;
using Furrow.Engine.Services;

namespace Furrow.Desktop;

/// <summary>
/// File kinds and directory sync from libc (statx, open, fsync): a pipe named like our file
/// must be refused before it is opened, and a rename is durable only once its directory is synced.
/// Anywhere libc does not answer, the managed answers stand in.
/// </summary>
internal static unsafe partial class UnixHostFiles
{
    public static IHostFiles Instance { get; } = new Files();

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int ReadOnly = 0;
    private const int CloseOnExec = 0x80000;
    private const int ENoEnt = 2;
    private const int ENotDir = 20;

    private sealed class Files : IHostFiles
    {
        public PathKind KindOf(string path)
        {
            if (!OperatingSystem.IsLinux())
                return IHostFiles.Managed.KindOf(path);
            // struct statx is the same on every Linux architecture; only its type bits are read.
            byte* buffer = stackalloc byte[256];
            int rc;
            try
            {
                rc = statx(AtFdCwd, path, 0, StatxType, buffer);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return IHostFiles.Managed.KindOf(path);
            }
            if (rc != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                return errno is ENoEnt or ENotDir ? PathKind.Missing : IHostFiles.Managed.KindOf(path);
            }
            int type = *(ushort*)(buffer + StatxModeOffset) & 0xF000;
            return type switch
            {
                0x8000 => PathKind.RegularFile,
                0x4000 => PathKind.Directory,
                _ => PathKind.Other,
            };
        }

        public bool SyncDirectory(string directory)
        {
            if (!OperatingSystem.IsLinux())
                return IHostFiles.Managed.SyncDirectory(directory);
            try
            {
                int fd = open(directory, ReadOnly | CloseOnExec);
                if (fd < 0)
                    return false;
                bool ok = fsync(fd) == 0;
                _ = close(fd);
                return ok;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return IHostFiles.Managed.SyncDirectory(directory);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);
}
