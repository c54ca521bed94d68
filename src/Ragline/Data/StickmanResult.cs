namespace Ragline.Data;

/// <summary>One stickman's counts as its match was decided, as the stickman's tally held them.</summary>
public sealed record StickmanResult(string Name, int Kills, int HeadShots, float Damage, bool Alive);
