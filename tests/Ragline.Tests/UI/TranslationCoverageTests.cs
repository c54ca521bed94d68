/*
 * Collects the texts the game can show and checks that each shipped language other than English
 * has an entry for them. GameTexts gathers keys from two sides: a scan of the source for literals
 * passed to Texts.Get or Texts.Format, and the running scenes, catalog and option tables for
 * wordings that reach the string table by other ways. The test then compares that set with each
 * language's dictionary and reports the gaps together.
 */
using System.Text.RegularExpressions;
using Ragline.Content;
using Ragline.Data;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.UI;

public class TranslationCoverageTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Ragline.slnx, so the result does
    /// not depend on the working directory. Passing the drive's root leaves null and throws.
    /// </summary>
    private static string SourceRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ragline.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("No Ragline.slnx above the test binaries."), "src");
    }

    /// <summary>Every text of the game's own: literals handed to the string table, fixed captions of the screens, and the catalog's and options' wordings.</summary>
    private static SortedSet<string> GameTexts()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        // Matches only a plain string literal as the first argument, escaped quotes included. A
        // key passed in a variable is not found, so its source needs a loop of its own further
        // down.
        var literal = new Regex(@"Texts\.(?:Get|Format)\(\s*""((?:[^""\\]|\\.)*)""");
        foreach (var file in Directory.EnumerateFiles(SourceRoot(), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            // Unescaping turns the source spelling into the run-time key: a literal written a\nb
            // is stored with a real line break, as the dictionaries hold it.
            foreach (Match hit in literal.Matches(File.ReadAllText(file)))
                keys.Add(Regex.Unescape(hit.Groups[1].Value));
        }

        using (var m = new MatchFixture(dailyReward: true))
        {
            // Inactive objects are included because most screens are closed when the scene starts.
            foreach (var t in m.Engine.FindObjectsOfType<LocalizedText>(includeInactive: true)) keys.Add(t.Key);
            var storage = Storage.instance!;
            foreach (var w in storage.weapons) keys.Add(w.itemName);
            foreach (var o in storage.outfits) keys.Add(o.name);
            foreach (var p in storage.powerUps)
            {
                keys.Add(p.itemName);
                keys.Add(p.desc);
            }
            // These scenes have fixed captions of their own, found only once each is loaded and
            // has run its first frames.
            foreach (var scene in new[] { GameScenes.Tutorial, GameScenes.Loader, MapEditorScene.Name })
            {
                m.Engine.LoadScene(scene);
                m.Engine.RunFrames(2);
                foreach (var t in m.Engine.FindObjectsOfType<LocalizedText>(includeInactive: true)) keys.Add(t.Key);
            }
        }
        foreach (var a in KeyBindings.Actions) keys.Add(KeyBindings.Caption(a));
        foreach (var mode in Enum.GetValues<OnScreenControlsMode>()) keys.Add(ControlsOption.Caption(mode));
        for (int k = 0; k < Mission.KindCount; k++) keys.Add(Mission.Wording((MissionType)k));
        foreach (var w in MapEditor.ShownWords()) keys.Add(w);
        foreach (var c in VersusSettings.Colors) keys.Add(c.Name);
        foreach (var kind in Enum.GetValues<VersusDeviceKind>()) keys.Add(new VersusDevice(kind).Caption);
        foreach (var half in HalfKeyBindings.Halves) keys.Add(HalfKeyBindings.Caption(half));
        foreach (var g in VersusScreens.GroupNames) keys.Add(g);
        keys.Remove("");
        return keys;
    }

    [Fact]
    public void EveryTextOfTheGameIsTranslatedIntoEveryLanguage()
    {
        var texts = GameTexts();
        var report = new List<string>();
        foreach (var language in LanguageLibrary.Shipped.All)
        {
            // The keys are the English wordings themselves, so English needs no entries.
            if (language.Code == LanguageLibrary.EnglishCode) continue;
            var missing = texts.Where(k => !language.Texts.ContainsKey(k)).ToList();
            if (missing.Count > 0)
                report.Add($"{language.Code}.json lacks {missing.Count}: " + string.Join(" | ", missing.Select(k => k.Replace("\n", "\\n"))));
        }
        // The gaps of all languages are gathered first, so one failed run lists everything there
        // is to add.
        Assert.True(report.Count == 0,
            "texts without a translation (add each to its file in src/Ragline/Content/languages/):\n" + string.Join("\n", report));
    }
}
