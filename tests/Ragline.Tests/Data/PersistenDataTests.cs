/*
 * Checks how PersistenData, and the power-up, mission, quick play and ad classes that also keep
 * numbers in preferences, turn raw stored values into game values and back. xUnit makes a new
 * instance of the class for each case, so each starts with the empty memory store that
 * PreferenceScope installs and hands back on Dispose. Tests usually work from one side and check
 * from the other: they write raw entries and read through the typed members, or assign the members
 * and look at the raw entries. prefs.Store and Preferences.Store are the same store here.
 */
using Ragline.Data;
using Ragline.Platform;

namespace Ragline.Tests.Data;

public sealed class PersistenDataTests : IDisposable
{
    /// <summary>
    /// Installed by the field initializer, before the test body runs, so no case touches the store
    /// that was there before.
    /// </summary>
    private readonly PreferenceScope prefs = new();

    public void Dispose() => prefs.Dispose();

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a name and this table supplies
    /// the read. The delegates run inside the test, when the memory store is in place. The stars
    /// are joined into one string so that an attribute can hold the expected value.
    /// </summary>
    private static readonly Dictionary<string, Func<object>> Readers = new()
    {
        ["Music"] = () => PersistenData.Music,
        ["Sound"] = () => PersistenData.Sound,
        ["Language"] = () => PersistenData.Language,
        ["TutorialCompleted"] = () => PersistenData.TutorialCompleted,
        ["Coin"] = () => PersistenData.Coin,
        ["Life"] = () => PersistenData.Life,
        ["UsingOutfit"] = () => PersistenData.UsingOutfit,
        ["UsingWeapon"] = () => PersistenData.UsingWeapon,
        ["WeaponLevel"] = () => PersistenData.GetWeaponLevel(4),
        ["OutfitLevel"] = () => PersistenData.GetOutfitLevel(1),
        ["DailyRewardProgress"] = () => PersistenData.DailyRewardProgress,
        ["AdventureStars"] = () => string.Join(",", PersistenData.GetAdventureStars(0)),
        ["PowerUpAmount"] = () => new PowerUp { type = PowerUpType.Freeze }.Amount,
    };

    /// <summary>
    /// Each case reads one value from an empty store. Where 0 is a real value, such as a weapon or
    /// outfit at level 0, absence reads as -1.
    /// </summary>
    [Theory]
    [InlineData("Music", true)]
    [InlineData("Sound", true)]
    [InlineData("Language", 0)]
    [InlineData("TutorialCompleted", false)]
    [InlineData("Coin", 0)]
    [InlineData("Life", 5)]
    [InlineData("UsingOutfit", 0)]
    [InlineData("UsingWeapon", -1)]
    [InlineData("WeaponLevel", -1)]
    [InlineData("OutfitLevel", -1)]
    [InlineData("DailyRewardProgress", -1)]
    [InlineData("AdventureStars", "-1,-1,-1,-1,-1,-1,-1,-1")]
    [InlineData("PowerUpAmount", 3)]
    public void FreshInstallReadsTheDefaults(string what, object expected)
    {
        Assert.Equal(expected, Readers[what]());
        Assert.Empty(prefs.Store.Snapshot); // reading never writes
    }

    /// <summary>
    /// The date and the index share one record, so without it both fall back together: 1 January
    /// 1990 and -1.
    /// </summary>
    [Fact]
    public void AbsentDailyRewardIsLongAgoAndNoDayCollected()
    {
        Assert.Equal(new DateTime(1990, 1, 1), PersistenData.DailyRewardDay);
        Assert.Equal(-1, PersistenData.DailyRewardProgress);
    }

    /// <summary>
    /// The rule is equal to 1, not different from 0: a stored 2 or -1 reads as false. The raw
    /// integers go straight into the store because the boolean setters cannot produce them.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void StoredBooleanIsTrueOnlyForExactlyOne(int stored, bool expected)
    {
        Preferences.Store.SetInt("Music", stored);
        Preferences.Store.SetInt("Sound", stored);
        Preferences.Store.SetInt("TutorialCompleted", stored);
        Assert.Equal(expected, PersistenData.Music);
        Assert.Equal(expected, PersistenData.Sound);
        Assert.Equal(expected, PersistenData.TutorialCompleted);
    }

    /// <summary>
    /// Pins the key names and formats, which existing saves depend on: renaming a key would make
    /// the stored value read as absent. The fallback -99 is a value the test does not write, so a
    /// missing key shows up as a failure instead of passing as a default.
    /// </summary>
    [Fact]
    public void ValuesLiveUnderTheirKeys()
    {
        PersistenData.Coin = 120;
        PersistenData.Life = 4;
        PersistenData.Sound = false;
        PersistenData.UsingOutfit = 6;
        PersistenData.SetWeaponLevel(12, 2);
        PersistenData.SetOutfitLevel(3, 0);
        PersistenData.SetLevelStar(7, 0, 2);

        var s = Preferences.Store;
        Assert.Equal(120, s.GetInt("UserCoin", -99));
        Assert.Equal(4, s.GetInt("UserLife", -99));
        Assert.Equal(0, s.GetInt("Sound", -99));
        Assert.Equal(6, s.GetInt("UsingOutfit", -99));
        Assert.Equal(2, s.GetInt("Weapon12", -99));
        Assert.Equal(0, s.GetInt("Outfit3", -99));
        Assert.Equal("Adventure7", PersistenData.getKeyAdventure(7));
        // The first star saved for an adventure writes all eight fields, with -1 for the levels
        // not yet played.
        Assert.Equal("2:-1:-1:-1:-1:-1:-1:-1", s.GetString("Adventure7", ""));
        // ids past the cached keys take the same form
        PersistenData.SetWeaponLevel(1000, 1);
        Assert.Equal(1, s.GetInt("Weapon1000", -99));
    }

    /// <summary>
    /// Four handlers log the value they were given and the value they read back, so a wrong order
    /// of write and event would show as two different numbers in one entry.
    /// </summary>
    [Fact]
    public void EventsFollowEveryAssignmentAndOnlyTheirOwn()
    {
        var seen = new List<string>();
        // each handler also reads the store back: events come after the write
        Action<int> coin = v => seen.Add($"coin {v}/{PersistenData.Coin}");
        Action<int> life = v => seen.Add($"life {v}/{PersistenData.Life}");
        Action<int> lang = v => seen.Add($"language {v}/{PersistenData.Language}");
        Action<bool> music = v => seen.Add($"music {v}/{PersistenData.Music}");
        PersistenData.OnCoinChange += coin;
        PersistenData.OnLifeChange += life;
        PersistenData.OnLanguageChange += lang;
        PersistenData.OnMusicChange += music;
        try
        {
            PersistenData.Coin = 50;
            // The same value again: it still raises the event, so listeners cannot take an event
            // as proof of a change.
            PersistenData.Coin = 50;
            // This assignment and the four after it must add nothing to the list; they check that
            // no other setter raises one of the four events.
            PersistenData.Sound = false;
            PersistenData.TutorialCompleted = true;
            PersistenData.UsingOutfit = 1;
            PersistenData.UsingWeapon = 1;
            PersistenData.SetWeaponLevel(1, 1);
            // 5 is already the default, yet an assignment counts, so a life entry is expected.
            PersistenData.Life = 5;
            PersistenData.Language = 2;
            PersistenData.Music = false;
        }
        finally
        {
            // Taken off even when an assignment throws, or the handlers would stay attached to
            // PersistenData after the test.
            PersistenData.OnCoinChange -= coin;
            PersistenData.OnLifeChange -= life;
            PersistenData.OnLanguageChange -= lang;
            PersistenData.OnMusicChange -= music;
        }
        // Order matters too: the entries must come in the order of the assignments, two for the
        // repeated coin value.
        Assert.Equal(new[] { "coin 50/50", "coin 50/50", "life 5/5", "language 2/2", "music False/False" }, seen);
    }

    // stored by hand or by another version; each read back inside its range, with one line naming the key
    public static TheoryData<string, PreferenceValue, Func<object>, object> OutOfRange => new()
    {
        { "UserCoin", PreferenceValue.Of(-1000), () => PersistenData.Coin, 0 },
        { "UserCoin", PreferenceValue.Of(int.MinValue), () => PersistenData.Coin, 0 },
        { "UserLife", PreferenceValue.Of(-5), () => PersistenData.Life, 0 },
        { "QuickPlayLevel", PreferenceValue.Of(-65), () => new Ragline.Game.QuickplayMode(Array.Empty<Ragline.Game.Map>()).Level, 0 },
        { "QuickPlayLevel", PreferenceValue.Of(100000), () => new Ragline.Game.QuickplayMode(Array.Empty<Ragline.Game.Map>()).Level, Ragline.Game.QuickplayMode.MaxLevel },
        { "Weapon3", PreferenceValue.Of(1000), () => PersistenData.GetWeaponLevel(3), Ragline.Combat.Weapon.MaxLevel },
        { "Weapon3", PreferenceValue.Of(-9), () => PersistenData.GetWeaponLevel(3), -1 },
        { "Outfit2", PreferenceValue.Of(7), () => PersistenData.GetOutfitLevel(2), 0 },
        { "PowerUpHeal", PreferenceValue.Of(-100), () => new PowerUp { type = PowerUpType.Heal }.Amount, 0 },
        { "DailyMissionAmount0", PreferenceValue.Of(float.NaN), () => new Mission(0).Amount, 0f },
        { "DailyMissionProgress0", PreferenceValue.Of(float.PositiveInfinity), () => new Mission(0).CurrentProgress, Mission.MaxStored },
        { "TimeShowAds", PreferenceValue.Of(float.NegativeInfinity), () => new SceneObject("ads").AddComponent<Ragline.Services.AdManager>().TimeShowAds, 0f },
    };

    /// <summary>
    /// Each row gives a key, the raw value under it, the read to try and the result. Too low or too
    /// high goes to the nearest end of the range: weapon level 1000 reads as the maximum and -9 as
    /// -1. NaN has no nearest end and reads as 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AStoredNumberOutsideItsRangeIsReadInsideItWithOneLine(string key, PreferenceValue stored, Func<object> read, object expected)
    {
        // Capturing starts before the first read, since that read is the one that warns.
        using var log = new LogCapture();
        // Stores the number under its own type. The rows hold only ints and floats, so the default
        // branch is the float one.
        switch (stored.Kind)
        {
            case PreferenceKind.Int: prefs.Store.SetInt(key, stored.Int); break;
            default: prefs.Store.SetFloat(key, stored.Float); break;
        }
        Assert.Equal(expected, read());
        // The second read must give the same value without a second warning, or a value read often
        // would flood the log.
        Assert.Equal(expected, read());
        // The quotes belong to the search: without them a line about Weapon30 would also match
        // Weapon3.
        Assert.Single(log.Warnings, l => l.Contains($"'{key}'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plain int addition would wrap int.MaxValue + 500 to -2147483149; the credit stops at
    /// int.MaxValue instead. Adding int.MinValue to that gives -1, which is held at 0, as is a
    /// direct assignment of -30.
    /// </summary>
    [Fact]
    public void CoinsCreditedSaturateInsteadOfWrapping()
    {
        prefs.Store.SetInt(PersistenData.CoinKey, int.MaxValue);
        PersistenData.AddCoins(500);
        Assert.Equal(int.MaxValue, PersistenData.Coin);
        PersistenData.AddCoins(int.MinValue);
        Assert.Equal(0, PersistenData.Coin);
        PersistenData.Coin = -30;
        Assert.Equal(0, PersistenData.Coin);
    }

    /// <summary>
    /// Owned means a level of 0 or more. Choosing a weapon that is not owned leaves the current
    /// choice alone instead of clearing it, while -1 is accepted as the choice of no weapon.
    /// </summary>
    [Fact]
    public void UseWeaponSelectsOnlyOwnedWeapons()
    {
        PersistenData.SetWeaponLevel(2, 0);
        PersistenData.UseWeapon(2);
        Assert.Equal(2, PersistenData.UsingWeapon);

        PersistenData.UseWeapon(5); // level -1: not owned
        Assert.Equal(2, PersistenData.UsingWeapon);

        PersistenData.UseWeapon(-1);
        Assert.Equal(-1, PersistenData.UsingWeapon);

        // Selects a weapon again first, so that StopUseWeapon has something to clear; the value
        // was already -1.
        PersistenData.UseWeapon(2);
        PersistenData.StopUseWeapon();
        Assert.Equal(-1, PersistenData.UsingWeapon);
    }

    [Fact]
    public void SaveRewardProgressStoresTodayWithTheIndex()
    {
        // The date is taken on both sides of the save because midnight may fall between them; a
        // match with either day is correct.
        var before = DateTime.Today;
        PersistenData.SaveRewardProgress(2);
        var after = DateTime.Today;

        string text = Preferences.Store.GetString("DailyRewardDay", "");
        Assert.Contains(text, new[] { Expected(before), Expected(after) });
        Assert.Contains(PersistenData.DailyRewardDay, new[] { before, after });
        Assert.Equal(2, PersistenData.DailyRewardProgress);

        // The numbers are not padded: 5 March 2019 with index 2 is stored as 2019:3:5:2.
        static string Expected(DateTime d) => $"{d.Year}:{d.Month}:{d.Day}:2";
    }

    [Fact]
    public void StoredRewardRecordIsReadFieldByField()
    {
        Preferences.Store.SetString("DailyRewardDay", "2019:3:5:2");
        Assert.Equal(new DateTime(2019, 3, 5), PersistenData.DailyRewardDay);
        Assert.Equal(2, PersistenData.DailyRewardProgress);
    }

    /// <summary>
    /// The record is taken whole or not at all. In 2019:3:5:x the date is fine, but the bad index
    /// makes the date read as 1990 as well, so a half-read record cannot pair a real day with a
    /// missing index.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2019:3:5")]        // a field short
    [InlineData("2019:3:5:2:1")]    // a field too many
    [InlineData("2019:13:5:2")]     // no such month
    [InlineData("2019:2:30:2")]     // no such day
    [InlineData("2019:3:5:x")]
    [InlineData("2019::5:2")]
    public void DamagedRewardRecordReadsAsNeverCollected(string stored)
    {
        Preferences.Store.SetString("DailyRewardDay", stored);
        Assert.Equal(new DateTime(1990, 1, 1), PersistenData.DailyRewardDay);
        Assert.Equal(-1, PersistenData.DailyRewardProgress);
    }

    /// <summary>
    /// An integer under a key that should hold text has to give the same result as an absent
    /// record, without throwing.
    /// </summary>
    [Fact]
    public void RewardRecordOfTheWrongTypeReadsAsNeverCollected()
    {
        Preferences.Store.SetInt("DailyRewardDay", 7);
        Assert.Equal(new DateTime(1990, 1, 1), PersistenData.DailyRewardDay);
        Assert.Equal(-1, PersistenData.DailyRewardProgress);
    }

    /// <summary>
    /// The count is 3 + 2 = 5. Adding the fields as stored would give -1, because the six unplayed
    /// levels hold -1 each. Adventure 4 has no record at all and counts 0.
    /// </summary>
    [Fact]
    public void StarCountTreatsUnplayedLevelsAsNone()
    {
        Preferences.Store.SetString("Adventure3", "3:-1:2:-1:-1:-1:-1:-1");
        Assert.Equal(5, PersistenData.GetAdventureStarCount(3));
        Assert.Equal(new[] { 3, -1, 2, -1, -1, -1, -1, -1 }, PersistenData.GetAdventureStars(3));
        Assert.Equal(0, PersistenData.GetAdventureStarCount(4));
    }

    [Fact]
    public void SetLevelStarKeepsTheBestAndAlwaysRewrites()
    {
        PersistenData.SetLevelStar(1, 2, 3);
        PersistenData.SetLevelStar(1, 2, 1);
        Assert.Equal("-1:-1:3:-1:-1:-1:-1:-1", Preferences.Store.GetString("Adventure1", ""));

        // an equal or lower result still writes the record, here the default one for the first time
        PersistenData.SetLevelStar(2, 0, -1);
        // HasKey is the real check: reading the stars would give the same defaults whether or not
        // a record had been written.
        Assert.True(Preferences.Store.HasKey("Adventure2"));
        Assert.Equal(PersistenData.DefaultAdventureRecord, Preferences.Store.GetString("Adventure2", ""));
    }

    /// <summary>
    /// A record of three fields is valid and stays at three, without being filled up to eight.
    /// Raising the middle one from 2 to 3 makes the count 1 + 3 + 3 = 7.
    /// </summary>
    [Fact]
    public void RecordsOfOtherLengthsKeepTheirLength()
    {
        Preferences.Store.SetString("Adventure0", "1:2:3");
        PersistenData.SetLevelStar(0, 1, 3);
        Assert.Equal("1:3:3", Preferences.Store.GetString("Adventure0", ""));
        Assert.Equal(7, PersistenData.GetAdventureStarCount(0));
    }

    /// <summary>
    /// One unreadable field discards the whole record: the 3 and the 2 around the x are not
    /// rescued.
    /// </summary>
    [Fact]
    public void DamagedStarRecordReadsAsNeverPlayedAndHeals()
    {
        Log.ToStandardError = false;
        try
        {
            Preferences.Store.SetString("Adventure5", "3:x:2");
            Assert.Equal(Enumerable.Repeat(-1, 8), PersistenData.GetAdventureStars(5));
            Assert.Equal(0, PersistenData.GetAdventureStarCount(5));

            // The update starts from the eight default fields instead of the damaged text, so
            // saving one star leaves a readable record behind.
            PersistenData.SetLevelStar(5, 0, 2);
            Assert.Equal("2:-1:-1:-1:-1:-1:-1:-1", Preferences.Store.GetString("Adventure5", ""));

            // a level outside the record changes nothing and does not throw
            PersistenData.SetLevelStar(5, 8, 3);
            // Levels run from 0 to 7 in a record of eight, so 8 and -1 are the first ones outside
            // on either side.
            PersistenData.SetLevelStar(5, -1, 3);
            Assert.Equal("2:-1:-1:-1:-1:-1:-1:-1", Preferences.Store.GetString("Adventure5", ""));
        }
        finally
        {
            // The switch is shared, so it goes back on even if an assertion fails.
            Log.ToStandardError = true;
        }
    }

    /// <summary>
    /// The key is built from the enum member's name, so renaming a member would lose the stored
    /// count.
    /// </summary>
    [Theory]
    [InlineData(PowerUpType.Heal, "PowerUpHeal")]
    [InlineData(PowerUpType.Immortal, "PowerUpImmortal")]
    [InlineData(PowerUpType.Freeze, "PowerUpFreeze")]
    public void PowerUpCountsLiveUnderTheTypeName(PowerUpType type, string key)
    {
        var p = new PowerUp { type = type };
        Assert.Equal(key, p.PrefKey);
        p.Amount = 1;
        Assert.Equal(1, Preferences.Store.GetInt(key, -99));
        // A second object of the same type sees the 1, so the count lives in the store and not in
        // the PowerUp that set it.
        Assert.Equal(1, new PowerUp { type = type }.Amount);
    }
}
