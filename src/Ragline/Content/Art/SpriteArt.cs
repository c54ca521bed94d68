namespace Ragline.Content.Art;

/// <summary>
/// Every sprite the game names, made by code. <see cref="Create"/> turns a name into a fresh picture, or
/// null when the name means nothing here (the host then draws a flat rectangle and logs the name once).
/// Families with a number or a free suffix ("bg_3", "outfit_7", "outfiticon_7", "mission2", "weapon_shotgun") are
/// recognised by their prefix.
/// </summary>
public static class SpriteArt
{
    public const string WeaponPrefix = "weapon_";
    public const string OutfitPrefix = "outfit_";
    public const string OutfitIconPrefix = "outfiticon_";
    public const string BackdropPrefix = "bg_";
    public const string MissionPrefix = "mission";

    // these two come before the lists made from them: static fields are set in the order they are written

    /// <summary>The backdrop behind the menu, which belongs to no map group.</summary>
    public static readonly string MenuBackdrop = BackdropPrefix + (BackdropArt.Count - 1);

    // the screens' and the fight's own pictures, shown on every screen
    private static readonly string[] ScreenNames =
    {
        "white", "circle", "soft", "particle", "button", "panel", "bar", "stick_head", "coin", "icon_heal", "icon_immortal",
        "icon_freeze", "arrow_left", "arrow_right", "joystick_base", "joystick_knob", "bt", "bt_select",
        "bt_free_video", "back", "no_weapon_sprite", "bar_back", "bar_fill", "stick_knob", "button_jump",
        "button_attack", "button_drop", "focus_ring", "khung_nho", "khung_nho_chon", "khung-1", "track", "close",
        "lock", "video", "icon_options", "icon_shop", "icon_missions", "icon_maps", "backpack", "marker", CombatArt.CrateName,
        CombatArt.GrenadeName, CombatArt.TracerName,
    };

    /// <summary>
    /// The names the game ships pictures for, kept in the window's picture cache; the screens' own pictures and
    /// the menu's backdrop come first, since the first frame shows them. Any prefixed family member can be made
    /// on first use too.
    /// </summary>
    public static IReadOnlyList<string> StandardNames { get; } = BuildStandardNames();

    /// <summary>How many of <see cref="StandardNames"/>, from the first, the menu's first frame may show whatever it is doing.</summary>
    public static int FirstFrameCount { get; } = ScreenNames.Length + 1;

    /// <summary>
    /// The map group (see <see cref="Maps"/>) a picture is drawn for alone, its backdrop or one of its blocks; -1 for a
    /// picture any arena or screen may show. A group's pictures are needed only while one of its maps is played.
    /// </summary>
    public static int MapGroupOf(string name)
    {
        if (TrySuffixNumber(name, BackdropPrefix, out int bg)) return bg < BackdropArt.Count - 1 ? bg : -1;
        if (!name.StartsWith(PlatformArt.Prefix, StringComparison.Ordinal)) return -1;
        int end = name.IndexOf('_', PlatformArt.Prefix.Length);
        return end > PlatformArt.Prefix.Length && end - PlatformArt.Prefix.Length <= 6
            && int.TryParse(name.AsSpan(PlatformArt.Prefix.Length, end - PlatformArt.Prefix.Length), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out int group) ? group : -1;
    }

    /// <summary>
    /// The picture named <paramref name="name"/>. <paramref name="weaponModeOf"/>, from whoever knows the catalog,
    /// answers a weapon sprite name with the weapon's firing mode (the attack type's value): it decides the look
    /// of names without a look of their own; without it, or when it answers null, the look follows the name's words.
    /// </summary>
    public static ArtImage? Create(string name, Func<string, int?>? weaponModeOf = null)
    {
        if (string.IsNullOrEmpty(name)) return null;
        switch (name)
        {
            case "white": return UiArt.Flat();
            case "circle": return UiArt.Circle();
            case "soft": case "particle": return UiArt.Soft();
            case "button": case "bt": return UiArt.Button();
            case "bt_select": return UiArt.Button(0.72f, 0.6f, 0.5f);
            case "bt_free_video": return UiArt.VideoButton();
            case "back": return UiArt.Arrow(false);
            case "panel": return UiArt.Panel();
            case "bar": case "bar_back": case "bar_fill": return UiArt.Bar();
            case "stick_head": return StickArt.Head();
            case "coin": return IconArt.Coin();
            case "icon_heal": return IconArt.Heal();
            case "icon_immortal": return IconArt.Immortal();
            case "icon_freeze": return IconArt.Freeze();
            case "no_weapon_sprite": return IconArt.NoWeapon();
            case "arrow_left": return UiArt.Arrow(false);
            case "arrow_right": return UiArt.Arrow(true);
            case "joystick_base": return UiArt.JoystickBase();
            case "joystick_knob": case "stick_knob": return UiArt.JoystickKnob();
            case "button_jump": return UiArt.ControlButton("jump");
            case "button_attack": return UiArt.ControlButton("attack");
            case "button_drop": return UiArt.ControlButton("drop");
            case CombatArt.CrateName: return CombatArt.Crate();
            case CombatArt.GrenadeName: return CombatArt.Grenade();
            case CombatArt.TracerName: return CombatArt.Tracer();
            case "focus_ring": return UiArt.FocusRing();
            case "khung_nho": return UiArt.RowFrame(false);
            case "khung_nho_chon": return UiArt.RowFrame(true);
            case "khung-1": return UiArt.Card();
            case "track": return UiArt.Track();
            case "close": return UiArt.Close();
            case "lock": return UiArt.Lock();
            case "video": return UiArt.VideoMark();
            case "icon_options": return UiArt.Gear();
            case "icon_shop": return UiArt.Bag();
            case "icon_missions": return UiArt.Checklist();
            case "icon_maps": return UiArt.FoldedMap();
            case "backpack": return UiArt.Backpack();
            case "marker": return UiArt.Marker();
        }
        if (name.StartsWith(PlatformArt.Prefix, StringComparison.Ordinal)) return PlatformArt.TryCreate(name);
        if (HazardArt.TryCreate(name) is { } hazard) return hazard;
        if (WeatherArt.TryCreate(name) is { } weather) return weather;
        if (name.StartsWith(WeaponPrefix, StringComparison.Ordinal) && name.Length > WeaponPrefix.Length)
            return WeaponArt.Create(name[WeaponPrefix.Length..], weaponModeOf?.Invoke(name));
        if (TrySuffixNumber(name, BackdropPrefix, out int bg) && bg < BackdropArt.Count)
            return BackdropArt.Create(bg);
        if (TrySuffixNumber(name, OutfitPrefix, out int outfit))
            return StickArt.Outfit(outfit);
        if (TrySuffixNumber(name, OutfitIconPrefix, out int outfitIcon))
            return StickArt.OutfitIcon(outfitIcon);
        if (TrySuffixNumber(name, MissionPrefix, out int mission) && mission <= 6)
            return IconArt.Mission(mission);
        return null;
    }

    private static bool TrySuffixNumber(string name, string prefix, out int n)
    {
        n = -1;
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || name.Length == prefix.Length || name.Length - prefix.Length > 6) return false;
        for (int i = prefix.Length; i < name.Length; i++)
            if (name[i] < '0' || name[i] > '9') return false;
        n = int.Parse(name.AsSpan(prefix.Length), System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }

    private static string[] BuildStandardNames()
    {
        var names = new List<string>(ScreenNames) { MenuBackdrop };
        for (int i = 0; i < BackdropArt.Count - 1; i++) names.Add(BackdropPrefix + i);
        for (int i = 0; i <= 6; i++) names.Add(MissionPrefix + i);
        foreach (var w in WeaponArt.Looks) names.Add(WeaponPrefix + w);
        for (int i = 0; i < 8; i++) names.Add(OutfitPrefix + i);
        for (int i = 0; i < 8; i++) names.Add(OutfitIconPrefix + i);
        names.AddRange(HazardArt.Names);
        // every map's blocks, so no map stalls a frame the first time it slides in
        foreach (var design in Maps.Designs)
            foreach (var b in design.Blocks)
            {
                string block = PlatformArt.SpriteName(design.Group, b.Kind, b.Width, b.Height);
                if (!names.Contains(block)) names.Add(block);
            }
        names.AddRange(WeatherArt.Names);
        return names.ToArray();
    }
}
