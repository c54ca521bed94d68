using System.Buffers.Binary;
using System.IO.Compression;
using System.Diagnostics;

namespace Ragline.Tests.EndToEnd;

/// <summary>What the window tests share: the built game, an Xvfb of their own, and the end of a long log.</summary>
internal static class WindowRun
{
    /// <summary>The Release build of the window host; the solution must have been built in Release (as .ci/run does).</summary>
    public static string DesktopDll()
    {
        string desktop = Path.Combine(RepositoryRoot(), "src", "Ragline.Desktop", "bin", "Release", "net10.0", "Ragline.Desktop.dll");
        Assert.True(File.Exists(desktop), $"{desktop} is missing: build the solution in Release first (as .ci/run does)");
        return desktop;
    }

    public static string Tail(string text) => text.Length <= 4000 ? text : text[^4000..];

    /// <summary>
    /// Runs the window host on <paramref name="display"/> with <paramref name="args"/> until it ends (killed after
    /// <paramref name="limit"/>, which fails the test) and returns its exit status and log.
    /// </summary>
    public static (int Status, string Log) Play(string display, TimeSpan limit, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(DesktopDll());
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        bool ended = game.WaitForExit(limit);
        if (!ended) game.Kill(entireProcessTree: true);
        string log = errors.Result;
        Assert.True(ended, $"the game did not finish within {limit.TotalSeconds:0} s:\n" + Tail(log));
        GC.KeepAlive(output);
        return (game.ExitCode, log);
    }

    /// <summary>
    /// Reads a PNG the game writes, as RGB: 8-bit RGB or RGBA, one IDAT or several, rows with or without filters
    /// (the game's own writer leaves them unfiltered; the window's screenshots filter them).
    /// </summary>
    public static (int W, int H, byte[] Rgb) ReadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int at = 8, w = 0, h = 0, channels = 3;
        var idat = new MemoryStream();
        while (at < bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                channels = data[9] == 6 ? 4 : 3;
            }
            if (type == "IDAT") idat.Write(data);
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = w * channels;
        var pixels = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            int filter = rows[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = rows[y * (stride + 1) + 1 + x];
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                v += filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => 0,
                };
                pixels[y * stride + x] = (byte)v;
            }
        }
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < w * h; i++)
            for (int k = 0; k < 3; k++) rgb[i * 3 + k] = pixels[i * channels + k];
        return (w, h, rgb);
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ragline.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root (Ragline.slnx) is not above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// An Xvfb of a test's own. It picks a free display itself and writes its number once it accepts connections;
/// with <c>terminate</c> it ends when its last client leaves instead of resetting.
/// </summary>
internal sealed class XvfbServer : IDisposable
{
    private readonly Process process;

    public string Display { get; }

    public XvfbServer(string screen, bool terminate = false)
    {
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        var args = new List<string> { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" };
        if (terminate) args.Add("-terminate");
        foreach (var a in args) info.ArgumentList.Add(a);
        process = Process.Start(info)!;
        _ = process.StandardError.ReadToEndAsync();
        var number = process.StandardOutput.ReadLineAsync();
        Assert.True(number.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(number.Result, out _), "Xvfb did not say which display it serves");
        Display = ":" + number.Result!.Trim();
    }

    /// <summary>True when the server has ended within <paramref name="timeout"/>.</summary>
    public bool WaitForExit(TimeSpan timeout) => process.WaitForExit(timeout);

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}
