using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Ballistic.Engine;

/// <summary>
/// Asks the file system what a path is without opening it, and opens regular files for reading in a way that
/// cannot block: a named pipe opened for reading waits for a writer for ever, and a device reads without end.
/// On Linux and macOS this goes through the runtime's own stat shim and the C library's open; elsewhere through
/// the managed file information.
/// </summary>
internal static class FileStat
{
    private const int TypeMask = 0xF000;
    private const int TypeDirectory = 0x4000;
    private const int TypeRegular = 0x8000;

    // errno values shared by Linux and macOS.
    private const int ErrNoEntry = 2;
    private const int ErrNotDirectory = 20;

    // The runtime's FileStatus starts with two int32 fields: flags, then the mode; the rest is not read.
    private const int StatusBytes = 256;
    private const int ModeOffset = 4;

    private static readonly bool s_native = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>What <paramref name="path"/> names, following links.</summary>
    public static FileEntryKind KindOf(string path)
    {
        if (s_native)
        {
            try
            {
                return NativeKindOf(path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        return ManagedKindOf(path);
    }

    /// <summary>
    /// A read handle on the regular file at <paramref name="path"/>, or null with <paramref name="problem"/> when
    /// it is not one (checked again on the open handle, so a file swapped for a pipe is never read).
    /// </summary>
    public static SafeFileHandle? OpenRegularForRead(string path, out string? problem)
    {
        problem = null;
        if (s_native)
        {
            try
            {
                return NativeOpen(path, out problem);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        if (ManagedKindOf(path) != FileEntryKind.Regular)
        {
            problem = "it is not a regular file";
            return null;
        }
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    private static FileEntryKind NativeKindOf(string path)
    {
        Span<byte> status = stackalloc byte[StatusBytes];
        if (Stat(path, ref MemoryMarshal.GetReference(status)) == 0) return KindOfMode(ModeOf(status));
        int errno = Marshal.GetLastPInvokeError();
        // The target is missing, but the name may still be a link to it.
        if (LStat(path, ref MemoryMarshal.GetReference(status)) == 0) return FileEntryKind.DanglingLink;
        return errno is ErrNoEntry or ErrNotDirectory ? FileEntryKind.Missing : FileEntryKind.Inaccessible;
    }

    private static SafeFileHandle? NativeOpen(string path, out string? problem)
    {
        problem = null;
        int flags = OperatingSystem.IsMacOS()
            ? 0x4 | 0x20000 | 0x1000000 // O_RDONLY (0) | O_NONBLOCK | O_NOCTTY | O_CLOEXEC on macOS
            : 0x800 | 0x100 | 0x80000;  // the same on Linux
        int fd = Open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ErrNoEntry or ErrNotDirectory) throw new FileNotFoundException("the file is not there", path);
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        Span<byte> status = stackalloc byte[StatusBytes];
        if (FStat(fd, ref MemoryMarshal.GetReference(status)) != 0 || (ModeOf(status) & TypeMask) != TypeRegular)
        {
            handle.Dispose();
            problem = "it is not a regular file";
            return null;
        }
        return handle;
    }

    private static int ModeOf(ReadOnlySpan<byte> status) => MemoryMarshal.Read<int>(status[ModeOffset..]);

    private static FileEntryKind KindOfMode(int mode) => (mode & TypeMask) switch
    {
        TypeRegular => FileEntryKind.Regular,
        TypeDirectory => FileEntryKind.Directory,
        _ => FileEntryKind.Special,
    };

    private static FileEntryKind ManagedKindOf(string path)
    {
        try
        {
            if (Directory.Exists(path)) return FileEntryKind.Directory;
            var info = new FileInfo(path);
            if (!info.Exists) return FileEntryKind.Missing;
            if (info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !target.Exists) return FileEntryKind.DanglingLink;
                if (target is DirectoryInfo) return FileEntryKind.Directory;
                info = (FileInfo)target;
            }
            return (info.Attributes & FileAttributes.Device) != 0 ? FileEntryKind.Special : FileEntryKind.Regular;
        }
        catch (IOException)
        {
            return FileEntryKind.DanglingLink;
        }
        catch (UnauthorizedAccessException)
        {
            return FileEntryKind.Inaccessible;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static extern int FStat(nint fd, ref byte status);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
