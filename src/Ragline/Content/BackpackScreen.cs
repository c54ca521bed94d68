using System.Numerics;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.UI;

namespace Ragline.Content;

/// <summary>
/// The backpack of a match: its button on the left, and the strip of weapon buttons it opens under the HUD's top
/// row, in the arena's sky, as wide as the weapons it holds: the floors, pits and platforms where the fight
/// happens stay in sight while the player chooses.
/// </summary>
public static class BackpackScreen
{
    public const int Depth = 30;
    private const float ItemW = 108f, ItemH = 80f;

    /// <summary>Where the open strip's centre stands in the layout: under the HUD's top row.</summary>
    public static readonly Vector2 StripCentre = new(0f, 196f);

    /// <summary>The strip's height: one row of small weapon buttons under a line of guidance.</summary>
    public const float StripHeight = 108f;

    private static readonly Vector3 GroupPosition = new(-560f, 90f, 0f);

    /// <summary>Builds the backpack inside the in-play panel; its component lives on <paramref name="owner"/>.</summary>
    public static BackpackUI Build(SceneObject owner, SceneObject inplay, IReadOnlyList<(int Id, string Name, string Sprite)> weapons)
    {
        var backpack = owner.AddComponent<BackpackUI>();
        var group = new SceneObject("Backpack", inplay) { LocalPosition = GroupPosition };
        backpack.backPackGroup = group;
        ScreenStyle.IconButton(group, "BackpackButton", 0f, 0f, 96f, "backpack", backpack.ClickBackPack, Depth);

        var panel = new SceneObject("BackpackPanel", group) { LocalPosition = new Vector3(StripCentre.X - GroupPosition.X, StripCentre.Y - GroupPosition.Y, 0f) };
        backpack.panel = panel;
        int count = Math.Max(1, weapons.Count);
        float w = MathF.Min(ScreenInfo.ReferenceWidth - 20f, count * ItemW + 40f), h = StripHeight;
        var window = ScreenStyle.Window(panel, "Window", 0f, 0f, w, h, Depth);
        var fade = window.GetComponent<Panel>()!.Owner.AddComponent<AlphaTween>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = 0.2f;
        fade.IgnoreTimeScale = true;
        backpack.backpackTweener = fade;
        ScreenStyle.Scope(panel, backpack.HideBackPack, priority: 5);
        backpack.lbGuide = ScreenStyle.Text(window, "Guide", 0f, h * 0.5f - 14f, "Click a weapon, or choose it with the arrows and Enter", 17f, ScreenStyle.TextDim, Depth + 2);

        var gridObj = new SceneObject("Items", window) { LocalPosition = new Vector3(0f, -10f, 0f) };
        var grid = gridObj.AddComponent<Grid>();
        grid.Columns = count;
        grid.CellWidth = MathF.Min(ItemW, (w - 20f) / count);
        grid.CellHeight = ItemH;
        grid.CenterRows = true;
        backpack.backpackGrid = grid;
        backpack.strip = window.GetComponent<Panel>()!;
        backpack.stripPlate = window.FindChild("Plate")!.GetComponent<UISprite>()!;
        backpack.stripItemWidth = grid.CellWidth;
        var items = new BackPackItemPrefab[weapons.Count];
        for (int i = 0; i < weapons.Count; i++)
        {
            var (id, name, sprite) = weapons[i];
            var b = ScreenStyle.Button(gridObj, "BackpackItem" + id, 0f, 0f, grid.CellWidth - 8f, ItemH - 6f, "", null, ButtonKind.Plain, Depth + 2, translate: false);
            var item = b.Owner.AddComponent<BackPackItemPrefab>();
            item.id = id;
            item.backpack = backpack;
            b.OnClick.Add(item.ClickThisItem);
            ScreenStyle.Sprite(b.Owner, "Picture", 0f, 12f, grid.CellWidth - 24f, 34f, sprite, Colors.White, Depth + 3);
            var caption = ScreenStyle.CaptionOf(b);
            caption.Owner.LocalPosition = new Vector3(0f, -24f, 0f);
            caption.FontSize = 15f;
            caption.Owner.AddComponent<LocalizedText>().SetKey(name);
            items[i] = item;
        }
        backpack.listItems = items;
        group.SetActive(false);
        return backpack;
    }

    /// <summary>The catalog's weapons that can be owned (those sold for coins), as the backpack lists them.</summary>
    public static List<(int Id, string Name, string Sprite)> OwnableWeapons()
    {
        var list = new List<(int, string, string)>();
        foreach (var t in CatalogContent.CreateWeaponTemplates())
        {
            var w = t.Prototype;
            // Catalog order is kept, and it becomes the order of the buttons and of listItems.
            if (w.CanBuyWithCoin) list.Add((w.id, w.itemName, w.sprName));
        }
        return list;
    }
}
