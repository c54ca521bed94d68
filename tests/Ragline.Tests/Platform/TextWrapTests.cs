using System.Numerics;
using Ragline.Platform.Widgets;

namespace Ragline.Tests.Platform;

public class TextWrapTests
{
    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f), White = Vector4.One;

    // every letter ten units wide
    private static float Tens(ReadOnlySpan<char> text) => text.Length * 10f;

    private static List<TextRun> Wrap(float width, params TextRun[] runs)
    {
        var output = new List<TextRun>();
        TextWrap.Wrap(runs, width, Tens, output);
        return output;
    }

    [Theory]
    [InlineData("Heal", 100f, "Heal")]                                            // short enough: unchanged
    [InlineData("No damage can touch you", 100f, "No damage\ncan touch\nyou")]    // breaks at the last space that fits
    [InlineData("No damage can", 130f, "No damage can")]                         // exactly the width still fits
    [InlineData("Unverwundbarkeit ist", 50f, "Unverwundbarkeit\nist")]            // a word wider than the line keeps a line of its own
    [InlineData("ab cd\nef gh", 1000f, "ab cd\nef gh")]                          // breaks in the text stay
    [InlineData("aaaa bb\ncc dddd", 60f, "aaaa\nbb\ncc\ndddd")]                  // each line measured from its own start
    [InlineData("", 50f, "")]
    public void LinesBreakAtSpacesToFitTheWidth(string text, float width, string expected)
    {
        var lines = Wrap(width, new TextRun(text, White));
        Assert.Equal(expected, string.Concat(lines.Select(r => r.Text)));
    }

    [Fact]
    public void ColoursStayWithTheirLettersAcrossABreak()
    {
        var lines = Wrap(80f, new TextRun("Kill ", Red), new TextRun("ten enemies", White));
        Assert.Equal(new[] { new TextRun("Kill ", Red), new TextRun("ten\nenemies", White) }, lines);
    }
}
