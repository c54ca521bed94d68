/*
 * Feeds random mixes of option names and awkward values to the command line parser and sorts the
 * outcomes by what EarlyExit returns. Null means the program would run, so the options must pass
 * AssertSane; zero means help was printed; anything else must be the usage code with a single
 * clean line on the error writer. The seed is fixed, so a failure comes back on the next run.
 */
using Ragline.Platform;

namespace Ragline.Tests.Platform;

/// <summary>Seeded random command lines: every one either runs with sane options or ends with the one usage line.</summary>
public class CommandLineFuzzTests
{
    /// <summary>
    /// The scene list given to Parse, against which "Brawl" below is a known name while "brawl" and
    /// "Nope" are not.
    /// </summary>
    private static readonly string[] Scenes = { "Loader", "Tutorial", "Gameplay", "Brawl" };

    private static readonly string[] Names =
    {
        "--data-dir", "--seed", "--headless", "--frames", "--screenshot", "--autoplay", "--matches", "--scene",
        "--ad-fill", "--help", "--", "-", "--frames=3", "--HELP", "-h", "",
    };

    /// <summary>
    /// Holds the edges of a 32-bit integer and the numbers one past the top, odd number spellings,
    /// blanks, control characters, non-ASCII text and a very long string.
    /// </summary>
    private static readonly string[] Values =
    {
        "0", "1", "-1", "7", "2147483647", "2147483648", "-2147483648", "1e3", "0x10", " 5", "5 ", "+3", "٣",
        "always", "never", "0.5", "1.5", "NaN", "/tmp/x", "   ", "a\nb", "a\rb", "\t", "\u001b[31m", "é ü 中",
        "Brawl", "Nope", "brawl", "--", "shot.png", new string('x', 5000), "\u200b", "C:\\dir",
    };

    [Fact]
    public void ThousandsOfRandomCommandLinesNeverThrowAndEndOnOneLine()
    {
        var random = new Random(11);
        int ran = 0, refused = 0;
        for (int n = 0; n < 4000; n++)
        {
            // Zero to six arguments, each with a one in three chance of being a value. Names and
            // values are not paired, so options without a value and stray values turn up often.
            var args = new string[random.Next(7)];
            for (int i = 0; i < args.Length; i++)
                args[i] = random.Next(3) == 0 ? Values[random.Next(Values.Length)] : Names[random.Next(Names.Length)];

            var c = CommandLine.Parse(args, Scenes);
            var output = new StringWriter();
            var error = new StringWriter();
            int? status = c.EarlyExit(output, error);

            if (status == null)
            {
                ran++;
                Assert.Null(c.Error);
                AssertSane(c, args);
                continue;
            }
            if (status == 0)
            {
                Assert.True(c.ShowHelp);
                Assert.Equal(CommandLine.Usage + Environment.NewLine, output.ToString());
                continue;
            }
            refused++;
            Assert.Equal(CommandLine.UsageExitCode, status);
            string text = error.ToString();
            Assert.Equal(1, text.Count(ch => ch == '\n'));
            // TrimEnd drops the line ending first, so a carriage return that belongs to the
            // platform's newline does not count.
            Assert.DoesNotContain('\r', text.TrimEnd());
            Assert.DoesNotContain('\u001b', text);
            Assert.EndsWith(CommandLine.Usage + Environment.NewLine, text);
            Assert.Equal("", output.ToString());
        }
        // Guards against a test that proves nothing because nearly all lines end the same way.
        // Empty lines alone make up about a seventh, some 570 runs; help lines count in neither
        // total.
        Assert.InRange(ran, 200, 3800);
        Assert.InRange(refused, 200, 3800);
    }

    /// <summary>
    /// The rules any accepted line must keep, whatever its arguments: counts are at least 1,
    /// matches need autoplay, a screenshot excludes headless, and texts hold no control characters.
    /// The joined line is the failure message.
    /// </summary>
    private static void AssertSane(CommandLine c, string[] args)
    {
        string joined = string.Join(" ", args);
        if (c.Frames != null) Assert.True(c.Frames >= 1, joined);
        if (c.Matches != null) Assert.True(c.Matches >= 1 && c.Autoplay, joined);
        if (c.Scene != null) Assert.Contains(c.Scene, Scenes);
        if (c.DataDirectory != null) Assert.False(string.IsNullOrWhiteSpace(c.DataDirectory), joined);
        Assert.False(c.Headless && c.ScreenshotPath != null, joined);
        foreach (var value in new[] { c.DataDirectory, c.ScreenshotPath, c.Scene })
            if (value != null) Assert.DoesNotContain(value, ch => char.IsControl(ch));
    }
}
