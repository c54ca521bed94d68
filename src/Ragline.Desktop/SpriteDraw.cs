using System.Numerics;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// One arena sprite as it is put on screen this frame: its picture, where (window pixels), turned and tinted
/// how, and which way it is drawn. Two frames that give a sprite the same one show the same pixels.
/// </summary>
internal readonly struct SpriteDraw
{
    public enum Way : byte
    {
        /// <summary>Not seen: clear, or too small to cover a pixel.</summary>
        None,
        Whole,
        /// <summary>Nine-sliced into <see cref="Dest"/>, its corners kept at their size.</summary>
        Sliced,
        /// <summary>Whole, without blending: large and opaque, nothing under it shows through.</summary>
        Unblended,
    }

    public readonly SpriteTexture Sprite;
    public readonly Rectangle Dest;
    public readonly Vector2 Origin;
    public readonly float Degrees;
    public readonly bool FlipX, FlipY;
    public readonly Color Tint;
    public readonly Way How;

    public SpriteDraw(SpriteTexture sprite, Rectangle dest, Vector2 origin, float degrees, bool flipX, bool flipY, Color tint, Way how)
    {
        Sprite = sprite;
        Dest = dest;
        Origin = origin;
        Degrees = degrees;
        FlipX = flipX;
        FlipY = flipY;
        Tint = tint;
        How = how;
    }

    public bool Same(in SpriteDraw o) =>
        How == o.How && Sprite.Texture.Id == o.Sprite.Texture.Id && Sprite.Border == o.Sprite.Border
        && Dest.X == o.Dest.X && Dest.Y == o.Dest.Y && Dest.Width == o.Dest.Width && Dest.Height == o.Dest.Height
        && Origin == o.Origin && Degrees == o.Degrees && FlipX == o.FlipX && FlipY == o.FlipY
        && Tint.R == o.Tint.R && Tint.G == o.Tint.G && Tint.B == o.Tint.B && Tint.A == o.Tint.A;
}
