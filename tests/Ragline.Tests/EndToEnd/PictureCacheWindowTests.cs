using Ragline.Content.Art;
using Ragline.Platform.Rendering;

namespace Ragline.Tests.EndToEnd;

/// <summary>
/// The window's own use of its picture cache: whatever is found in the cache's place, the game starts, says
/// so in one line at most, draws the art again and leaves a whole set behind for the next start.
/// </summary>
public sealed class PictureCacheWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ragline-picture-window-").FullName;
    private XvfbServer? xvfb;

    public void Dispose()
    {
        xvfb?.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>What is put in the cache's place (given the whole set's path), and whether it is left there for good.</summary>
    private static readonly (string What, Action<string> Damage, bool Stays)[] Cases =
    {
        // an over-long 7-bit length in the first name: BinaryReader's FormatException once stopped every start
        ("an over-long name length", path => Patch(path, b => b.AsSpan(12, 6).Fill(0xFF)), false),
        // the layout holds and only the checksum tells
        ("inverted pixels", path => Patch(path, b => { for (int i = b.Length / 2; i < b.Length / 2 + 64; i++) b[i] ^= 0xFF; }), false),
        ("a folder", path => { File.Delete(path); Directory.CreateDirectory(path); }, true),
    };

    [WindowFact]
    [Trait("Category", "Window")]
    public void WhateverIsInTheCachesPlaceTheGameStartsWithOneLineAtMost()
    {
        string data = Path.Combine(dir, "data");
        string first = Start(data);
        Assert.DoesNotContain("sprite cache", first);
        var sets = Directory.Exists(Path.Combine(data, "cache")) ? Directory.GetFiles(Path.Combine(data, "cache"), "pictures-*.bin") : Array.Empty<string>();
        Assert.True(sets.Length == 1, $"{sets.Length} picture sets after the first start:\n" + WindowRun.Tail(first));
        string path = sets[0];
        AssertWhole(path);

        // a torn write beside a whole set goes without a word
        File.WriteAllBytes(path + ".tmp", File.ReadAllBytes(path)[..4096]);
        Assert.DoesNotContain("sprite cache", Start(data));
        Assert.False(File.Exists(path + ".tmp"), "the torn write is still there");

        foreach (var (what, damage, stays) in Cases)
        {
            damage(path);
            for (int run = 0; run < (stays ? 2 : 1); run++)
            {
                string log = Start(data);
                int lines = log.Split('\n').Count(l => l.Contains("sprite cache"));
                Assert.True(lines == 1, $"{what}, start {run + 1}: {lines} lines on the cache:\n" + WindowRun.Tail(log));
            }
            if (stays) continue;
            AssertWhole(path);
            Assert.DoesNotContain("sprite cache", Start(data));
        }
    }

    private string Start(string data)
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : (xvfb ??= new XvfbServer("1280x720x24")).Display;
        var (status, log) = WindowRun.Play(display, TimeSpan.FromSeconds(60), "--frames", "3", "--data-dir", data, "--seed", "1");
        Assert.True(status == 0, $"exit status {status}:\n" + WindowRun.Tail(log));
        return log;
    }

    private static void AssertWhole(string path)
    {
        using var reader = PictureCache.Reader.Open(path, SpriteArt.StandardNames, out string problem);
        Assert.True(reader != null, problem);
        var buffer = Array.Empty<byte>();
        int n = 0;
        while (reader.Next(ref buffer, out _, out _, out _, out _, out _, out _)) n++;
        Assert.Equal(SpriteArt.StandardNames.Count, n);
    }

    private static void Patch(string path, Action<byte[]> change)
    {
        var bytes = File.ReadAllBytes(path);
        change(bytes);
        File.WriteAllBytes(path, bytes);
    }
}
