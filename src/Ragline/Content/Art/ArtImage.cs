namespace Ragline.Content.Art;

/// <summary>
/// A generated picture: straight (not premultiplied) RGBA bytes, rows from the top. A non-zero
/// <see cref="Border"/> marks a nine-slice sprite: that many pixels at each edge keep their size when the
/// sprite is stretched, so rounded corners stay round on a wide button.
/// </summary>
public sealed class ArtImage
{
    public ArtImage(int width, int height, int border = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs at least one pixel.");
        Width = width;
        Height = height;
        Border = border;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public int Border { get; }
    public byte[] Pixels { get; }

    /// <summary>Alpha of one pixel, 0 to 255.</summary>
    public byte AlphaAt(int x, int y) => Pixels[(y * Width + x) * 4 + 3];

    /// <summary>Number of pixels that are not fully transparent.</summary>
    public int CoveredPixels()
    {
        int n = 0;
        for (int i = 3; i < Pixels.Length; i += 4) if (Pixels[i] != 0) n++;
        return n;
    }
}
