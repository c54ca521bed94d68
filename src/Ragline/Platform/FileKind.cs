using System.Runtime.InteropServices;

namespace Ragline.Platform;

/// <summary>
/// What kind of file a path names, following links. The game reads its files only when they are regular
/// files: opening a FIFO waits for a writer for ever and a device such as /dev/zero never ends, and the
/// runtime's own file information does not tell these apart from files.
/// </summary>
internal static class FileKind
{
    public enum Kind { Missing, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Link, Unknown }

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;

    // statx's buffer has one layout on every Linux architecture (unlike stat's), so one declaration serves
    private const int StatxSize = 256;
    private const int ModeOffset = 28;
    private const int UidOffset = 20;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    private static bool statxMissing;

    /// <summary>The kind of <paramref name="path"/>'s final target; <see cref="Kind.Unknown"/> where it cannot be asked.</summary>
    public static Kind Of(string path)
    {
        if (!OperatingSystem.IsLinux() || statxMissing)
            return File.Exists(path) ? Kind.Unknown : Directory.Exists(path) ? Kind.Directory : Kind.Missing;
        var buffer = new byte[StatxSize];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return Kind.Missing;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // a C library older than statx: say nothing rather than guess
            statxMissing = true;
            return Of(path);
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0x1000 => Kind.Fifo,
            0x2000 => Kind.CharacterDevice,
            0x6000 => Kind.BlockDevice,
            0xC000 => Kind.Socket,
            0xA000 => Kind.Link,
            _ => Kind.Unknown,
        };
    }

    /// <summary>
    /// Reads a whole file of at most <paramref name="limit"/> bytes. Null with the reason in
    /// <paramref name="problem"/> when it is not a regular file, is larger, or cannot be read.
    /// </summary>
    public static byte[]? ReadRegular(string path, int limit, out string problem)
    {
        problem = "";
        var kind = Of(path);
        if (kind != Kind.Regular && kind != Kind.Unknown)
        {
            problem = kind == Kind.Missing ? "missing" : $"not a regular file (a {Describe(kind)})";
            return null;
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // read one byte past the limit: a file that changed size, or a device where the kind was
            // unknown, still cannot make us read more than that
            var buffer = new byte[Math.Min(limit + 1, fs.CanSeek ? (int)Math.Min(fs.Length + 1, limit + 1L) : limit + 1)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > limit) break;
                    Array.Resize(ref buffer, Math.Min(limit + 1, buffer.Length * 2));
                }
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > limit)
            {
                problem = $"larger than {limit} bytes";
                return null;
            }
            Array.Resize(ref buffer, total);
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"unreadable ({e.Message})";
            return null;
        }
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();

    /// <summary>
    /// Whether <paramref name="path"/> itself (a link is not followed) is a folder that belongs to the running
    /// user, with its permission bits; false where that cannot be asked (not Linux), or when it is not.
    /// </summary>
    public static bool IsOwnFolder(string path, out UnixFileMode mode)
    {
        mode = 0;
        if (!OperatingSystem.IsLinux() || statxMissing) return false;
        const int noFollow = 0x100;
        const uint typeModeUid = 0x1 | 0x2 | 0x8;
        var buffer = new byte[StatxSize];
        try
        {
            if (Statx(AtFdCwd, path, noFollow, typeModeUid, buffer) != 0) return false;
            int bits = BitConverter.ToUInt16(buffer, ModeOffset);
            mode = (UnixFileMode)(bits & 0xFFF);
            return (bits & 0xF000) == 0x4000 && BitConverter.ToUInt32(buffer, UidOffset) == GetEuid();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            statxMissing = true;
            return false;
        }
    }

    internal static string Describe(Kind kind) => kind switch
    {
        Kind.Fifo => "FIFO",
        Kind.CharacterDevice => "character device",
        Kind.BlockDevice => "block device",
        Kind.Directory => "folder",
        Kind.Socket => "socket",
        _ => kind.ToString().ToLowerInvariant(),
    };
}
