/*
 * Pins down how CommandLine turns arguments into options and when it stops the program before it
 * starts. Each test parses an argument array, then reads either the options and Error or the exit
 * code and text that EarlyExit gives. A null exit code means the run goes on, zero follows help,
 * and the usage code follows bad input. Scene names are checked against a list when the caller
 * passes one, so tests of other options can leave it out.
 */
using Ragline.Platform;

namespace Ragline.Tests.Platform;

public class CommandLineTests
{
    /// <summary>
    /// The columns after the line are data directory, seed, headless, frames and screenshot path.
    /// An empty line leaves them unset, and a repeated option takes its last value: 5 then 9 gives
    /// 9. Seeds may be negative or zero, unlike frame counts. The scene row passes because no list
    /// of scenes is given to Parse.
    /// </summary>
    [Theory]
    [InlineData("", null, null, false, null, null)]
    [InlineData("--headless --frames 600 --data-dir /tmp/rd2", "/tmp/rd2", null, true, 600, null)]
    [InlineData("--seed -7 --frames 1", null, -7, false, 1, null)]
    [InlineData("--screenshot shot.png --frames 120 --seed 0", null, 0, false, 120, "shot.png")]
    [InlineData("--frames 5 --frames 9", null, null, false, 9, null)]
    [InlineData("--scene Brawl --frames 3", null, null, false, 3, null)]
    public void GoodCommandLinesSetTheirOptions(string line, string? dataDir, int? seed, bool headless, int? frames, string? shot)
    {
        var c = CommandLine.Parse(Split(line));
        Assert.Null(c.Error);
        Assert.Equal(dataDir, c.DataDirectory);
        Assert.Equal(seed, c.Seed);
        Assert.Equal(headless, c.Headless);
        Assert.Equal(frames, c.Frames);
        Assert.Equal(shot, c.ScreenshotPath);
        Assert.Null(c.EarlyExit(TextWriter.Null, TextWriter.Null));
    }

    /// <summary>
    /// The rows cover missing values, numbers out of range or of the wrong kind, wrong letter case
    /// and options that need or exclude one another. 99999999999 does not fit an int seed. In the
    /// row with --data-dir before --headless, the second option is not swallowed as the directory's
    /// name. A match or wave shot is refused without a screenshot, and the two are refused
    /// together.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("play")]
    [InlineData("--frames")]
    [InlineData("--frames 0")]
    [InlineData("--frames -3")]
    [InlineData("--frames ten")]
    [InlineData("--frames 2.5")]
    [InlineData("--seed 99999999999")]
    [InlineData("--data-dir --headless")]
    [InlineData("--screenshot")]
    [InlineData("--headless --screenshot x.png")]
    [InlineData("--HEADLESS")]
    [InlineData("--scene")]
    [InlineData("--ad-fill sometimes")]
    [InlineData("--match-shot 20")]
    [InlineData("--autoplay --match-shot 20")]
    [InlineData("--autoplay --screenshot x.png --match-shot 0")]
    [InlineData("--autoplay --wave-shot 2")]
    [InlineData("--autoplay --screenshot x.png --wave-shot 0")]
    [InlineData("--autoplay --screenshot x.png --wave-shot 2 --match-shot 5")]
    [InlineData("--ad-fill 1.5")]
    [InlineData("--ad-fill -0.2")]
    [InlineData("--keep-replays")]
    [InlineData("--headless --autoplay --matches 4 --jobs 2 --keep-replays")]
    [InlineData("--replay a.rlreplay --autoplay")]
    [InlineData("--replay")]
    public void BadCommandLinesPrintOneUsageLineAndExitWithTwo(string line)
    {
        var c = CommandLine.Parse(Split(line));
        var err = new StringWriter();
        var output = new StringWriter();

        Assert.Equal(2, c.EarlyExit(output, err));

        // Dropping empty entries keeps the closing line break from counting as a second line.
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(CommandLine.Usage, lines[0]);
        // Standard output stays empty, so a script that reads it never takes the complaint for a
        // result.
        Assert.Equal("", output.ToString());
    }

    /// <summary>
    /// These are ready-made argument arrays because the values hold blanks and control characters
    /// that Split would cut apart or that a single line could not show clearly.
    /// </summary>
    public static TheoryData<string[]> RefusedBeforeAnythingStarts => new()
    {
        new[] { "--scene", "Nope" },                 // no such scene: refused before a window opens
        new[] { "--scene", "loader" },               // names are exact
        new[] { "--data-dir", "   " },               // blanks would silently mean the per-user folder
        new[] { "--data-dir", "\t" },
        new[] { "--data-dir", "/tmp/a\nb" },          // a line break would split the log's and the usage's line
        new[] { "--screenshot", "shot\r.png" },
        new[] { "--frames", "1\n2" },
        new[] { "--bogus\nline" },
        new[] { "stray\u001b[2J" },
    };

    [Theory]
    [MemberData(nameof(RefusedBeforeAnythingStarts))]
    public void ValuesAreCheckedBeforeAnythingStarts(string[] args)
    {
        var c = CommandLine.Parse(args, new[] { "Loader", "Tutorial", "Gameplay", "Brawl" });
        var err = new StringWriter();

        Assert.Equal(CommandLine.UsageExitCode, c.EarlyExit(TextWriter.Null, err));

        // exactly one line, the reason first and the usage after it, whatever the arguments held
        string text = err.ToString();
        // The first line break must also be the last character, which proves there is exactly one
        // line. For a text of 80 characters, it has to sit at index 79.
        Assert.Equal(text.Length - 1, text.IndexOf('\n'));
        Assert.DoesNotContain('\r', text);
        // The escape character must not be echoed either, since a terminal would act on the
        // sequence after it instead of showing it.
        Assert.DoesNotContain('\u001b', text);
        Assert.EndsWith(CommandLine.Usage + "\n", text.Replace("\r\n", "\n"));
    }

    [Theory]
    [InlineData("--matches 0", "--matches: '0' is not a whole number of at least 1")]
    [InlineData("--seed ten", "--seed: 'ten' is not a whole number")]
    [InlineData("--frames 2.5", "--frames: '2.5' is not a whole number of at least 1")]
    [InlineData("--ad-fill sometimes", "--ad-fill: 'sometimes' is not always, never or a fraction from 0 to 1")]
    // the image is always PNG: another name is refused before the window opens rather than saved as PNG under it
    [InlineData("--screenshot shot.jpg", "--screenshot: 'shot.jpg' is not a .png file name")]
    [InlineData("--screenshot shot", "--screenshot: 'shot' is not a .png file name")]
    public void AValueThatIsRefusedIsNamedWithItsOption(string line, string message)
    {
        var err = new StringWriter();
        Assert.Equal(CommandLine.UsageExitCode, CommandLine.Parse(Split(line)).EarlyExit(TextWriter.Null, err));
        // Only the start is compared, because the usage follows the reason on the same line.
        Assert.StartsWith($"{CommandLine.ProgramName}: {message}", err.ToString());
    }

    [Fact]
    public void KnownScenesPassAndEveryRegisteredSceneIsKnown()
    {
        Assert.Null(CommandLine.Parse(new[] { "--scene", "Brawl" }, Ragline.Content.GameScenes.Names).Error);
        // The refusal lists the known names in the order of the list, so adding or reordering
        // scenes changes this text.
        Assert.Contains("scenes: Loader, Tutorial, Gameplay, Brawl", CommandLine.Parse(new[] { "--scene", "Nope" }, Ragline.Content.GameScenes.Names).Error);
        var engine = new Engine(1) { Headless = true };
        Ragline.Content.GameScenes.Register(engine);
        // Parse accepts what Names holds, while the engine can load only what Register gave it. A
        // name present in the first alone would pass the command line and fail later.
        foreach (var name in Ragline.Content.GameScenes.Names) Assert.True(engine.HasScene(name), name);
    }

    [Fact]
    public void HelpPrintsTheUsageToStandardOutputAndExitsWithZero()
    {
        var c = CommandLine.Parse(new[] { "--help" });
        var output = new StringWriter();
        var err = new StringWriter();

        Assert.Equal(0, c.EarlyExit(output, err));
        Assert.Equal(CommandLine.Usage, output.ToString().Trim());
        Assert.Equal("", err.ToString());
        // every option of the table is named in the usage line
        foreach (var name in new[] { "--data-dir DIR", "--seed N", "--headless", "--frames N", "--screenshot FILE.png", "--help" })
            Assert.Contains(name, CommandLine.Usage);
    }

    [Fact]
    public void ScreenshotFrameIsTheFrameLimitOrNinety()
    {
        // Without a frame limit the picture is taken at frame 90; with one, the limit itself is
        // the frame, here 12.
        Assert.Equal(90, CommandLine.Parse(new[] { "--screenshot", "a.png" }).ScreenshotFrame);
        Assert.Equal(12, CommandLine.Parse(new[] { "--screenshot", "a.png", "--frames", "12" }).ScreenshotFrame);
    }

    /// <summary>
    /// The words map to the ends of the range, 1 and 0. With no option the value stays null, which
    /// keeps "not given" apart from "never".
    /// </summary>
    [Theory]
    [InlineData("--ad-fill always", 1.0)]
    [InlineData("--ad-fill never", 0.0)]
    [InlineData("--ad-fill 0.25", 0.25)]
    [InlineData("", null)]
    public void AdFillIsAlwaysNeverOrAFraction(string line, double? fill)
    {
        var c = CommandLine.Parse(Split(line));
        Assert.Null(c.Error);
        Assert.Equal(fill, c.AdFill);
    }

    /// <summary>
    /// Splits at spaces and drops empty pieces, so an empty line gives no arguments at all. Quotes
    /// have no meaning here, so a value with a space needs an array of its own.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
