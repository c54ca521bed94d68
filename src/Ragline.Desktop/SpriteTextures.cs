using Ragline.Content.Art;
using Ragline.Platform;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// The game's named sprites as textures: the generated art is uploaded on first use (the standard set at
/// start-up, so play has no hitches). A name the art cannot draw is logged once and remembered as missing,
/// and is then drawn as a flat rectangle in the widget's colour.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<string, SpriteTexture> cache = new(StringComparer.Ordinal);
    private Texture2D white;

    public SpriteTextures()
    {
        white = Upload(UiArt.Flat(), mipmaps: false);
        foreach (var name in SpriteArt.StandardNames) Get(name);
    }

    /// <summary>A one-colour texture, for flat rectangles.</summary>
    public Texture2D White => white;

    public int Count => cache.Count;

    public SpriteTexture Get(string? name)
    {
        name ??= "";
        if (cache.TryGetValue(name, out var found)) return found;
        return Load(name);
    }

    private SpriteTexture Load(string name)
    {
        SpriteTexture entry;
        ArtImage? art = null;
        try
        {
            art = SpriteArt.Create(name);
        }
        catch (Exception ex)
        {
            Log.Error($"sprite \"{name}\" could not be drawn: {ex.Message}");
        }
        if (art == null)
        {
            if (name.Length > 0) Log.Warning($"no sprite named \"{name}\"; drawing a flat rectangle");
            entry = new SpriteTexture(white, 0, true);
        }
        else
        {
            entry = new SpriteTexture(Upload(art, mipmaps: true), art.Border, false);
        }
        cache[name] = entry;
        return entry;
    }

    private static unsafe Texture2D Upload(ArtImage art, bool mipmaps)
    {
        var pixels = (byte[])art.Pixels.Clone();
        BleedColour(pixels, art.Width, art.Height);
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = art.Width,
                Height = art.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (mipmaps && art.Width > 8 && art.Height > 8)
        {
            Raylib.GenTextureMipmaps(ref tex);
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
    }
}
