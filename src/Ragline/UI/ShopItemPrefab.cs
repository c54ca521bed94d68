using System.Numerics;
using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>One row of the shop's list: an item's picture and name, greyed while not owned.</summary>
public sealed class ShopItemPrefab : Component
{
    public static readonly Vector4 Worn = Colors.FromBytes(255, 234, 0);
    public static readonly Vector4 NotOwned = new(0f, 0f, 0f, 120f / 255f);

    public ShopItemUI? shopItemUI;
    [Wiring] public UISprite sprIcon { get; internal set; } = null!;
    [Wiring] public UISprite sprNen { get; internal set; } = null!;
    [Wiring] public Label lbName { get; internal set; } = null!;
    public ShopItemType showType;
    public Weapon? weaponData;
    public PowerUp? powerUpData;
    public OutfitData? outfitData;

    /// <summary>The icon's size before its kind's scale (the layout's picture box).</summary>
    public float iconBox = 120f;

    /// <summary>The tallest icon the row holds inside its frame; a larger picture is scaled down to it.</summary>
    public float iconMaxHeight = 88f;

    /// <summary>True while this row is the selected one.</summary>
    public bool Selected { get; private set; }

    protected internal override void Awake() => Texts.OnLanguageChanged += UpdateShowItem;

    protected internal override void OnDestroy() => Texts.OnLanguageChanged -= UpdateShowItem;

    public void SetItem(ShopItemUI ui, Weapon weapon)
    {
        Set(ui, ShopItemType.Weapon);
        weaponData = weapon;
        Finish();
    }

    public void SetItem(ShopItemUI ui, PowerUp powerUp)
    {
        Set(ui, ShopItemType.PowerUp);
        powerUpData = powerUp;
        Finish();
    }

    public void SetItem(ShopItemUI ui, OutfitData outfit)
    {
        Set(ui, ShopItemType.Outfit);
        outfitData = outfit;
        Finish();
    }

    /// <summary>Shows the row's name, picture and colours as ownership and the worn outfit are now.</summary>
    public void UpdateShowItem()
    {
        string name = "", sprite = "";
        float scale = 1f;
        var nameColor = Colors.White;
        var iconColor = Colors.White;
        switch (showType)
        {
            case ShopItemType.Weapon when weaponData != null:
                name = weaponData.itemName;
                sprite = weaponData.sprName;
                scale = 0.7f;
                if (PersistenData.GetWeaponLevel(weaponData.id) < 0) iconColor = NotOwned;
                break;
            case ShopItemType.Outfit when outfitData != null:
                name = outfitData.name;
                sprite = outfitData.spriteName;
                scale = 0.65f;
                if (outfitData.id == PersistenData.UsingOutfit) nameColor = Worn;
                if (PersistenData.GetOutfitLevel(outfitData.id) < 0) iconColor = NotOwned;
                break;
            case ShopItemType.PowerUp when powerUpData != null:
                name = powerUpData.itemName;
                sprite = powerUpData.sprName;
                scale = 0.5f;
                break;
        }
        lbName.Text = Texts.Get(name);
        lbName.Color = nameColor;
        sprIcon.SpriteName = sprite;
        sprIcon.Color = iconColor;
        // weapons are wide pictures, the rest square ones
        float w = iconBox * scale / 0.7f;
        float h = showType == ShopItemType.Weapon ? w * 0.4f : w;
        if (h > iconMaxHeight)
        {
            w *= iconMaxHeight / h;
            h = iconMaxHeight;
        }
        sprIcon.Width = w;
        sprIcon.Height = h;
    }

    /// <summary>The row's button: shows the item in the detail area and marks this row as selected.</summary>
    public void ClickItem()
    {
        if (!shopItemUI.Exists()) return;
        switch (showType)
        {
            case ShopItemType.Weapon when weaponData != null: shopItemUI.ShowItemData(weaponData); break;
            case ShopItemType.Outfit when outfitData != null: shopItemUI.ShowItemData(outfitData); break;
            case ShopItemType.PowerUp when powerUpData != null: shopItemUI.ShowItemData(powerUpData); break;
            default: return;
        }
        var previous = shopItemUI.showingItemPrefab;
        if (previous.Exists() && previous != this) previous.Show(false);
        shopItemUI.showingItemPrefab = this;
        Show(true);
    }

    /// <summary>The selected frame, or the plain one.</summary>
    public void Show(bool flag)
    {
        Selected = flag;
        sprNen.SpriteName = flag ? "khung_nho_chon" : "khung_nho";
    }

    private void Set(ShopItemUI ui, ShopItemType type)
    {
        shopItemUI = ui;
        showType = type;
        weaponData = null;
        powerUpData = null;
        outfitData = null;
    }

    private void Finish()
    {
        UpdateShowItem();
        Owner.LocalScale = Vector3.One;
        Show(false);
    }
}
