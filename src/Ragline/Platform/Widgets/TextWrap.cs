namespace Ragline.Platform.Widgets;

/// <summary>
/// Breaks a label's coloured runs into lines no wider than a width: a space after which the line would grow
/// past the width becomes a line break. A single word wider than the width keeps a line of its own rather
/// than being cut. Line breaks already in the text stay.
/// </summary>
public static class TextWrap
{
    /// <summary>The width of a piece of text in the units of the width to wrap at.</summary>
    public delegate float Measure(ReadOnlySpan<char> text);

    /// <summary>Fills <paramref name="output"/> with <paramref name="source"/>, its colours kept, broken to fit <paramref name="maxWidth"/>.</summary>
    public static void Wrap(IReadOnlyList<TextRun> source, float maxWidth, Measure measure, List<TextRun> output)
    {
        output.Clear();
        int length = 0;
        for (int r = 0; r < source.Count; r++) length += source[r].Text.Length;
        var chars = new char[length];
        var owner = new int[length];
        int at = 0;
        for (int r = 0; r < source.Count; r++)
        {
            var t = source[r].Text;
            for (int i = 0; i < t.Length; i++, at++)
            {
                chars[at] = t[i];
                owner[at] = r;
            }
        }

        int lineStart = 0, lastSpace = -1;
        for (int i = 0; i < length; i++)
        {
            char c = chars[i];
            if (c == '\n')
            {
                lineStart = i + 1;
                lastSpace = -1;
                continue;
            }
            // a space at the end of a line takes no room, so only a word's last letter can push it over
            if (c == ' ')
            {
                lastSpace = i;
                continue;
            }
            if (lastSpace > lineStart && measure(chars.AsSpan(lineStart, i + 1 - lineStart)) > maxWidth)
            {
                chars[lastSpace] = '\n';
                lineStart = lastSpace + 1;
                lastSpace = -1;
            }
        }

        int start = 0;
        for (int i = 1; i <= length; i++)
        {
            if (i < length && owner[i] == owner[start]) continue;
            output.Add(new TextRun(new string(chars, start, i - start), source[owner[start]].Color));
            start = i;
        }
        if (output.Count == 0) output.Add(source.Count > 0 ? source[0] : new TextRun("", Rendering.Colors.White));
    }
}
