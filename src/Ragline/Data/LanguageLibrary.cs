using System.Text.Json;
using System.Text.RegularExpressions;

namespace Ragline.Data;

/// <summary>
/// The languages the game can show, read from the JSON files of its <c>languages/</c> folder (built into the
/// game library, so they can never go missing beside it). Adding a language is adding one file there. A file
/// that does not read, or whose code differs from its name, is left out; a text that is blank or whose
/// numbered holes differ from the English is left out (it shows in English). Each is one line in
/// <see cref="Problems"/>, which the suite requires to be empty for the shipped files.
/// </summary>
public sealed partial class LanguageLibrary
{
    public const string EnglishCode = "en";
    private const string ResourcePrefix = "languages/";

    private static readonly Lazy<LanguageLibrary> shipped = new(ReadShipped);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        // the reading code is generated at build time, so a trimmed package reads the files as the build does
        TypeInfoResolver = LanguageFileJson.Default,
    };

    /// <summary>The game's own languages; read once, never changed afterwards.</summary>
    public static LanguageLibrary Shipped => shipped.Value;

    /// <summary>English first, then the others in their files' order.</summary>
    public IReadOnlyList<Language> All { get; }

    /// <summary>One line per file or text left out, naming the file and the rule it broke.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>Every character the languages' names and texts use, for the font to carry from the start.</summary>
    public IReadOnlyCollection<int> Letters { get; }

    private LanguageLibrary(List<Language> all, List<string> problems)
    {
        All = all;
        Problems = problems;
        var letters = new SortedSet<int>();
        foreach (var language in all)
        {
            AddLetters(letters, language.Name);
            foreach (var text in language.Texts.Values) AddLetters(letters, text);
        }
        Letters = letters;
    }

    /// <summary>The index of <paramref name="code"/> in <see cref="All"/>, or -1.</summary>
    public int IndexOf(string code)
    {
        for (int i = 0; i < All.Count; i++)
            if (string.Equals(All[i].Code, code, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Reads language files given as (file name, contents); the tests hand in broken ones.</summary>
    public static LanguageLibrary Read(IEnumerable<(string FileName, string Json)> files)
    {
        var problems = new List<string>();
        var read = new List<(int Order, Language Language)>();
        foreach (var (fileName, json) in files)
        {
            var language = ReadOne(fileName, json, problems);
            if (language == null) continue;
            if (read.Exists(r => r.Language.Code == language.Value.Language.Code))
            {
                problems.Add($"{fileName}: the code \"{language.Value.Language.Code}\" is already taken; left out");
                continue;
            }
            read.Add(language.Value);
        }
        // English is the texts' own wording, so it is always there, first, even if its file were lost
        if (!read.Exists(r => r.Language.Code == EnglishCode))
            read.Add((int.MinValue, new Language(EnglishCode, "English", new Dictionary<string, string>())));
        read.Sort((a, b) =>
        {
            if (a.Language.Code == EnglishCode) return b.Language.Code == EnglishCode ? 0 : -1;
            if (b.Language.Code == EnglishCode) return 1;
            int c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : string.CompareOrdinal(a.Language.Code, b.Language.Code);
        });
        return new LanguageLibrary(read.ConvertAll(r => r.Language), problems);
    }

    private static (int Order, Language Language)? ReadOne(string fileName, string json, List<string> problems)
    {
        LanguageFile? file;
        try
        {
            file = JsonSerializer.Deserialize<LanguageFile>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            problems.Add($"{fileName}: not a language file ({e.Message}); left out");
            return null;
        }
        if (file == null)
        {
            problems.Add($"{fileName}: empty; left out");
            return null;
        }
        string expected = Path.GetFileNameWithoutExtension(fileName);
        if (file.Code != expected)
        {
            problems.Add($"{fileName}: its code \"{file.Code}\" is not its file name \"{expected}\"; left out");
            return null;
        }
        if (string.IsNullOrWhiteSpace(file.Name))
        {
            problems.Add($"{fileName}: the language has no name; left out");
            return null;
        }
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (english, text) in file.Texts ?? new())
        {
            if (string.IsNullOrWhiteSpace(text))
                problems.Add($"{fileName}: \"{english}\" is blank; shown in English");
            else if (!SameHoles(english, text))
                problems.Add($"{fileName}: \"{english}\" has other numbered holes than the English; shown in English");
            else
                texts[english] = text;
        }
        return (file.Order, new Language(file.Code, file.Name, texts));
    }

    /// <summary>The "{0}" holes of a translation are exactly the English wording's, so filling them never throws.</summary>
    private static bool SameHoles(string english, string text)
    {
        var a = new SortedSet<string>();
        var b = new SortedSet<string>();
        foreach (Match m in Hole().Matches(english)) a.Add(m.Value);
        foreach (Match m in Hole().Matches(text)) b.Add(m.Value);
        return a.SetEquals(b);
    }

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Hole();

    private static void AddLetters(SortedSet<int> letters, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsControl(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                letters.Add(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else letters.Add(text[i]);
        }
    }

    private static LanguageLibrary ReadShipped()
    {
        var assembly = typeof(LanguageLibrary).Assembly;
        var files = new List<(string, string)>();
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(ResourcePrefix, StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            files.Add((name[ResourcePrefix.Length..], reader.ReadToEnd()));
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        var library = Read(files);
        foreach (var problem in library.Problems) Platform.Log.Warning("languages: " + problem);
        return library;
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(LanguageFile))]
internal sealed partial class LanguageFileJson : System.Text.Json.Serialization.JsonSerializerContext;
