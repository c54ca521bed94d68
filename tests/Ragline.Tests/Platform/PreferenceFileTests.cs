/*
 * Exercises a preference store that keeps typed values in a JSON file, with a backup beside it.
 * Most tests change values in one store, let Flush or Tick write them, then open a second store on
 * the same folder, because its answers have to come from disk. Time reaches the store as plain
 * seconds passed to Tick, so delays are stepped through without sleeping. Warnings gather in the
 * log capture during the whole test, and many tests count them exactly. The background tests hold
 * the writer in a hook and release it by hand, which fixes the order of events.
 */
using Ragline.Platform;

namespace Ragline.Tests.Platform;

public sealed class PreferenceFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so each
    /// case starts with an empty folder and its own log capture.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("ragline-prefs-").FullName;
    private readonly LogCapture log = new();
    private List<string> warnings => log.Warnings;


    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string Live => Path.Combine(dir, JsonFilePreferenceStore.DefaultFileName);
    private string Backup => Live + ".bak";
    private JsonFilePreferenceStore Open() => new(dir);

    /// <summary>
    /// Flush forces the write without any Tick, so the returned store reads what the change left on
    /// disk and shares no memory with the first one.
    /// </summary>
    private JsonFilePreferenceStore WriteAndReopen(Action<JsonFilePreferenceStore> change)
    {
        var s = Open();
        change(s);
        s.Flush();
        return Open();
    }

    /// <summary>
    /// The pattern needs ".damaged-" directly after the given name, so asking for the live file
    /// does not count a backup that was set aside, whose name has ".bak" in between.
    /// </summary>
    private string[] SetAsideFiles(string path) => Directory.GetFiles(dir, Path.GetFileName(path) + ".damaged-*");

    [Fact]
    public void ValuesAndTheirTypesSurviveAReopen()
    {
        var s = WriteAndReopen(s =>
        {
            s.SetInt("Coins", int.MinValue);
            s.SetFloat("Progress", 0.1f);
            s.SetFloat("Odd", float.NaN);
            s.SetString("Day", "2019:3:5:2");
            s.SetString("Quote \"and\" ünïcode\n", "");
        });

        Assert.Equal(JsonFilePreferenceStore.Source.File, s.LoadedFrom);
        Assert.Equal(int.MinValue, s.GetInt("Coins", 0));
        Assert.Equal(0.1f, s.GetFloat("Progress", 0f));
        Assert.True(float.IsNaN(s.GetFloat("Odd", 0f)));
        Assert.Equal("2019:3:5:2", s.GetString("Day", "x"));
        Assert.Equal("", s.GetString("Quote \"and\" ünïcode\n", "x"));
        // a value is only read back as the type it was written with
        Assert.Equal(-5, s.GetInt("Progress", -5));
        Assert.Equal(-5f, s.GetFloat("Coins", -5f));
        // Five keys were written, so five here also shows that the wrong-type reads above returned
        // their fallback without adding or removing an entry.
        Assert.Equal(5, s.Snapshot.Count);
        Assert.Empty(warnings);
    }

    [Fact]
    public void DeletedKeysStayDeleted()
    {
        var s = WriteAndReopen(s =>
        {
            s.SetInt("A", 1);
            s.SetInt("B", 2);
            // Puts A into the file before it is deleted. Without this flush the key would only
            // ever have existed in memory, and the test would not show that a delete reaches the
            // disk.
            s.Flush();
            s.DeleteKey("A");
        });
        Assert.False(s.HasKey("A"));
        Assert.True(s.HasKey("B"));
    }

    [Fact]
    public void AChangeReachesTheFileWithinHalfASecondOfFrames()
    {
        var s = Open();
        double t = 100.0;
        // The clock starts at 100 and is read once before the change, so the delay has to be
        // counted from earlier readings and not from zero.
        s.Tick(t);
        s.SetInt("Coins", 7);
        Assert.False(File.Exists(Live)); // memory first, the file in the background of play

        bool written = false;
        // Thirty frames of 1/60 s make the half second allowed. The loop stops at the first frame
        // that finds the file, so t then holds the moment of the write.
        for (int frame = 1; frame <= 30 && !written; frame++)
        {
            t += 1.0 / 60.0;
            s.Tick(t);
            written = File.Exists(Live);
        }
        Assert.True(written);
        Assert.InRange(t - 100.0, 0.0, 0.5);
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal(7, Open().GetInt("Coins", 0));
    }

    [Fact]
    public void ABurstOfChangesWaitsForOneWrite()
    {
        var s = Open();
        s.SetInt("Run", 0);
        // Gives the file a known 0. Further down, reading 0 means the file is still the old one,
        // while the fallback -1 would mean the key is missing.
        s.Flush();

        double t = 0;
        for (int frame = 0; frame < 10; frame++)
        {
            // Values 0 to 9 are set over ten frames, about 0.17 s in all, and a new change on each
            // frame must not push out a write of its own.
            s.SetInt("Run", frame);
            t += 1.0 / 60.0;
            s.Tick(t);
        }
        Assert.True(s.HasUnsavedChanges); // still inside the write delay
        Assert.Equal(0, Open().GetInt("Run", -1));
        // A jump of one whole delay past the last frame makes the write due whichever frame the
        // delay was counted from, and the file then holds the newest value, 9.
        s.Tick(t + JsonFilePreferenceStore.WriteDelay);
        Assert.Equal(9, Open().GetInt("Run", -1));
    }

    [Fact]
    public void MissingFolderIsCreated()
    {
        string nested = Path.Combine(dir, "a", "b");
        var s = new JsonFilePreferenceStore(nested);
        s.SetString("K", "v");
        s.Flush();
        Assert.Equal("v", new JsonFilePreferenceStore(nested).GetString("K", ""));
    }

    [Fact]
    public void EachWriteKeepsThePreviousContentAsTheBackup()
    {
        var s = Open();
        s.SetInt("V", 1);
        s.Flush();
        Assert.False(File.Exists(Backup)); // nothing earlier to keep

        s.SetInt("V", 2);
        s.Flush();
        s.SetInt("V", 3);
        // Third write: the live file goes 1, 2, 3 while the backup goes from none to 1 to 2.
        s.Flush();

        Assert.Equal(3, Open().GetInt("V", 0));
        // Puts the backup in the live file's place so that a normal open reads it. This checks its
        // content through the store instead of comparing JSON text.
        File.Move(Backup, Live, overwrite: true);
        Assert.Equal(2, Open().GetInt("V", 0));
    }

    /// <summary>
    /// The rows fail in two ways. The cut text, the empty file and the NUL characters are not JSON
    /// at all, while [1, 2] and null are valid JSON whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"V\": { \"type\": \"int\", \"value\": 9 }")]  // cut off mid-write
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\0\0\0\0")]
    [InlineData("null")]
    public void DamagedFileIsSetAsideAndTheBackupTakesOver(string damaged)
    {
        var s = Open();
        s.SetInt("V", 1);
        s.Flush();
        s.SetInt("V", 2);
        s.Flush(); // backup now holds V = 1
        File.WriteAllText(Live, damaged);

        var reopened = Open();

        Assert.Equal(JsonFilePreferenceStore.Source.Backup, reopened.LoadedFrom);
        Assert.Equal(1, reopened.GetInt("V", 0));
        var aside = Assert.Single(SetAsideFiles(Live));
        Assert.Equal(damaged, File.ReadAllText(aside)); // kept exactly as found
        Assert.Single(warnings);

        // the live file is restored from the backup without waiting for a change
        reopened.Tick(0);
        // Two ticks a second apart outlast the write delay, which is under half a second. The
        // source File on the next open then proves that the live file is back.
        reopened.Tick(1);
        Assert.Equal(JsonFilePreferenceStore.Source.File, Open().LoadedFrom);
        Assert.Equal(1, Open().GetInt("V", 0));
    }

    [Fact]
    public void DamagedFileWithoutBackupStartsFromTheDefaults()
    {
        File.WriteAllText(Live, "{ broken");

        var s = Open();

        Assert.Equal(JsonFilePreferenceStore.Source.Defaults, s.LoadedFrom);
        Assert.Empty(s.Snapshot);
        Assert.Single(SetAsideFiles(Live));
        Assert.Single(warnings);
        // The damaged file has to be moved and not copied. With the live name free, the flush
        // below creates a new file and leaves the set-aside text alone.
        Assert.False(File.Exists(Live));

        s.SetInt("V", 5);
        s.Flush();
        Assert.Equal(5, Open().GetInt("V", 0));
        Assert.Equal("{ broken", File.ReadAllText(SetAsideFiles(Live)[0]));
    }

    [Fact]
    public void DamagedFileAndDamagedBackupAreBothSetAside()
    {
        File.WriteAllText(Live, "{ broken");
        File.WriteAllText(Backup, "also broken");

        var s = Open();

        Assert.Equal(JsonFilePreferenceStore.Source.Defaults, s.LoadedFrom);
        Assert.Single(SetAsideFiles(Live));
        Assert.Single(SetAsideFiles(Backup));
        // One line covers the whole failed load, although two files were set aside.
        Assert.Single(warnings);
    }

    /// <summary>
    /// An expected value of 0 doubles as the mark for a broken backup: the source must then be
    /// Defaults and the backup is set aside. With 4 the backup is used and stays in place. Both
    /// rows log one line, because a missing live file beside a backup is reported even when nothing
    /// is lost.
    /// </summary>
    [Theory]
    [InlineData("{ \"V\": { \"type\": \"int\", \"value\": 4 } }", 4)]
    [InlineData("{ \"V\": ", 0)]
    public void MissingFileFallsBackToAUsableBackup(string backup, int expected)
    {
        File.WriteAllText(Backup, backup);
        var s = Open();
        Assert.Equal(expected, s.GetInt("V", 0));
        Assert.Equal(expected == 0 ? JsonFilePreferenceStore.Source.Defaults : JsonFilePreferenceStore.Source.Backup, s.LoadedFrom);
        Assert.Equal(expected == 0 ? 1 : 0, SetAsideFiles(Backup).Length);
        Assert.Single(warnings);
    }

    [Fact]
    public void EntriesOfTheWrongShapeAreSkippedOneByOne()
    {
        File.WriteAllText(Live, """
            {
              "Good": { "type": "int", "value": 3 },
              "Text": { "type": "int", "value": "three" },
              "Fraction": { "type": "int", "value": 3.5 },
              "Bare": 3,
              "Unknown": { "type": "bool", "value": true },
              "NoValue": { "type": "string" },
              "Float": { "type": "float", "value": 2.5 },
              "Word": { "type": "string", "value": 7 }
            }
            """);

        var s = Open();

        Assert.Equal(JsonFilePreferenceStore.Source.File, s.LoadedFrom);
        // Of eight entries six are refused: Text, Fraction, Bare, Unknown, NoValue and Word. The
        // keys are sorted first because a dictionary promises no order.
        Assert.Equal(new[] { "Float", "Good" }, s.Snapshot.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(2.5f, s.GetFloat("Float", 0f));
        Assert.Equal(6, warnings.Count); // one line per skipped key
        Assert.Empty(SetAsideFiles(Live));
    }

    [Fact]
    public void TempFileLeftByAKilledWriteIsIgnored()
    {
        var s = Open();
        s.SetInt("V", 1);
        s.Flush();
        string before = File.ReadAllText(Live);
        // a writer killed mid-way leaves a partial temporary copy beside an untouched live file
        File.WriteAllText(Live + ".tmp", "{ \"V\": { \"type\": \"int\", \"val");
        File.WriteAllText(Backup + ".tmp", "{");

        var reopened = Open();

        Assert.Equal(JsonFilePreferenceStore.Source.File, reopened.LoadedFrom);
        Assert.Equal(1, reopened.GetInt("V", 0));
        Assert.Equal(before, File.ReadAllText(Live));
        Assert.Empty(warnings);
        // The next write has to get past the leftover temporary files, so their presence must not
        // make it fail.
        reopened.SetInt("V", 2);
        reopened.Flush();
        Assert.Equal(2, Open().GetInt("V", 0));
    }

    [Fact]
    public void WritingReplacesTheLiveFileInsteadOfRewritingIt()
    {
        var s = Open();
        s.SetString("V", new string('a', 4000));
        s.Flush();
        byte[] old = File.ReadAllBytes(Live);

        // a reader holding the old file keeps seeing it whole: the new content went to a new file
        using var reader = new FileStream(Live, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        s.SetString("V", "b");
        s.Flush();

        var seen = new MemoryStream();
        reader.CopyTo(seen);
        // Had the file been rewritten in place, the reader would see the short new content instead
        // of the 4000 letters captured before.
        Assert.Equal(old, seen.ToArray());
        Assert.Equal("b", Open().GetString("V", ""));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnwritableFolderKeepsChangesInMemoryAndRetries(bool background)
    {
        // a plain file where the folder should be: every write fails, whoever runs the test
        string blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "");
        var s = new JsonFilePreferenceStore(blocked) { WritesInBackground = background };
        // Waiting after each tick brings both modes to the same state before the next step. The
        // wait must also return true when no background write is running, as in the false row.
        void Tick(double t)
        {
            s.Tick(t);
            Assert.True(s.WaitForBackgroundWrites(TimeSpan.FromSeconds(10)));
        }

        Tick(0);
        s.SetInt("V", 3);
        Tick(1);
        Tick(1.5);
        Assert.Equal(3, s.GetInt("V", 0));
        Assert.True(s.HasUnsavedChanges);
        Assert.Single(warnings); // one line, not one per frame

        File.Delete(blocked);
        Tick(2); // waits for the retry delay
        // A successful attempt would have created the folder, so its absence shows that the tick
        // at 2 tried nothing. The retry delay must therefore be longer than the half second since
        // 1.5.
        Assert.False(Directory.Exists(blocked));
        // The failure was logged by 1.5 at the latest, so the delay is counted from there. Either
        // of these two ticks may do the writing, and only the state after both is checked.
        Tick(1.5 + JsonFilePreferenceStore.RetryDelay);
        Tick(2 + JsonFilePreferenceStore.RetryDelay);
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal(3, new JsonFilePreferenceStore(blocked).GetInt("V", 0));
    }

    /// <summary>A store writing in the background whose writer says when it starts a write, then waits for <paramref name="held"/>: a disk that hangs.</summary>
    private JsonFilePreferenceStore StuckDisk(ManualResetEventSlim held, SemaphoreSlim writing)
    {
        var s = new JsonFilePreferenceStore(dir) { WritesInBackground = true };
        // The signal has to come before the wait. In the other order the writer would block on
        // held while the test waited for a signal that could not come, until its ten seconds ran
        // out.
        s.BeforeBackgroundWrite = () =>
        {
            writing.Release();
            held.Wait();
        };
        return s;
    }

    [Fact]
    public void BackgroundWritesLeaveTheGameThreadFreeAndCoalesce()
    {
        using var held = new ManualResetEventSlim(false);
        using var writing = new SemaphoreSlim(0);
        var s = StuckDisk(held, writing);
        double t = 0;
        s.Tick(t);
        s.SetInt("Coins", 1);
        t += JsonFilePreferenceStore.WriteDelay;
        s.Tick(t);
        // the disk is stuck in the first write; frames go on and keep changing the value
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)));
        for (int frame = 2; frame <= 60; frame++)
        {
            s.SetInt("Coins", frame);
            t += 1.0 / 60.0;
            s.Tick(t);
        }
        Assert.True(s.HasUnsavedChanges);
        // The hook runs before the live file is created, so a writer stuck there has left nothing
        // on disk.
        Assert.False(File.Exists(Live));

        // Clearing the hook before the release lets later writes run straight through without
        // touching the two handles, which are disposed when the test ends.
        s.BeforeBackgroundWrite = null;
        held.Set();
        Assert.True(s.WaitForBackgroundWrites(TimeSpan.FromSeconds(10)));
        s.Tick(t + JsonFilePreferenceStore.WriteDelay); // the last frames' change, still inside its delay
        Assert.True(s.WaitForBackgroundWrites(TimeSpan.FromSeconds(10)));
        Assert.False(s.HasUnsavedChanges);
        // the stuck snapshot, the newest one waiting behind it, and the last: not one write per snapshot
        Assert.InRange(s.WritesDone, 2, 3);
        Assert.Equal(60, Open().GetInt("Coins", 0));
        Assert.Equal(JsonFilePreferenceStore.Source.File, Open().LoadedFrom);
    }

    [Fact]
    public void FlushOvertakesAnOlderBackgroundSnapshot()
    {
        using var held = new ManualResetEventSlim(false);
        using var writing = new SemaphoreSlim(0);
        var s = StuckDisk(held, writing);
        s.Tick(0);
        s.SetInt("Level", 1);
        s.Tick(1);
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)));
        // on exit: the newest value is written at once, on this thread, ahead of the waiting snapshot
        s.SetInt("Level", 2);
        // The background writer still hangs in the hook with Level 1, so Flush must not wait for
        // it. If it did, the test would hang here, as held is set only afterwards.
        s.Flush();
        Assert.Equal(2, Open().GetInt("Level", 0));

        held.Set();
        Assert.True(s.WaitForBackgroundWrites(TimeSpan.FromSeconds(10)));
        // The released writer now gets its turn with the older value. It must notice that a newer
        // one is on disk and leave the file at 2.
        Assert.Equal(2, Open().GetInt("Level", 0));
        Assert.False(s.HasUnsavedChanges);
    }
}
