using System.Numerics;
using Ragline.Platform.Rendering;

namespace Ragline.Platform.Widgets;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// A text widget. Text may carry inline colour markup: "[RRGGBBAA]text[-]" (or six hex digits) colours the
/// enclosed text; "[-]" returns to the colour before it. Markup that does not parse is shown as it stands.
/// </summary>
public sealed class Label : Widget
{
    private string text = "";
    private readonly List<TextRun> runs = new();
    private readonly List<int> baseRuns = new();
    private bool runsDirty = true;
    private Vector4 runsColor;

    // parses unmarked text with this colour, so those runs can be found and given the widget's colour
    private static readonly Vector4 UnsetColor = new(float.NaN);

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            runsDirty = true;
        }
    }

    /// <summary>Height of a line in layout units.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>When true, lines longer than the widget's width are broken at spaces (see <see cref="TextWrap"/>).</summary>
    public bool WordWrap { get; set; }

    /// <summary>When true, a line wider than the widget is drawn smaller until it fits (button captions in long languages).</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>An outline in this colour is drawn behind the text when its alpha is above 0.</summary>
    public Vector4 OutlineColor { get; set; } = Colors.Clear;

    /// <summary>The text split into runs of one colour each, markup removed.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runsDirty)
            {
                runs.Clear();
                baseRuns.Clear();
                ParseMarkup(text, UnsetColor, runs);
                for (int i = 0; i < runs.Count; i++)
                    if (float.IsNaN(runs[i].Color.X)) baseRuns.Add(i);
                runsDirty = false;
                runsColor = UnsetColor;
            }
            // unmarked text follows the widget's colour, which may change while the text stays
            if (!runsColor.Equals(Color))
            {
                foreach (int i in baseRuns) runs[i] = new TextRun(runs[i].Text, Color);
                runsColor = Color;
            }
            return runs;
        }
    }

    /// <summary>The text without markup.</summary>
    public string PlainText
    {
        get
        {
            var r = Runs;
            if (r.Count == 1) return r[0].Text;
            return string.Concat(r.Select(x => x.Text));
        }
    }

    /// <summary>Splits marked-up text into coloured runs; <paramref name="baseColor"/> colours unmarked text.</summary>
    public static void ParseMarkup(string source, Vector4 baseColor, List<TextRun> output)
    {
        // most text has no markup: one run of the string itself, so a changing score or timer costs no copy
        if (source.IndexOf('[') < 0)
        {
            output.Add(new TextRun(source, baseColor));
            return;
        }
        var stack = new Stack<Vector4>();
        var current = baseColor;
        var sb = new System.Text.StringBuilder();
        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (ch == '[')
            {
                int close = source.IndexOf(']', i + 1);
                if (close > i)
                {
                    var inner = source.AsSpan(i + 1, close - i - 1);
                    if (inner.Length == 1 && inner[0] == '-')
                    {
                        Flush(sb, current, output);
                        current = stack.Count > 0 ? stack.Pop() : baseColor;
                        i = close + 1;
                        continue;
                    }
                    if (Colors.TryParseHex(inner, out var c))
                    {
                        Flush(sb, current, output);
                        stack.Push(current);
                        current = c;
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush(sb, current, output);
        if (output.Count == 0) output.Add(new TextRun("", baseColor));
    }

    private static void Flush(System.Text.StringBuilder sb, Vector4 color, List<TextRun> output)
    {
        if (sb.Length == 0) return;
        output.Add(new TextRun(sb.ToString(), color));
        sb.Clear();
    }
}

/// <summary>A piece of label text in one colour.</summary>
public readonly record struct TextRun(string Text, Vector4 Color);
