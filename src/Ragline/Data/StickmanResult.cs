namespace Ragline.Data;

/// <summary>One stickman's counts at the end of a match, as the stickman kept them.</summary>
public sealed record StickmanResult(string Name, int Kills, int HeadShots, float Damage, bool Alive);
