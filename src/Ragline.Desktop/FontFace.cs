using System.Numerics;
using Ragline.Platform;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>One loaded face and its codepoint-to-glyph table.</summary>
internal sealed class FontFace : IDisposable
{
    /// <summary>Pixel height the face is rasterised at; mipmaps keep smaller text smooth.</summary>
    private const int RasterSize = 64;

    private readonly string label;
    private readonly SortedSet<int> codepoints;
    private readonly HashSet<int> wanted = new();
    private readonly Dictionary<int, int> glyphIndex = new();
    private Rectangle[] recs = Array.Empty<Rectangle>();
    private GlyphInfo[] glyphs = Array.Empty<GlyphInfo>();
    private int reloads;
    private bool ownsFont;

    public FontFace(string label, string? path, SortedSet<int> codepoints)
    {
        this.label = label;
        Path = path;
        this.codepoints = new SortedSet<int>(codepoints);
        Load();
    }

    public string? Path { get; }
    public Font Font { get; private set; }

    /// <summary>True when the face came from a font file, false for raylib's built-in font.</summary>
    public bool FromFile => ownsFont;

    /// <summary>Width in pixels of a piece of text at a pixel size; lines are not split here.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float scale = size / Font.BaseSize, w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            w += Advance(Glyph(cp)) * scale;
        }
        return w;
    }

    /// <summary>Draws text from a top-left pixel position; returns the x where the next character would go.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color tint)
    {
        float scale = size / Font.BaseSize, x = position.X;
        float pad = Font.GlyphPadding;
        var tex = Font.Texture;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            int g = Glyph(cp);
            if (cp != ' ' && cp != '\t' && g >= 0)
            {
                var r = recs[g];
                var info = glyphs[g];
                var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
                var dst = new Rectangle(x + (info.OffsetX - pad) * scale, position.Y + (info.OffsetY - pad) * scale,
                    src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
            }
            x += Advance(g) * scale;
        }
        return x;
    }

    private float Advance(int g)
    {
        if (g < 0) return Font.BaseSize * 0.5f;
        if (glyphs[g].AdvanceX != 0) return glyphs[g].AdvanceX;
        // the built-in pixel font has no advances: its glyphs sit one pixel apart, as raylib's own text does
        return recs[g].Width + glyphs[g].OffsetX + (ownsFont ? 0f : 1f);
    }

    private int Glyph(int cp)
    {
        if (glyphIndex.TryGetValue(cp, out int g)) return g;
        if (cp >= 32 && reloads >= 0) wanted.Add(cp);
        // raylib's fallback glyph for unknown characters is '?'
        return glyphIndex.TryGetValue('?', out int q) ? q : -1;
    }

    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    public void ReloadIfNeeded(int maxReloads)
    {
        if (wanted.Count == 0) return;
        if (!ownsFont || reloads >= maxReloads)
        {
            wanted.Clear();
            return;
        }
        reloads++;
        int before = codepoints.Count;
        codepoints.UnionWith(wanted);
        wanted.Clear();
        if (codepoints.Count == before) return;
        Log.Info($"{label} font reloaded with {codepoints.Count - before} more character(s)");
        Unload();
        Load();
    }

    private unsafe void Load()
    {
        Font font = default;
        ownsFont = false;
        if (Path != null)
        {
            var cps = new int[codepoints.Count];
            codepoints.CopyTo(cps);
            font = Raylib.LoadFontEx(Path, RasterSize, cps, cps.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0) ownsFont = true;
            else Log.Warning($"font {Path} could not be loaded; using the built-in font");
        }
        else if (reloads == 0)
        {
            Log.Warning($"no {label} system font found; using the built-in font");
        }
        if (!ownsFont) font = Raylib.GetFontDefault();
        else
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        Font = font;
        recs = new Rectangle[font.GlyphCount];
        glyphs = new GlyphInfo[font.GlyphCount];
        glyphIndex.Clear();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            recs[i] = font.Recs[i];
            glyphs[i] = font.Glyphs[i];
            glyphIndex.TryAdd(glyphs[i].Value, i);
        }
    }

    private void Unload()
    {
        if (ownsFont) Raylib.UnloadFont(Font);
        ownsFont = false;
    }

    public void Dispose() => Unload();
}
