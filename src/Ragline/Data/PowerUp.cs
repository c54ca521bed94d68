using Ragline.Platform;

namespace Ragline.Data;

/// <summary>One power-up of the catalog; how many the player holds lives in the preference store.</summary>
public sealed class PowerUp
{
    /// <summary>A new player holds this many of each power-up; every read uses the same default.</summary>
    public const int DefaultAmount = 3;

    public PowerUpType type;

    /// <summary>Display name.</summary>
    public string itemName = "";

    /// <summary>Coins for one more unit; also charged when the power-up is used with none held.</summary>
    public int price;

    /// <summary>Description text.</summary>
    public string desc = "";

    /// <summary>Icon sprite name.</summary>
    public string sprName = "";

    private string? prefKey;
    private PowerUpType prefKeyType;

    public PowerUp() { }

    public PowerUp(PowerUpType type, string itemName, int price, string desc, string sprName)
    {
        this.type = type;
        this.itemName = itemName;
        this.price = price;
        this.desc = desc;
        this.sprName = sprName;
    }

    /// <summary>"PowerUp" followed by the type's name, e.g. "PowerUpHeal".</summary>
    public string PrefKey
    {
        get
        {
            // the HUD reads counts every frame: build the key once per type, not per read
            if (prefKey == null || prefKeyType != type)
            {
                prefKey = "PowerUp" + type.ToString();
                prefKeyType = type;
            }
            return prefKey;
        }
    }

    /// <summary>The number of this power-up the player holds.</summary>
    public int Amount
    {
        get => Preferences.Store.GetIntWithin(PrefKey, DefaultAmount, 0, int.MaxValue);
        set => Preferences.Store.SetInt(PrefKey, value);
    }

    public override string ToString() => $"PowerUp {type} '{itemName}'";
}
