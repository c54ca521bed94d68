using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// One uploaded sprite: its texture and nine-slice border in texture pixels (0 for none), and whether every
/// one of its pixels is opaque (it may then be drawn without blending); and the map group it is drawn for alone, -1 for none.
/// </summary>
internal readonly record struct SpriteTexture(Texture2D Texture, int Border, bool Missing, bool Opaque = false, int Group = -1);
