using System.Globalization;
using Ragline.Platform;

namespace Ragline.Data;

/// <summary>
/// The one string table of the game's own texts. A text is keyed by its English wording, which is what
/// English shows, so a screen writes <c>Texts.Get("Level Failed!")</c> and reads naturally; the other
/// languages are the files of the game's languages folder (<see cref="LanguageLibrary"/>). A text a language
/// lacks falls back to the English, so a missing translation never shows a blank.
/// </summary>
public static class Texts
{
    private static LanguageLibrary Library => LanguageLibrary.Shipped;

    private sealed class Listeners
    {
        public Action? Changed;
    }

    private static Listeners Heard => EngineState.Current.Get<Listeners>();

    /// <summary>Raised after the shown language changed, so the running engine's open screens can label themselves again.</summary>
    public static event Action? OnLanguageChanged { add => Heard.Changed += value; remove => Heard.Changed -= value; }

    /// <summary>The number of languages a player can choose from.</summary>
    public static int Count => Library.All.Count;

    /// <summary>The language shown now: the stored choice, or English when its code is not one of ours.</summary>
    public static int Current => Math.Max(0, Library.IndexOf(PersistenData.LanguageCode));

    /// <summary>Each language's own name for itself, as the options screen lists it.</summary>
    public static string NameOf(int language) => Library.All[Wrap(language)].Name;

    /// <summary>The code the preferences keep for a language ("fr").</summary>
    public static string CodeOf(int language) => Library.All[Wrap(language)].Code;

    /// <summary>Wraps any index into 0..Count-1.</summary>
    public static int Wrap(int language)
    {
        int n = Library.All.Count;
        int r = language % n;
        return r < 0 ? r + n : r;
    }

    /// <summary>Stores the choice and tells the open screens.</summary>
    public static void SetLanguage(int language)
    {
        PersistenData.Language = Wrap(language);
        Heard.Changed?.Invoke();
    }

    /// <summary>The text in the shown language; the English wording when the language has none.</summary>
    public static string Get(string english)
    {
        var table = Library.All[Current].Texts;
        return table.TryGetValue(english, out var text) ? text : english;
    }

    /// <summary>A text with numbered holes ({0}, {1}, ...) filled in with the invariant culture.</summary>
    public static string Format(string english, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Get(english), args);
}
