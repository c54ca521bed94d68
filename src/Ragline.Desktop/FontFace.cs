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

    /// <summary>Uploads a face rasterised by <see cref="Rasterise"/>; call on the window's thread.</summary>
    public FontFace(string label, Raster raster, SortedSet<int> codepoints)
    {
        this.label = label;
        Path = raster.Path;
        this.codepoints = new SortedSet<int>(codepoints);
        Load(raster);
    }

    /// <summary>
    /// A face's glyphs and atlas, made off the window's thread (no GL is touched): raylib's glyph table and
    /// rectangles, and the atlas with its smaller copies made here rather than by the GL driver, which took
    /// a good part of the start-up under software rendering. <see cref="Glyphs"/> is null when the file
    /// could not be read or rasterised.
    /// </summary>
    public sealed unsafe class Raster
    {
        public string? Path { get; init; }
        public GlyphInfo* Glyphs { get; init; }
        public Rectangle* Recs { get; init; }
        public int Count { get; init; }
        public byte[]? Pixels { get; set; }
        public int Width { get; init; }
        public int Height { get; init; }
        public int Levels { get; init; }
        public string? Problem { get; init; }
    }

    /// <summary>Rasterises the face at <see cref="RasterSize"/> with these characters; safe on any thread.</summary>
    public static unsafe Raster Rasterise(string? path, int[] cps)
    {
        if (path == null) return new Raster();
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Raster { Path = path, Problem = ex.Message };
        }
        fixed (byte* data = file)
        fixed (int* c = cps)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, RasterSize, c, cps.Length, FontType.Default);
            if (glyphs == null) return new Raster { Path = path, Problem = "not a font raylib can read" };
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, RasterSize, Padding, 0);
            if (atlas.Data == null || recs == null)
            {
                Raylib.UnloadFontData(glyphs, cps.Length);
                if (recs != null) Raylib.MemFree(recs);
                return new Raster { Path = path, Problem = "its atlas could not be made" };
            }
            // the atlas is grey and alpha, two bytes a pixel; raylib gives it a power-of-two size, which leaves
            // rows below the last glyph empty (a third to a half of it with the game's letters), so it is cut off
            // below the lowest glyph: the glyphs' rectangles are in pixels and stay where they are
            int w = atlas.Width, h = UsedHeight(recs, cps.Length, atlas.Height);
            var pixels = new byte[w * h * 2];
            new ReadOnlySpan<byte>(atlas.Data, pixels.Length).CopyTo(pixels);
            Raylib.UnloadImage(atlas);
            // raylib keeps each glyph's own bitmap for drawing text into images, which the game never does
            for (int i = 0; i < cps.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            var all = SpriteTextures.WithMipmaps(pixels, w, h, out int levels, channels: 2);
            return new Raster { Path = path, Glyphs = glyphs, Recs = recs, Count = cps.Length, Pixels = all, Width = w, Height = h, Levels = levels };
        }
    }

    /// <summary>Rows of the atlas down to the lowest glyph and its padding, rounded up to a multiple of four.</summary>
    internal static unsafe int UsedHeight(Rectangle* recs, int count, int atlasHeight)
    {
        float bottom = 1f;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        int rows = ((int)MathF.Ceiling(bottom) + Padding + 3) / 4 * 4;
        return Math.Min(rows, atlasHeight);
    }

    /// <summary>Pixels of space around each glyph in the atlas, as raylib's own loading leaves.</summary>
    private const int Padding = 4;

    public string? Path { get; }
    public Font Font { get; private set; }

    /// <summary>
    /// How often the face has been loaded: a reload moves its glyphs in a new atlas (whose GL name may be the old
    /// one's), so text kept as drawn from the old one must be drawn again.
    /// </summary>
    public int Loads { get; private set; }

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

    private void Load()
    {
        var cps = new int[codepoints.Count];
        codepoints.CopyTo(cps);
        Load(Rasterise(Path, cps));
    }

    private unsafe void Load(Raster raster)
    {
        Loads++;
        Font font = default;
        ownsFont = false;
        if (raster.Glyphs != null)
        {
            Texture2D tex;
            fixed (byte* p = raster.Pixels)
            {
                var image = new Image
                {
                    Data = p,
                    Width = raster.Width,
                    Height = raster.Height,
                    Mipmaps = raster.Levels,
                    Format = PixelFormat.UncompressedGrayAlpha,
                };
                tex = Raylib.LoadTextureFromImage(image);
            }
            // the GL has its copy; the atlas need not live as long as the raster does
            raster.Pixels = null;
            font = new Font
            {
                BaseSize = RasterSize,
                GlyphCount = raster.Count,
                GlyphPadding = Padding,
                Texture = tex,
                Recs = raster.Recs,
                Glyphs = raster.Glyphs,
            };
            if (tex.Id != 0)
            {
                ownsFont = true;
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else
            {
                Raylib.UnloadFont(font);
                Log.Warning($"font {raster.Path} could not be uploaded; using the built-in font");
            }
        }
        else if (raster.Path != null)
        {
            Log.Warning($"font {raster.Path} could not be loaded ({raster.Problem}); using the built-in font");
        }
        else if (reloads == 0)
        {
            Log.Warning($"no {label} system font found; using the built-in font");
        }
        if (!ownsFont) font = Raylib.GetFontDefault();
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
