/*
 * Checks how the command line reads the autoplay options and which combinations it refuses. Good
 * lines must parse without an error, and bad ones must set Error and make EarlyExit return the
 * usage code with the usage text on the error writer.
 */
using Ragline.Platform;

namespace Ragline.Tests.Platform;

public class AutoplayOptionsTests
{
    /// <summary>
    /// The options may come in either order, and a count that was not given stays null instead of
    /// taking a default. Rows without jobs leave out the last argument, which then expects null.
    /// </summary>
    [Theory]
    [InlineData("--headless --autoplay --matches 3 --seed 1", true, 3)]
    [InlineData("--matches 2 --autoplay", true, 2)]
    [InlineData("--autoplay", true, null)]
    [InlineData("--headless", false, null)]
    [InlineData("--headless --autoplay --matches 4 --jobs 3", true, 4, 3)]
    public void AutoplayAndMatchCountParse(string line, bool autoplay, int? matches, int? jobs = null)
    {
        var c = CommandLine.Parse(line.Split(' '));
        Assert.Null(c.Error);
        Assert.Equal(autoplay, c.Autoplay);
        Assert.Equal(matches, c.Matches);
        Assert.Equal(jobs, c.Jobs);
    }

    [Theory]
    [InlineData("--headless --matches 3")]   // a match count means nothing without autoplay
    [InlineData("--autoplay --matches 0")]
    [InlineData("--autoplay --matches -2")]
    [InlineData("--autoplay --matches three")]
    [InlineData("--autoplay --matches")]
    [InlineData("--autoplay --matches --headless")]
    [InlineData("--autoplay --matches 4 --jobs 2")]              // workers are headless
    [InlineData("--headless --autoplay --jobs 2")]               // and play a given number of matches
    [InlineData("--headless --autoplay --matches 4 --jobs 0")]
    public void BadMatchCountsAreRefusedWithTheUsage(string line)
    {
        // Parse reports a bad line through Error and does not throw; the text reaches the writer
        // when EarlyExit is called.
        var c = CommandLine.Parse(line.Split(' '));
        Assert.NotNull(c.Error);
        var error = new StringWriter();
        Assert.Equal(CommandLine.UsageExitCode, c.EarlyExit(new StringWriter(), error));
        Assert.Contains("[--autoplay] [--matches N]", error.ToString());
    }
}
