using System.Runtime.InteropServices;

namespace Quadfall.Desktop;

/// <summary>What a path names (a regular file, a folder, a device …), and flushing a folder's
/// entries to the disk. .NET tells a device from a file on Windows only, so on Linux this asks
/// the system itself (statx has the same layout on every processor).</summary>
public static partial class FileKind
{
    public enum Kind { Missing, Regular, Folder, Other }

    public static Kind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var buf = new byte[256];
                // AT_FDCWD, follow links, STATX_TYPE
                if (statx(-100, path, 0, 1, buf) != 0)
                    return Marshal.GetLastPInvokeError() == 2 /* ENOENT */ ? Kind.Missing : KindByDotNet(path);
                int mode = BitConverter.ToUInt16(buf, 28) & 0xF000;
                return mode switch { 0x8000 => Kind.Regular, 0x4000 => Kind.Folder, _ => Kind.Other };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return KindByDotNet(path);
    }

    private static Kind KindByDotNet(string path)
    {
        if (Directory.Exists(path)) return Kind.Folder;
        if (!File.Exists(path)) return Kind.Missing;
        try { return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? Kind.Other : Kind.Regular; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Kind.Other; }
    }

    /// <summary>Flushes a folder's entries (a rename in it) to the disk; quietly does nothing where
    /// the system has no such call.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(folder)) return;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                int fd = open6(folder, 0 /* O_RDONLY */);
                if (fd < 0) return;
                fsync6(fd);
                close6(fd);
            }
            else
            {
                int fd = open(folder, 0 /* O_RDONLY */);
                if (fd < 0) return;
                fsync(fd);
                close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // On Linux by its real name: "libc.so" is a linker script where the development files are installed.
    [LibraryImport("libc.so.6", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open6(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync6(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int close6(int fd);
}
