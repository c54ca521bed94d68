using System.Numerics;
using Ragline.Platform;

namespace Ragline.Character;

/// <summary>The stickman's colour and hit flash.</summary>
public sealed class CharacterRenderer : Component
{
    public Vector4 baseColor;

    public void SetColor(Vector4 c, bool init)
    {
        if (init) baseColor = c;
    }

    public void FlashColorOnHit() { }
}
