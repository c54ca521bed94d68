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
internal sealed class LabelDrawer : IDisposable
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
        foreach (var label in sheet.Labels)
            if (label.Destroyed) sheet.Forget(label);
    }

    private const int PruneEvery = 600;

    /// <summary>Draws the label; true when it went into the outlined labels' picture first, which lets go of the scissor.</summary>
    public bool Draw(Label label, Rectangle rect, float uiScale, float inheritedAlpha)
    {
        // a scale tween on the label or a parent grows the text with its rectangle
        float size = label.FontSize * uiScale * MathF.Abs(label.Owner.LossyScale.Y);
        if (size < 1f || inheritedAlpha <= 0.001f) return false;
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
        if (outline.W <= 0.001f)
        {
            DrawRuns(label, runs, face, rect, top, size, Vector2.Zero, default, useRunColour: true, inheritedAlpha);
            return false;
        }
        float d = MathF.Max(1f, size * OutlineFraction);
        if (inheritedAlpha >= 1f && sheet.Draw(this, label, runs, face, rect, top, blockHeight, size, d, out bool drew)) return drew;
        DrawOutlined(label, runs, face, rect, top, size, d, inheritedAlpha);
        return false;
    }

    /// <summary>The ring of offset copies in the outline's colour, then the text over them.</summary>
    private void DrawOutlined(Label label, IReadOnlyList<TextRun> runs, FontFace face, Rectangle rect, float top, float size, float d, float alpha)
    {
        var oc = ColorConvert.ToColor(label.OutlineColor, alpha);
        foreach (var o in OutlineOffsets) DrawRuns(label, runs, face, rect, top, size, o * d, oc, useRunColour: false, alpha);
        DrawRuns(label, runs, face, rect, top, size, Vector2.Zero, default, useRunColour: true, alpha);
    }

    /// <summary>The left and right ends of the widest extent of the lines measured last.</summary>
    private (float Left, float Right) LinesExtent(TextAlignment alignment, Rectangle rect)
    {
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < lineWidths.Count; i++)
        {
            float start = LineStart(alignment, rect, lineWidths[i]);
            left = MathF.Min(left, start);
            right = MathF.Max(right, start + lineWidths[i]);
        }
        return (left, right);
    }

    /// <summary>
    /// Outlined labels drawn once into a shared picture and shown from it: an outline is nine copies of the
    /// text, which a software renderer pays for pixel by pixel in every frame. A label is drawn into the picture
    /// once it has looked the same for two frames, so a count that changes every frame is drawn as before; the
    /// picture keeps colour times coverage (premultiplied), which gives the same pixels over any background as
    /// drawing the copies straight onto it. When the picture is full it starts again empty.
    /// </summary>
    private sealed class Sheet : IDisposable
    {
        private const int Width = 1024, Height = 512;
        private const int SettledFrames = 2;

        private sealed class Entry
        {
            public string Text = "";
            public Vector4 Color, Outline;
            public float Size, RectWidth, FracX, FracY;
            public FontFace? Face;
            public int FaceLoads;
            public TextAlignment Alignment;
            public int Unchanged, Generation = -1;
            // whether its place holds it as it is now
            public bool Drawn;
            public int X, Y, W, H, SlotW, SlotH;
        }

        private readonly Dictionary<Label, Entry> entries = new();
        private RenderTexture2D target;
        private bool failed;
        private int generation, shelfX, shelfY, shelfH;

        public void Forget(Label label) => entries.Remove(label);

        public IEnumerable<Label> Labels => entries.Keys;

        /// <summary>
        /// Shows the label from the picture, drawing it there first when needed; false when it is to be drawn as
        /// usual. <paramref name="drewIntoPicture"/> tells the caller that the scissor was let go and must be set again.
        /// </summary>
        public bool Draw(LabelDrawer owner, Label label, IReadOnlyList<TextRun> runs, FontFace face, Rectangle rect, float top, float blockHeight,
            float size, float d, out bool drewIntoPicture)
        {
            drewIntoPicture = false;
            if (failed) return false;
            var (left, right) = owner.LinesExtent(label.Alignment, rect);
            if (right <= left) return false;
            // room for the outline, the glyphs' padding and letters that reach past their line
            float pad = d + size * 0.35f + 2f;
            int ox = (int)MathF.Floor(left - pad), oy = (int)MathF.Floor(top - pad);
            int w = (int)MathF.Ceiling(right + pad) - ox, h = (int)MathF.Ceiling(top + blockHeight + pad) - oy;
            if (w > Width || h > Height) return false;
            if (!entries.TryGetValue(label, out var e)) entries[label] = e = new Entry();
            float fx = rect.X - ox, fy = top - oy;
            if (ReferenceEquals(e.Text, label.Text) || e.Text == label.Text)
            {
                if (e.Color == label.Color && e.Outline == label.OutlineColor && e.Size == size && e.RectWidth == rect.Width
                    && e.FracX == fx && e.FracY == fy && e.Face == face && e.FaceLoads == face.Loads && e.Alignment == label.Alignment && e.W == w && e.H == h)
                {
                    e.Unchanged++;
                }
                else e.Unchanged = 0;
            }
            else e.Unchanged = 0;
            if (e.Unchanged == 0)
            {
                e.Text = label.Text;
                e.Color = label.Color;
                e.Outline = label.OutlineColor;
                e.Size = size;
                e.RectWidth = rect.Width;
                e.FracX = fx;
                e.FracY = fy;
                e.Face = face;
                e.FaceLoads = face.Loads;
                e.Alignment = label.Alignment;
                e.W = w;
                e.H = h;
                e.Drawn = false;
                // it keeps its place when it still fits there
                if (w > e.SlotW || h > e.SlotH) e.Generation = -1;
            }
            if (e.Unchanged < SettledFrames || !Ready()) return false;
            if (e.Generation != generation)
            {
                if (!Place(e, w, h)) return false;
                e.Generation = generation;
                e.Drawn = false;
            }
            if (!e.Drawn)
            {
                Render(owner, label, runs, face, rect, top, size, d, e, ox, oy);
                e.Drawn = true;
                drewIntoPicture = true;
            }
            // shown pixel for pixel where the copies would have gone
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(e.X, Height - e.Y - h, w, -h), new Rectangle(ox, oy, w, h), Vector2.Zero, 0f, Color.White);
            Raylib.EndBlendMode();
            return true;
        }

        private bool Ready()
        {
            if (target.Id != 0) return true;
            target = ColourTarget.Load(Width, Height);
            if (target.Id == 0)
            {
                failed = true;
                return false;
            }
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            return true;
        }

        /// <summary>A free place in the picture, on shelves filled left to right; the picture starts again when full.</summary>
        private bool Place(Entry e, int w, int h)
        {
            for (int attempt = 0; attempt < 2; attempt++)
            {
                if (shelfX + w > Width)
                {
                    shelfY += shelfH;
                    shelfX = 0;
                    shelfH = 0;
                }
                if (shelfY + h <= Height)
                {
                    e.X = shelfX;
                    e.Y = shelfY;
                    e.SlotW = w;
                    e.SlotH = h;
                    shelfX += w;
                    shelfH = Math.Max(shelfH, h);
                    return true;
                }
                // full: every label is drawn into it again as it is next shown
                generation++;
                shelfX = shelfY = shelfH = 0;
            }
            return false;
        }

        private void Render(LabelDrawer owner, Label label, IReadOnlyList<TextRun> runs, FontFace face, Rectangle rect, float top, float size, float d,
            Entry e, int ox, int oy)
        {
            Raylib.EndScissorMode();
            Raylib.BeginTextureMode(target);
            // the place emptied, then the copies drawn keeping colour times coverage: colour blends as usual,
            // coverage adds up as it does on the screen
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangle(e.X, e.Y, e.SlotW, e.SlotH, new Color(0, 0, 0, 0));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Rlgl.PushMatrix();
            Rlgl.Translatef(e.X - ox, e.Y - oy, 0f);
            owner.DrawOutlined(label, runs, face, rect, top, size, d, 1f);
            Rlgl.PopMatrix();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }

        private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

        public void Dispose() => ColourTarget.Unload(ref target);
    }

    private readonly Sheet sheet = new();

    public void Dispose() => sheet.Dispose();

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
