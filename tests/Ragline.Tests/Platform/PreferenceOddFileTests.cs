/*
 * Opens the store on files that are odd in content or in kind: broken characters, a FIFO, endless
 * devices, read-only files, links and a full disk. Most tests first write a live file with Level
 * 12 and a backup with Level 11, so the Level read back tells which of the two was used. They then
 * swap or alter the live file, open a new store and compare values, warnings and what is left on
 * disk. Tests that need Linux devices return early elsewhere and so pass without checking
 * anything.
 */
using System.Text;
using Ragline.Platform;

namespace Ragline.Tests.Platform;

/// <summary>What the preference store does with files it did not write: odd bytes, odd file kinds, a player's own choices.</summary>
public sealed class PreferenceOddFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ragline-odd-").FullName;
    private readonly LogCapture log = new();
    private List<string> warnings => log.Warnings;


    public void Dispose()
    {
        log.Dispose();
        // A read-only file cannot be deleted on Windows, so the attribute is cleared first.
        foreach (var f in Directory.GetFiles(dir)) File.SetAttributes(f, FileAttributes.Normal);
        Directory.Delete(dir, recursive: true);
    }

    private string Live => Path.Combine(dir, JsonFilePreferenceStore.DefaultFileName);
    private string[] SetAside() => Directory.GetFiles(dir, JsonFilePreferenceStore.DefaultFileName + ".damaged-*");

    /// <summary>
    /// Has no outer braces, so a row can place it after its broken entry and show that reading went
    /// on past the damage.
    /// </summary>
    private const string GoodEntries = "\"Level\": { \"type\": \"int\", \"value\": 12 }, \"Coins\": { \"type\": \"int\", \"value\": 340 }";

    private void WriteGoodFileWithBackup()
    {
        var s = new JsonFilePreferenceStore(dir);
        s.SetInt("Level", 11);
        s.Flush();
        s.SetInt("Level", 12);
        s.Flush(); // the backup holds Level 11
        warnings.Clear();
    }

    /// <summary>
    /// The raw bytes are invalid in different ways: 0xFF never occurs in UTF-8, while 0xC3 opens a
    /// two-byte character that the following quote does not complete. The surrogate rows are plain
    /// ASCII and turn invalid only when the escape is decoded.
    /// </summary>
    public static TheoryData<string, byte[]> BadText => new()
    {
        { "invalid UTF-8 in a value", Bytes("{ \"Name\": { \"type\": \"string\", \"value\": \"a", 0xFF, "b\" }, " + GoodEntries + " }") },
        { "lone surrogate in a value", Bytes("{ \"Name\": { \"type\": \"string\", \"value\": \"a\\ud800\" }, " + GoodEntries + " }") },
        { "lone surrogate in a name", Bytes("{ \"N\\udc00\": { \"type\": \"string\", \"value\": \"x\" }, " + GoodEntries + " }") },
        { "invalid UTF-8 in a name", Bytes("{ \"N", 0xC3, "\": { \"type\": \"int\", \"value\": 1 }, " + GoodEntries + " }") },
        { "lone surrogate in the type", Bytes("{ \"Name\": { \"type\": \"\\ud800\", \"value\": \"x\" }, " + GoodEntries + " }") },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void OneBadCharacterCostsOneValueNotTheProgress(string what, byte[] file)
    {
        File.WriteAllBytes(Live, file);

        var s = new JsonFilePreferenceStore(dir);

        Assert.Equal(JsonFilePreferenceStore.Source.File, s.LoadedFrom);
        Assert.False(s.WritesDisabled, what);
        Assert.Equal(12, s.GetInt("Level", 0));
        Assert.Equal(340, s.GetInt("Coins", 0));
        Assert.Single(warnings);
        // and the next run finds the values it saved
        s.SetInt("Coins", 341);
        s.Flush();
        Assert.Equal(341, new JsonFilePreferenceStore(dir).GetInt("Coins", 0));
    }

    [Fact]
    public async Task AFifoInPlaceOfTheFileIsSetAsideInsteadOfWaitedFor()
    {
        if (!OperatingSystem.IsLinux()) return;
        WriteGoodFileWithBackup();
        // mkfifo fails on a path that exists, so the live file has to go first.
        File.Delete(Live);
        // 0x1b6 is octal 666, read and write for everyone before the umask applies. A result of 0
        // means success.
        Assert.Equal(0, MakeFifo(Live, 0x1b6));

        // Opening a FIFO for reading blocks until a writer appears, so the store is opened on
        // another thread, where a hang can be timed out.
        var open = Task.Run(() => new JsonFilePreferenceStore(dir));
        if (await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) != open)
        {
            using (new FileStream(Live, FileMode.Open, FileAccess.Write)) { } // let the stuck reader go
            Assert.Fail("opening the store waited for a writer on the FIFO");
        }

        var s = await open;
        Assert.Equal(JsonFilePreferenceStore.Source.Backup, s.LoadedFrom);
        Assert.Equal(11, s.GetInt("Level", 0));
        Assert.Contains("FIFO", Assert.Single(warnings));
        Assert.Single(SetAside());
        // No value was changed here, so this also shows that the restored backup counts as
        // something to write.
        s.Flush();
        Assert.Equal(11, new JsonFilePreferenceStore(dir).GetInt("Level", 0));
    }

    [Theory]
    [InlineData("/dev/zero")]    // endless
    [InlineData("/dev/urandom")] // endless and not text
    [InlineData("")]             // an ordinary file larger than is ever read
    public void AnEndlessOrHugeFileIsNotReadIntoMemory(string device)
    {
        if (!OperatingSystem.IsLinux()) return;
        WriteGoodFileWithBackup();
        File.Delete(Live);
        // The file is two bytes over the limit and otherwise valid JSON, an empty object full of
        // spaces, so only its size can be the reason to refuse it.
        if (device == "") File.WriteAllText(Live, "{" + new string(' ', JsonFilePreferenceStore.MaxFileBytes) + "}");
        else File.CreateSymbolicLink(Live, device);

        // Counts this thread's allocations from here on, which leaves out the huge string built
        // above. The bound is four times the file limit, where reading an endless device would
        // keep growing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var s = new JsonFilePreferenceStore(dir);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(allocated, 0, 4L * JsonFilePreferenceStore.MaxFileBytes);
        Assert.Equal(11, s.GetInt("Level", 0));
        Assert.Single(warnings);
        Assert.Single(SetAside());
        if (device != "") Assert.NotNull(new FileInfo(SetAside()[0]).LinkTarget); // the link was moved, not what it names
    }

    [Fact]
    public void AReadOnlyFileIsReadAndLeftAsItIs()
    {
        WriteGoodFileWithBackup();
        byte[] before = File.ReadAllBytes(Live);
        File.SetAttributes(Live, FileAttributes.ReadOnly);

        var s = new JsonFilePreferenceStore(dir);
        s.SetInt("Level", 13);
        s.Tick(0);
        s.Tick(10);
        // The ticks, ten seconds apart, cover the delayed write and Flush covers the immediate
        // one. Neither may touch the file, and together they log one line.
        s.Flush();

        Assert.True(s.FileIsReadOnly);
        Assert.Equal(13, s.GetInt("Level", 0)); // the run plays with its changes
        Assert.Equal(before, File.ReadAllBytes(Live));
        Assert.True(File.GetAttributes(Live).HasFlag(FileAttributes.ReadOnly));
        Assert.Contains("read-only", Assert.Single(warnings));
    }

    [Fact]
    public void ALinkedFileStaysALinkAndItsTargetIsWritten()
    {
        string elsewhere = Path.Combine(dir, "synced");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, "ragline-prefs.json");
        File.WriteAllText(target, "{ " + GoodEntries + " }");
        File.CreateSymbolicLink(Live, target);

        var s = new JsonFilePreferenceStore(dir);
        s.SetInt("Coins", 500);
        s.Flush();

        // A write that replaced the link by a plain file would leave no link target here, and the
        // file it points to would stay at 340.
        Assert.Equal(target, new FileInfo(Live).LinkTarget);
        Assert.Equal(500, new JsonFilePreferenceStore(dir).GetInt("Coins", 0));
        Assert.Contains("500", File.ReadAllText(target));
        Assert.True(File.Exists(target + ".bak")); // beside the file written, so the rename stays in one folder
        Assert.Empty(warnings);
    }

    [Fact]
    public void AFullDiskKeepsTheOldFileAndSaysSoOnce()
    {
        // Where this device is missing the test ends at once.
        if (!File.Exists("/dev/full")) return;
        WriteGoodFileWithBackup();
        byte[] before = File.ReadAllBytes(Live);
        var s = new JsonFilePreferenceStore(dir);
        // the temporary copy lands on a device where every write fails with "No space left on device"
        File.CreateSymbolicLink(Live + ".tmp", "/dev/full");

        s.SetInt("Level", 14);
        // The failed write must not throw out of Flush; it shows only as a warning and as unsaved
        // changes.
        s.Flush();

        Assert.Equal(before, File.ReadAllBytes(Live));
        Assert.Contains("No space left", Assert.Single(warnings));
        Assert.True(s.HasUnsavedChanges);
        Assert.Equal(14, s.GetInt("Level", 0));
        Assert.False(File.Exists(Live + ".tmp")); // no partial copy is left behind
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo(string path, int mode);

    /// <summary>
    /// Joins text as UTF-8 with single raw bytes, which a C# string could not carry: Bytes("a",
    /// 0xFF, "b") gives 61 FF 62. A number above 255 makes Convert.ToByte throw.
    /// </summary>
    private static byte[] Bytes(params object[] parts)
    {
        var bytes = new List<byte>();
        foreach (var p in parts)
            if (p is string text) bytes.AddRange(Encoding.UTF8.GetBytes(text));
            else bytes.Add(Convert.ToByte(p));
        return bytes.ToArray();
    }
}
