using System.Collections.Concurrent;
using Ragline.Content.Art;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// The game's named sprites as textures: the generated art is uploaded on first use (the standard set at
/// start-up, so play has no hitches). A name the art cannot draw is logged once and remembered as missing,
/// and is then drawn as a flat rectangle in the widget's colour.
/// <para>
/// Drawing the standard set by code was most of the time before the first frame (1.6 s of 2.2 s), all of
/// it on one core; the pictures do not depend on each other, so they are drawn on every core at once and
/// only the uploads, which need the window's GL context, stay on the main thread.
/// </para>
/// <para>
/// Most pictures are drawn at their own size or larger, where smaller copies (mipmaps) add nothing to the
/// picture but a third to its memory, and make a software renderer filter every pixel between two levels
/// (trilinear) instead of within one. So pictures are uploaded without them, and a picture gets its copies from
/// the GL, once, the first time it is drawn noticeably smaller than it is (<see cref="DrawnAt"/>).
/// </para>
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<string, SpriteTexture> cache = new(StringComparer.Ordinal);
    // textures given their smaller copies since upload, by GL name (the stored structs keep saying 1 level)
    private readonly HashSet<uint> mipmapped = new();

    /// <summary>A picture drawn below this share of its size in either direction is shrunk enough to need its smaller copies.</summary>
    public const float MinifiedBelow = 0.75f;
    private readonly Func<string, int?>? weaponModeOf;
    private Texture2D white;
    private Texture2D stroke;

    /// <summary>Side of the stroke disc in texture pixels; its rim is one texel of falling alpha.</summary>
    public const int StrokeSize = 64;

    /// <summary>
    /// The standard set on its way: read from the picture cache of an earlier run of this build when there is
    /// one, otherwise drawn on the thread pool, started before the window opens so the drawing overlaps the
    /// window's and the fonts' set-up. A few drawn pictures wait for upload at a time; the rest of the drawing
    /// waits for room.
    /// </summary>
    public sealed class Pending
    {
        internal readonly BlockingCollection<(string Name, Drawn Drawn)> Ready = new(boundedCapacity: DrawingThreads * 2);
        internal Task? Drawing;
        internal PictureCache.Reader? Cached;
        internal readonly string? CachePath;

        /// <summary>Why the cache of an earlier run could not be used, when there was one; said with what became of its replacement.</summary>
        internal string? Unusable;

        // the catalog's answer for weapon names without a look of their own
        internal readonly Func<string, int?>? WeaponModeOf;

        internal Pending(string? cacheFolder, Func<string, int?>? weaponModeOf)
        {
            WeaponModeOf = weaponModeOf;
            if (cacheFolder != null)
            {
                CachePath = PictureCache.FileFor(cacheFolder, CacheKey());
                Cached = PictureCache.Reader.Open(CachePath, SpriteArt.StandardNames, out string problem);
                if (Cached == null && problem != "missing") Unusable = problem;
            }
            if (Cached == null) StartDrawing();
        }

        internal void StartDrawing()
        {
            Drawing = Task.Run(() =>
            {
                try
                {
                    Parallel.ForEach(SpriteArt.StandardNames, new ParallelOptions { MaxDegreeOfParallelism = DrawingThreads },
                        name => Ready.Add((name, Draw(name, WeaponModeOf))));
                }
                finally
                {
                    Ready.CompleteAdding();
                }
            });
        }
    }

    /// <summary>
    /// The build of the code that makes the pictures: the art (the game library) and their preparation here.
    /// A new build of either never reads the pictures of another.
    /// </summary>
    private static string CacheKey()
    {
        var a = typeof(SpriteArt).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
        var b = typeof(SpriteTextures).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
        for (int i = 0; i < a.Length; i++) a[i] ^= b[i];
        return Convert.ToHexString(a).ToLowerInvariant();
    }

    /// <summary>Bytes of drawn pictures let go between two full collections while the standard set is uploaded.</summary>
    private const long GarbageBetweenCollections = 16L << 20;

    /// <summary>
    /// Starts on the standard set: from the cache in <paramref name="cacheFolder"/> (none when null), or drawn.
    /// No GL is needed until <see cref="SpriteTextures(Pending)"/>.
    /// </summary>
    public static Pending Begin(string? cacheFolder, Func<string, int?>? weaponModeOf = null) => new(cacheFolder, weaponModeOf);

    /// <summary>Uploads the standard set as each picture is read or drawn; call on the window's thread.</summary>
    public SpriteTextures(Pending pending)
    {
        weaponModeOf = pending.WeaponModeOf;
        var flat = UiArt.Flat();
        white = Upload(flat.Width, flat.Height, Prepare(flat), levels: 1);
        var disc = StrokeDisc();
        stroke = Upload(StrokeSize, StrokeSize, WithMipmaps(disc, StrokeSize, StrokeSize, out int strokeLevels), strokeLevels);
        if (pending.Cached != null)
        {
            if (ReadCache(pending)) return;
            pending.StartDrawing();
        }
        // each picture is uploaded as soon as it is drawn and then let go, so the pictures in memory at once
        // are the few being drawn, not the whole set; and written to the cache for the next start
        string problem = "";
        using var writer = pending.CachePath == null ? null : PictureCache.Writer.Create(pending.CachePath, SpriteArt.StandardNames.Count, out problem);
        bool cacheable = writer != null;
        long garbage = 0;
        foreach (var (name, drawn) in pending.Ready.GetConsumingEnumerable())
        {
            Store(name, drawn);
            // a picture that failed is drawn (and reported) again next time rather than kept as missing
            if (drawn.Error != null) cacheable = false;
            if (cacheable) cacheable = writer!.Add(name, drawn.Width, drawn.Height, drawn.Border, drawn.Levels, drawn.Pixels, drawn.Pixels != null);
            // each picture leaves large arrays behind, which only a full collection takes back; left to the
            // collector's own pace they were tens of megabytes at the process's high-water mark
            garbage += 2L * (drawn.Pixels?.Length ?? 0);
            if (garbage > GarbageBetweenCollections)
            {
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
                garbage = 0;
            }
        }
        pending.Drawing!.Wait();
        pending.Ready.Dispose();
        if (cacheable && !writer!.Commit()) cacheable = false;
        if (writer != null && writer.Problem.Length > 0) problem = writer.Problem;
        ReportCache(pending, problem);
    }

    /// <summary>
    /// One line at most per start on the cache: why the old one was not used and whether its replacement could
    /// be written. A folder in the cache's place, say, stays there, and two lines at every start would bury the log.
    /// </summary>
    private static void ReportCache(Pending pending, string writeProblem)
    {
        if (pending.CachePath == null) return;
        if (pending.Unusable != null && writeProblem.Length > 0)
            Log.Warning($"the sprite cache {pending.CachePath} cannot be used ({pending.Unusable}) nor replaced ({writeProblem}); the art is drawn at every start");
        else if (pending.Unusable != null)
            Log.Warning($"the sprite cache {pending.CachePath} cannot be used ({pending.Unusable}); the art was drawn again and the cache replaced");
        else if (writeProblem.Length > 0)
            Log.Warning($"the sprite cache {pending.CachePath} could not be written ({writeProblem}); the art will be drawn again next time");
    }

    /// <summary>
    /// Uploads the set from the cache, one reused buffer for all; false (with the reason kept for the one line
    /// on the cache) when it is damaged. The damage may show only at the checksum after the last picture, so
    /// what was uploaded by then is let go and drawn anew with the rest.
    /// </summary>
    private bool ReadCache(Pending pending)
    {
        var reader = pending.Cached!;
        var buffer = Array.Empty<byte>();
        try
        {
            while (reader.Next(ref buffer, out string name, out int w, out int h, out int border, out int levels, out bool hasPixels))
                Store(name, new Drawn(w, h, border, hasPixels ? buffer : null, levels, null));
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            pending.Unusable = $"damaged: {(e is EndOfStreamException ? "cut short" : e.Message)}";
            foreach (var entry in cache.Values)
                if (!entry.Missing) Raylib.UnloadTexture(entry.Texture);
            cache.Clear();
            return false;
        }
        finally
        {
            reader.Dispose();
            pending.Cached = null;
        }
    }

    /// <summary>
    /// Pictures drawn at once. Four take the time before the first frame from 1.6 s to about 0.4 s; more gain
    /// little and hold more pictures in memory together.
    /// </summary>
    private static readonly int DrawingThreads = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    /// <summary>A sprite drawn and made ready for upload, off the main thread (the drawing itself let go); or why it could not be.</summary>
    internal readonly record struct Drawn(int Width, int Height, int Border, byte[]? Pixels, int Levels, string? Error);

    /// <summary>A one-colour texture, for flat rectangles.</summary>
    public Texture2D White => white;

    /// <summary>
    /// A white disc whose rim falls from opaque to clear over one texel, with mipmaps: lines and their round
    /// joints are drawn from it, so their edges come out smooth at any width without a multisampled window.
    /// Its middle column is the profile across a straight stroke.
    /// </summary>
    public Texture2D Stroke => stroke;

    internal static byte[] StrokeDisc()
    {
        var px = new byte[StrokeSize * StrokeSize * 4];
        float c = StrokeSize * 0.5f;
        for (int y = 0; y < StrokeSize; y++)
            for (int x = 0; x < StrokeSize; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float a = Math.Clamp(c - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                int i = (y * StrokeSize + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        return px;
    }

    public int Count => cache.Count;

    /// <summary>Textures that were given their smaller copies while drawn, for the log.</summary>
    public int MipmappedCount => mipmapped.Count;

    /// <summary>
    /// Told the size a texture is about to be drawn at, in window pixels: one shrunk below
    /// <see cref="MinifiedBelow"/> gets its smaller copies now, so it keeps the smooth look it always had.
    /// </summary>
    public void DrawnAt(Texture2D tex, float width, float height)
    {
        if (tex.Mipmaps > 1 || (width >= tex.Width * MinifiedBelow && height >= tex.Height * MinifiedBelow)) return;
        if (tex.Width <= 8 || tex.Height <= 8 || !mipmapped.Add(tex.Id)) return;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
    }

    public SpriteTexture Get(string? name)
    {
        name ??= "";
        if (cache.TryGetValue(name, out var found)) return found;
        return Load(name);
    }

    private SpriteTexture Load(string name) => Store(name, Draw(name, weaponModeOf));

    internal static Drawn Draw(string name, Func<string, int?>? weaponModeOf)
    {
        try
        {
            var art = SpriteArt.Create(name, weaponModeOf);
            if (art == null) return default;
            return new Drawn(art.Width, art.Height, art.Border, Prepare(art), 1, null);
        }
        catch (Exception ex)
        {
            return new Drawn(0, 0, 0, null, 0, ex.Message);
        }
    }

    private SpriteTexture Store(string name, Drawn drawn)
    {
        SpriteTexture entry;
        if (drawn.Error != null) Log.Error($"sprite \"{name}\" could not be drawn: {drawn.Error}");
        if (drawn.Pixels == null)
        {
            if (name.Length > 0) Log.Warning($"no sprite named \"{name}\"; drawing a flat rectangle");
            entry = new SpriteTexture(white, 0, true);
        }
        else
        {
            entry = new SpriteTexture(Upload(drawn.Width, drawn.Height, drawn.Pixels, drawn.Levels), drawn.Border, false,
                IsOpaque(drawn.Pixels, drawn.Width * drawn.Height));
        }
        cache[name] = entry;
        return entry;
    }

    private static bool IsOpaque(byte[] pixels, int count)
    {
        for (int i = 3; i < count * 4; i += 4)
            if (pixels[i] != 255) return false;
        return true;
    }

    /// <summary>The picture's pixels, ready for upload; the art was drawn for this upload alone, so they are changed in place.</summary>
    private static byte[] Prepare(ArtImage art)
    {
        BleedColour(art.Pixels, art.Width, art.Height);
        return art.Pixels;
    }

    /// <summary>
    /// The picture followed by each smaller level down to 1 × 1, halved as the GL does it (odd sizes round
    /// down), each pixel the mean of the up to four it covers: what the driver's mipmap generation makes.
    /// </summary>
    internal static byte[] WithMipmaps(byte[] pixels, int width, int height, out int levels, int channels = 4)
    {
        levels = 1;
        long total = pixels.Length;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
        }
        var all = new byte[total];
        Array.Copy(pixels, all, pixels.Length);
        int from = 0, to = pixels.Length, sw = width, sh = height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                    int a = from + (y0 * sw + x0) * channels, b = from + (y0 * sw + x1) * channels;
                    int c = from + (y1 * sw + x0) * channels, d = from + (y1 * sw + x1) * channels;
                    int o = to + (y * dw + x) * channels;
                    for (int k = 0; k < channels; k++) all[o + k] = (byte)((all[a + k] + all[b + k] + all[c + k] + all[d + k] + 2) >> 2);
                }
            }
            from = to;
            to += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
        return all;
    }

    private static unsafe Texture2D Upload(int width, int height, byte[] pixels, int levels)
    {
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (levels > 1)
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their visible neighbours. Filtering mixes a pixel with its
    /// neighbours, colour and alpha apart; without this a white icon would get a dark seam where it blends
    /// into the black of the empty pixels around it.
    /// </summary>
    internal static void BleedColour(byte[] px, int w, int h)
    {
        var filled = new bool[w * h];
        for (int i = 0; i < filled.Length; i++) filled[i] = px[i * 4 + 3] != 0;
        var next = new List<int>();
        for (int pass = 0; pass < 8; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (filled[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                            int j = ny * w + nx;
                            if (!filled[j]) continue;
                            r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; n++;
                        }
                    if (n == 0) continue;
                    px[i * 4] = (byte)(r / n); px[i * 4 + 1] = (byte)(g / n); px[i * 4 + 2] = (byte)(b / n);
                    next.Add(i);
                }
            if (next.Count == 0) break;
            foreach (int i in next) filled[i] = true;
        }
    }

    public void Dispose()
    {
        foreach (var e in cache.Values)
            if (!e.Missing) Raylib.UnloadTexture(e.Texture);
        cache.Clear();
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(stroke);
    }
}
