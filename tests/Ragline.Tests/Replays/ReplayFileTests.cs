/*
 * Checks the replay file format and the folder of stored replays, using small replays built in
 * memory instead of played matches. Sample makes the replay; the tests send it through ReplayFile
 * to disk or to bytes and back, alter it on the way, and compare what returns or how it is
 * refused. The last test fills a folder with such files and checks which ones rotation deletes and
 * how the rest are listed.
 */
using Ragline.Platform;
using Ragline.Replays;

namespace Ragline.Tests.Replays;

public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each starts with an empty folder; the
    /// file counts below rely on that.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("ragline-replay-files-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file is still open, is left
        // behind and does not fail the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static ReplayData Sample(DateTime started, string? build = null)
    {
        // All thirty frames are the same idle record, and End.Frames agrees with them. The digest
        // is just a chosen number: it shows that the field survives storage, not that the replay
        // simulates to it.
        var tape = new FrameTapeWriter();
        var record = new byte[FrameRecord.MaxBytes];
        var input = new InputState();
        // The buffer has the largest size a record can take; only the n bytes really written go
        // onto the tape.
        int n = FrameRecord.Write(record, 1f / 60f, new ScreenInfo(), input, 0);
        for (int i = 0; i < 30; i++) tape.Add(record.AsSpan(0, n));
        return new ReplayData
        {
            Header = { Build = build ?? ReplayFile.CurrentBuild, StartedUtc = started, Random = (7, 1, 2, 3, 4) },
            Frames = tape.ToArray(),
            FrameCount = tape.Frames,
            End = { Result = ReplayResult.Won, Frames = 30, Digest = 0x1234 },
        };
    }

    [Fact]
    public void AReplayReadsBackAsItWasWritten()
    {
        var data = Sample(new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        data.Header.Profile.Add(new("Coin", PreferenceValue.Of(250)));
        // Out of order on purpose, so sorting the groups on the way would fail the comparison.
        data.Header.Groups = [3, 1, 2];
        data.ReadyTurns = [2, 5];
        string path = Path.Combine(folder, "a" + ReplayFile.Extension);
        ReplayFile.Save(path, data);
        // After a save no temporary file may remain beside the finished one.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        var back = ReplayFile.Load(path);
        Assert.Equal(data.Header.StartedUtc, back.Header.StartedUtc);
        Assert.Equal(250, back.Header.Profile.Single().Value.Int);
        Assert.Equal([3, 1, 2], back.Header.Groups);
        Assert.Equal([2, 5], back.ReadyTurns);
        Assert.Equal(0x1234UL, back.End.Digest);
        var reader = new FrameTapeReader(back.Frames);
        int frames = 0;
        while (reader.Next(out _)) frames++;
        Assert.Equal(30, frames);
    }

    public static IEnumerable<object[]> Refused() => new[]
    {
        new object[] { "another build", "recorded by build 00000000deadbeef; this is build " + ReplayFile.CurrentBuild },
        new object[] { "another format", "of format 9 (build " },
        new object[] { "truncated", "truncated" },
        new object[] { "a flipped byte", "damaged" },
        new object[] { "random bytes", "not a replay file" },
        new object[] { "empty", "not a replay file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AFileThatCannotBePlayedIsRefusedWithOneLine(string kind, string says)
    {
        // The foreign build goes in before encoding, so that file is sound in every other respect.
        var bytes = ReplayFile.Encode(Sample(DateTime.UtcNow, kind == "another build" ? "00000000deadbeef" : null));
        switch (kind)
        {
            case "another format":
                // a sound file of a later format: its checksum holds
                bytes[8] = 9;
                // The last four bytes are the CRC-32 of everything before them, so this must come
                // after the format byte is changed.
                BitConverter.GetBytes(System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4))).CopyTo(bytes, bytes.Length - 4);
                break;
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            // Flipping one bit with XOR changes the byte whatever its value was.
            case "a flipped byte": bytes[bytes.Length / 2] ^= 0x40; break;
            case "random bytes": new Random(4).NextBytes(bytes); break;
            case "empty": bytes = []; break;
        }
        var e = Assert.Throws<ReplayRefusedException>(() => ReplayFile.Decode(bytes));
        Assert.Contains(says, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // Only the two kinds starting with "another" count as another version; damaged or foreign
        // bytes do not.
        Assert.Equal(kind.StartsWith("another"), e.OtherVersion);
        if (kind == "another format") Assert.Contains($"this game reads format {ReplayFile.FormatVersion} (build {ReplayFile.CurrentBuild})", e.Message);

        // the command line says the same on one line and refuses with its own status
        string path = Path.Combine(folder, "x" + ReplayFile.Extension);
        File.WriteAllBytes(path, bytes);
        var error = new StringWriter();
        Assert.Equal(ReplayCheck.RefusedExitCode, ReplayCheck.Run(path, TextWriter.Null, error, Ragline.Content.GameApp.ReplayBuild));
        // Trim drops the closing line break first, so a single message splits into exactly one
        // piece.
        Assert.Single(error.ToString().Trim().Split('\n'));
        Assert.Contains(says, error.ToString());
    }

    [Fact]
    public void TheFolderKeepsTheNewestFiftyAndEveryKeptOrDamagedOne()
    {
        var t0 = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The minute sets both the start time and the number in the name, so each call gives a
        // distinct file and later minutes are newer.
        string Write(int minute)
        {
            var started = t0.AddMinutes(minute);
            string path = Path.Combine(folder, ReplayFolder.NewName(started, (ulong)minute));
            ReplayFile.Save(path, Sample(started));
            return path;
        }
        // The oldest file of all is the kept one, so rotation by age alone would delete it first.
        // SetKept returns the path to use from here on.
        string kept = ReplayFolder.SetKept(Write(0), true);
        string damaged = Path.Combine(folder, ReplayFolder.NewName(t0.AddMinutes(1), 1));
        File.WriteAllBytes(damaged, "RAGLREPL not really"u8.ToArray());
        var written = new List<string>();
        // With a KeptCount of 50, m runs from 2 to 54 and writes 53 files, three more than may
        // stay.
        for (int m = 2; m < 2 + ReplayFolder.KeptCount + 3; m++) written.Add(Write(m));

        Assert.Equal(3, ReplayFolder.Rotate(folder));
        var left = ReplayFolder.Files(folder);
        // The kept and the damaged file stay on top of the limit and take no place in it.
        Assert.Equal(ReplayFolder.KeptCount + 2, left.Count);
        Assert.Contains(kept, left);
        Assert.Contains(damaged, left);
        // Skipping the first three written leaves the newest ones. Ordinal order of the names is
        // order of time, so the descending sort also checks that Files lists newest first.
        Assert.Equal(written.Skip(3).OrderByDescending(p => p, StringComparer.Ordinal), left.Where(p => p != kept && p != damaged));

        // the screen's list: newest first, the damaged one marked so, the kept one kept
        var list = ReplayFolder.List(folder);
        Assert.Equal(written[^1], list[0].Path);
        Assert.NotNull(list.Single(e => e.Path == damaged).Problem);
        Assert.True(list.Single(e => e.Path == kept).Kept);
        // Letting go of a kept replay takes the tag out of its name again.
        Assert.Equal(kept.Replace(ReplayFolder.KeptTag, ""), ReplayFolder.SetKept(kept, false));
    }
}
