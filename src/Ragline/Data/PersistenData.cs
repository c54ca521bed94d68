using System.Globalization;
using Ragline.Combat;
using Ragline.Platform;

namespace Ragline.Data;

/// <summary>
/// Every player-wide value that outlives a launch, read and written straight through the preference store
/// at the moment it is needed; the facade keeps no state of its own, so there is nothing to load or save.
/// Booleans are stored as 1 and 0 and read as true only for exactly 1.
/// </summary>
public static class PersistenData
{
    public const string MusicKey = "Music";
    public const string SoundKey = "Sound";
    public const string LanguageKey = "Language";
    public const string TutorialCompletedKey = "TutorialCompleted";
    public const string CoinKey = "UserCoin";
    public const string LifeKey = "UserLife";
    public const string DailyRewardDayKey = "DailyRewardDay";
    public const string UsingOutfitKey = "UsingOutfit";
    public const string UsingWeaponKey = "UsingWeapon";
    public const string WeaponKeyPrefix = "Weapon";
    public const string OutfitKeyPrefix = "Outfit";
    public const string AdventureKeyPrefix = "Adventure";

    /// <summary>Levels in an adventure record that was never written.</summary>
    public const int AdventureLevelCount = 8;
    public const string DefaultAdventureRecord = "-1:-1:-1:-1:-1:-1:-1:-1";

    // The two readings of an absent daily-reward record differ on purpose: the date is far in the past so
    // the first reward is due at once, and the day index is -1 so the first reward collected is day 0.
    private static readonly DateTime DefaultRewardDay = new(1990, 1, 1);
    private const int DefaultRewardProgress = -1;

    // Item keys are read by spawners and shop rows; cached so repeated reads build no strings.
    private static readonly string[] weaponKeys = BuildKeys(WeaponKeyPrefix, 64);
    private static readonly string[] outfitKeys = BuildKeys(OutfitKeyPrefix, 64);

    /// <summary>Raised with the new balance on every assignment of <see cref="Coin"/>, changed or not.</summary>
    // the listeners are the running engine's: a change in one engine is told to that engine's screens only
    private sealed class Listeners
    {
        public Action<int>? Coin, Language, Life;
        public Action<bool>? Music;
    }

    private static Listeners Heard => EngineState.Current.Get<Listeners>();

    public static event Action<int>? OnCoinChange { add => Heard.Coin += value; remove => Heard.Coin -= value; }
    public static event Action<int>? OnLanguageChange { add => Heard.Language += value; remove => Heard.Language -= value; }
    public static event Action<int>? OnLifeChange { add => Heard.Life += value; remove => Heard.Life -= value; }
    public static event Action<bool>? OnMusicChange { add => Heard.Music += value; remove => Heard.Music -= value; }

    private static IPreferenceStore Store => Preferences.Store;

    public static bool Music
    {
        get => Store.GetInt(MusicKey, 1) == 1;
        set
        {
            Store.SetInt(MusicKey, value ? 1 : 0);
            Heard.Music?.Invoke(value);
        }
    }

    public static bool Sound
    {
        get => Store.GetInt(SoundKey, 1) == 1;
        set => Store.SetInt(SoundKey, value ? 1 : 0);
    }

    public const string ScreenShakeKey = "ScreenShake";
    public const string HitPauseKey = "HitPause";

    /// <summary>Heavy hits shake the view; off unless the player asks for it.</summary>
    public static bool ScreenShake
    {
        get => Store.GetInt(ScreenShakeKey, 0) == 1;
        set => Store.SetInt(ScreenShakeKey, value ? 1 : 0);
    }

    /// <summary>A heavy hit or a kill stops the fight for a few frames; off unless asked, so a match keeps its time rules.</summary>
    public static bool HitPause
    {
        get => Store.GetInt(HitPauseKey, 0) == 1;
        set => Store.SetInt(HitPauseKey, value ? 1 : 0);
    }

    /// <summary>The shown language as its index in the options screen's list; kept as the language's code.</summary>
    public static int Language
    {
        get => Texts.Current;
        set
        {
            LanguageCode = Texts.CodeOf(value);
            Heard.Language?.Invoke(Texts.Current);
        }
    }

    // The order of the six languages of builds that stored an index, not a code: the meaning of an old index.
    private static readonly string[] IndexedLanguageCodes = { "en", "es", "fr", "de", "pt", "ru" };

    /// <summary>
    /// The stored language's code ("fr"). A preference file of a build that stored the index is read once the way
    /// that build read it (wrapped into its six languages) and rewritten as the code.
    /// </summary>
    public static string LanguageCode
    {
        get
        {
            string code = Store.GetString(LanguageKey, "");
            if (code.Length > 0) return code;
            if (!Store.HasKey(LanguageKey)) return LanguageLibrary.EnglishCode;
            int index = Store.GetInt(LanguageKey, 0);
            int n = IndexedLanguageCodes.Length;
            code = IndexedLanguageCodes[(index % n + n) % n];
            Store.SetString(LanguageKey, code);
            Log.Info($"preferences: the language stored as index {index} is now stored as \"{code}\"");
            return code;
        }
        set => Store.SetString(LanguageKey, value);
    }

    public static bool TutorialCompleted
    {
        get => Store.GetInt(TutorialCompletedKey, 0) == 1;
        set => Store.SetInt(TutorialCompletedKey, value ? 1 : 0);
    }

    /// <summary>
    /// The coin balance, never below 0. Callers that pay read, check and assign; callers that credit use
    /// <see cref="AddCoins"/>, which stops at the largest balance instead of wrapping.
    /// </summary>
    public static int Coin
    {
        get => Store.GetIntWithin(CoinKey, 0, 0, int.MaxValue);
        set
        {
            value = Math.Max(0, value);
            Store.SetInt(CoinKey, value);
            Heard.Coin?.Invoke(value);
        }
    }

    /// <summary>Credits <paramref name="amount"/> coins (a negative amount takes them, down to 0), saturating at the largest balance.</summary>
    public static void AddCoins(int amount) => Coin = SaturatingSum(Coin, amount);

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held to the range of a balance.</summary>
    public static int SaturatingSum(long a, long b) => (int)Math.Clamp(a + b, 0L, int.MaxValue);

    public static int Life
    {
        get => Store.GetIntWithin(LifeKey, 5, 0, int.MaxValue);
        set
        {
            Store.SetInt(LifeKey, value);
            Heard.Life?.Invoke(value);
        }
    }

    public static int UsingOutfit
    {
        get => Store.GetInt(UsingOutfitKey, 0);
        set => Store.SetInt(UsingOutfitKey, value);
    }

    /// <summary>Id of the weapon handed to the player when each wave begins; -1 for none.</summary>
    public static int UsingWeapon
    {
        get => Store.GetInt(UsingWeaponKey, -1);
        set => Store.SetInt(UsingWeaponKey, value);
    }

    // ------------------------------------------------------------ daily reward

    /// <summary>The date (midnight) of the last collected daily reward; 1 January 1990 when none was.</summary>
    public static DateTime DailyRewardDay
    {
        get
        {
            var fields = ReadRewardRecord();
            return fields == null ? DefaultRewardDay : StoredFields.ToDate(fields[0], fields[1], fields[2])!.Value;
        }
    }

    /// <summary>Day index of the last collected daily reward; -1 when none was.</summary>
    public static int DailyRewardProgress
    {
        get
        {
            var fields = ReadRewardRecord();
            return fields == null ? DefaultRewardProgress : fields[3];
        }
    }

    /// <summary>Stores today's local date with the collected day index, e.g. "2019:3:5:2".</summary>
    public static void SaveRewardProgress(int saveProg)
    {
        var today = GameClock.Now();
        string text = StoredFields.Join(today.Year, today.Month, today.Day, saveProg);
        Store.SetString(DailyRewardDayKey, text);
        Log.Info("daily reward collected, stored " + text);
    }

    // A record is trusted only whole: four integers whose first three name a real date. A damaged one
    // reads as if absent, so the player is offered the first reward again rather than being locked out.
    private static int[]? ReadRewardRecord()
    {
        if (!Store.HasKey(DailyRewardDayKey)) return null;
        var fields = StoredFields.Parse(Store.GetString(DailyRewardDayKey, ""), 4);
        if (fields == null || StoredFields.ToDate(fields[0], fields[1], fields[2]) == null) return null;
        return fields;
    }

    // ------------------------------------------------------------ weapons and outfits

    /// <summary>Selects the start weapon when it is owned; -1 clears it; an unowned id changes nothing.</summary>
    public static void UseWeapon(int weaponID)
    {
        if (weaponID == -1)
        {
            UsingWeapon = -1;
            return;
        }
        if (GetWeaponLevel(weaponID) < 0) return;
        UsingWeapon = weaponID;
    }

    public static void StopUseWeapon() => UsingWeapon = -1;

    /// <summary>Upgrade level of a weapon: 0 after purchase, one more per upgrade up to <see cref="Weapon.MaxLevel"/>, -1 when not owned.</summary>
    public static int GetWeaponLevel(int id) => Store.GetIntWithin(WeaponKey(id), -1, -1, Weapon.MaxLevel);

    public static void SetWeaponLevel(int id, int level) => Store.SetInt(WeaponKey(id), level);

    /// <summary>0 when the outfit is owned, -1 when not.</summary>
    public static int GetOutfitLevel(int id) => Store.GetIntWithin(OutfitKey(id), -1, -1, 0);

    public static void SetOutfitLevel(int id, int level) => Store.SetInt(OutfitKey(id), level);

    public static string WeaponKey(int id) => (uint)id < (uint)weaponKeys.Length ? weaponKeys[id] : WeaponKeyPrefix + Decimal(id);

    public static string OutfitKey(int id) => (uint)id < (uint)outfitKeys.Length ? outfitKeys[id] : OutfitKeyPrefix + Decimal(id);

    // ------------------------------------------------------------ adventure star records

    public static string getKeyAdventure(int id) => AdventureKeyPrefix + Decimal(id);

    /// <summary>Best star count per level of an adventure, -1 for a level not yet played.</summary>
    public static int[] GetAdventureStars(int adventureID)
    {
        string key = getKeyAdventure(adventureID);
        var stars = StoredFields.ParseAll(Store.GetString(key, DefaultAdventureRecord));
        if (stars != null) return stars;
        Log.Warning($"Preference '{key}' is not a star record; reading it as never played.");
        return StoredFields.ParseAll(DefaultAdventureRecord)!;
    }

    /// <summary>Stars gained over the whole adventure; levels not yet played count as none.</summary>
    public static int GetAdventureStarCount(int adventureID)
    {
        var stars = GetAdventureStars(adventureID);
        int sum = 0;
        foreach (int s in stars)
            if (s > 0) sum += s;
        return sum;
    }

    /// <summary>Keeps the better of the stored and the new star count for one level and rewrites the record.</summary>
    public static void SetLevelStar(int adventureID, int levelID, int newStar)
    {
        var stars = GetAdventureStars(adventureID);
        if ((uint)levelID >= (uint)stars.Length)
        {
            Log.Warning($"Adventure {adventureID} has no level {levelID}; star result ignored.");
            return;
        }
        if (stars[levelID] < newStar) stars[levelID] = newStar;
        Store.SetString(getKeyAdventure(adventureID), StoredFields.Join(stars));
    }

    private static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildKeys(string prefix, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = prefix + Decimal(i);
        return keys;
    }
}
