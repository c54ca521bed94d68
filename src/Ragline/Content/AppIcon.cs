using Ragline.Content.Art;
using Ragline.Platform;

namespace Ragline.Content;

/// <summary>
/// The game's icon as the desktops want it: PNG files of each size (ragline-SIZE.png, and ragline.png at 256 for
/// a Linux launcher), a Windows ragline.ico and a macOS ragline.icns. build/package.sh writes them with
/// <c>--write-icons</c>; the window sets its own icon from <see cref="Png"/> at start.
/// </summary>
public static class AppIcon
{
    public const string BaseName = "ragline";

    /// <summary>The icon at <paramref name="size"/> pixels as a PNG file's bytes.</summary>
    public static byte[] Png(int size)
    {
        var image = AppIconArt.Draw(size);
        using var png = new MemoryStream();
        PngWriter.WriteRgba(png, image.Width, image.Height, image.Pixels);
        return png.ToArray();
    }

    /// <summary>Writes every file into <paramref name="folder"/> (made if missing) and returns their paths.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pictures = new List<IconFiles.Picture>();
        var written = new List<string>();
        foreach (int size in AppIconArt.Sizes)
        {
            var picture = new IconFiles.Picture(size, Png(size));
            pictures.Add(picture);
            written.Add(Write(folder, $"{BaseName}-{size}.png", s => s.Write(picture.Png)));
            if (size == 256) written.Add(Write(folder, BaseName + ".png", s => s.Write(picture.Png)));
        }
        written.Add(Write(folder, BaseName + ".ico", s => IconFiles.WriteIco(s, pictures)));
        written.Add(Write(folder, BaseName + ".icns", s => IconFiles.WriteIcns(s, pictures)));
        return written;
    }

    private static string Write(string folder, string name, Action<Stream> write)
    {
        string path = Path.Combine(folder, name);
        using (var file = new FileStream(path, FileMode.Create, FileAccess.Write)) write(file);
        return path;
    }
}
