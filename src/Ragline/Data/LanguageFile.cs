namespace Ragline.Data;

/// <summary>
/// What one file of the game's <c>languages/</c> folder holds: the language's code (the file's own name, and
/// what the preferences store), its name for itself as the options screen shows it, its place in the options'
/// order, and its texts keyed by their English wording. A text the file lacks shows in English.
/// </summary>
public sealed class LanguageFile
{
    public string Code { get; set; } = "";
    public string Name { get; set; } = "";
    public int Order { get; set; }
    public Dictionary<string, string> Texts { get; set; } = new(StringComparer.Ordinal);
}
