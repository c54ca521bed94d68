namespace Ragline.Data;

/// <summary>One language the player can choose: its code, its own name and its checked texts.</summary>
public sealed record Language(string Code, string Name, IReadOnlyDictionary<string, string> Texts);
