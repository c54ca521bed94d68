/*
 * Checks how a label splits colour markup into runs: unmarked runs take the label's current
 * colour, marked ones keep their own.
 */
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;

namespace Ragline.Tests.Platform;

public class LabelColourTests
{
    [Fact]
    public void UnmarkedTextFollowsTheLabelColourAfterTheRunsWereRead()
    {
        var label = new SceneObject("L").AddComponent<Label>();
        label.Text = "a[FF0000FF]b[-]c";
        // Reading the runs first matters: runs built while the label was white must not survive
        // the colour change.
        Assert.Equal(Colors.White, label.Runs[0].Color);

        var yellow = Colors.FromBytes(255, 234, 0);
        label.Color = yellow;

        Assert.Equal(new[] { yellow, Colors.FromBytes(255, 0, 0), yellow }, label.Runs.Select(r => r.Color));
        Assert.Equal("abc", label.PlainText);
    }

    [Fact]
    public void TextWithoutMarkupIsOneRunOfTheSameStringSoAChangingScoreCostsNoCopy()
    {
        var runs = new List<TextRun>();
        string score = string.Concat("Score ", "1250");
        Label.ParseMarkup(score, Colors.White, runs);
        Assert.Same(score, Assert.Single(runs).Text);

        runs.Clear();
        // Six lower-case digits work like the eight above, and a lone closing bracket stays
        // ordinary text.
        Label.ParseMarkup("a [ff0000]b[-] c] d", Colors.White, runs);
        Assert.Equal(new[] { "a ", "b", " c] d" }, runs.Select(r => r.Text));
    }
}
