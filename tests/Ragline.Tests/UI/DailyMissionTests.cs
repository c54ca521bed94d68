/*
 * Checks the daily missions from the drawing of a set to the payment of its rewards. The rule
 * tests build a bare controller in a small scene, while the last two run a whole match through
 * MatchFixture to cover running distance, the missions panel and the menu marker. The stored day
 * and the clock decide whether a controller loads its set or draws a new one, so the tests open
 * their preference and clock scopes before they create one. Controllers made within one test share
 * that store, which is how a restart of the game on the same or another day is played out.
 */
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Ragline.Tests.Data;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.UI;

public class DailyMissionTests
{
    private static readonly DateTime Day1 = new(2026, 3, 5, 14, 30, 0);

    /// <summary>
    /// Builds a controller in a scene of its own. The count is set before the object joins the
    /// scene, so it is in place when the set is drawn; callers read todayMissions straight
    /// afterwards without running a frame. The seed fixes the draw, so two controllers with
    /// different seeds agree on their kinds only if the set came from the store.
    /// </summary>
    private static DailyMissionController Controller(int count = 3, int seed = 4)
    {
        var engine = new Engine(seed);
        var obj = new SceneObject("Missions");
        var c = obj.AddComponent<DailyMissionController>();
        c.missionCount = count;
        engine.ActiveScene.Add(obj);
        return c;
    }

    private static Mission Slot(MissionType type, float amount, int order = 0)
    {
        // The amount given here replaces whatever the mission got on construction, so the random
        // seed has no bearing on the tests.
        var m = new Mission(order, type, new GameRandom(1)) { Amount = amount };
        return m;
    }

    [Fact]
    public void AFirstStartDrawsDistinctKindsWithAmountsInTheirRangesAndStoresTodayDayFirst()
    {
        using var prefs = new PreferenceScope();
        using var clock = new ClockScope(Day1);
        // With nothing stored the mission day reads as 1 January 1970, which is earlier than the
        // test's clock and so leads to a first draw.
        Assert.Equal(new DateTime(1970, 1, 1), DailyMissionController.MissionDay);
        for (int seed = 0; seed < 20; seed++)
        {
            // Without this the second pass would find today's date and load the first set, and the
            // other seeds would never be drawn.
            prefs.Store.DeleteKey("MissionDay");
            var c = Controller(3, seed);
            Assert.Equal("5:3:2026", prefs.Store.GetString("MissionDay", ""));
            Assert.Equal(3, c.todayMissions.Select(m => m.type).Distinct().Count());
            foreach (var m in c.todayMissions)
            {
                // The fallback of -1 makes a missing key fail the comparison, where a fallback of
                // 0 could pass for a stored kind.
                Assert.Equal((int)m.type, prefs.Store.GetInt("DailyMissionType" + m.missionOrder, -1));
                Assert.Equal(0f, m.CurrentProgress);
                Assert.False(m.Collected);
                // Both bounds are allowed values. The last arm serves the one kind not named above
                // it, the headshots, with 30 to 59.
                var (lo, hi) = m.type switch
                {
                    MissionType.Kill => (18f, 29f),
                    MissionType.Shoot => (400f, 600f),
                    MissionType.Win => (5f, 11f),
                    MissionType.DealDamage => (6000f, 9000f),
                    MissionType.Run => (1800f, 2900f),
                    MissionType.PickUpWeapon => (15f, 30f),
                    _ => (30f, 59f),
                };
                Assert.InRange(m.Amount, lo, hi);
            }
        }
        prefs.Store.DeleteKey("MissionDay");
        // There are seven kinds, so a request for seven must use them all, and the request for
        // nine below is cut to seven.
        Assert.Equal(7, Controller(7).todayMissions.Select(m => m.type).Distinct().Count());
        prefs.Store.DeleteKey("MissionDay");
        Assert.Equal(7, Controller(9).todayMissions.Length);               // one per kind at most
    }

    /// <summary>
    /// The reward is the amount times a rate for the kind, as a whole number: 7000 damage at 0.12
    /// pays 840, and 6500.5 pays 780.06, cut to 780. Units moved are rounded in the text (1850.6
    /// reads 1851) but not for the reward, where half of 1850.6 gives 925. Kind 7 does not exist
    /// and yields an empty text and no reward instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(MissionType.DealDamage, 7000f, "Deal 7000 damage", 840)]
    [InlineData(MissionType.DealDamage, 6500.5f, "Deal 6500.5 damage", 780)]
    [InlineData(MissionType.Kill, 18f, "Kill 18 enemies", 900)]
    [InlineData(MissionType.Shoot, 500f, "Shoot 500 bullets", 750)]
    [InlineData(MissionType.Win, 11f, "Completed 11 levels", 1650)]
    [InlineData(MissionType.Run, 2000f, "Move 2000 units", 1000)]
    [InlineData(MissionType.Run, 1850.6f, "Move 1851 units", 925)]
    [InlineData(MissionType.PickUpWeapon, 15f, "Pick up 15 weapons", 450)]
    [InlineData(MissionType.Headshot, 59f, "Perform 59 headshots", 1475)]
    [InlineData((MissionType)7, 20f, "", 0)]
    public void DescriptionsAndRewardsFollowTheKind(MissionType type, float amount, string description, int reward)
    {
        using var prefs = new PreferenceScope();
        var m = Slot(type, amount);
        Assert.Equal(description, m.Description);
        Assert.Equal(reward, m.Reward);
    }

    [Fact]
    public void ProgressGoesToTheFirstUnfinishedMissionOfItsKindMayOvershootAndIsPaidOnce()
    {
        using var prefs = new PreferenceScope();
        using var clock = new ClockScope(Day1);
        var c = Controller(2);
        // The drawn set is replaced by two known missions, each then brought just short of its
        // goal: 17 of 18 kills and 6900 of 7000 damage.
        c.todayMissions = new[] { Slot(MissionType.Kill, 18f, 0), Slot(MissionType.DealDamage, 7000f, 1) };
        c.todayMissions[0].CurrentProgress = 17f;
        c.todayMissions[1].CurrentProgress = 6900f;
        PersistenData.Coin = 100;

        Assert.False(c.CollectPrize(0));                                    // not done: nothing paid
        c.todayMissions[0].Collected = true;                                // nor can it be marked
        Assert.False(c.todayMissions[0].Collected);
        Assert.Equal(100, PersistenData.Coin);

        c.AddMissionProgress(MissionType.Kill, 1f);
        Assert.True(c.todayMissions[0].IsDone);
        // 6900 plus 500 gives 7400, which is kept although the goal is 7000.
        c.AddMissionProgress(MissionType.DealDamage, 500f);
        Assert.Equal(7400f, c.todayMissions[1].CurrentProgress);
        c.AddMissionProgress(MissionType.DealDamage, 300f);                 // no unfinished mission of the kind
        Assert.Equal(7400f, c.todayMissions[1].CurrentProgress);
        c.AddMissionProgress(MissionType.Headshot, 1f);                     // no mission of the kind at all

        // Pays 840, the reward for the goal of 7000 and not for the 7400 reached, so 100 coins
        // become 940.
        Assert.True(c.CollectPrize(1));
        Assert.Equal(940, PersistenData.Coin);
        Assert.False(c.CollectPrize(1));
        Assert.Equal(940, PersistenData.Coin);
        // An index outside the set is refused with false and does not throw.
        Assert.False(c.CollectPrize(2));
        Assert.False(c.CollectPrize(-1));
    }

    [Fact]
    public void TheSameDayLoadsTheStoredSetALaterDayDrawsAnewAndAClockSetBackKeepsIt()
    {
        using var prefs = new PreferenceScope();
        using var clock = new ClockScope(Day1);
        var first = Controller();
        // Setting the progress is enough to store it: nothing is saved explicitly, yet the next
        // controller reads the 3 back.
        first.todayMissions[1].CurrentProgress = 3f;
        var kinds = first.todayMissions.Select(m => m.type).ToArray();

        // The different seed would give its own draw, so equal kinds show that the set was loaded.
        var again = Controller(seed: 99);
        Assert.Equal(kinds, again.todayMissions.Select(m => m.type));
        Assert.Equal(3f, again.todayMissions[1].CurrentProgress);

        // The clock now says 2 March while the stored day is 5 March. Only a day later than the
        // stored one brings a new set, so turning the clock back cannot be used to draw again.
        clock.Now = Day1.AddDays(-3);
        Assert.Equal(kinds, Controller(seed: 98).todayMissions.Select(m => m.type));

        // Four days on from 2 March is 6 March, the first date here that lies after the stored
        // one.
        clock.NextDay(4);
        var next = Controller(seed: 97);
        Assert.Equal("6:3:2026", prefs.Store.GetString("MissionDay", ""));
        // The kinds are not compared, because a new draw may happen to repeat them; the cleared
        // progress is what marks the new set.
        Assert.All(next.todayMissions, m => Assert.Equal(0f, m.CurrentProgress));
    }

    [Fact]
    public void DamagedRecordsAreMendedWithOneLogLineEach()
    {
        using var prefs = new PreferenceScope();
        using var clock = new ClockScope(Day1);
        var lines = new List<string>();
        Action<string> listen = lines.Add;
        // The log event is static, so the listener is taken off in the finally block even when an
        // assertion fails; otherwise it would go on collecting lines from later tests.
        Log.Written += listen;
        try
        {
            prefs.Store.SetString("MissionDay", "31:2:2026");               // no such date: a new day
            Controller();
            Assert.Equal("5:3:2026", prefs.Store.GetString("MissionDay", ""));
            Assert.Single(lines, l => l.Contains("MissionDay"));

            // The store now holds a valid set for today, so the next controller loads it and meets
            // the bad kind in the middle slot only.
            prefs.Store.SetInt("DailyMissionType1", 7);                     // no such kind
            prefs.Store.SetFloat("DailyMissionProgress1", 5f);
            var c = Controller();
            // The replacement must be a known kind that the other two slots do not have. The
            // stored progress of 5 belonged to the bad record and is dropped, and a reward other
            // than 0 shows that the slot can pay again.
            Assert.True(Mission.IsKnown(c.todayMissions[1].type));
            Assert.Equal(3, c.todayMissions.Select(m => m.type).Distinct().Count());
            Assert.Equal(0f, c.todayMissions[1].CurrentProgress);
            Assert.NotEqual(0, c.todayMissions[1].Reward);
            Assert.Single(lines, l => l.Contains("stored kind 7"));
        }
        finally
        {
            Log.Written -= listen;
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]       // per frame, not per second: a faster frame rate counts the same frames alike
    public void RunningAtTenUnitsASecondForSixtyFramesAddsTwoPointFourAndAPauseAddsNothing(float frame)
    {
        using var clock = new ClockScope(Day1);
        using var m = new MatchFixture();
        m.StartFighting();
        var c = m.Game.dailyMission!;
        var rig = m.Player.mainRig!;
        // time all but stopped: no physics step runs, so the body keeps the speed it is given
        m.Engine.Time.TimeScale = 1e-6f;
        rig.Velocity = new System.Numerics.Vector3(0f, 0f, 10f);
        float before = c.GetProgress(MissionType.Run);
        m.Engine.RunFrames(60, frame);
        // A frame adds the speed times 0.004, so 10 units a second gives 0.04 a frame and 2.4
        // after 60 frames, whichever frame length is used.
        Assert.Equal(2.4f, c.GetProgress(MissionType.Run) - before, 3);

        // paused: the body still holds its speed, but it does not move, so it runs nowhere
        m.Game.PauseGame();
        Assert.Equal(10f, rig.Velocity.Length(), 3);
        before = c.GetProgress(MissionType.Run);
        m.Engine.RunFrames(60, frame);
        Assert.Equal(before, c.GetProgress(MissionType.Run));
        m.Game.ResumeGame();
    }

    [Fact]
    public void TheMissionsPanelShowsProgressInColourCollectsOnceAndTheMenuMarkerFollows()
    {
        using var clock = new ClockScope(Day1);
        using var m = new MatchFixture();
        var c = m.Game.dailyMission!;
        var marker = c.tweener!.Owner;
        m.Engine.RunSeconds(0.2f);
        Assert.False(marker.ActiveSelf);

        // Despite the variable's name the kind is whatever was drawn for the first slot. Fixing
        // the amount at 18 makes the row's text predictable for any of them.
        var kill = c.todayMissions[0];
        kill.Amount = 18f;
        kill.CurrentProgress = 17f;
        m.Click("Missions");
        var panel = m.Engine.FindObjectOfType<DailyMissionUI>(includeInactive: true)!;
        var row = panel.items[0];
        Assert.Equal("[FF0000FF]17[-][ffffff]/18[-]", row.missionProgress!.Text);
        Assert.False(row.sprButton!.GetComponent<Button>()!.Interactable);
        Assert.Equal("mission" + (int)kill.type, row.sprMission!.SpriteName);
        Assert.Equal(kill.Description, row.missionDesc!.Text);

        c.AddMissionProgress(kill.type, 1f);
        panel.HidePanel();
        m.Engine.RunSeconds(0.2f);                                          // the menu checks shortly after it opens
        Assert.True(marker.ActiveSelf);
        m.Click("Missions");
        Assert.Equal("Collect Reward", row.missionProgress.Text);
        Assert.Equal(DailyMissionPrefab.CollectColor, row.missionProgress.Color);

        int coins = PersistenData.Coin;
        m.Click("Collect0");
        Assert.Equal(coins + kill.Reward, PersistenData.Coin);
        Assert.Equal("Collected", row.missionProgress.Text);
        Assert.Equal(DailyMissionPrefab.CollectedColor, row.missionProgress.Color);
        Assert.False(row.sprButton.GetComponent<Button>()!.Interactable);
        // Calls the row directly, past the disabled button, to show that the refusal to pay twice
        // does not depend on the button.
        row.CollectPrize();
        Assert.Equal(coins + kill.Reward, PersistenData.Coin);
        Assert.False(marker.ActiveSelf);

        // more missions than rows: the extra ones are not shown, nothing breaks
        panel.items = panel.items.Take(1).ToArray();
        panel.HidePanel();
        m.Click("Missions");
        Assert.True(panel.Panel!.ActiveSelf);
    }
}
