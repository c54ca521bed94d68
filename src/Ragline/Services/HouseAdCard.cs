using Ragline.Data;
using Ragline.Platform;

namespace Ragline.Services;

/// <summary>What a house ad advertises: one outfit or weapon of the shop, with its picture.</summary>
public sealed record HouseAdCard(string Title, string SpriteName, string Caption)
{
    /// <summary>Shown when the catalog is not loaded (a scene without a shop).</summary>
    public static readonly HouseAdCard Fallback = new("Ragline", "coin", "New in the shop");

    /// <summary>A random outfit or weapon of the catalog, drawn from the network's own generator.</summary>
    public static HouseAdCard Pick(FixedNoise random)
    {
        var storage = Storage.instance;
        if (storage == null) return Fallback;
        var weapons = storage.weapons;
        int total = weapons.Count + storage.outfits.Count;
        if (total == 0) return Fallback;
        int k = random.Next(total);
        if (k < weapons.Count) return new HouseAdCard(weapons[k].itemName, weapons[k].sprName, "New weapon in the shop");
        var outfit = storage.outfits[k - weapons.Count];
        return new HouseAdCard(outfit.name, outfit.spriteName, "New outfit in the shop");
    }
}
