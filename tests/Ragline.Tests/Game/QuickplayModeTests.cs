/*
 * Checks the rules of a quick-play session without a scene: difficulty by level, the choice of the
 * next map and its group, and the points that complete a level. Session builds a QuickplayMode
 * from bare maps and a seeded random source; tests set Level or LastPlayedGroup first and then
 * call ResetSessionData, which picks the opening map and clears the points.
 */
using Ragline.Game;
using Ragline.Platform;
using Ragline.Tests.Data;

namespace Ragline.Tests.Game;

public sealed class QuickplayModeTests : IDisposable
{
    private readonly PreferenceScope prefs = new();

    public void Dispose() => prefs.Dispose();

    private static Map MapOf(int id, int group) => new() { id = id, backgroundID = group };

    private static QuickplayMode Session(int seed, params Map[] maps) => new(maps, new GameRandom(seed));

    /// <summary>
    /// The rows fit compound growth per level: 5% for the target, 1% for both healths, 2% for the
    /// punch. At level 10 the target is 100 × 1.05^10 = 162.89. The chance is half the level and
    /// the weapon level a fifth of it.
    /// </summary>
    [Theory]
    [InlineData(0, 100f, 120f, 80f, 15f, 0f, 0)]
    [InlineData(10, 162.89f, 132.55f, 88.37f, 18.28f, 5f, 2)]
    [InlineData(20, 265.33f, 146.42f, 97.62f, 22.29f, 10f, 4)]
    [InlineData(50, 1146.74f, 197.36f, 131.57f, 40.37f, 25f, 10)]
    public void DifficultyGrowsWithTheLevel(int level, float target, float playerHp, float enemyHp, float punch, float chance, int weaponLevel)
    {
        var session = Session(1, MapOf(0, 0));
        session.Level = level;
        Assert.Equal(target, session.GetLevelTarget(), 0.006f);
        Assert.Equal(playerHp, session.GetPlayerHealth(), 0.006f);
        Assert.Equal(enemyHp, session.GetLevelEnemyHealth(), 0.006f);
        Assert.Equal(punch, session.GetStickmanBaseHandDamage(), 0.006f);
        Assert.Equal(chance, session.GetChanceToPickWeapon(), 0.0001f);
        Assert.Equal(weaponLevel, session.GetPickUpWeaponLevel());
    }

    [Fact]
    public void ASingleGroupServesEveryWaveAndRemainsTheLastPlayed()
    {
        var session = Session(5, MapOf(0, 3), MapOf(1, 3), MapOf(2, 3));
        // The only group is also the last one played, so the rule against opening with it has to
        // give way.
        session.LastPlayedGroup = 3;
        session.ResetSessionData();
        var seen = new HashSet<int> { session.currentMapID };
        for (int i = 0; i < 40; i++)
        {
            session.NextMap();
            seen.Add(session.currentMapID);
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
        Assert.Equal(3, session.LastPlayedGroup);
    }

    [Theory]
    [InlineData(0, new[] { 1, 0, 1, 0, 1 })]
    [InlineData(1, new[] { 0, 1, 0, 1, 0 })]
    public void GroupsAlternateAndAMatchNeverOpensWithTheLastGroup(int lastGroup, int[] expectedGroups)
    {
        // The seed may change which map of a group is drawn, but not the order of the groups, so
        // eight seeds must agree.
        for (int seed = 0; seed < 8; seed++)
        {
            var session = Session(seed, MapOf(10, 0), MapOf(11, 0), MapOf(20, 1));
            session.LastPlayedGroup = lastGroup;
            session.ResetSessionData();
            var groups = new List<int> { GroupOf(session.currentMapID) };
            for (int i = 1; i < expectedGroups.Length; i++)
            {
                session.NextMap();
                groups.Add(GroupOf(session.currentMapID));
            }
            Assert.Equal(expectedGroups, groups);
            Assert.Equal(expectedGroups[^1], session.LastPlayedGroup);
        }

        static int GroupOf(int mapId) => mapId < 20 ? 0 : 1;
    }

    [Fact]
    public void ResetIsSilentAndTheFirstDeathReportsTheRealTarget()
    {
        var session = Session(2, MapOf(0, 0));
        session.Level = 4;
        var reports = new List<(float points, float target)>();
        session.OnLevelPointChange += (p, t) => reports.Add((p, t));
        // Gives the session points first, so that the reset has something to clear and could
        // report a change.
        session.EnemyDie(true);
        reports.Clear();

        session.ResetSessionData();
        Assert.Equal(0f, session.CurrentLevelPoint);
        Assert.Empty(reports);

        session.EnemyDie(false);
        var (points, target) = Assert.Single(reports);
        Assert.Equal(40f, points);
        Assert.Equal(121.55f, target, 0.006f);
    }

    [Fact]
    public void FromLevelFourAWaveWithoutAKillFallsShort()
    {
        var session = Session(2, MapOf(0, 0));
        session.Level = 4;
        session.ResetSessionData();
        // Three deaths at 40 points give 120, short of level 4's 100 × 1.05^4 = 121.55.
        for (int i = 0; i < 3; i++) session.EnemyDie(false);
        Assert.Equal(120f, session.CurrentLevelPoint);
        Assert.False(session.IsCompleted());

        session.ResetSessionData();
        session.EnemyDie(false);
        session.EnemyDie(false);
        // A death passed as true earns more than 40, and one among three is enough.
        session.EnemyDie(true);
        Assert.True(session.IsCompleted());

        // Level 3 asks for 100 × 1.05^3 = 115.76, which the same 120 points cover.
        session.Level = 3;
        session.ResetSessionData();
        for (int i = 0; i < 3; i++) session.EnemyDie(false);
        Assert.True(session.IsCompleted());
    }
}
