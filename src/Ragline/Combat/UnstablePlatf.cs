using Ragline.Platform;

namespace Ragline.Combat;

/// <summary>
/// A platform that crumbles when stood on. Maps keep such platforms kinematic after sliding in, so they
/// hold until they drop on their own.
/// </summary>
public class UnstablePlatf : Component
{
}
