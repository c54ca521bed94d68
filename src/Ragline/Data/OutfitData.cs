namespace Ragline.Data;

/// <summary>One outfit of the catalog. Its <see cref="id"/> equals its index in <c>Storage.outfits</c>.</summary>
public sealed class OutfitData
{
    public int id;

    /// <summary>Display name; the HUD shows the worn outfit's name during a match.</summary>
    public string name = "";

    /// <summary>Percentage added to the wearer's maximum health.</summary>
    public int hpModifier;

    /// <summary>Percentage added to the wearer's walking force.</summary>
    public int speedModifier;

    /// <summary>Price in coins.</summary>
    public int price;

    /// <summary>Shop icon sprite name.</summary>
    public string spriteName = "";

    public OutfitData() { }

    public OutfitData(int id, string name, int hpModifier, int speedModifier, int price, string spriteName)
    {
        this.id = id;
        this.name = name;
        this.hpModifier = hpModifier;
        this.speedModifier = speedModifier;
        this.price = price;
        this.spriteName = spriteName;
    }

    public override string ToString() => $"Outfit {id} '{name}'";
}
