using System.Globalization;

namespace Ragline.Data;

/// <summary>
/// The one string table of the game's own texts. A text is keyed by its English wording, which is what
/// language 0 shows, so a screen writes <c>Texts.Get("Level Failed!")</c> and reads naturally; other
/// languages are tables registered at start-up (the content folder fills them). A text a table lacks
/// falls back to the English, so a missing translation never shows a blank.
/// </summary>
public static class Texts
{
    private static readonly List<LanguageTable> languages = new() { new LanguageTable("English", new Dictionary<string, string>()) };

    /// <summary>Raised after the shown language changed, so open screens can label themselves again.</summary>
    public static event Action? OnLanguageChanged;

    /// <summary>The number of languages a player can choose from.</summary>
    public static int Count => languages.Count;

    /// <summary>The language shown now: the stored choice, wrapped into the known languages.</summary>
    public static int Current => Wrap(PersistenData.Language);

    /// <summary>Each language's own name for itself, as the options screen lists it.</summary>
    public static string NameOf(int language) => languages[Wrap(language)].Name;

    /// <summary>Wraps any stored index into 0..Count-1, so a stored value past the list still shows a language.</summary>
    public static int Wrap(int language)
    {
        int n = languages.Count;
        int r = language % n;
        return r < 0 ? r + n : r;
    }

    /// <summary>Adds (or replaces, by name) a language; returns its index.</summary>
    public static int Register(string name, IReadOnlyDictionary<string, string> table)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(table);
        for (int i = 1; i < languages.Count; i++)
        {
            if (languages[i].Name != name) continue;
            languages[i] = new LanguageTable(name, table);
            return i;
        }
        languages.Add(new LanguageTable(name, table));
        return languages.Count - 1;
    }

    /// <summary>Keeps only English: for tests that register tables of their own.</summary>
    public static void ResetToEnglish()
    {
        languages.RemoveRange(1, languages.Count - 1);
    }

    /// <summary>Stores the choice and tells the open screens.</summary>
    public static void SetLanguage(int language)
    {
        PersistenData.Language = Wrap(language);
        OnLanguageChanged?.Invoke();
    }

    /// <summary>The text in the shown language; the English wording when the table has none.</summary>
    public static string Get(string english)
    {
        var table = languages[Current].Table;
        return table.TryGetValue(english, out var text) ? text : english;
    }

    /// <summary>A text with numbered holes ({0}, {1}, ...) filled in with the invariant culture.</summary>
    public static string Format(string english, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Get(english), args);

    private sealed record LanguageTable(string Name, IReadOnlyDictionary<string, string> Table);
}
