using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Ragline.Platform;

/// <summary>
/// Folders and files the game makes for its own: readable and writable by the running user alone, whatever
/// the umask (preferences, progress and logs are nobody else's business; under a umask of 000 they were
/// 0777 and 0666). The modes asked for are 0700 and 0600, which a umask can only narrow.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes <paramref name="path"/> and any missing folder above it, each 0700.</summary>
    public static DirectoryInfo CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) return Directory.CreateDirectory(path);
        // the runtime gives the mode to the last folder only; the data folder is often a missing parent
        string full = Path.GetFullPath(path);
        string? parent = Path.GetDirectoryName(full);
        if (parent != null && !Directory.Exists(parent)) CreateFolder(parent);
        return Directory.CreateDirectory(full, FolderMode);
    }

    /// <summary>A file stream whose file, when this creates it, is 0600.</summary>
    public static FileStream Open(string path, System.IO.FileMode mode, FileAccess access, FileShare share, int bufferSize = 4096, FileOptions options = FileOptions.None)
    {
        var o = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = bufferSize, Options = options };
        if (!OperatingSystem.IsWindows() && mode != System.IO.FileMode.Open && mode != System.IO.FileMode.Truncate) o.UnixCreateMode = FileMode;
        return new FileStream(path, o);
    }

    private const int ORdWr = 0x2, OCreat = 0x40, ONoFollow = 0x20000, OCloExec = 0x80000;
    private const int Eloop = 40;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    /// <summary>
    /// Opens (or makes, 0600) <paramref name="path"/> for reading and writing, unbuffered, without following a
    /// link in its place: a link there was put by someone else, and writing through it would change the
    /// file it names. A link is refused with an <see cref="IOException"/> saying so.
    /// </summary>
    public static FileStream OpenOwnNoFollow(string path, FileShare share)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (new FileInfo(path).LinkTarget != null) throw new IOException("it is a link, which the game does not follow");
            return Open(path, System.IO.FileMode.OpenOrCreate, FileAccess.ReadWrite, share, bufferSize: 0);
        }
        int fd = OpenNative(path, ORdWr | OCreat | ONoFollow | OCloExec, (int)FileMode);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Eloop) throw new IOException("it is a link, which the game does not follow");
            throw new IOException($"it cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }
}
