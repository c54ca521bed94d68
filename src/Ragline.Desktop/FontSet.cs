using System.Diagnostics;
using System.Runtime.InteropServices;
using Ragline.Data;
using Ragline.Platform;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// The label fonts: the system's sans-serif (DejaVu Sans on Linux, found through fontconfig; Segoe UI or
/// Arial on Windows; Arial on macOS) in a regular and a bold face, with raylib's built-in font when no file
/// is found. Each face is rasterised once with every character the game is known to use; a character met
/// later that the face lacks is added by reloading the face at the end of that frame.
/// Text is measured and drawn glyph by glyph from our own lookup table, so drawing allocates nothing.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>A face is reloaded at most this often, so text the font cannot show costs nothing after a while.</summary>
    private const int MaxReloads = 8;

    public readonly FontFace Regular;
    public readonly FontFace Bold;

    /// <summary>The faces being found and rasterised on the thread pool, started before the window opens.</summary>
    public sealed class Pending
    {
        // the letters come from the language files, read and gathered by a worker too: the window opens meanwhile
        internal readonly Task<SortedSet<int>> Codepoints = Task.Run(() => new SortedSet<int>(BaseCodepoints()));
        internal readonly Task<FontFace.Raster> Regular;
        internal readonly Task<FontFace.Raster> Bold;

        internal Pending()
        {
            Regular = Task.Run(async () => FontFace.Rasterise(FindFontFile(bold: false), (await Codepoints).ToArray()));
            Bold = Task.Run(async () => FontFace.Rasterise(FindFontFile(bold: true) ?? FindFontFile(bold: false), (await Codepoints).ToArray()));
        }
    }

    /// <summary>Starts finding and rasterising the faces; no GL is needed until <see cref="FontSet(Pending)"/>.</summary>
    public static Pending Begin() => new();

    /// <summary>Uploads the faces once rasterised; call on the window's thread.</summary>
    public FontSet(Pending pending)
    {
        Regular = new FontFace("regular", pending.Regular.Result, pending.Codepoints.Result);
        Bold = new FontFace("bold", pending.Bold.Result, pending.Codepoints.Result);
    }

    /// <summary>Reloads faces that met characters they lack; call once per frame, after drawing.</summary>
    public void EndFrame()
    {
        Regular.ReloadIfNeeded(MaxReloads);
        Bold.ReloadIfNeeded(MaxReloads);
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }

    /// <summary>
    /// Printable ASCII, the Latin-1 signs and the symbols the screens use, and every letter of the game's
    /// language files, which are the one place that says which alphabets the game needs.
    /// </summary>
    internal static IEnumerable<int> BaseCodepoints()
    {
        for (int c = 32; c < 127; c++) yield return c;
        for (int c = 160; c < 192; c++) yield return c;
        yield return 0xD7;
        yield return 0xF7;
        for (int c = 0x2010; c < 0x2028; c++) yield return c;
        foreach (int c in new[]
        {
            0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2260, 0x2264, 0x2265,
            0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2665, 0x26A1, 0x2713, 0x2714, 0x2715, 0x2716, 0x2717,
            0x2718, 0x2764,
        })
            yield return c;
        foreach (int c in LanguageLibrary.Shipped.Letters) yield return c;
    }

    private static string? FindFontFile(bool bold)
    {
        var candidates = new List<string>();
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            string dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            candidates.Add(Path.Combine(dir, bold ? "segoeuib.ttf" : "segoeui.ttf"));
            candidates.Add(Path.Combine(dir, bold ? "arialbd.ttf" : "arial.ttf"));
        }
        else if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
        {
            candidates.Add(bold ? "/System/Library/Fonts/Supplemental/Arial Bold.ttf" : "/System/Library/Fonts/Supplemental/Arial.ttf");
            candidates.Add(bold ? "/Library/Fonts/Arial Bold.ttf" : "/Library/Fonts/Arial.ttf");
        }
        else
        {
            string? matched = FontConfigMatch(bold ? "DejaVu Sans:bold" : "DejaVu Sans");
            if (matched != null) candidates.Add(matched);
            candidates.Add(bold ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
            candidates.Add(bold ? "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf" : "/usr/share/fonts/TTF/DejaVuSans.ttf");
            candidates.Add(bold ? "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/dejavu/DejaVuSans.ttf");
        }
        foreach (var c in candidates)
            if (File.Exists(c) && (c.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || c.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                return c;
        return null;
    }

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) return null;
            // fontconfig answers with its nearest match even for a missing family; keep only a DejaVu file
            return file.Contains("DejaVu", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
