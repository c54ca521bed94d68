using System.Globalization;
using Ragline.Platform;

namespace Ragline.Data;

/// <summary>
/// One daily mission: a thin view over its slot's preference entries (type, amount, progress, collected),
/// each read and written at once. The kind kept in memory decides the description and the reward.
/// </summary>
public sealed class Mission
{
    public const string TypePrefix = "DailyMissionType";
    public const string AmountPrefix = "DailyMissionAmount";
    public const string ProgressPrefix = "DailyMissionProgress";
    public const string CollectPrefix = "DailyMissionCollect";

    /// <summary>The number of mission kinds; stored types outside 0 .. KindCount - 1 name no kind.</summary>
    public const int KindCount = 7;

    public int missionOrder;
    public MissionType type;

    private readonly string typeKey, amountKey, progressKey, collectKey;

    /// <summary>A new mission in slot <paramref name="missionOrder"/>: progress 0, a drawn amount, not collected.</summary>
    public Mission(int missionOrder, MissionType type, GameRandom random)
        : this(missionOrder, type)
    {
        CurrentProgress = 0f;
        IntType = (int)type;
        if (IsKnown(type)) Amount = DrawAmount(type, random);
        Collected = false;
    }

    /// <summary>Loads the mission stored in slot <paramref name="missionOrder"/>; nothing is written.</summary>
    public Mission(int missionOrder)
        : this(missionOrder, (MissionType)Preferences.Store.GetInt(TypePrefix + Decimal(missionOrder), 0))
    {
    }

    private Mission(int missionOrder, MissionType type)
    {
        this.missionOrder = missionOrder;
        this.type = type;
        string n = Decimal(missionOrder);
        typeKey = TypePrefix + n;
        amountKey = AmountPrefix + n;
        progressKey = ProgressPrefix + n;
        collectKey = CollectPrefix + n;
    }

    public string PrefKeyType => typeKey;
    public string PrefKeyAmount => amountKey;
    public string PrefKeyProgress => progressKey;
    public string PrefKeyCollect => collectKey;

    public int IntType
    {
        get => Preferences.Store.GetInt(typeKey, 0);
        set => Preferences.Store.SetInt(typeKey, value);
    }

    /// <summary>
    /// The largest goal or progress read back: ten million, so that the dearest reward (150 coins a win) still
    /// fits a balance; a drawn goal is at most 9000.
    /// </summary>
    public const float MaxStored = 1e7f;

    public float Amount
    {
        get => Preferences.Store.GetFloatWithin(amountKey, 0f, 0f, MaxStored);
        set => Preferences.Store.SetFloat(amountKey, value);
    }

    public float CurrentProgress
    {
        get => Preferences.Store.GetFloatWithin(progressKey, 0f, 0f, MaxStored);
        set => Preferences.Store.SetFloat(progressKey, value);
    }

    /// <summary>Reads true only for a stored 1; true is written only for a mission that is done.</summary>
    public bool Collected
    {
        get => Preferences.Store.GetInt(collectKey, 0) == 1;
        set
        {
            if (!value) Preferences.Store.SetInt(collectKey, 0);
            else if (IsDone) Preferences.Store.SetInt(collectKey, 1);
        }
    }

    public bool IsDone => CurrentProgress >= Amount;

    public static bool IsKnown(MissionType t) => (uint)t < KindCount;

    /// <summary>The English wording of the kind, with a hole for the amount.</summary>
    public static string Wording(MissionType t) => t switch
    {
        MissionType.Kill => "Kill {0} enemies",
        MissionType.Shoot => "Shoot {0} bullets",
        MissionType.Win => "Completed {0} levels",
        MissionType.DealDamage => "Deal {0} damage",
        MissionType.Run => "Move {0} units",
        MissionType.PickUpWeapon => "Pick up {0} weapons",
        MissionType.Headshot => "Perform {0} headshots",
        _ => "",
    };

    public static float RewardFactor(MissionType t) => t switch
    {
        MissionType.Kill => 50f,
        MissionType.Shoot => 1.5f,
        MissionType.Win => 150f,
        MissionType.DealDamage => 0.12f,
        MissionType.Run => 0.5f,
        MissionType.PickUpWeapon => 30f,
        MissionType.Headshot => 25f,
        _ => 0f,
    };

    /// <summary>The goal of a new mission of a kind (bounds inclusive).</summary>
    public static float DrawAmount(MissionType t, GameRandom random) => t switch
    {
        MissionType.Kill => random.Range(18, 30),
        MissionType.Shoot => 100 * random.Range(4, 7),
        MissionType.Win => random.Range(5, 12),
        MissionType.DealDamage => 1000 * random.Range(6, 10),
        MissionType.Run => 100 * random.Range(18, 30),
        MissionType.PickUpWeapon => random.Range(15, 31),
        MissionType.Headshot => random.Range(30, 60),
        _ => 0f,
    };

    /// <summary>The goal in the shown language, the amount in its shortest form (the distance as a whole number).</summary>
    public string Description
    {
        get
        {
            if (!IsKnown(type)) return "";
            float amount = Amount;
            string shown = type == MissionType.Run
                ? ((int)MathF.Round(amount, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture)
                : amount.ToString(CultureInfo.InvariantCulture);
            return Texts.Format(Wording(type), shown);
        }
    }

    /// <summary>The coins paid: the amount times the kind's factor, halves to even.</summary>
    public int Reward
    {
        get
        {
            if (!IsKnown(type)) return 0;
            float product = Amount * RewardFactor(type);
            return (int)MathF.Round(product, MidpointRounding.ToEven);
        }
    }

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
