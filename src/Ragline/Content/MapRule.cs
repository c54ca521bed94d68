using System.Numerics;

namespace Ragline.Content;

/// <summary>
/// The verdict of one rule of the map check on one map: held, or failed with a plain reason and, where the
/// fault has a place, the arena point (z, y) the editor marks.
/// </summary>
public sealed record MapRule(string Rule, bool Holds, string Reason = "", Vector2? Where = null)
{
    public override string ToString() => Holds ? $"{Rule}: holds" : $"{Rule}: FAILS: {Reason}";
}
