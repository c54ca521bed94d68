/*
 * Covers maps as JSON text, from the game's embedded files to a folder of players' files that may
 * hold anything. Game maps must come through parsing and writing unchanged to the character, while
 * unusable player files must be listed with a reason instead of stopping the load. Playable makes
 * a valid map from a game design, MapLibrary.Save and Load take it to disk and back, and Write
 * bypasses Save to put down text that is no valid map. The last test follows a loaded map into
 * quick play's rotation.
 */
using System.Diagnostics;
using Ragline.Content;
using Ragline.Game;

namespace Ragline.Tests.Content;

/// <summary>Maps as files: the game's own read back as the very maps they were, and a players' folder that holds anything.</summary>
public sealed class MapFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ragline-maps-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Finds the embedded file by the id inside it, parsing each resource under maps/, so the
    /// file's name does not matter. Single throws if no file or more than one has that id.
    /// </summary>
    private static string GameMapText(MapDesign d)
    {
        var assembly = typeof(Maps).Assembly;
        var name = assembly.GetManifestResourceNames().Single(n => n.StartsWith("maps/", StringComparison.Ordinal)
            && MapFile.Parse(new StreamReader(assembly.GetManifestResourceStream(n)!).ReadToEnd()).Id == d.Id);
        return new StreamReader(assembly.GetManifestResourceStream(name)!).ReadToEnd();
    }

    [Fact]
    public void TheGamesMapFilesReadBackEntryForEntryAndPassTheCheck()
    {
        // at least the twelve, numbered from 0 without a gap, so a new file is the next number
        Assert.True(Maps.Designs.Count >= 12);
        Assert.Equal(Enumerable.Range(0, Maps.Designs.Count), Maps.Designs.Select(d => d.Id));
        foreach (var d in Maps.Designs)
        {
            string text = GameMapText(d);
            // the file is written the way the editor writes it, and the design it gives writes the same file
            Assert.Equal(text, MapFile.Parse(text).ToJson());
            Assert.Equal(text, MapFile.From(d).ToJson());
            Assert.All(MapCheck.Run(d), v => Assert.True(v.Holds, $"{d.Name}: {v}"));
            Assert.Equal(3, d.Drops.Count);
        }
    }

    private string Write(string name, string text)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Copies a game map, which the check is known to pass. The id copied with it does not matter,
    /// since loading numbers players' maps itself.
    /// </summary>
    private static MapFile Playable(string name)
    {
        var f = MapFile.From(Maps.Designs[2]);
        f.Name = name;
        return f;
    }

    [Fact]
    public void APlayersFolderListsDamagedAndRefusedFilesWithoutOfferingThemAndNumbersTheRestApart()
    {
        // Saved in reverse, so the order expected below, First before Second, cannot come from the
        // order of writing.
        MapLibrary.Save(folder, Playable("Second"), Path.Combine(folder, "b-second.json"));
        MapLibrary.Save(folder, Playable("First"), Path.Combine(folder, "a-first.json"));
        var three = Playable("Three spawns");
        // Removes the fourth spawn point. The file still reads well, so it must come back refused
        // by a rule and not as damaged.
        three.Spawns.RemoveAt(3);
        MapLibrary.Save(folder, three, Path.Combine(folder, "c-three.json"));
        Write("d-garbage.json", "{ this is not json");
        Write("e-foreign.json", """{"code":"fr","name":"Français","texts":{}}""");
        Write("f-later.json", """{"format":99,"id":0,"group":0,"name":"From the future"}""");
        File.WriteAllBytes(Path.Combine(folder, "g-binary.json"), new byte[] { 0xff, 0xfe, 0x00, 0x81 });
        // A space is one byte in UTF-8, so this file is ten bytes over the limit.
        Write("h-big.json", new string(' ', MapLibrary.MaxFileBytes + 10));
        // Relies on map 0 having a block exactly 17 wide. If that changes, Replace alters nothing,
        // the file loads as a third playable map, and the assertions below fail.
        Write("i-negative.json", MapFile.From(Maps.Designs[0]).ToJson().Replace("\"width\": 17", "\"width\": -17"));
        Write("notes.txt", "not a map file by its name, so not listed");
        // Opening a named pipe that has no writer would hang a reader, so Load must see that it is
        // not a regular file before it reads. The mkfifo command is not part of Windows, so the
        // case is skipped there.
        if (!OperatingSystem.IsWindows())
            using (var mk = Process.Start("mkfifo", Path.Combine(folder, "j-fifo.json"))) mk.WaitForExit();

        var library = MapLibrary.Load(folder);
        var byFile = library.PlayerFiles.ToDictionary(e => e.FileName);
        Assert.Equal(new[] { "First", "Second" }, library.PlayerMaps.Select(d => d.Name));
        // Only playable files take a number: First gets FirstPlayerMapId and Second the next,
        // while refused and damaged ones leave no gap.
        Assert.Equal(new[] { MapLibrary.FirstPlayerMapId, MapLibrary.FirstPlayerMapId + 1 }, library.PlayerMaps.Select(d => d.Id));
        Assert.Equal(Maps.Designs.Count + 2, library.VersusMaps.Count);
        Assert.Equal(MapCheck.FourSpawns, byFile["c-three.json"].Failure!.Rule);
        Assert.False(byFile["c-three.json"].Damaged);
        foreach (var damaged in new[] { "d-garbage.json", "e-foreign.json", "f-later.json", "g-binary.json", "h-big.json", "i-negative.json" })
            Assert.True(byFile[damaged].Damaged, damaged);
        Assert.Contains("later version", byFile["f-later.json"].Damage);
        Assert.DoesNotContain("notes.txt", byFile.Keys);
        if (!OperatingSystem.IsWindows()) Assert.Contains("not a regular file", byFile["j-fifo.json"].Damage);
    }

    [Fact]
    public void SavingNamesTheFileAfterTheMapLeavesNoTemporaryFileAndNeverOverwritesAnotherMap()
    {
        // Without a path, Save makes the name from the map's: lower case, a hyphen for the space,
        // the exclamation mark dropped. Both names come to my-arena, so the second gets -2.
        string first = MapLibrary.Save(folder, Playable("My Arena!"));
        string second = MapLibrary.Save(folder, Playable("my arena"));
        Assert.Equal("my-arena.json", Path.GetFileName(first));
        Assert.Equal("my-arena-2.json", Path.GetFileName(second));
        var edited = Playable("My Arena!");
        edited.Weather = new List<string> { WeatherContent.Snow };
        // With a path, Save replaces that very file, which is how an edited map keeps its name.
        MapLibrary.Save(folder, edited, first);
        // Lists the whole folder, so a temporary file left behind would show. In ordinal order the
        // hyphen comes before the full stop, which puts my-arena-2.json first.
        Assert.Equal(new[] { "my-arena-2.json", "my-arena.json" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { WeatherContent.Snow }, MapLibrary.Load(folder).PlayerMaps.Single(d => d.Name == "My Arena!").Weather);
    }

    [Fact]
    public void PlayersMapsTakeTheirTurnInQuickPlayAsTheirOwnGroupWhateverTheirLook()
    {
        MapLibrary.Save(folder, Playable("Mine"));
        // The custom flag sets the map's group apart and leaves its background as designed.
        var custom = MapLibrary.Load(folder).PlayerMaps.Single().ToTemplate(custom: true).Prototype;
        Assert.Equal(0, custom.backgroundID);                                 // drawn as a meadow map
        var pool = Maps.Designs.Select(d => d.ToTemplate().Prototype).Append(custom).ToArray();
        var session = new QuickplayMode(pool, new Ragline.Platform.GameRandom(1));
        // Five groups come from the game's maps, and the custom one is the sixth.
        Assert.Equal(6, session.playingGroup.Count);
        Assert.Equal(new[] { custom.id }, session.levelByGroup.Where(l => l.groupID == Map.CustomGroup).Select(l => l.levelID));
        Assert.Equal(3, session.levelByGroup.Count(l => l.groupID == 0));      // the meadow keeps its own three
    }
}
