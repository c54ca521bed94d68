/*
 * Builds the shop screen in code and connects it to its controller. BuildShop creates the
 * ShopItemUI first, because the buttons, tabs and close scope take its methods as handlers, and
 * then stores the widgets it makes in the controller's fields. Small helpers make the repeated
 * pieces, and BuildRow is wrapped in a template that the controller holds for its list. Positions
 * are offsets from the parent object, and depths climb from one base value so that text and icons
 * land in front of their backs. The panel is switched off just before the controller is returned,
 * so the shop starts hidden.
 */
using System.Numerics;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.UI;

namespace Ragline.Content;

/// <summary>The shop's widget tree: tabs on top, the list on the left, the selected item on the right.</summary>
public static class ShopScreens
{
    private const float W = 1200f, H = 650f;
    private const float RowW = 440f, RowH = 100f;
    /// <summary>
    /// ListH is four rows with a gap of 6 each: 4 * 106 = 424. ListTop is the upper edge in window
    /// coordinates, so the list runs from 175 down to -249.
    /// </summary>
    private const float ListX = -345f, ListTop = 175f, ListH = 4 * (RowH + 6f);
    private const float DetailX = 255f;

    public static ShopItemUI BuildShop(SceneObject root)
    {
        var holder = new SceneObject("ShopScreen", root);
        // The controller sits on the outer object and the panel is its child, so switching the
        // panel off leaves the controller's own object active.
        var shop = holder.AddComponent<ShopItemUI>();
        var panelRoot = new SceneObject("Shop", holder);
        shop.Panel = panelRoot;
        int depth = MenuScreens.SubScreenDepth;
        // One depth below the window, so the shade dims what lies behind without covering the
        // window itself.
        ScreenStyle.Shade(panelRoot, depth - 1);
        var window = ScreenStyle.Window(panelRoot, "Window", 0f, -20f, W, H, depth);
        var entrance = window.AddComponent<ScaleTween>();
        entrance.From = new Vector3(0.7f, 0.7f, 1f);
        entrance.To = Vector3.One;
        entrance.Duration = 0.25f;
        // Keeps the opening animation running when the game's time scale is lowered or zero.
        entrance.IgnoreTimeScale = true;
        shop.tweeners.Add(entrance);
        int d = depth + 2;
        ScreenStyle.CloseButton(window, W, H, shop.HideShop, d);
        // Takes the same handler as the close button, so both ways out of the shop run HideShop.
        ScreenStyle.Scope(panelRoot, shop.HideShop, MenuScreens.SubScreenPriority);

        // ------------------------------------------------------------ tabs and free coins
        float tabY = H * 0.5f - 55f;
        // Tabs are 200 wide and 225 apart, which leaves gaps of 25. The controller keeps each
        // tab's face sprite, not its button.
        shop.sprButtonOutfit = Tab(window, "TabOutfits", -470f, tabY, "Outfits", shop.ShowOutfit, d);
        shop.sprButtonWeapons = Tab(window, "TabWeapons", -245f, tabY, "Weapons", shop.ShowWeapons, d);
        shop.sprButtonPowerUps = Tab(window, "TabPowerUps", -20f, tabY, "Power-ups", shop.ShowPowerUps, d);
        ScreenStyle.Button(window, "FreeCoins", 330f, tabY, 300f, 70f, "+250 coins", shop.WatchVideoGet250Coins, ButtonKind.Video, d, icon: "video");

        // ------------------------------------------------------------ list
        ScreenStyle.Inset(window, "ListBack", ListX, ListTop - ListH * 0.5f + 3f, RowW + 30f, ListH + 24f, d);
        // Placed by its centre, half the list height below ListTop: 175 - 212 = -37.
        var viewObj = new SceneObject("List", window) { LocalPosition = new Vector3(ListX, ListTop - ListH * 0.5f, 0f) };
        var view = viewObj.AddComponent<ScrollView>();
        view.Width = RowW + 30f;
        view.Height = ListH;
        view.Depth = d;
        // A row is placed by its centre, so the first one starts half a row below the top edge of
        // the view: 212 - 50 = 162. Without the half row it would be cut off at the top.
        var content = new SceneObject("Rows", viewObj) { LocalPosition = new Vector3(0f, ListH * 0.5f - RowH * 0.5f, 0f) };
        var grid = content.AddComponent<Grid>();
        grid.CellWidth = RowW;
        grid.CellHeight = RowH + 6f;
        grid.Columns = 1;
        view.Content = content;
        // Copies the resting position, so it has to be read after the position of the content is
        // set and before anything scrolls it.
        view.ContentOrigin = content.LocalPosition;
        shop.grid = grid;
        shop.scrollView = view;
        // Only the factory is handed over here. Rows start one depth above the list, and BuildRow
        // stacks the icon and the name on top of that.
        shop.shopItemPrefab = new Template<ShopItemPrefab>("ShopItemPrefab", () => BuildRow(d + 1));

        // ------------------------------------------------------------ detail
        var detail = new SceneObject("Detail", window) { LocalPosition = new Vector3(DetailX, 0f, 0f) };
        ScreenStyle.Inset(detail, "DetailBack", 0f, -35f, 640f, 500f, d);
        // Starts empty and is filled with text at run time, hence no translation of the caption
        // given here.
        shop.lbName = ScreenStyle.Text(detail, "Name", 0f, 180f, "", ScreenStyle.HeadingSize, ScreenStyle.Accent, d + 1, translate: false);

        // weapons
        var gw = new SceneObject("GroupWeapon", detail);
        // The weapon, power-up and outfit groups share the same area of the detail panel. This
        // method leaves all three active and hands them to the controller as separate objects, so
        // they can be switched one by one.
        shop.groupWeapon = gw;
        shop.weaponspricon = ScreenStyle.Sprite(gw, "Picture", -150f, 100f, 250f, 100f, "", Colors.White, d + 1);
        CaptionRight(gw, "LevelCaption", 110f, 120f, "Level ", d + 1);
        shop.lbLevel = ScreenStyle.TextLeft(gw, "Level", 125f, 120f, "", ScreenStyle.BodySize, ScreenStyle.TextColor, d + 1, translate: false);
        shop.lbLevel.Width = 180f;
        CaptionRight(gw, "AmmoCaption", 110f, 80f, "Ammo", d + 1);
        shop.lbAmmoCount = ScreenStyle.TextLeft(gw, "Ammo", 125f, 80f, "", ScreenStyle.BodySize, ScreenStyle.TextColor, d + 1, translate: false);
        shop.lbAmmoCount.Width = 180f;
        // One variable receives the upgraded bar of three calls in a row, so each value must be
        // stored in its field before the next call overwrites it.
        shop.sprDamage = StatBar(gw, "Damage", 20f, "Damage", ScreenStyle.Primary, d, out var upgraded, x: -290f);
        shop.sprDamageUpgr = upgraded;
        shop.sprROF = StatBar(gw, "ROF", -30f, "Rate of fire", ScreenStyle.Primary, d, out upgraded, x: -290f);
        shop.sprROFUpg = upgraded;
        shop.sprRecoil = StatBar(gw, "Recoil", -80f, "Recoil", ShopItemUI.RecoilBaseColor, d, out upgraded, x: -290f);
        shop.sprRecoilUpg = upgraded;

        // power-ups
        var gp = new SceneObject("GroupPowerUp", detail);
        shop.groupPowerUp = gp;
        shop.boosterspricon = ScreenStyle.Sprite(gp, "Picture", -170f, 70f, 130f, 130f, "", Colors.White, d + 1);
        shop.lbAmount = ScreenStyle.Text(gp, "Amount", -170f, -25f, "", ScreenStyle.HeadingSize, ScreenStyle.TextColor, d + 1, translate: false);
        shop.lbDesc = ScreenStyle.TextLeft(gp, "Desc", -60f, 70f, "", ScreenStyle.BodySize - 2f, ScreenStyle.TextColor, d + 1, translate: false);
        shop.lbDesc.Width = 330f;
        shop.lbDesc.Height = 120f;
        // the longer translations take two lines
        shop.lbDesc.WordWrap = true;

        // outfits
        var go = new SceneObject("GroupOutfit", detail);
        shop.groupOutfit = go;
        shop.outfitspricon = ScreenStyle.Sprite(go, "Picture", -190f, 50f, 170f, 170f, "", Colors.White, d + 1);
        // Outfits have no upgrade level: the second bar is discarded here and StatBar switches it
        // off. The larger x leaves room for the picture on the left and gives a shorter track.
        shop.sprHealth = StatBar(go, "Health", 70f, "Health", ScreenStyle.Positive, d, out _, x: -70f, withLevel: false);
        shop.sprSpeed = StatBar(go, "Speed", 10f, "Speed", ScreenStyle.Secondary, d, out _, x: -70f, withLevel: false);

        // ------------------------------------------------------------ buy, upgrade, equip
        float buyY = -215f;
        var notUnlocked = new SceneObject("GroupNotUnlocked", detail);
        shop.groupNotUnlocked = notUnlocked;
        // The grid object holds the buy button, while the "Buy" caption hangs on the group beside
        // it and so is not a child of the grid.
        var gridBuyObj = new SceneObject("GridBuy", notUnlocked) { LocalPosition = new Vector3(0f, buyY, 0f) };
        var gridBuy = gridBuyObj.AddComponent<Grid>();
        gridBuy.Columns = 4;
        gridBuy.CellWidth = 300f;
        gridBuy.CenterRows = true;
        shop.gridBuy = gridBuy;
        var buy = ScreenStyle.Button(gridBuyObj, "Buy", 0f, 0f, 280f, 84f, "", shop.BuyWithCoin, ButtonKind.Primary, d + 1, icon: "coin", translate: false);
        shop.buttonCoin = buy.Owner;
        shop.lbCoin = ScreenStyle.CaptionOf(buy);
        // The shake goes on the caption's own object, so the price can shake while the button face
        // stays still.
        shop.lbCoin.Owner.AddComponent<ShakeTween>();
        ScreenStyle.Text(notUnlocked, "BuyCaption", 0f, buyY + 62f, "Buy", ScreenStyle.SmallSize, ScreenStyle.TextDim, d + 1);

        var unlocked = new SceneObject("GroupUnlocked", detail);
        shop.groupUnlocked = unlocked;
        var upgrade = new SceneObject("Upgrade", unlocked) { LocalPosition = new Vector3(0f, buyY, 0f) };
        shop.btnUpgrade = upgrade;
        var coinFace = ScreenStyle.Button(upgrade, "UpgradeCoins", 0f, 0f, 300f, 84f, "", shop.UpgradeWeapon, ButtonKind.Primary, d + 1, icon: "coin", translate: false);
        shop.lbUpgradePrice = ScreenStyle.CaptionOf(coinFace);
        shop.lbUpgradePrice.Owner.AddComponent<ShakeTween>();
        // Lies exactly over the coin button and calls the same handler. Both faces are left active
        // here, and the caption above belongs to their common parent, so it serves either one.
        ScreenStyle.Button(upgrade, "UpgradeVideo", 0f, 0f, 300f, 84f, "Upgrade", shop.UpgradeWeapon, ButtonKind.Video, d + 1, icon: "video");
        ScreenStyle.Text(upgrade, "UpgradeCaption", 0f, 62f, "Upgrade", ScreenStyle.SmallSize, ScreenStyle.TextDim, d + 1);
        // Occupies the same spot as the upgrade group, so the two are kept in separate fields and
        // can be shown independently.
        var use = ScreenStyle.Button(unlocked, "Equip", 0f, buyY, 300f, 84f, "", shop.EquipOutfit, ButtonKind.Positive, d + 1, translate: false);
        shop.btnUse = use.Owner;
        shop.lbEquip = ScreenStyle.CaptionOf(use);

        panelRoot.SetActive(false);
        return shop;
    }

    /// <summary>
    /// Puts the pivot on the right edge, so x is where the caption ends. With x = 110 and a width
    /// of 140 it spans -30 to 110, and the value beside it starts at 125 however long the
    /// translation is.
    /// </summary>
    private static Label CaptionRight(SceneObject parent, string name, float x, float y, string caption, int depth)
    {
        var label = ScreenStyle.Text(parent, name, x, y, caption, ScreenStyle.BodySize, ScreenStyle.TextDim, depth);
        label.Alignment = TextAlignment.Right;
        label.Pivot = new Vector2(1f, 0.5f);
        label.Width = 140f;
        return label;
    }

    /// <summary>
    /// Makes a secondary button and swaps its picture. The face sprite is expected on the button's
    /// own object; if it were missing, the assignment to SpriteName would throw.
    /// </summary>
    private static UISprite Tab(SceneObject parent, string name, float x, float y, string caption, Action onClick, int depth)
    {
        var b = ScreenStyle.Button(parent, name, x, y, 200f, 70f, caption, onClick, ButtonKind.Secondary, depth);
        var face = b.GetComponent<UISprite>()!;
        face.SpriteName = "bt_select";
        return face;
    }

    // a caption, a dark track, the value at the level (behind) and the base value (in front)
    private static UISprite StatBar(SceneObject parent, string name, float y, string caption, Vector4 color, int depth, out UISprite upgraded, float x, bool withLevel = true)
    {
        ScreenStyle.TextLeft(parent, name + "Caption", x, y + 2f, caption, ScreenStyle.SmallSize, ScreenStyle.TextDim, depth + 1);
        // The track starts 185 right of the caption and always ends at 290, so bars with different
        // x line up on the right. For x = -290 it is 395 wide, for x = -70 it is 175.
        float barX = x + 185f, barW = 290f - barX;
        var back = ScreenStyle.Sprite(parent, name + "Back", barX, y, barW, 22f, "bar", ScreenStyle.BarBack, depth + 1);
        back.Pivot = new Vector2(0f, 0.5f);
        // Drawn behind the base bar, so just the part that is longer than the base value shows, as
        // the gain from upgrades. The left pivot on all three sprites makes them grow from the
        // same edge.
        upgraded = ScreenStyle.Sprite(parent, name + "Upgraded", barX, y, barW, 22f, "bar", ScreenStyle.Accent, depth + 2);
        upgraded.Pivot = new Vector2(0f, 0.5f);
        if (!withLevel) upgraded.Owner.SetActive(false);
        var b = ScreenStyle.Sprite(parent, name, barX, y, barW, 22f, "bar", color, depth + 3);
        b.Pivot = new Vector2(0f, 0.5f);
        return b;
    }

    /// <summary>
    /// Makes one list row with no parent and empty texts. Sprite and button share one object, size,
    /// colour and depth, so keep them equal when changing the row. The icon spans -190 to -70 and
    /// the name -50 to 200, within a row that reaches from -220 to 220.
    /// </summary>
    private static SceneObject BuildRow(int depth)
    {
        var obj = new SceneObject("ShopItem");
        var row = obj.AddComponent<ShopItemPrefab>();
        var button = obj.AddComponent<Button>();
        button.Width = RowW;
        button.Height = RowH;
        button.Color = ScreenStyle.RowColor;
        button.Depth = depth;
        row.sprNen = obj.AddComponent<UISprite>();
        row.sprNen.SpriteName = "khung_nho";
        row.sprNen.Width = RowW;
        row.sprNen.Height = RowH;
        row.sprNen.Color = ScreenStyle.RowColor;
        row.sprNen.Depth = depth;
        row.sprIcon = ScreenStyle.Sprite(obj, "Icon", -RowW * 0.5f + 90f, 0f, 120f, 48f, "", Colors.White, depth + 1);
        row.iconMaxHeight = RowH - 12f;
        row.lbName = ScreenStyle.TextLeft(obj, "Name", -RowW * 0.5f + 170f, 0f, "", ScreenStyle.BodySize - 2f, Colors.White, depth + 2, translate: false);
        row.lbName.Width = RowW - 190f;
        return obj;
    }
}
