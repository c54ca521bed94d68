using System.Collections.Concurrent;
using Ragline.Content.Art;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// The game's named sprites as textures, each uploaded the first time it is shown and only then: a match shows
/// about a third of the pictures the game ships (one map group's backdrop and blocks, a few weapons and outfits),
/// and every texture costs its whole size in the renderer's memory. A name the art cannot draw is logged once and
/// remembered as missing, and is then drawn as a flat rectangle in the widget's colour.
/// <para>
/// The pictures come from the picture cache that an earlier run of this build left in the data folder, one
/// picture read from it when it is first shown; the cache is checked whole on a worker thread while the window
/// opens. On a first start (or when the cache is damaged) every picture is drawn on the thread pool instead, the
/// menu's first, and written into a new cache; a picture needed before the drawing reached it is drawn at once
/// where it is needed (or awaited, when a worker is drawing it). Only the uploads, which need the window's GL
/// context, happen on the main thread.
/// </para>
/// <para>
/// A map group's backdrop and blocks are let go once two other groups were played after it, so a long session
/// holds the art of the groups in play rather than of all of them.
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
    private readonly Pending pending;
    private readonly Func<string, int?>? weaponModeOf;
    // the cache of an earlier run (or of this one's drawing, once written), checked whole, that pictures are read from
    private PictureCache.Reader? reader;
    private IReadOnlyDictionary<string, PictureCache.Entry>? entries;
    private byte[] readBuffer = Array.Empty<byte>();
    private readonly RecentGroups groups = new(KeptMapGroups);
    private readonly Dictionary<int, List<string>> groupNames = new();
    private readonly List<Texture2D> toUnload = new();
    private bool reported;

    /// <summary>Map groups whose art stays uploaded: the one in play and the two before it (the menu's fight has one too).</summary>
    public const int KeptMapGroups = 3;

    /// <summary>A picture drawn below this share of its size in either direction is shrunk enough to need its smaller copies.</summary>
    public const float MinifiedBelow = 0.75f;
    private Texture2D white;
    private Texture2D stroke;

    /// <summary>Side of the stroke disc in texture pixels; its rim is one texel of falling alpha.</summary>
    public const int StrokeSize = 64;

    /// <summary>
    /// The pictures on their way, started before the window opens: the picture cache of an earlier run of this
    /// build being checked, or, without one, every picture being drawn on the thread pool and written to a new cache.
    /// </summary>
    public sealed class Pending
    {
        internal readonly string? CachePath;
        /// <summary>Why the cache of an earlier run could not be used, when there was one; said with what became of its replacement.</summary>
        internal string? Unusable;
        internal Task<Checked>? Checking;
        internal Drawing? Drawing;

        internal Pending(string? cacheFolder)
        {
            if (cacheFolder == null) return;
            CachePath = PictureCache.FileFor(cacheFolder, CacheKey());
            // even opening the file is left to a worker: the window opens meanwhile
            string path = CachePath;
            Checking = Task.Run(() =>
            {
                var found = PictureCache.Reader.Open(path, SpriteArt.StandardNames, out string problem);
                return found != null ? Check(found) : new Checked(null, null, problem);
            });
        }
    }

    /// <summary>A cache checked whole, ready to read pictures from; or why it cannot be used.</summary>
    internal sealed record Checked(PictureCache.Reader? Reader, IReadOnlyDictionary<string, PictureCache.Entry>? Entries, string Problem);

    private static Checked Check(PictureCache.Reader found)
    {
        try
        {
            return new Checked(found, found.Scan(), "");
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            found.Dispose();
            return new Checked(null, null, $"damaged: {(e is EndOfStreamException ? "cut short" : e.Message)}");
        }
    }

    /// <summary>
    /// Every standard picture drawn on the thread pool, in order (the menu's first), and written to a new cache,
    /// which is then checked like one from an earlier run. Each picture is drawn once, by whichever thread asks
    /// first: a worker, or the main thread that needs it now (which otherwise waits for the worker drawing it).
    /// Pixels are let go once both have had them; the menu's first pictures are kept for the main thread.
    /// </summary>
    internal sealed class Drawing
    {
        private readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);
        public readonly Task<Checked?> Done;
        /// <summary>Why the new cache could not be written, once the drawing is done; empty when it was.</summary>
        public string WriteProblem = "";

        public Drawing(string cachePath, Func<string, int?>? weaponModeOf)
        {
            var names = SpriteArt.StandardNames;
            for (int i = 0; i < names.Count; i++) slots[names[i]] = new Slot(names[i], weaponModeOf, keep: i < SpriteArt.FirstFrameCount);
            Done = Task.Run(() => DrawAndWrite(cachePath, names));
        }

        public bool TryTake(string name, out Drawn drawn)
        {
            drawn = default;
            if (!slots.TryGetValue(name, out var slot)) return false;
            drawn = slot.ForUpload();
            return true;
        }

        private Checked? DrawAndWrite(string path, IReadOnlyList<string> names)
        {
            using var writer = PictureCache.Writer.Create(path, names.Count, out string problem);
            bool cacheable = writer != null;
            var ready = new BlockingCollection<(string Name, Drawn Drawn)>(boundedCapacity: DrawingThreads);
            var drawing = Task.Run(() =>
            {
                try
                {
                    // one at a time in the set's order, so the menu's pictures are drawn first
                    Parallel.ForEach(Partitioner.Create(names, EnumerablePartitionerOptions.NoBuffering),
                        new ParallelOptions { MaxDegreeOfParallelism = DrawingThreads },
                        name => ready.Add((name, slots[name].ForCache())));
                }
                finally
                {
                    ready.CompleteAdding();
                }
            });
            long garbage = 0;
            foreach (var (name, drawn) in ready.GetConsumingEnumerable())
            {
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
            drawing.Wait();
            ready.Dispose();
            Checked? written = null;
            if (cacheable && writer!.Commit())
            {
                var found = PictureCache.Reader.Open(path, names, out problem);
                written = found != null ? Check(found) : null;
                if (written is { Reader: null }) problem = written.Problem;
            }
            if (writer != null && writer.Problem.Length > 0) problem = writer.Problem;
            WriteProblem = problem;
            // what the main thread never asked for is not kept for it: it is read from the cache if it is ever shown
            foreach (var slot in slots.Values) slot.Drop();
            return written is { Reader: not null } ? written : null;
        }
    }

    /// <summary>One picture of a <see cref="Drawing"/>: drawn by the first to ask, its pixels kept until both the cache and the main thread had them.</summary>
    private sealed class Slot(string name, Func<string, int?>? weaponModeOf, bool keep)
    {
        private readonly object gate = new();
        private Drawn? drawn;
        private bool written, uploaded;

        public Drawn ForCache()
        {
            lock (gate)
            {
                var d = drawn ?? Draw(name, weaponModeOf);
                written = true;
                drawn = uploaded || !keep ? null : d;
                return d;
            }
        }

        public Drawn ForUpload()
        {
            lock (gate)
            {
                var d = drawn ?? Draw(name, weaponModeOf);
                uploaded = true;
                drawn = written ? null : d;
                return d;
            }
        }

        public void Drop()
        {
            lock (gate) drawn = null;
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

    /// <summary>
    /// Bytes of drawn pictures let go between two full collections while the set is drawn. The drawing goes on
    /// while the game plays, so whatever garbage it leaves adds to the game's own at the process's high-water mark;
    /// a collection of the game's small heap costs about a millisecond.
    /// </summary>
    private const long GarbageBetweenCollections = 4L << 20;

    /// <summary>
    /// Starts on the pictures: the cache in <paramref name="cacheFolder"/> checked, or the set drawn into it (none
    /// when null: every picture is then drawn when first shown). No GL is needed until <see cref="SpriteTextures(Pending)"/>.
    /// </summary>
    public static Pending Begin(string? cacheFolder) => new(cacheFolder);

    /// <summary>Takes the pictures on their way; call on the window's thread. Nothing but two small textures is uploaded yet.</summary>
    /// <param name="weaponModeOf">The catalog's answer for weapon names without a look of their own.</param>
    public SpriteTextures(Pending pending, Func<string, int?>? weaponModeOf = null)
    {
        this.pending = pending;
        this.weaponModeOf = weaponModeOf;
        var flat = UiArt.Flat();
        white = Upload(flat.Width, flat.Height, Prepare(flat), levels: 1);
        var disc = StrokeDisc();
        stroke = Upload(StrokeSize, StrokeSize, WithMipmaps(disc, StrokeSize, StrokeSize, out int strokeLevels), strokeLevels);
        if (pending.Checking == null) return;
        // started before the window opened, it is done by now but for a very slow disk
        var result = pending.Checking.Result;
        pending.Checking = null;
        if (result.Reader != null)
        {
            reader = result.Reader;
            entries = result.Entries;
            reported = true;
            return;
        }
        // no cache (a first start) is no problem to report; anything else is said once the new one is written
        if (result.Problem != "missing") pending.Unusable = result.Problem;
        pending.Drawing = new Drawing(pending.CachePath!, weaponModeOf);
    }

    /// <summary>
    /// Once a frame, after it is shown: lets go of the textures of map groups no longer played (none is in a draw
    /// still waiting), and takes over the new cache once the drawing has written it.
    /// </summary>
    public void EndFrame()
    {
        foreach (var tex in toUnload) Raylib.UnloadTexture(tex);
        toUnload.Clear();
        if (pending.Drawing is { Done.IsCompleted: true }) FinishDrawing(collect: true);
    }

    private void FinishDrawing(bool collect)
    {
        var drawing = pending.Drawing!;
        pending.Drawing = null;
        var written = drawing.Done.Result;
        if (written != null)
        {
            reader = written.Reader;
            entries = written.Entries;
        }
        ReportCache(drawing.WriteProblem);
        if (!collect) return;
        // the drawing's arrays are garbage now; give them back rather than carry them as the process's high-water mark
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// One line at most per start on the cache: why the old one was not used and whether its replacement could
    /// be written. A folder in the cache's place, say, stays there, and two lines at every start would bury the log.
    /// </summary>
    private void ReportCache(string writeProblem)
    {
        if (reported || pending.CachePath == null) return;
        reported = true;
        if (pending.Unusable != null && writeProblem.Length > 0)
            Log.Warning($"the sprite cache {pending.CachePath} cannot be used ({pending.Unusable}) nor replaced ({writeProblem}); the art is drawn at every start");
        else if (pending.Unusable != null)
            Log.Warning($"the sprite cache {pending.CachePath} cannot be used ({pending.Unusable}); the art was drawn again and the cache replaced");
        else if (writeProblem.Length > 0)
            Log.Warning($"the sprite cache {pending.CachePath} could not be written ({writeProblem}); the art will be drawn again next time");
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

    /// <summary>Textures uploaded now, flat stand-ins for missing names included.</summary>
    public int Count => cache.Count;

    /// <summary>True when the pictures are read from a cache an earlier run left, false while they are drawn.</summary>
    public bool FromCache => entries != null;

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
        if (cache.TryGetValue(name, out var found))
        {
            if (found.Group != shownGroup && found.Group >= 0) Shown(found.Group, null);
            return found;
        }
        return Load(name);
    }

    // the map group whose picture was shown last, so the frames that show one group cost a comparison
    private int shownGroup = -1;

    private SpriteTexture Load(string name)
    {
        int group = SpriteArt.MapGroupOf(name);
        if (group >= 0) Shown(group, name);
        var loaded = LoadPicture(name);
        return group < 0 || loaded.Missing ? loaded : cache[name] = loaded with { Group = group };
    }

    private SpriteTexture LoadPicture(string name)
    {
        if (entries != null && entries.TryGetValue(name, out var entry))
        {
            try
            {
                reader!.Read(entry, ref readBuffer);
                return Store(name, new Drawn(entry.Width, entry.Height, entry.Border, entry.HasPixels ? readBuffer : null, entry.Levels, null));
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                // changed under the running game: this picture is drawn instead, and the next start checks the cache again
                Log.Warning($"sprite \"{name}\" could not be read from the sprite cache ({e.Message}); drawing it");
            }
        }
        else if (pending.Drawing is { } drawing && drawing.TryTake(name, out var drawn))
        {
            return Store(name, drawn);
        }
        return Store(name, Draw(name, weaponModeOf));
    }

    /// <summary>
    /// A picture of map group <paramref name="group"/> is shown (<paramref name="name"/> for the first time): that
    /// group is in play, and the group shown longest ago beyond the ones kept has its textures let go at the end of
    /// the frame. A group let go is uploaded again, picture by picture, if it is ever shown again.
    /// </summary>
    private void Shown(int group, string? name)
    {
        shownGroup = group;
        if (!groupNames.TryGetValue(group, out var names)) groupNames[group] = names = new List<string>();
        if (name != null) names.Add(name);
        if (groups.Use(group) is not int gone || !groupNames.TryGetValue(gone, out var leaving)) return;
        foreach (var n in leaving)
        {
            if (!cache.Remove(n, out var entry) || entry.Missing) continue;
            mipmapped.Remove(entry.Texture.Id);
            toUnload.Add(entry.Texture);
        }
        leaving.Clear();
    }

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
        foreach (var tex in toUnload) Raylib.UnloadTexture(tex);
        toUnload.Clear();
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(stroke);
        // a short run still leaves the whole set for the next start
        if (pending.Drawing != null)
        {
            pending.Drawing.Done.Wait();
            FinishDrawing(collect: false);
        }
        reader?.Dispose();
        reader = null;
        entries = null;
    }
}
