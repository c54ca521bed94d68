using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>One uploaded sprite: its texture and nine-slice border in texture pixels (0 for none).</summary>
internal readonly record struct SpriteTexture(Texture2D Texture, int Border, bool Missing);
