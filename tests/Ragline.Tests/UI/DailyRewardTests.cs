/*
 * Checks the seven-card daily reward: which card is offered, what it pays and what is stored
 * afterwards. The nested fixture starts a match scene for a new player on a fixed day, so the
 * panel is already open when a test begins. Tests that need a history write a stored record
 * through the fixture and let the panel check again. The record holds year, month, day and the
 * zero-based index of the last card collected, and the offer is the card after it.
 */
using System.Numerics;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Tests.Data;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.UI;

public class DailyRewardTests
{
    private static readonly DateTime Today = new(2026, 3, 5, 9, 0, 0);

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initializers run in the order written, so the clock is already set when the match
        /// below starts its scene and reads the date. Dispose undoes them in the reverse order.
        /// </summary>
        public readonly ClockScope Clock = new(Today);
        public readonly MatchFixture Match = new(adFill: 1.0, dailyReward: true);

        /// <summary>
        /// Looks the panel up anew at each use and includes inactive objects, so that it is also
        /// found while hidden.
        /// </summary>
        public DailyRewardUI Ui => Match.Engine.FindObjectOfType<DailyRewardUI>(includeInactive: true)!;
        public bool Open => Ui.Panel!.ActiveSelf;
        public DailyRewardPrefab Card(int i) => Ui.rewardItems[i];

        /// <summary>As if <paramref name="progress"/> had been collected <paramref name="daysAgo"/> days ago, then the scene started.</summary>
        public void Collected(int progress, int daysAgo)
        {
            var d = Today.AddDays(-daysAgo);
            Match.Prefs.SetString("DailyRewardDay", StoredFields.Join(d.Year, d.Month, d.Day, progress));
            // The scene start has already opened the panel for a new player, so it is hidden first
            // and the check then decides from the record just written.
            Ui.Hide();
            Ui.CheckToShowDailyReward();
        }

        public void Dispose()
        {
            Match.Dispose();
            Clock.Dispose();
        }
    }

    [Fact]
    public void ANewPlayerIsOfferedTheFirstCardAndTheOthersAreFutureDays()
    {
        using var f = new Fixture();
        Assert.True(f.Open);
        Assert.Equal(0, f.Ui.rewardDay);
        Assert.Equal("Today", f.Card(0).lbDay!.Text);
        Assert.Equal("+100", f.Card(0).lbAmount!.Text);
        Assert.Equal(DailyRewardUI.TodayColor, f.Card(0).lbAmount!.Color);
        Assert.Equal("khung_nho_chon", f.Card(0).spriteBG!.SpriteName);
        for (int i = 1; i < 7; i++)
        {
            Assert.Equal("Day " + (i + 1), f.Card(i).lbDay!.Text);
            Assert.Equal(Colors.White, f.Card(i).lbDay!.Color);
            Assert.Equal("khung-1", f.Card(i).spriteBG!.SpriteName);
        }
        // The amounts must rise strictly from card to card, and there must be exactly one for each
        // of the seven cards.
        Assert.True(MenuScreensAmountsRise());
    }

    private static bool MenuScreensAmountsRise()
    {
        var a = Ragline.Content.MenuScreens.DailyRewards;
        for (int i = 1; i < a.Length; i++)
            if (a[i] <= a[i - 1]) return false;
        return a.Length == 7;
    }

    [Fact]
    public void AfterDayThreeYesterdayCardFourIsTodayAndCollectingStoresItWithTodaysDate()
    {
        using var f = new Fixture();
        // Index 2 is the third card, collected yesterday, so cards 0 to 2 are past and index 3,
        // captioned as day four, is offered.
        f.Collected(2, daysAgo: 1);
        Assert.Equal(3, f.Ui.rewardDay);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("Rewarded", f.Card(i).lbAmount!.Text);
            Assert.Equal(DailyRewardUI.PastDay, f.Card(i).lbDay!.Color);
            Assert.Equal(DailyRewardUI.PastAmount, f.Card(i).lbAmount!.Color);
            Assert.Equal(DailyRewardPrefab.PastCard, f.Card(i).spriteBG!.Color);      // a dark card, on which the muted captions read
        }
        Assert.NotEqual(DailyRewardPrefab.PastCard, f.Card(4).spriteBG!.Color);
        Assert.Equal("Today", f.Card(3).lbDay!.Text);
        int coins = PersistenData.Coin;
        f.Match.Click("CollectReward");
        Assert.Equal(coins + 300, PersistenData.Coin);
        // Year first, then month, day and the index of the card just collected. This order differs
        // from the mission day, which is stored day first.
        Assert.Equal("2026:3:5:3", f.Match.Prefs.GetString("DailyRewardDay", ""));
        Assert.False(f.Open);
        f.Ui.Collect();                                                      // a second tap finds the panel closed
        Assert.Equal(coins + 300, PersistenData.Coin);

        f.Ui.CheckToShowDailyReward();                                       // the same day: no offer
        Assert.False(f.Open);

        // Index 7 lies past the last card, so none is today's. Card 1 was dark as a past day a
        // moment ago and must get back the colour of a coming one.
        f.Ui.Show(7);                                                        // the cycle starts again: every card a coming day
        Assert.Equal(f.Card(4).spriteBG!.Color, f.Card(1).spriteBG!.Color);
    }

    /// <summary>
    /// The offer is the stored index plus one, wrapped at seven: 6 gives 0, and 1002 gives 1003,
    /// which leaves 2. A negative index needs its own handling, since the remainder of a negative
    /// number is negative in C# and would point at no card.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 0)]        // the last card collected: the cycle starts again
    [InlineData(2, 5, 3)]        // missed days do not reset the cycle
    [InlineData(-5, 1, 0)]       // a damaged but well-formed index: the first card
    [InlineData(1002, 1, 2)]     // a huge one wraps into the cycle
    public void TheOfferedCardFollowsTheCycle(int progress, int daysAgo, int offered)
    {
        using var f = new Fixture();
        f.Collected(progress, daysAgo);
        Assert.True(f.Open);
        Assert.Equal(offered, f.Ui.rewardDay);
        Assert.Equal("Today", f.Card(offered).lbDay!.Text);
        for (int i = offered + 1; i < 7; i++) Assert.StartsWith("+", f.Card(i).lbAmount!.Text);
    }

    [Fact]
    public void TwiceByVideoPaysDoubleOnceAndACollectWhileItPlaysPaysNothingMore()
    {
        using var f = new Fixture();
        f.Match.Engine.RunSeconds(1.2f);                                    // a video loads
        int coins = PersistenData.Coin;
        // The panel locks until the video ends. Both calls below arrive during that time and must
        // change neither the coins nor the outcome.
        f.Match.Click("CollectRewardX2");
        Assert.True(f.Ui.Locked);
        f.Ui.Collect();
        f.Ui.CollectX2();
        Assert.Equal(coins, PersistenData.Coin);
        f.Match.Engine.RunSeconds(6f);
        // Twice the first card's 100. The stored index is still 0, so doubling the pay does not
        // move the cycle on by two days.
        Assert.Equal(coins + 200, PersistenData.Coin);
        Assert.False(f.Open);
        Assert.Equal("2026:3:5:0", f.Match.Prefs.GetString("DailyRewardDay", ""));
    }

    [Fact]
    public void AFailedVideoGrantsNothingAndLeavesCollectOpen()
    {
        using var f = new Fixture();
        int coins = PersistenData.Coin;
        // No time has run since the scene started, unlike the test above, which waits 1.2 seconds
        // for a video first.
        f.Match.Click("CollectRewardX2");                                   // no video loaded yet: it fails
        f.Match.Engine.RunFrames(3);
        Assert.False(f.Ui.Locked);
        Assert.True(f.Open);
        Assert.Equal(coins, PersistenData.Coin);
        f.Match.Click("CollectReward");
        Assert.Equal(coins + 100, PersistenData.Coin);
    }

    [Fact]
    public void FewerAmountsThanCardsPayTheLastAmountAndTheEntranceRunsInRealTime()
    {
        using var f = new Fixture();
        // Index 5 has no amount of its own in this shortened list, so the last one, 150, is shown
        // and paid.
        f.Ui.rewards = new[] { 100, 150 };
        // Game time stands still from here on, so a card that moves at all is driven by real time.
        // It is below 0 after five frames and rests at 40 two seconds later.
        f.Match.Engine.Time.TimeScale = 0f;
        f.Ui.Show(5);
        Assert.Equal("+150", f.Card(5).lbAmount!.Text);
        var card = f.Card(6).Owner;
        f.Match.Engine.RunFrames(5);
        Assert.True(card.LocalPosition.Y < 0f);                              // still below, sliding up
        f.Match.Engine.RunSeconds(2f);
        Assert.Equal(40f, card.LocalPosition.Y, 3);
        f.Match.Click("CollectReward");
        Assert.Equal(150, PersistenData.Coin);
    }

    [Fact]
    public void TheGamepadCollectsWithAAndTheMissionsPanelClosesWithB()
    {
        using var f = new Fixture();
        var input = f.Match.Engine.Input;
        input.GamepadConnected = true;
        // A full press and release, each lasting one frame. BeginFrame follows each of them so
        // that the next frame starts with fresh input and does not see the same change twice.
        void Press(GamepadButton b)
        {
            input.SetPad(b, true);
            f.Match.Engine.RunFrame(MatchFixture.Frame);
            input.BeginFrame();
            input.SetPad(b, false);
            f.Match.Engine.RunFrame(MatchFixture.Frame);
            input.BeginFrame();
        }
        f.Match.Engine.RunSeconds(1.5f);                                    // the cards and buttons are in
        Press(GamepadButton.DPadDown);                                      // shows the focus on Collect
        Assert.Equal("CollectReward", f.Match.Engine.Ui.Navigator.Focused?.Owner.Name);
        Press(GamepadButton.South);
        Assert.False(f.Open);
        Assert.Equal(100, PersistenData.Coin);

        f.Match.Click("Missions");
        var missions = f.Match.Engine.FindObjectOfType<DailyMissionUI>()!;
        Press(GamepadButton.East);
        Assert.False(missions.Panel!.ActiveSelf);
    }
}
