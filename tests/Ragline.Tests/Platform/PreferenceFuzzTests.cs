/*
 * Builds a known good preference file, damages it and checks what the store still reads. GoodFile
 * writes the Good table as JSON, with one entry swapped on request, and AssertGood compares a
 * result with the same table, leaving that entry out. The table tests pair a piece of damage with
 * its expected outcome, while the random ones draw damage from ByteDamage, which edits raw bytes,
 * or RandomJson, which makes a valid but odd entry. Some tests call Parse on bytes for speed and
 * precision; the others open a store on disk to cover the backup and the set-aside copy.
 */
using System.Text;
using System.Text.Json;
using Ragline.Platform;

namespace Ragline.Tests.Platform;

/// <summary>
/// Preference files the game did not write: a table of the damage met in practice, then seeded random
/// damage. Whatever the bytes, opening the store never throws, a damaged whole costs one log line and falls
/// back to the backup, and a damaged entry costs that entry alone.
/// </summary>
public sealed class PreferenceFuzzTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ragline-fuzz-").FullName;
    private readonly LogCapture log = new();
    private List<string> warnings => log.Warnings;


    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string Live => Path.Combine(dir, JsonFilePreferenceStore.DefaultFileName);

    // What a player's file holds: every kind of value, a composite record, text that needs escapes.
    private static readonly (string Key, string Json, PreferenceValue Value)[] Good =
    {
        ("UserCoin", "{ \"type\": \"int\", \"value\": 1250 }", PreferenceValue.Of(1250)),
        ("QuickPlayLevel", "{ \"type\": \"int\", \"value\": 17 }", PreferenceValue.Of(17)),
        ("PowerUpHeal", "{ \"type\": \"int\", \"value\": -2 }", PreferenceValue.Of(-2)),
        ("TimeShowAds", "{ \"type\": \"float\", \"value\": 45.5 }", PreferenceValue.Of(45.5f)),
        ("DailyMissionProgress0", "{ \"type\": \"float\", \"value\": \"NaN\" }", PreferenceValue.Of(float.NaN)),
        ("DailyRewardDay", "{ \"type\": \"string\", \"value\": \"2019:3:5:2\" }", PreferenceValue.Of("2019:3:5:2")),
        ("Name \"quoted\"", "{ \"type\": \"string\", \"value\": \"line\\nbreak \\u00e9\" }", PreferenceValue.Of("line\nbreak é")),
        ("Outfit3", "{ \"type\": \"int\", \"value\": 0 }", PreferenceValue.Of(0)),
    };

    /// <summary>
    /// The default of -1 matches no index, so all entries are written as they stand. GoodFile(3,
    /// "null") instead yields the same file with "TimeShowAds": null.
    /// </summary>
    private static string GoodFile(int replace = -1, string? with = null)
    {
        var sb = new StringBuilder("{\n");
        for (int i = 0; i < Good.Length; i++)
        {
            // The key goes through the serializer because one of them contains quotes, which would
            // end the name early if written raw. The entry text is inserted unescaped, so it must
            // be JSON itself unless damage is wanted.
            sb.Append("  ").Append(JsonSerializer.Serialize(Good[i].Key)).Append(": ").Append(i == replace ? with : Good[i].Json);
            sb.Append(i + 1 < Good.Length ? ",\n" : "\n");
        }
        return sb.Append("}\n").ToString();
    }

    private static void AssertGood(IReadOnlyDictionary<string, PreferenceValue> values, int except = -1)
    {
        for (int i = 0; i < Good.Length; i++)
        {
            if (i == except) continue;
            Assert.True(values.TryGetValue(Good[i].Key, out var v), Good[i].Key);
            // The table holds a NaN, so this passes only if two NaN values count as equal, as
            // float.Equals has it and the == operator does not.
            Assert.Equal(Good[i].Value, v);
        }
    }

    /// <summary>
    /// GoodFile's layout matters to these rows. Entries open with a brace and a space, so replacing
    /// a brace plus newline touches just the first line of the file, and a closing brace, newline,
    /// closing brace occurs just at the end, where the trailing comma goes. The two rows marked
    /// false must load completely, without a warning.
    /// </summary>
    public static TheoryData<string, string, bool> DamagedWholes => new()
    {
        // name, content, whether it is damaged as a whole (else: entry by entry)
        { "cut in a key", GoodFile()[..40], true },
        { "cut in a string", GoodFile()[..GoodFile().IndexOf("2019:3", StringComparison.Ordinal)], true },
        { "cut after a comma", GoodFile()[..(GoodFile().IndexOf("},", StringComparison.Ordinal) + 2)], true },
        { "plain text", "coins = 1250\nlevel = 17\n", true },
        { "a bare number", "1250", true },
        { "true", "true", true },
        { "a string", "\"prefs\"", true },
        { "markup", "<prefs><coins>1250</coins></prefs>", true },
        { "nested a thousand deep, unclosed", "{ \"A\": " + new string('[', 1000) + " }", true },
        { "two objects", GoodFile() + GoodFile(), true },
        { "with a byte order mark", "\uFEFF" + GoodFile(), false },
        { "comments and a trailing comma", GoodFile().Replace("{\n", "{ // kept by hand\n").Replace("}\n}", "},\n}"), false },
    };

    // valid files with one entry the game cannot use: that entry is skipped with one line, the rest kept
    public static TheoryData<string, string> OneUnusableEntry => new()
    {
        { "a value nested a thousand deep", "{ \"type\": \"string\", \"value\": " + new string('[', 1000) + new string(']', 1000) + " }" },
        { "a value nested 63 deep", new string('[', 63) + new string(']', 63) },
        { "a value past a mebibyte", "{ \"type\": \"string\", \"value\": \"" + new string('x', (1 << 20) + 10) + "\" }" },
    };

    [Theory]
    [MemberData(nameof(OneUnusableEntry))]
    public void AValidFileWithAnEntryTooDeepOrTooLargeKeepsEveryOtherKey(string what, string entry)
    {
        // The brace plus newline occurs once, at the top, so Padding becomes the first entry and
        // the reader has to get past all of it to reach the others. The largest one holds (1 <<
        // 20) + 10 = 1048586 letters.
        File.WriteAllText(Live, GoodFile().Replace("{\n", "{\n  \"Padding\": " + entry + ",\n"), new UTF8Encoding(false));
        var s = new JsonFilePreferenceStore(dir);
        Assert.True(s.LoadedFrom == JsonFilePreferenceStore.Source.File, what);
        AssertGood(s.Snapshot);
        Assert.False(s.HasKey("Padding"));
        // Counts only the lines that name Padding, so exactly one line must report the skipped
        // key.
        Assert.Single(warnings, w => w.Contains("'Padding'", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
    }

    [Theory]
    [MemberData(nameof(DamagedWholes))]
    public void DamagedFilesFromTheTable(string what, string content, bool whole)
    {
        var first = new JsonFilePreferenceStore(dir);
        foreach (var g in Good) first.SetString("backup " + g.Key, "kept");
        first.Flush();
        // A second write is needed because a backup appears only once there is earlier content.
        // The live file then has "later" as well, and the backup does not.
        first.SetInt("later", 1);
        first.Flush(); // the backup now holds the "backup …" keys alone
        // Drops whatever the setup logged, so that the counts below belong to the reopening alone.
        warnings.Clear();
        // This encoding adds no byte order mark of its own, so the disk holds exactly the row's
        // content and the mark is present only in the row that brings one.
        File.WriteAllText(Live, content, new UTF8Encoding(false));

        var s = new JsonFilePreferenceStore(dir);

        if (whole)
        {
            Assert.Equal(JsonFilePreferenceStore.Source.Backup, s.LoadedFrom);
            Assert.Equal("kept", s.GetString("backup Outfit3", ""));
            Assert.Single(warnings);
            string aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
            Assert.Equal(content, File.ReadAllText(aside)); // nothing the player had is thrown away
        }
        else
        {
            Assert.Equal(JsonFilePreferenceStore.Source.File, s.LoadedFrom);
            AssertGood(s.Snapshot);
            Assert.Empty(warnings);
        }
        // Recovery must not leave the store unable to save, whichever way the file was damaged.
        Assert.False(s.WritesDisabled, what);
    }

    /// <summary>
    /// The true rows mark the borders: -2147483648 is the smallest int, 1e-50 becomes 0 as a float,
    /// and an unknown extra member is ignored. Nothing is converted to make it fit: 1.5 is not
    /// rounded to an int and "12" is not parsed as one. A float may be the text "NaN", as in the
    /// good table, but not "Inf".
    /// </summary>
    public static TheoryData<string, bool> BadEntries => new()
    {
        // the entry's JSON, and whether it still reads as a value
        { "{ \"type\": \"int\", \"value\": 99999999999 }", false },           // larger than an int
        { "{ \"type\": \"int\", \"value\": -1e400 }", false },
        { "{ \"type\": \"int\", \"value\": 1.5 }", false },
        { "{ \"type\": \"int\", \"value\": \"12\" }", false },
        { "{ \"type\": \"int\", \"value\": -2147483648 }", true },
        { "{ \"type\": \"float\", \"value\": 1e39 }", false },                // beyond a float
        { "{ \"type\": \"float\", \"value\": 1e-50 }", true },                // rounds to zero, still a number
        { "{ \"type\": \"float\", \"value\": \"Inf\" }", false },
        { "{ \"type\": \"string\", \"value\": null }", false },
        { "{ \"type\": \"string\", \"value\": [\"a\", \"b\"] }", false },
        { "{ \"type\": \"string\", \"value\": \"\\ud800\" }", false },       // a lone surrogate
        { "{ \"type\": \"bool\", \"value\": true }", false },
        { "{ \"type\": 3, \"value\": 3 }", false },
        { "{ \"value\": 3 }", false },
        { "{ \"type\": \"int\" }", false },
        { "{ \"type\": \"int\", \"value\": 5, \"extra\": { \"deep\": [1, 2] } }", true },
        { "[1, 2, 3]", false },
        { "null", false },
        { "\"1250\"", false },
        { "{}", false },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void ADamagedEntryCostsThatEntryAlone(string entry, bool readable)
    {
        // Steps through indexes 0, 3 and 6, an int, a float and a string entry, so the same damage
        // is tried at the start, in the middle and near the end of the file.
        for (int i = 0; i < Good.Length; i += 3)
        {
            warnings.Clear();
            var values = JsonFilePreferenceStore.Parse(Encoding.UTF8.GetBytes(GoodFile(i, entry)), "test");
            AssertGood(values, except: i);
            // Only the presence of the replaced key is checked, since a readable row may hold
            // another value or type than the table.
            Assert.Equal(readable, values.ContainsKey(Good[i].Key));
            Assert.Equal(readable ? 0 : 1, warnings.Count);
        }
    }

    [Fact]
    public void ThousandsOfRandomlyDamagedFilesNeverThrowAndKeepWhatIsWhole()
    {
        // The fixed seed repeats the same sequence of damage on each run, so a failure can be
        // reproduced.
        var random = new Random(20261223);
        byte[] good = Encoding.UTF8.GetBytes(GoodFile());
        int wholeDamaged = 0, entryDamaged = 0;

        for (int n = 0; n < 3000; n++)
        {
            if (n % 2 == 0)
            {
                // byte damage anywhere: it parses or it is damaged as a whole, never anything else
                byte[] bytes = ByteDamage(random, good);
                // Only JsonException is expected here. Another exception type escapes the catch
                // and fails the test, which is how the "never anything else" above is enforced.
                try
                {
                    JsonFilePreferenceStore.Parse(bytes, "fuzz");
                }
                catch (JsonException)
                {
                    wholeDamaged++;
                }
            }
            else
            {
                // one entry replaced by random JSON: every other entry is read exactly as written
                int victim = random.Next(Good.Length);
                // The replacement is always well-formed JSON, so Parse must not throw here, and
                // there is no catch to hide it if it does.
                var values = JsonFilePreferenceStore.Parse(Encoding.UTF8.GetBytes(GoodFile(victim, RandomJson(random, 3))), "fuzz");
                AssertGood(values, except: victim);
                if (!values.ContainsKey(Good[victim].Key)) entryDamaged++;
            }
        }

        // the generators reach both kinds of damage often (else the test proves little)
        Assert.InRange(wholeDamaged, 300, 1500);
        // Each kind of damage gets half of the 3000 rounds, so 1500 is the ceiling for both
        // counts. At least one byte-damaged file in five must be refused, and two replaced entries
        // in three must be unreadable.
        Assert.InRange(entryDamaged, 1000, 1500);
    }

    [Fact]
    public void RandomlyDamagedFilesOnDiskFallBackToTheBackupAndAreKeptAside()
    {
        var random = new Random(7);
        byte[] good = Encoding.UTF8.GetBytes(GoodFile());
        // The key Backup is not in the good table, so finding its 5 proves which file was read.
        string backupText = "{ \"Backup\": { \"type\": \"int\", \"value\": 5 } }";
        for (int n = 0; n < 150; n++)
        {
            // Clears the last round's files, or the set-aside copies would add up and the check
            // for exactly one would fail from the second refused file on.
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            byte[] bytes = ByteDamage(random, good);
            File.WriteAllBytes(Live, bytes);
            File.WriteAllText(Live + ".bak", backupText);
            warnings.Clear();

            var s = new JsonFilePreferenceStore(dir);

            // Some edits leave a file that still parses. Nothing may be set aside then, and the
            // damage decides which values remain, so they are not compared.
            if (s.LoadedFrom == JsonFilePreferenceStore.Source.File)
            {
                Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
                continue;
            }
            Assert.Equal(JsonFilePreferenceStore.Source.Backup, s.LoadedFrom);
            Assert.Equal(5, s.GetInt("Backup", 0));
            Assert.Single(warnings);
            // Compared as bytes, because the damage may not be valid UTF-8 and decoding it to text
            // would hide differences.
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "*.damaged-*"))));
        }
    }

    private static byte[] ByteDamage(Random random, byte[] good)
    {
        // Works on a copy, as the caller passes the same good bytes in each round.
        var bytes = new List<byte>(good);
        int edits = 1 + random.Next(4);
        // An edit can empty the list, for example a truncation at position 0. The loop has to stop
        // then, because there is no byte left to index.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0: bytes.RemoveRange(at, bytes.Count - at); break;                      // truncated
                case 1: bytes[at] = (byte)random.Next(256); break;                             // a flipped byte
                // Removes 1 to 12 bytes, capped at what is left: with 12 drawn at 5 bytes from the
                // end, 5 go.
                case 2: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(12))); break;
                case 3: bytes.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)])); break;
                // The upper bound is exclusive, so this gives 0x80 to 0xFF, bytes that never form
                // a UTF-8 character alone.
                default: bytes.Insert(at, (byte)random.Next(0x80, 0x100)); break;              // stray non-ASCII
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Pieces that upset a JSON reader where they land: loose brackets and quotes, unfinished
    /// escapes, numbers out of range or not in JSON form, and comment openers.
    /// </summary>
    private static readonly string[] Tokens =
    {
        "{", "}", "[", "]", ",", ":", "\"", "\\", "\\u", "\\ud800", "null", "-", "1e999", "0x10", "//", "/*", "\0",
    };

    /// <summary>A random JSON value of bounded depth, with the odd numbers and strings a hand edit makes.</summary>
    private static string RandomJson(Random random, int depth)
    {
        // At depth 0 the draw stops at 5, which leaves out the array and the reversed object that
        // always recurse. Cases 4 and 5 test the depth themselves and use 1 as the value, so the
        // recursion ends.
        switch (random.Next(depth > 0 ? 8 : 6))
        {
            case 0: return random.Next(2) == 0 ? "true" : "null";
            // Among these, 2147483647 is the largest int, -2147483649 is one below the smallest,
            // and 1e39 is beyond a float.
            case 1: return new[] { "0", "-1", "2147483647", "-2147483649", "1e39", "-0.0", "3.25", "1E-46", "99999999999999999999" }[random.Next(9)];
            case 2: return JsonSerializer.Serialize(RandomText(random));
            // The escapes are written by hand so that lone surrogates reach the file as such.
            case 3: return "\"" + new[] { "\\ud800", "\\udc00x", "\\u0000", "NaN", "Infinity", "-Infinity", "\\t\\n" }[random.Next(7)] + "\"";
            case 4:
            case 5:
                // Two case numbers share this branch, so the shape of a real entry comes up twice
                // as often. "Int" checks that the type name is matched with its case.
                string type = new[] { "int", "float", "string", "bool", "Int", "" }[random.Next(6)];
                return $"{{ \"type\": \"{type}\", \"value\": {(depth > 0 ? RandomJson(random, depth - 1) : "1")} }}";
            case 6: return "[" + RandomJson(random, depth - 1) + ", " + RandomJson(random, depth - 1) + "]";
            // Puts value before type, so a reader that expects the type first is tested too, and
            // the type may be any JSON value.
            default: return "{ \"value\": " + RandomJson(random, depth - 1) + ", \"type\": " + RandomJson(random, depth - 1) + " }";
        }
    }

    private static string RandomText(Random random)
    {
        var chars = new char[random.Next(12)];
        // Characters run from 1 to 0x2FFF, well below the surrogates at 0xD800, so the text is
        // always valid and broken characters come only from the escapes above.
        for (int i = 0; i < chars.Length; i++) chars[i] = (char)random.Next(1, 0x3000);
        return new string(chars);
    }
}
