using System.Numerics;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>The game's colours (RGBA 0..1) as raylib's bytes.</summary>
internal static class ColorConvert
{
    public static Color ToColor(Vector4 c, float alpha = 1f) => new(
        (byte)Math.Clamp((int)(c.X * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.Y * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.Z * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.W * alpha * 255f + 0.5f), 0, 255));

    /// <summary>The colour with its red, green and blue scaled (darker below 1), alpha kept.</summary>
    public static Vector4 Shade(Vector4 c, float factor) => new(c.X * factor, c.Y * factor, c.Z * factor, c.W);
}
