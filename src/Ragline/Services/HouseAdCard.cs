using Ragline.Data;
using Ragline.Platform;

namespace Ragline.Services;

/// <summary>What a house ad advertises: one outfit or weapon of the shop, with its picture.</summary>
public sealed record HouseAdCard(string Title, string SpriteName, string Caption)
{
    /// <summary>Shown when the catalog is not loaded (a scene without a shop).</summary>
    public static readonly HouseAdCard Fallback = new("Ragline", "coin", "New in the shop");

    /// <summary>
    /// A random outfit or weapon of the catalog that the player does not own yet, drawn from the network's own
    /// generator: an ad for something already bought reads as a mistake. With everything owned, the power-ups,
    /// which can always be bought again.
    /// </summary>
    public static HouseAdCard Pick(FixedNoise random)
    {
        var storage = Storage.instance;
        if (storage == null) return Fallback;
        var weapons = storage.weapons;
        var outfits = storage.outfits;
        int weaponsForSale = 0, outfitsForSale = 0;
        foreach (var w in weapons)
            if (PersistenData.GetWeaponLevel(w.id) < 0) weaponsForSale++;
        foreach (var o in outfits)
            if (PersistenData.GetOutfitLevel(o.id) < 0) outfitsForSale++;
        int total = weaponsForSale + outfitsForSale;
        if (total == 0)
        {
            if (storage.powerUps.Count == 0) return Fallback;
            var p = storage.powerUps[random.Next(storage.powerUps.Count)];
            return new HouseAdCard(Texts.Get(p.itemName), p.sprName, Texts.Get("Power-ups in the shop"));
        }
        int k = random.Next(total);
        if (k < weaponsForSale)
        {
            foreach (var w in weapons)
                if (PersistenData.GetWeaponLevel(w.id) < 0 && k-- == 0)
                    return new HouseAdCard(w.itemName, w.sprName, Texts.Get("New weapon in the shop"));
        }
        k -= weaponsForSale;
        foreach (var o in outfits)
            if (PersistenData.GetOutfitLevel(o.id) < 0 && k-- == 0)
                return new HouseAdCard(o.name, o.spriteName, Texts.Get("New outfit in the shop"));
        return Fallback;
    }
}
