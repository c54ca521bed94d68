using System.Numerics;

namespace Ragline.Platform.Rendering;

/// <summary>Colour helpers: colours are RGBA vectors with components 0..1.</summary>
public static class Colors
{
    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Black = new(0, 0, 0, 1);
    public static readonly Vector4 Clear = new(0, 0, 0, 0);

    /// <summary>A colour from 8-bit components.</summary>
    public static Vector4 FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "RRGGBB" or "RRGGBBAA"; false when the text is not such a hex colour.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Vector4 color)
    {
        color = White;
        if (hex.Length != 6 && hex.Length != 8) return false;
        Span<int> c = stackalloc int[4] { 255, 255, 255, 255 };
        for (int i = 0; i < hex.Length / 2; i++)
        {
            if (!int.TryParse(hex.Slice(i * 2, 2), System.Globalization.NumberStyles.HexNumber, null, out c[i])) return false;
        }
        color = FromBytes(c[0], c[1], c[2], c[3]);
        return true;
    }

    public static Vector4 WithAlpha(this Vector4 c, float a) => new(c.X, c.Y, c.Z, a);
}
