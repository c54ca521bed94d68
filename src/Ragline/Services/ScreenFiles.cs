using System.Globalization;
using Ragline.Platform;
using Ragline.Platform.Services;

namespace Ragline.Services;

/// <summary>Writing captured screens to files: whole files only, and never through a link someone else placed.</summary>
public static class ScreenFiles
{
    /// <summary>
    /// Writes the picture as PNG beside <paramref name="path"/> and then moves it into place, so a reader never
    /// sees half a picture and a link placed at <paramref name="path"/> is replaced rather than followed. The
    /// temporary file has a name nobody can guess and is made new, so nothing placed beforehand is written through.
    /// </summary>
    public static void WritePng(string path, ScreenImage image)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        PrivateFiles.CreateFolder(dir);
        string temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Path.GetRandomFileName() + ".tmp");
        try
        {
            using (var fs = PrivateFiles.Open(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                PngWriter.Write(fs, image.Width, image.Height, image.Rgb);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>
    /// The game's folder in the system's temporary folder, made for this user only (0700). When the name is
    /// taken by something that is not a folder of this user's (a link, a file, a folder another user made,
    /// which even root must not write into), a fresh private folder is used instead; a folder of this user's
    /// that others could enter is closed to them first.
    /// </summary>
    public static string PrivateTempFolder(string wanted)
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                PrivateFiles.CreateFolder(wanted);
                if (FileKind.IsOwnFolder(wanted, out var mode))
                {
                    if (mode != PrivateFiles.FolderMode) File.SetUnixFileMode(wanted, PrivateFiles.FolderMode);
                    return wanted;
                }
            }
            else if (!OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(wanted, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                var info = new DirectoryInfo(wanted);
                const UnixFileMode others = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
                if (info.LinkTarget == null && (info.UnixFileMode & others) == 0 && IsOurs(wanted)) return wanted;
            }
            else
            {
                Directory.CreateDirectory(wanted);
                if (new DirectoryInfo(wanted).LinkTarget == null) return wanted;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the temporary folder {wanted} cannot be used ({e.Message})");
        }
        string fresh = Directory.CreateTempSubdirectory("Ragline-").FullName;
        Log.Warning($"{wanted} is not a private folder of this user; shared pictures go to {fresh}");
        return fresh;
    }

    // a folder only its owner can write to, and we can write to it, is ours
    private static bool IsOurs(string folder)
    {
        string probe = Path.Combine(folder, ".probe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The first "image" + number + <paramref name="extension"/> in <paramref name="folder"/> at or after
    /// <paramref name="from"/> that is not taken and is past every number already there, so earlier runs'
    /// pictures are never overwritten.
    /// </summary>
    public static int NextFreeNumber(string folder, int from, string extension)
    {
        int next = from;
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "image*" + extension))
            {
                string stem = Path.GetFileNameWithoutExtension(file);
                if (int.TryParse(stem.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= next && n < int.MaxValue)
                    next = n + 1;
            }
        }
        while (File.Exists(Path.Combine(folder, NameOf(next, extension)))) next++;
        return next;
    }

    public static string NameOf(int number, string extension) => "image" + number.ToString(CultureInfo.InvariantCulture) + extension;
}
