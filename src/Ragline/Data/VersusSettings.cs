using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ragline.Platform;

namespace Ragline.Data;

/// <summary>Where the rounds of a versus match are played: any map, the maps of one group, or one map.</summary>
public enum VersusMapMode
{
    Random = 0,
    Group = 1,
    Map = 2,
}

/// <summary>What sits in a versus slot: nobody, a player on a device, or a computer fighter.</summary>
public enum VersusSlotKind
{
    Empty = 0,
    Human = 1,
    Computer = 2,
}

/// <summary>The device a versus player holds. <see cref="Keyboard"/> is the whole single-player layout, used when one keyboard player plays alone.</summary>
public enum VersusDeviceKind
{
    None = 0,
    KeyboardLeft = 1,
    KeyboardRight = 2,
    Keyboard = 3,
    Gamepad = 4,
}

/// <summary>A device: its kind and, for a gamepad, the pad's number from 0.</summary>
public readonly record struct VersusDevice(VersusDeviceKind Kind, int Pad = 0)
{
    public static readonly VersusDevice None = new(VersusDeviceKind.None);

    public bool IsKeyboard => Kind is VersusDeviceKind.KeyboardLeft or VersusDeviceKind.KeyboardRight or VersusDeviceKind.Keyboard;

    /// <summary>The English name a player reads on the join screen ("Gamepad 2" is pad number 1).</summary>
    public string Caption => Kind switch
    {
        VersusDeviceKind.KeyboardLeft => "Keyboard left",
        VersusDeviceKind.KeyboardRight => "Keyboard right",
        VersusDeviceKind.Keyboard => "Keyboard",
        VersusDeviceKind.Gamepad => "Gamepad {0}",
        _ => "",
    };

    /// <summary>The caption in the language shown now, with the pad's number filled in.</summary>
    public string Shown => Kind == VersusDeviceKind.Gamepad ? Texts.Format(Caption, Pad + 1) : Texts.Get(Caption);
}

/// <summary>One of the four seats of a versus match.</summary>
public sealed record VersusSlot
{
    public VersusSlotKind Kind { get; init; }
    public VersusDevice Device { get; init; } = VersusDevice.None;

    /// <summary>Index into <see cref="VersusSettings.Colors"/>.</summary>
    public int Color { get; init; }

    /// <summary>The outfit worn (catalog id); the join screen offers only outfits the profile owns.</summary>
    public int Outfit { get; init; }

    /// <summary>A computer fighter's strength on the computer opponent's level scale.</summary>
    public int Strength { get; init; } = VersusSettings.DefaultStrength;

    public bool Taken => Kind != VersusSlotKind.Empty;
}

/// <summary>
/// Everything that decides a versus match before it starts, as one record: the rules (rounds to win, maps,
/// weapon drops, hazards, the computer's strength) and the four slots. The rules are kept in the preferences;
/// the slots are not (the devices at hand change from one evening to the next). The record is also written
/// and read as JSON, so a recording can carry the match's set-up.
/// </summary>
public sealed record VersusSettings
{
    public const int SlotCount = 4;
    public const int MinRoundsToWin = 1;
    public const int MaxRoundsToWin = 10;
    public const int DefaultRoundsToWin = 3;

    /// <summary>The computer strengths the join screen offers, as quick-play levels (0 is the first level).</summary>
    public static readonly int[] Strengths = { 0, 25, 50, 100, 150 };
    public const int DefaultStrength = 50;
    public const int MaxStrength = 200;

    public const string RoundsToWinKey = "VersusRoundsToWin";
    public const string MapModeKey = "VersusMapMode";
    public const string MapGroupKey = "VersusMapGroup";
    public const string MapKey = "VersusMap";
    public const string WeaponDropsKey = "VersusWeaponDrops";
    public const string HazardsKey = "VersusHazards";
    public const string StrengthKey = "VersusComputerStrength";

    /// <summary>The fighters' colours, each with the English name that stands for its fighter ("Red wins the round!").</summary>
    public static readonly (string Name, Vector4 Color)[] Colors =
    {
        ("Red", Colors4(226, 56, 52)),
        ("Blue", Colors4(52, 120, 236)),
        ("Green", Colors4(46, 196, 60)),
        ("Yellow", Colors4(244, 208, 36)),
        ("Purple", Colors4(160, 82, 226)),
        ("Orange", Colors4(250, 136, 28)),
        ("Cyan", Colors4(40, 208, 214)),
        ("Pink", Colors4(246, 110, 184)),
    };

    public int RoundsToWin { get; init; } = DefaultRoundsToWin;
    public VersusMapMode MapMode { get; init; } = VersusMapMode.Random;

    /// <summary>With <see cref="VersusMapMode.Group"/>: the group (a map's backgroundID).</summary>
    public int MapGroup { get; init; }

    /// <summary>With <see cref="VersusMapMode.Map"/>: the map's id.</summary>
    public int MapId { get; init; }

    public bool WeaponDrops { get; init; } = true;
    public bool Hazards { get; init; } = true;

    /// <summary>The strength new computer fighters get.</summary>
    public int ComputerStrength { get; init; } = DefaultStrength;

    public VersusSlot[] Slots { get; init; } = NewSlots();

    /// <summary>Slots taken by a player or a computer fighter.</summary>
    public int FighterCount => Slots.Count(s => s.Taken);

    public static VersusSlot[] NewSlots()
    {
        var slots = new VersusSlot[SlotCount];
        for (int i = 0; i < slots.Length; i++) slots[i] = new VersusSlot { Color = i };
        return slots;
    }

    /// <summary>A copy with slot <paramref name="index"/> replaced.</summary>
    public VersusSettings WithSlot(int index, VersusSlot slot)
    {
        var slots = (VersusSlot[])Slots.Clone();
        slots[index] = slot;
        return this with { Slots = slots };
    }

    /// <summary>
    /// The rules kept in <paramref name="store"/>; a stored value that is not one the game knows (out of range,
    /// a map or group that does not exist) gives way to its default, with one line in the log for each.
    /// </summary>
    public static VersusSettings Load(IPreferenceStore store, Func<int, bool> groupExists, Func<int, bool> mapExists)
    {
        var d = new VersusSettings();
        int rounds = Read(store, RoundsToWinKey, d.RoundsToWin, v => v is >= MinRoundsToWin and <= MaxRoundsToWin);
        var mode = (VersusMapMode)Read(store, MapModeKey, (int)d.MapMode, v => Enum.IsDefined((VersusMapMode)v));
        int group = Read(store, MapGroupKey, 0, v => groupExists(v));
        int map = Read(store, MapKey, 0, v => mapExists(v));
        // with no such group or map at all (an empty map list) every map is the choice
        if (mode == VersusMapMode.Group && !groupExists(group) || mode == VersusMapMode.Map && !mapExists(map)) mode = VersusMapMode.Random;
        bool drops = Read(store, WeaponDropsKey, 1, v => v is 0 or 1) == 1;
        bool hazards = Read(store, HazardsKey, 1, v => v is 0 or 1) == 1;
        int strength = Read(store, StrengthKey, DefaultStrength, v => v is >= 0 and <= MaxStrength);
        return d with
        {
            RoundsToWin = rounds, MapMode = mode, MapGroup = group, MapId = map, WeaponDrops = drops, Hazards = hazards,
            ComputerStrength = strength,
        };
    }

    /// <summary>Keeps the rules in <paramref name="store"/> (the slots are not kept).</summary>
    public void Save(IPreferenceStore store)
    {
        store.SetInt(RoundsToWinKey, RoundsToWin);
        store.SetInt(MapModeKey, (int)MapMode);
        store.SetInt(MapGroupKey, MapGroup);
        store.SetInt(MapKey, MapId);
        store.SetInt(WeaponDropsKey, WeaponDrops ? 1 : 0);
        store.SetInt(HazardsKey, Hazards ? 1 : 0);
        store.SetInt(StrengthKey, ComputerStrength);
    }

    private static readonly JsonSerializerOptions Json = new() { Converters = { new JsonStringEnumConverter() } };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The record written by <see cref="ToJson"/>; throws <see cref="JsonException"/> on text that is not one.</summary>
    public static VersusSettings FromJson(string json) =>
        JsonSerializer.Deserialize<VersusSettings>(json, Json) ?? throw new JsonException("no versus settings in the text");

    private static int Read(IPreferenceStore store, string key, int fallback, Func<int, bool> valid)
    {
        if (!store.HasKey(key)) return fallback;
        // a value stored as text or a fraction is as unknown as one out of range
        int v = store.GetInt(key, int.MinValue);
        if (v != int.MinValue && valid(v)) return v;
        string shown = store.GetString(key, v == int.MinValue ? "?" : v.ToString(CultureInfo.InvariantCulture));
        Log.Warning($"preference {key} = {shown} is not a versus setting the game knows; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private static Vector4 Colors4(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
