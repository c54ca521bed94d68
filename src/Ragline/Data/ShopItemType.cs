namespace Ragline.Data;

/// <summary>The shop's tabs.</summary>
public enum ShopItemType
{
    Outfit = 0,
    Weapon = 1,
    PowerUp = 2,
    SpecialBundle = 3,
}
