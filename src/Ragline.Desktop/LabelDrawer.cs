using System.Numerics;
using Ragline.Platform.Widgets;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// Lays out and draws a label: its runs (one colour each, from the markup) flow along a line, "\n" starts
/// a new one; the block of lines is centred on the widget's rectangle vertically and placed by the label's
/// alignment horizontally. Large text (titles, big numbers) uses the bold face. An outline colour with some
/// alpha is drawn as a ring of offset copies behind the text. A label that wraps is broken into lines at
/// the rectangle's width; the broken runs are kept until its text, colour, size or width change. A label
/// that shrinks to fit is drawn smaller when its widest line would pass the rectangle.
/// </summary>
internal sealed class LabelDrawer
{
    /// <summary>Text at least this tall (layout units) is a title and drawn bold.</summary>
    public const float BoldFromSize = 44f;

    /// <summary>Outline thickness as a fraction of the text height.</summary>
    private const float OutlineFraction = 0.06f;

    private static readonly Vector2[] OutlineOffsets =
    {
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    };

    private readonly FontSet fonts;
    private readonly List<float> lineWidths = new();
    private readonly Dictionary<Label, Wrapped> wrapped = new();

    private sealed class Wrapped
    {
        public string Text = "";
        public System.Numerics.Vector4 Color;
        public float Size, Width;
        public readonly List<TextRun> Runs = new();
    }

    // the face and size a wrap measures with, read by one kept delegate, so rewrapping a label makes no closure
    private FontFace measureFace = null!;
    private float measureSize;
    private readonly TextWrap.Measure measure;
    private long drawnSincePrune;

    public LabelDrawer(FontSet fonts)
    {
        this.fonts = fonts;
        measure = text => measureFace.Measure(text, measureSize);
    }

    /// <summary>Once in a while drops the wrapped lines kept for labels that have been destroyed.</summary>
    public void ForgetDestroyed()
    {
        if (++drawnSincePrune < PruneEvery || wrapped.Count == 0) return;
        drawnSincePrune = 0;
        foreach (var label in wrapped.Keys)
            if (label.Destroyed) wrapped.Remove(label);
    }

    private const int PruneEvery = 600;

    public void Draw(Label label, Rectangle rect, float uiScale, float inheritedAlpha)
    {
        // a scale tween on the label or a parent grows the text with its rectangle
        float size = label.FontSize * uiScale * MathF.Abs(label.Owner.LossyScale.Y);
        if (size < 1f || inheritedAlpha <= 0.001f) return;
        var face = label.FontSize >= BoldFromSize ? fonts.Bold : fonts.Regular;
        var runs = label.WordWrap && rect.Width > 0f ? WrappedRuns(label, face, size, rect.Width) : label.Runs;

        lineWidths.Clear();
        float current = 0f;
        for (int r = 0; r < runs.Count; r++)
        {
            var text = runs[r].Text.AsSpan();
            int start = 0;
            for (int i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '\n') continue;
                current += face.Measure(text[start..i], size);
                if (i < text.Length)
                {
                    lineWidths.Add(current);
                    current = 0f;
                }
                start = i + 1;
            }
        }
        lineWidths.Add(current);
        if (label.ShrinkToFit && rect.Width > 0f)
        {
            float widest = 0f;
            for (int i = 0; i < lineWidths.Count; i++) widest = MathF.Max(widest, lineWidths[i]);
            if (widest > rect.Width)
            {
                // text widths grow with the size, so one factor makes the widest line fit
                float k = rect.Width / widest;
                size *= k;
                for (int i = 0; i < lineWidths.Count; i++) lineWidths[i] *= k;
            }
        }

        float blockHeight = lineWidths.Count * size;
        float top = rect.Y + (rect.Height - blockHeight) * 0.5f;
        var outline = label.OutlineColor;
        if (outline.W > 0.001f)
        {
            float d = MathF.Max(1f, size * OutlineFraction);
            var oc = ColorConvert.ToColor(outline, inheritedAlpha);
            foreach (var o in OutlineOffsets) DrawRuns(label, runs, face, rect, top, size, o * d, oc, useRunColour: false, inheritedAlpha);
        }
        DrawRuns(label, runs, face, rect, top, size, Vector2.Zero, default, useRunColour: true, inheritedAlpha);
    }

    private IReadOnlyList<TextRun> WrappedRuns(Label label, FontFace face, float size, float width)
    {
        if (!wrapped.TryGetValue(label, out var w))
        {
            wrapped[label] = w = new Wrapped();
            w.Size = float.NaN;
        }
        if (!ReferenceEquals(w.Text, label.Text) || !w.Color.Equals(label.Color) || w.Size != size || w.Width != width)
        {
            w.Text = label.Text;
            w.Color = label.Color;
            w.Size = size;
            w.Width = width;
            measureFace = face;
            measureSize = size;
            TextWrap.Wrap(label.Runs, width, measure, w.Runs);
        }
        return w.Runs;
    }

    private void DrawRuns(Label label, IReadOnlyList<TextRun> runs, FontFace face, Rectangle rect, float top, float size, Vector2 offset,
        Color fixedColour, bool useRunColour, float alpha)
    {
        int line = 0;
        float x = LineStart(label.Alignment, rect, lineWidths[0]);
        float y = top;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var colour = useRunColour ? ColorConvert.ToColor(run.Color, alpha) : fixedColour;
            var text = run.Text.AsSpan();
            int start = 0;
            for (int i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '\n') continue;
                if (i > start)
                {
                    if (colour.A > 0) x = face.Draw(text[start..i], new Vector2(x + offset.X, y + offset.Y), size, colour) - offset.X;
                    else x += face.Measure(text[start..i], size);
                }
                if (i < text.Length)
                {
                    line++;
                    y += size;
                    x = LineStart(label.Alignment, rect, line < lineWidths.Count ? lineWidths[line] : 0f);
                }
                start = i + 1;
            }
        }
    }

    private static float LineStart(TextAlignment alignment, Rectangle rect, float width) => alignment switch
    {
        TextAlignment.Left => rect.X,
        TextAlignment.Right => rect.X + rect.Width - width,
        _ => rect.X + (rect.Width - width) * 0.5f,
    };
}
