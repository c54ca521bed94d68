/*
 * Checks how versus settings survive storage, in two forms: single preferences written by Save and
 * read by Load, and one JSON text for the whole record. The preference tests use an in-memory
 * store and go through one helper that supplies the checks for map groups and map ids. Slots are
 * left out of the preference comparisons and covered by the JSON test.
 */
using Ragline.Data;
using Ragline.Platform;

namespace Ragline.Tests.Versus;

/// <summary>The versus rules in the preferences: kept as set, an unknown value back to its default with one log line, and the whole record through JSON.</summary>
public sealed class VersusSettingsTests
{
    /// <summary>
    /// Accepts groups 0 to 4 and map ids 0 to 11, so the tests below can keep map 11 and have map
    /// 12 refused.
    /// </summary>
    private static VersusSettings Load(MemoryPreferenceStore store) => VersusSettings.Load(store, g => g is >= 0 and < 5, id => id is >= 0 and < 12);

    [Fact]
    public void RulesAreKeptAsSet()
    {
        var store = new MemoryPreferenceStore();
        var set = new VersusSettings { RoundsToWin = 7, MapMode = VersusMapMode.Map, MapId = 11, WeaponDrops = false, Hazards = false, ComputerStrength = 150 };
        set.Save(store);
        var back = Load(store);
        // The slots are copied from the loaded record, so the comparison rests on the rules alone.
        Assert.Equal(set with { Slots = back.Slots }, back);
    }

    /// <summary>
    /// Each row stores one value its key must refuse; for rounds to win, 0 and 11 lie on either
    /// side of the accepted range.
    /// </summary>
    [Theory]
    [InlineData(VersusSettings.RoundsToWinKey, 0)]
    [InlineData(VersusSettings.RoundsToWinKey, 11)]
    [InlineData(VersusSettings.MapModeKey, 3)]
    [InlineData(VersusSettings.MapKey, 12)]
    [InlineData(VersusSettings.MapGroupKey, -1)]
    [InlineData(VersusSettings.WeaponDropsKey, 2)]
    [InlineData(VersusSettings.HazardsKey, -1)]
    [InlineData(VersusSettings.StrengthKey, 201)]
    public void AnUnknownValueFallsBackToItsDefaultWithOneLogLine(string key, int stored)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(key, stored);
        using var log = new LogCapture();
        var loaded = Load(store);
        Assert.Equal(new VersusSettings() with { Slots = loaded.Slots }, loaded);
        // The space after the key keeps a longer key that begins with the same text from matching.
        Assert.Single(log.Warnings, w => w.Contains("preference " + key + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void AValueOfTheWrongKindFallsBackToo()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(VersusSettings.RoundsToWinKey, "three");
        using var log = new LogCapture();
        Assert.Equal(VersusSettings.DefaultRoundsToWin, Load(store).RoundsToWin);
        // The warning must quote the stored text, not just name the key.
        Assert.Single(log.Warnings, w => w.Contains("VersusRoundsToWin = three", StringComparison.Ordinal));
    }

    [Fact]
    public void TheWholeRecordWithItsSlotsGoesThroughJson()
    {
        var s = new VersusSettings { RoundsToWin = 2, MapMode = VersusMapMode.Group, MapGroup = 3 }
            .WithSlot(0, new VersusSlot { Kind = VersusSlotKind.Human, Device = new VersusDevice(VersusDeviceKind.Gamepad, 2), Color = 5, Outfit = 1 })
            .WithSlot(2, new VersusSlot { Kind = VersusSlotKind.Computer, Color = 1, Strength = 100 });
        var back = VersusSettings.FromJson(s.ToJson());
        Assert.Equal(s.ToJson(), back.ToJson());
        // A slot member left out of the JSON would be missing from both texts and go unnoticed
        // there, so the slots themselves are compared as well.
        Assert.Equal(s.Slots, back.Slots);
        // Well-formed JSON, but an array where an object is needed.
        Assert.Throws<System.Text.Json.JsonException>(() => VersusSettings.FromJson("[1,2]"));
    }
}
