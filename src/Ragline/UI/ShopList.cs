using System.Numerics;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// The shop's tabs and its list: a tab switch fills the list with that kind's rows (the outfit tab on the
/// outfit worn, the others on their first row) and lays it out. It works on the references the scene builder
/// gave <see cref="ShopItemUI"/>.
/// </summary>
internal sealed class ShopList
{
    private readonly ShopItemUI shop;

    public ShopList(ShopItemUI shop)
    {
        this.shop = shop;
    }

    /// <summary>Switches the tab; the list of a tab already shown stays as it is, with its selection.</summary>
    public void Show(ShopItemType type)
    {
        if (type == ShopItemType.SpecialBundle)
        {
            if (shop.showType == type) return;
            // no list is built: the rows of the tab before stay, and the detail shows their first (as a tab
            // switch does, which sets the kind shown to that row's again)
            shop.showType = type;
            if (shop.currentListing is { Count: > 0 } rows) rows[RowToSelect(shop.ListedType ?? ShopItemType.Weapon)].ClickItem();
            ResetPosition();
            return;
        }
        if (shop.ListedType == type) return;
        var currentListing = shop.currentListing ??= new List<ShopItemPrefab>();
        if (shop.sprShowing.Exists())
        {
            shop.sprShowing.SpriteName = "bt_select";
            SetTabWidth(shop.sprShowing, 200f);
        }
        shop.showType = type;
        shop.ListedType = type;
        shop.sprShowing = type switch
        {
            ShopItemType.Outfit => shop.sprButtonOutfit,
            ShopItemType.Weapon => shop.sprButtonWeapons,
            _ => shop.sprButtonPowerUps,
        };
        ClearGrid();
        var storage = Storage.instance;
        if (storage.Exists())
        {
            switch (type)
            {
                case ShopItemType.Outfit:
                    foreach (var o in storage.outfits) NewRow().SetItem(shop, o);
                    break;
                case ShopItemType.Weapon:
                    foreach (var w in storage.weapons) NewRow().SetItem(shop, w);
                    break;
                case ShopItemType.PowerUp:
                    foreach (var p in storage.powerUps) NewRow().SetItem(shop, p);
                    break;
            }
        }
        shop.sprShowing.SpriteName = "bt";
        SetTabWidth(shop.sprShowing, 250f);
        if (currentListing.Count > 0) currentListing[RowToSelect(type)].ClickItem();
        ResetPosition();
        if (shop.Owner.Engine != null) shop.Invoke("resetPosition", 0.02f, ResetPosition);
    }

    // the worn outfit's row on the outfit tab (row 0 when the worn id is not listed), else the first row
    private int RowToSelect(ShopItemType type)
    {
        if (type != ShopItemType.Outfit) return 0;
        int worn = PersistenData.UsingOutfit;
        var currentListing = shop.currentListing!;
        for (int i = 0; i < currentListing.Count; i++)
            if (currentListing[i].outfitData?.id == worn) return i;
        return 0;
    }

    private ShopItemPrefab NewRow()
    {
        var grid = shop.grid;
        var row = shop.shopItemPrefab.Clone(grid.Owner.Scene!, Vector3.Zero, Quaternion.Identity, grid.Owner);
        var b = row.GetComponent<Button>();
        if (b != null)
        {
            b.OnClick.Add(row.ClickItem);
            shop.scrollView.AttachDrag(b);
        }
        shop.currentListing!.Add(row);
        return row;
    }

    public void ClearGrid()
    {
        var children = shop.grid.Owner.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            c.SetActive(false);
            if (shop.Owner.Engine != null) shop.Engine.Destroy(c);
        }
        shop.currentListing?.Clear();
        shop.showingItemPrefab = null;
    }

    public void ResetPosition()
    {
        var grid = shop.grid;
        grid.Reposition();
        var scrollView = shop.scrollView;
        scrollView.ContentHeight = grid.ContentHeight;
        scrollView.ResetPosition();
    }

    private static void SetTabWidth(UISprite tab, float width)
    {
        tab.Width = width;
        var b = tab.GetComponent<Button>();
        if (b != null) b.Width = width;
    }
}
