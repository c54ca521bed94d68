/*
 * Checks that an event file stays a run of whole JSON lines through torn endings, rotation, an
 * unwritable place, odd characters and random damage. Most tests prepare a path in a temporary
 * folder, write with AppendAndClose and read back with Names, which parses each line and so throws
 * on a broken one. The clock is fixed at T0, which keeps line lengths predictable. Warnings come
 * from the captured log, and the fuzz test also calls CutTornTail directly.
 */
using System.Text;
using System.Text.Json;
using Ragline.Platform;
using Ragline.Services;

namespace Ragline.Tests.Services;

public sealed class EventFileTests : IDisposable
{
    private static readonly DateTime T0 = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly string dir = Directory.CreateTempSubdirectory("ragline-events-").FullName;
    private readonly LogCapture log = new();
    private List<string> warnings => log.Warnings;


    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string PathOf(string name = "events.jsonl") => Path.Combine(dir, name);

    private static void AppendAndClose(string path, long maxBytes, params string[] names)
    {
        using var file = new EventFile(path, maxBytes, () => T0);
        foreach (var n in names) file.Append(n, "n", 1);
        // Flush returns false when the wait runs out, so a slow writer fails here and not later as
        // a puzzling missing name.
        Assert.True(file.Flush(TimeSpan.FromSeconds(5)));
    }

    private static string[] Names(string path)
    {
        var names = new List<string>();
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            names.Add(doc.RootElement.GetProperty("name").GetString()!);
        }
        return names.ToArray();
    }

    [Fact]
    public void ALineTornByAKillIsCutOffAndTheGoodLinesBeforeItStay()
    {
        string path = PathOf();
        // what a process killed in the middle of its third event leaves behind
        var good = "{\"time\":\"t\",\"name\":\"a\",\"parameters\":{}}\n{\"time\":\"t\",\"name\":\"b\",\"parameters\":{}}\n";
        // The tail stops inside a property name and has no newline. If it were kept, the event "c"
        // would be glued onto it and Names would throw on that line.
        File.WriteAllText(path, good + "{\"time\":\"2026-05-01T12:00:00.000Z\",\"na");
        AppendAndClose(path, 1 << 20, "c");
        string text = File.ReadAllText(path);
        Assert.StartsWith(good, text, StringComparison.Ordinal);
        Assert.Equal(new[] { "a", "b", "c" }, Names(path));
        Assert.Single(warnings, w => w.Contains("torn line", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFileRotatesAtItsLimitKeepingOneOlderGeneration()
    {
        string path = PathOf();
        // Measured on a real line with the same clock and a name of three characters. The names
        // below are padded to that length, so the limit comes to exactly ten lines.
        int lineBytes = EventFile.Format(T0, "e00", "n", 1, new System.Buffers.ArrayBufferWriter<byte>()).Length;
        var names = Enumerable.Range(0, 25).Select(i => "e" + i.ToString("00")).ToArray();
        // e00 to e09 fill the first file and move to the older one when e10 comes; e20 moves e10
        // to e19 there in their place, and e20 to e24 stay in the current file.
        AppendAndClose(path, lineBytes * 10, names);
        // 25 lines of 10 per file: the oldest five went with the first rotation
        Assert.Equal(names[20..], Names(path));
        Assert.Equal(names[10..20], Names(EventFile.RotatedPathOf(path)));
        Assert.Equal(PathOf("events.1.jsonl"), EventFile.RotatedPathOf(path));
    }

    [Fact]
    public void AnUnwritablePlaceIsReportedOnceAndWritingResumesWhenItClears()
    {
        string path = PathOf();
        // A folder in the file's place makes opening it fail on any system, without touching
        // permissions.
        Directory.CreateDirectory(path);
        using var file = new EventFile(path, 1 << 20, () => T0);
        file.Append("lost 1");
        file.Append("lost 2");
        Assert.True(file.Flush(TimeSpan.FromSeconds(5)));
        // Two events failed, but a lasting fault must not fill the log, so one warning covers
        // both.
        Assert.Single(warnings, w => w.Contains("cannot be written", StringComparison.Ordinal));
        Directory.Delete(path);
        // The same writer has to try the path again by itself. The two earlier events are gone,
        // not queued, so the file holds only "kept".
        file.Append("kept");
        Assert.True(file.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal(new[] { "kept" }, Names(path));
    }

    [Fact]
    public void NamesThatNeedEscapingStayOneLineOfJson()
    {
        string path = PathOf();
        // A raw line feed in the name would split the event over two lines. Names shows that the
        // text survives the round trip, and the line count shows that it was escaped.
        AppendAndClose(path, 1 << 20, "quote\" back\\ new\nline \u0001 \u2028 é");
        Assert.Equal(new[] { "quote\" back\\ new\nline \u0001 \u2028 é" }, Names(path));
        Assert.Single(File.ReadAllLines(path));
    }

    [Fact]
    public void FuzzedLeftoversNeverLoseAWholeLineNorGlueOntoTheNext()
    {
        // a seeded mix of whole lines, fragments, newlines and raw bytes as a crash or a damaged disk might leave
        var random = new Random(1234);
        string path = PathOf();
        var wholeLine = Encoding.UTF8.GetBytes("{\"time\":\"t\",\"name\":\"old\",\"parameters\":{}}\n");
        for (int round = 0; round < 2000; round++)
        {
            var content = new List<byte>();
            int parts = random.Next(0, 6);
            for (int p = 0; p < parts; p++)
            {
                switch (random.Next(4))
                {
                    case 0: content.AddRange(wholeLine); break;
                    // The upper bound is exclusive, so a fragment lacks at least the closing
                    // newline and is never a whole line.
                    case 1: content.AddRange(wholeLine.AsSpan(0, random.Next(1, wholeLine.Length)).ToArray()); break;
                    case 2: content.Add((byte)'\n'); break;
                    default:
                        var junk = new byte[random.Next(1, 6000)];
                        random.NextBytes(junk);
                        // Junk can hold newline bytes of its own, so the expected length is worked
                        // out from the final bytes and not from the parts chosen.
                        content.AddRange(junk);
                        break;
                }
            }
            var before = content.ToArray();
            File.WriteAllBytes(path, before);
            using (var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite))
                EventFile.CutTornTail(fs);
            var after = File.ReadAllBytes(path);
            // Everything up to the last newline must stay. With no newline the index is -1, so the
            // expected length is 0 and the file ends up empty.
            int lastNewline = Array.LastIndexOf(before, (byte)'\n');
            Assert.Equal(lastNewline + 1, after.Length);
            Assert.True(before.AsSpan(0, after.Length).SequenceEqual(after), $"round {round}: kept bytes changed");
        }
        // and through the writer once: the new event is a whole line after everything kept
        File.WriteAllBytes(path, wholeLine.Concat(new byte[] { 0xff, 0x00, (byte)'{' }).ToArray());
        // The three stray bytes follow a complete line and are not valid UTF-8. Only they may go,
        // leaving "old" and then "new".
        AppendAndClose(path, 1 << 20, "new");
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Equal(new[] { "old", "new" }, Names(path));
    }
}
