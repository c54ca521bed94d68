using Ragline.Platform;

namespace Ragline.Combat;

/// <summary>
/// A projectile. Every kind of shot derives from it, so the match flow can find and clear all of them at the
/// end of a wave with one search.
/// </summary>
public class Bullet : Component
{
}
