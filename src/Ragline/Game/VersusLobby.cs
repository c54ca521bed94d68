using System.Globalization;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform;
using Ragline.UI;

namespace Ragline.Game;

/// <summary>
/// The versus join screen's logic. A device joins the first empty slot by pressing its attack and leaves by
/// pressing its drop; a device already seated does not join twice. Empty slots can take computer fighters at
/// a strength on the computer opponent's level scale. Each seat picks a colour nobody else has and an outfit
/// the profile owns. The rules (rounds to win, maps, drops, hazards) are kept in the preferences as they
/// change. Start needs two fighters; a keyboard player who is the only one on the keyboard plays with the
/// whole single-player layout.
/// </summary>
public sealed class VersusLobby : Component
{
    [Wiring] public VersusJoinUI view { get; init; } = null!;
    [Wiring] public VersusMatch match { get; init; } = null!;
    [Wiring] public Game quickPlay { get; init; } = null!;

    /// <summary>The English names of the game's map groups by backgroundID, for the map choice (the players' maps are "Your maps").</summary>
    public string[] groupNames { get; init; } = Array.Empty<string>();

    public VersusSettings Settings { get; private set; } = new();

    public bool IsOpen => view.Panel.ActiveSelf;

    private static readonly VersusDevice[] JoinDevices =
    {
        new(VersusDeviceKind.KeyboardLeft), new(VersusDeviceKind.KeyboardRight),
        new(VersusDeviceKind.Gamepad, 0), new(VersusDeviceKind.Gamepad, 1), new(VersusDeviceKind.Gamepad, 2), new(VersusDeviceKind.Gamepad, 3),
    };

    // ---------------------------------------------------------------- opening and closing

    /// <summary>Opens the join screen with the kept rules and empty slots (or the last match's seats, after one).</summary>
    public void Open()
    {
        var kept = LoadRules();
        bool seated = Settings.FighterCount > 0;
        Settings = kept with { Slots = seated ? Settings.Slots : VersusSettings.NewSlots() };
        // a seat kept from the last match whose gamepad has gone since is free again
        for (int s = 0; s < Settings.Slots.Length; s++)
        {
            var slot = Settings.Slots[s];
            if (slot.Kind == VersusSlotKind.Human && VersusDevices.Pad(Engine.Input, slot.Device) is { Connected: false })
                Settings = Settings.WithSlot(s, new VersusSlot { Color = slot.Color });
        }
        // a value that fell back is written back as its default, so the log says it once, not at every visit
        SaveRules();
        quickPlay.EnterVersus();
        view.Show();
        Refresh();
    }

    /// <summary>Back to the menu.</summary>
    public void Close()
    {
        view.Hide();
        quickPlay.LoadMenu(false);
    }

    /// <summary>The rules from the preferences; an unknown value gives way to its default with a line in the log.</summary>
    public VersusSettings LoadRules()
    {
        var maps = match.mapPrefabs;
        return VersusSettings.Load(Preferences.Store,
            g => Array.Exists(maps, t => t.Prototype.RotationGroup == g),
            id => Array.Exists(maps, t => t.Prototype.id == id));
    }

    // ---------------------------------------------------------------- devices

    protected internal override void Update()
    {
        if (!IsOpen) return;
        var input = Engine.Input;
        foreach (var device in JoinDevices)
        {
            if (VersusDevices.AttackPressed(input, device)) Join(device);
            else if (VersusDevices.DropPressed(input, device)) Leave(device);
        }
        if (input.WasKeyPressed(Key.Escape))
        {
            input.ConsumeKey(Key.Escape);
            Close();
        }
    }

    /// <summary>Seats <paramref name="device"/> in the first empty slot; returns the slot, or -1 (seated already, or no empty slot).</summary>
    public int Join(VersusDevice device)
    {
        if (SlotOf(device) >= 0) return -1;
        for (int s = 0; s < Settings.Slots.Length; s++)
        {
            if (Settings.Slots[s].Kind != VersusSlotKind.Empty) continue;
            Settings = Settings.WithSlot(s, new VersusSlot
            {
                Kind = VersusSlotKind.Human, Device = device, Color = FreeColor(s, Settings.Slots[s].Color), Outfit = StartOutfit(),
            });
            Refresh();
            return s;
        }
        return -1;
    }

    /// <summary>Frees the slot of <paramref name="device"/>; false when it holds none.</summary>
    public bool Leave(VersusDevice device)
    {
        int s = SlotOf(device);
        if (s < 0) return false;
        Settings = Settings.WithSlot(s, new VersusSlot { Color = Settings.Slots[s].Color });
        Refresh();
        return true;
    }

    public int SlotOf(VersusDevice device)
    {
        for (int s = 0; s < Settings.Slots.Length; s++)
        {
            var slot = Settings.Slots[s];
            if (slot.Kind == VersusSlotKind.Human && slot.Device == device) return s;
        }
        return -1;
    }

    // ---------------------------------------------------------------- the slot buttons

    /// <summary>An empty slot takes a computer fighter; a computer fighter's slot is emptied again.</summary>
    public void ToggleComputer(int s)
    {
        var slot = Settings.Slots[s];
        if (slot.Kind == VersusSlotKind.Human) return;
        Settings = Settings.WithSlot(s, slot.Kind == VersusSlotKind.Computer
            ? new VersusSlot { Color = slot.Color }
            : new VersusSlot { Kind = VersusSlotKind.Computer, Color = FreeColor(s, slot.Color), Outfit = 0, Strength = Settings.ComputerStrength });
        Refresh();
    }

    /// <summary>The next of the offered strengths for the computer fighter of a slot, which new computer fighters then get too.</summary>
    public void NextStrength(int s)
    {
        var slot = Settings.Slots[s];
        if (slot.Kind != VersusSlotKind.Computer) return;
        var list = VersusSettings.Strengths;
        int i = Array.IndexOf(list, slot.Strength);
        int next = list[(i + 1) % list.Length];
        Settings = Settings.WithSlot(s, slot with { Strength = next }) with { ComputerStrength = next };
        SaveRules();
        Refresh();
    }

    /// <summary>The next colour nobody else in the match wears.</summary>
    public void NextColor(int s)
    {
        var slot = Settings.Slots[s];
        if (!slot.Taken) return;
        Settings = Settings.WithSlot(s, slot with { Color = FreeColor(s, slot.Color + 1) });
        Refresh();
    }

    /// <summary>The next outfit the profile owns.</summary>
    public void NextOutfit(int s)
    {
        var slot = Settings.Slots[s];
        var owned = OwnedOutfits();
        if (!slot.Taken || owned.Count == 0) return;
        int i = owned.IndexOf(slot.Outfit);
        Settings = Settings.WithSlot(s, slot with { Outfit = owned[(i + 1) % owned.Count] });
        Refresh();
    }

    // the first colour from `from` on that no other slot wears
    private int FreeColor(int self, int from)
    {
        int n = VersusSettings.Colors.Length;
        for (int k = 0; k < n; k++)
        {
            int c = ((from + k) % n + n) % n;
            bool used = false;
            for (int s = 0; s < Settings.Slots.Length; s++)
                if (s != self && Settings.Slots[s].Taken && Settings.Slots[s].Color == c) used = true;
            if (!used) return c;
        }
        return from;
    }

    private static List<int> OwnedOutfits()
    {
        var list = new List<int>();
        var storage = Storage.instance;
        if (!storage.Exists()) return list;
        foreach (var o in storage.outfits)
            if (PersistenData.GetOutfitLevel(o.id) >= 0) list.Add(o.id);
        return list;
    }

    private static int StartOutfit()
    {
        var owned = OwnedOutfits();
        int wearing = PersistenData.UsingOutfit;
        return owned.Contains(wearing) ? wearing : owned.Count > 0 ? owned[0] : 0;
    }

    // ---------------------------------------------------------------- the rules

    public void NextRoundsToWin()
    {
        int r = Settings.RoundsToWin % VersusSettings.MaxRoundsToWin + 1;
        Settings = Settings with { RoundsToWin = r };
        SaveRules();
        Refresh();
    }

    /// <summary>Every map, then each group, then each map on its own, then every map again.</summary>
    public void NextMap()
    {
        var choices = MapChoices();
        int i = choices.FindIndex(c => c.mode == Settings.MapMode && (c.mode == VersusMapMode.Random || c.value == (c.mode == VersusMapMode.Group ? Settings.MapGroup : Settings.MapId)));
        var next = choices[(i + 1) % choices.Count];
        Settings = next.mode switch
        {
            VersusMapMode.Group => Settings with { MapMode = next.mode, MapGroup = next.value },
            VersusMapMode.Map => Settings with { MapMode = next.mode, MapId = next.value },
            _ => Settings with { MapMode = VersusMapMode.Random },
        };
        SaveRules();
        Refresh();
    }

    public void ToggleDrops()
    {
        Settings = Settings with { WeaponDrops = !Settings.WeaponDrops };
        SaveRules();
        Refresh();
    }

    public void ToggleHazards()
    {
        Settings = Settings with { Hazards = !Settings.Hazards };
        SaveRules();
        Refresh();
    }

    private void SaveRules() => Settings.Save(Preferences.Store);

    private List<(VersusMapMode mode, int value)> MapChoices()
    {
        var list = new List<(VersusMapMode, int)> { (VersusMapMode.Random, 0) };
        var maps = match.mapPrefabs;
        var groups = new SortedSet<int>();
        foreach (var t in maps) groups.Add(t.Prototype.RotationGroup);
        foreach (int g in groups) list.Add((VersusMapMode.Group, g));
        foreach (var t in maps) list.Add((VersusMapMode.Map, t.Prototype.id));
        return list;
    }

    /// <summary>The map choice as the screen shows it.</summary>
    public string MapCaption()
    {
        switch (Settings.MapMode)
        {
            case VersusMapMode.Group:
                string g = Settings.MapGroup == Map.CustomGroup ? Texts.Get("Your maps")
                    : (uint)Settings.MapGroup < (uint)groupNames.Length ? Texts.Get(groupNames[Settings.MapGroup]) : Settings.MapGroup.ToString(CultureInfo.InvariantCulture);
                return Texts.Format("Maps: {0}", g);
            case VersusMapMode.Map:
                var maps = match.mapPrefabs;
                var t = Array.Find(maps, m => m.Prototype.id == Settings.MapId);
                return Texts.Format("Map: {0}", t?.Prototype.mapName ?? "?");
            default:
                return Texts.Get("Maps: every map");
        }
    }

    // ---------------------------------------------------------------- starting

    /// <summary>Starts the match with the seats and rules shown; false (with the reason on the screen) under two fighters.</summary>
    public bool StartMatch()
    {
        if (Settings.FighterCount < 2)
        {
            view.problem.Text = Texts.Get("At least two fighters are needed.");
            return false;
        }
        var settings = Settings;
        int keyboards = 0, alone = -1;
        for (int s = 0; s < settings.Slots.Length; s++)
        {
            if (settings.Slots[s].Kind == VersusSlotKind.Human && settings.Slots[s].Device.IsKeyboard)
            {
                keyboards++;
                alone = s;
            }
        }
        // one keyboard player alone plays with the single-player keys, which the same player already knows
        if (keyboards == 1) settings = settings.WithSlot(alone, settings.Slots[alone] with { Device = new VersusDevice(VersusDeviceKind.Keyboard) });
        view.Hide();
        return match.StartMatch(settings);
    }

    // ---------------------------------------------------------------- the screen

    public void Refresh()
    {
        var v = view;
        if (v.slots.Length < VersusSettings.SlotCount) return;
        int keyboards = 0;
        foreach (var slot in Settings.Slots)
            if (slot.Kind == VersusSlotKind.Human && slot.Device.IsKeyboard) keyboards++;
        var storage = Storage.instance;
        for (int s = 0; s < VersusSettings.SlotCount; s++)
        {
            var slot = Settings.Slots[s];
            var card = v.slots[s];
            var color = VersusSettings.Colors[Math.Clamp(slot.Color, 0, VersusSettings.Colors.Length - 1)];
            card.Header.Text = slot.Kind switch
            {
                VersusSlotKind.Human => Texts.Format("Player {0}", s + 1),
                VersusSlotKind.Computer => Texts.Get("Computer"),
                _ => Texts.Get("Empty"),
            };
            card.Device.Text = slot.Kind == VersusSlotKind.Human ? slot.Device.Shown : "";
            v.SetSwatch(s, color.Color, Texts.Get(color.Name), slot.Taken);
            VersusJoinUI.SetShown(card.ColorButton, slot.Taken);
            VersusJoinUI.SetShown(card.OutfitButton, slot.Taken);
            string outfit = storage.Exists() && storage.GetOutfit(slot.Outfit) is { } o ? Texts.Get(o.name) : "";
            VersusJoinUI.SetCaption(card.OutfitButton, Texts.Format("Outfit: {0}", outfit));
            VersusJoinUI.SetShown(card.ComputerButton, slot.Kind != VersusSlotKind.Human);
            VersusJoinUI.SetCaption(card.ComputerButton, Texts.Get(slot.Kind == VersusSlotKind.Computer ? "Remove computer" : "Add computer"));
            VersusJoinUI.SetShown(card.StrengthButton, slot.Kind == VersusSlotKind.Computer);
            VersusJoinUI.SetCaption(card.StrengthButton, Texts.Format("Strength {0}", slot.Strength + 1));
            card.Hint.Text = slot.Kind switch
            {
                VersusSlotKind.Human => KeysOf(slot.Device, keyboards),
                VersusSlotKind.Computer => "",
                _ => Texts.Get("Press attack to join"),
            };
        }
        VersusJoinUI.SetCaption(v.rounds, Texts.Format("Rounds to win: {0}", Settings.RoundsToWin));
        VersusJoinUI.SetCaption(v.map, MapCaption());
        VersusJoinUI.SetCaption(v.drops, Texts.Get(Settings.WeaponDrops ? "Weapon drops: on" : "Weapon drops: off"));
        VersusJoinUI.SetCaption(v.hazards, Texts.Get(Settings.Hazards ? "Hazards: on" : "Hazards: off"));
        v.problem.Text = "";
        v.keysHint.Text = Texts.Format("Join: {0} (keyboard left), {1} (keyboard right), X on a gamepad. Leave: {2}, {3}, B.",
            KeyBindings.KeyName(HalfKeyBindings.Get(KeyboardHalf.Left, KeyAction.Attack)), KeyBindings.KeyName(HalfKeyBindings.Get(KeyboardHalf.Right, KeyAction.Attack)),
            KeyBindings.KeyName(HalfKeyBindings.Get(KeyboardHalf.Left, KeyAction.Drop)), KeyBindings.KeyName(HalfKeyBindings.Get(KeyboardHalf.Right, KeyAction.Drop)));
    }

    // the keys a seated player will fight with: its half's, or the single-player layout when alone on the keyboard
    private static string KeysOf(VersusDevice device, int keyboards)
    {
        if (device.Kind == VersusDeviceKind.Gamepad) return Texts.Get("Stick, A jump, X attack, B drop");
        if (keyboards == 1)
            return Keys(KeyBindings.Get(KeyAction.WalkLeft), KeyBindings.Get(KeyAction.WalkRight), KeyBindings.Get(KeyAction.Jump),
                KeyBindings.Get(KeyAction.Attack), KeyBindings.Get(KeyAction.Drop));
        var half = device.Kind == VersusDeviceKind.KeyboardLeft ? KeyboardHalf.Left : KeyboardHalf.Right;
        return Keys(HalfKeyBindings.Get(half, KeyAction.WalkLeft), HalfKeyBindings.Get(half, KeyAction.WalkRight), HalfKeyBindings.Get(half, KeyAction.Jump),
            HalfKeyBindings.Get(half, KeyAction.Attack), HalfKeyBindings.Get(half, KeyAction.Drop));
    }

    private static string Keys(Key left, Key right, Key jump, Key attack, Key drop) =>
        Texts.Format("{0} {1} walk, {2} jump, {3} attack, {4} drop",
            KeyBindings.KeyName(left), KeyBindings.KeyName(right), KeyBindings.KeyName(jump), KeyBindings.KeyName(attack), KeyBindings.KeyName(drop));
}
