/*
 * Writes small picture sets through PictureCache.Writer, reads them back through
 * PictureCache.Reader, and damages or blocks the file in between to see it refused. WriteSet goes
 * through the writer's full order of calls, Create, Add for each picture, then Commit; ReadAll
 * walks the file in sequence, while Scan and Read fetch single pictures. Each test has its own
 * temporary folder, which Dispose deletes. Damage cases edit the raw bytes, so they depend on the
 * layout of the file.
 */
using System.Diagnostics;
using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.Tests.Platform;

/// <summary>
/// The window's picture cache: a set written picture by picture reads back the same, and a file that is not
/// the set it should be is refused with a reason instead of being shown as pictures.
/// </summary>
public sealed class PictureCacheTests : IDisposable
{
    /// <summary>
    /// The order differs from the one WriteSet adds in, so a reader that assumed this order would
    /// be caught.
    /// </summary>
    private static readonly string[] Names = { "coin", "bg_0", "missing_one" };

    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests share this folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("ragline-pictures-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The cache subfolder does not exist yet. Tests that need something in its place create it
    /// before the writer does.
    /// </summary>
    private string PathFor(string key = "k1") => PictureCache.FileFor(Path.Combine(dir, "cache"), key);

    /// <summary>
    /// A repeatable pattern that wraps at 256; the seed shifts it, so pictures mistaken for each
    /// other do not compare equal. With seed 9 the first bytes are 9, 16, 23 and 30.
    /// </summary>
    private static byte[] Pixels(int w, int h, int levels, byte seed)
    {
        var p = new byte[PictureCache.BytesFor(w, h, levels)];
        for (int i = 0; i < p.Length; i++) p[i] = (byte)(i * 7 + seed);
        return p;
    }

    private string WriteSet(string key = "k1")
    {
        string path = PathFor(key);
        // Create returns null and gives a reason when it cannot write, and an empty reason on
        // success.
        using var w = PictureCache.Writer.Create(path, Names.Length, out string problem)!;
        Assert.Equal("", problem);
        // made in parallel, so not in the set's order
        Assert.True(w.Add("bg_0", 5, 3, 0, 3, Pixels(5, 3, 3, 1), true));
        // A picture that could not be found is still recorded, without size or pixels, so that the
        // set has an entry for each name.
        Assert.True(w.Add("missing_one", 0, 0, 0, 0, default, false));
        Assert.True(w.Add("coin", 4, 4, 2, 1, Pixels(4, 4, 1, 9), true));
        Assert.True(w.Commit());
        return path;
    }

    private static List<(string Name, int W, int H, int Border, int Levels, byte[]? Pixels)> ReadAll(string path)
    {
        using var r = PictureCache.Reader.Open(path, Names, out string problem);
        Assert.True(r != null, problem);
        var all = new List<(string, int, int, int, int, byte[]?)>();
        // Next enlarges this buffer as needed and reuses it, so it can be longer than the picture.
        // The slice below copies out just the picture's bytes, which the next read would otherwise
        // overwrite.
        var buffer = Array.Empty<byte>();
        while (r.Next(ref buffer, out string name, out int w, out int h, out int border, out int levels, out bool has))
            all.Add((name, w, h, border, levels, has ? buffer[..(int)PictureCache.BytesFor(w, h, levels)] : null));
        return all;
    }

    [Fact]
    public void ASetReadsBackAsItWasWrittenAndReplacesOlderSets()
    {
        string old = WriteSet("old-build");
        string path = WriteSet();

        var all = ReadAll(path);

        // The pictures come back in the order they were added, not in the order of Names.
        Assert.Equal(new[] { "bg_0", "missing_one", "coin" }, all.Select(a => a.Name));
        Assert.Equal(Pixels(5, 3, 3, 1), all[0].Pixels);
        Assert.Equal((5, 3, 0, 3), (all[0].W, all[0].H, all[0].Border, all[0].Levels));
        Assert.Null(all[1].Pixels);
        Assert.Equal(Pixels(4, 4, 1, 9), all[2].Pixels);
        Assert.Equal(2, all[2].Border);
        Assert.False(File.Exists(old)); // another build's set is removed once this one is in place
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AScannedSetReadsAnyOnePictureLaterAndTellsWhenTheFileChangedSince()
    {
        string path = WriteSet();
        using var r = PictureCache.Reader.Open(path, Names, out string problem)!;
        Assert.Equal("", problem);
        var entries = r.Scan();

        Assert.Equal(Names.Order(), entries.Keys.Order());
        Assert.False(entries["missing_one"].HasPixels);
        var buffer = Array.Empty<byte>();
        // Read out of file order, coin before bg_0, so each entry's offset has to be enough to
        // find its picture.
        r.Read(entries["coin"], ref buffer);
        Assert.Equal(Pixels(4, 4, 1, 9), buffer[..(int)entries["coin"].Length]);
        Assert.Equal((5, 3, 0, 3), (entries["bg_0"].Width, entries["bg_0"].Height, entries["bg_0"].Border, entries["bg_0"].Levels));
        r.Read(entries["bg_0"], ref buffer);
        Assert.Equal(Pixels(5, 3, 3, 1), buffer[..(int)entries["bg_0"].Length]);

        // another run rewrote or damaged the file after it was checked: the picture is refused, not shown
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            // The fourth pixel byte was 3 · 7 + 9 = 30, so writing 0x55 really changes it. The
            // file is shared for reading and writing because the reader still has it open.
            f.Position = entries["coin"].Offset + 3;
            f.WriteByte(0x55);
        }
        Assert.Throws<InvalidDataException>(() => r.Read(entries["coin"], ref buffer));
        // Cuts the file two bytes into the pixels of bg_0. ThrowsAny also accepts types derived
        // from IOException, such as EndOfStreamException.
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) f.SetLength(entries["bg_0"].Offset + 2);
        Assert.ThrowsAny<IOException>(() => r.Read(entries["bg_0"], ref buffer));
    }

    [Fact]
    public void AnUnfinishedSetIsNeverPutInPlace()
    {
        string path = PathFor();
        // One picture of three and no Commit: disposing the writer has to delete the temporary
        // file.
        using (var w = PictureCache.Writer.Create(path, Names.Length, out _)!)
            w.Add("coin", 4, 4, 0, 1, Pixels(4, 4, 1, 0), true);
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Null(PictureCache.Reader.Open(path, Names, out string problem));
        Assert.Equal("missing", problem);
    }

    /// <summary>
    /// Each case takes the bytes of a whole set and returns a damaged version. The fixed positions
    /// follow the header: format at 0, version at 4, picture count at 8, then a length-prefixed
    /// text at 12. A change of layout means changing them too. Replacements keep the length, so the
    /// rest of the file stays readable and only the intended check can object.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => Array.Empty<byte>() },
        { "cut in the header", b => b[..6] },
        { "cut in a picture", b => b[..(b.Length - 20)] },
        { "another format", b => { var c = (byte[])b.Clone(); c[0] ^= 0xFF; return c; } },
        { "another version", b => { var c = (byte[])b.Clone(); c[4] = 99; return c; } },
        { "drawn by another version of the game", b => Replace(b, GameVersion.Text, new string('9', GameVersion.Text.Length)) },
        { "more pictures than named", b => { var c = (byte[])b.Clone(); c[8] = 4; return c; } },
        { "trailing bytes", b => b.Concat(new byte[] { 1, 2, 3 }).ToArray() },
        { "a name outside the set", b => Replace(b, "bg_0", "bg_9") },
        { "an impossible size", b => { var c = (byte[])b.Clone(); int at = IndexOf(c, "bg_0") + 4; c[at + 3] = 0x7F; return c; } },
        // BinaryReader's own FormatException, which once escaped the window's start-up at every launch
        { "an over-long name length", b => { var c = (byte[])b.Clone(); c.AsSpan(12, 6).Fill(0xFF); return c; } },
        // the layout holds; only the checksum tells
        { "inverted pixels", b => { var c = (byte[])b.Clone(); int at = IndexOf(c, "coin") + 24; for (int i = at; i < at + 16; i++) c[i] ^= 0xFF; return c; } },
        { "a name twice", b => Replace(b, "coin", "bg_0") },
        { "a damaged checksum", b => { var c = (byte[])b.Clone(); c[^1] ^= 1; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedSetIsRefusedWithAReason(string what, Func<byte[], byte[]> damage)
    {
        string path = WriteSet();
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

        string? reason = null;
        // Damage may be noticed by Open, which returns null with a reason, or only by Scan, which
        // throws. Both count as a refusal, but an exception of another type fails the test.
        using (var r = PictureCache.Reader.Open(path, Names, out string problem))
        {
            if (r == null) reason = problem;
            else
            {
                try
                {
                    r.Scan();
                }
                catch (Exception e) when (e is IOException or InvalidDataException)
                {
                    reason = e.Message;
                }
            }
        }
        Assert.False(string.IsNullOrEmpty(reason), what + " was read as a set");
    }

    [Fact]
    public async Task AFifoInPlaceOfTheSetIsRefusedWithoutWaitingForAWriter()
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = PathFor();
        // No writer has run, so the folder for the FIFO has to be made here.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var mk = Process.Start("mkfifo", path)) mk.WaitForExit();

        // Opening a FIFO to read normally blocks until something opens it to write. The call runs
        // in a task raced against 10 s, so a block becomes a failure and not a hang.
        var open = Task.Run(() => PictureCache.Reader.Open(path, Names, out string problem) == null ? problem : "opened");
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, "opening the FIFO waited for a writer");
        Assert.Contains("FIFO", await open, StringComparison.OrdinalIgnoreCase);
        // the next start's set is written in its place
        WriteSet();
        Assert.Equal(3, ReadAll(path).Count);
    }

    [Fact]
    public void AFileInPlaceOfTheFolderStopsTheWritingWithAReason()
    {
        File.WriteAllText(Path.Combine(dir, "cache"), "not a folder");
        Assert.Null(PictureCache.Writer.Create(PathFor(), Names.Length, out string problem));
        Assert.NotEqual("", problem);
        // The file in the way must be left as it was, neither deleted nor replaced by a folder.
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(dir, "cache")));
    }

    [Fact]
    public void AFolderInPlaceOfTheSetIsRefusedBeforeAnythingIsWritten()
    {
        string path = PathFor();
        Directory.CreateDirectory(path);
        Assert.Null(PictureCache.Reader.Open(path, Names, out string readProblem));
        Assert.Contains("folder", readProblem);
        // it could never be renamed over: nothing is drawn into a temporary file for nothing
        Assert.Null(PictureCache.Writer.Create(path, Names.Length, out string writeProblem));
        Assert.Contains("folder", writeProblem);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void ATornWriteBesideAWholeSetIsRemovedOnceTheSetIsRead()
    {
        string path = WriteSet();
        // The first 40 bytes stand for a write that broke off. Reading the whole set must succeed
        // despite them and clear them away.
        File.WriteAllBytes(path + ".tmp", File.ReadAllBytes(path)[..40]);
        Assert.Equal(3, ReadAll(path).Count);
        Assert.False(File.Exists(path + ".tmp"));
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// Returns the position just after the first match, where the fields that follow a name begin.
    /// </summary>
    private static int IndexOf(byte[] b, string s)
    {
        var needle = System.Text.Encoding.UTF8.GetBytes(s);
        for (int i = 0; i + needle.Length <= b.Length; i++)
            if (b.AsSpan(i, needle.Length).SequenceEqual(needle)) return i + needle.Length;
        // Throwing stops a damage case from handing back an unchanged file when its text is not
        // found.
        throw new InvalidOperationException(s + " is not in the file");
    }

    /// <summary>
    /// Both texts must have the same length in bytes, or the new one would run into the next field
    /// or leave part of the old. They must also be ASCII, since the step back to the start of the
    /// match counts characters.
    /// </summary>
    private static byte[] Replace(byte[] b, string from, string to)
    {
        var c = (byte[])b.Clone();
        int at = IndexOf(c, from) - from.Length;
        System.Text.Encoding.UTF8.GetBytes(to).CopyTo(c, at);
        return c;
    }
}
