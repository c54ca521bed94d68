/*
 * Checks how ShopCoinUI follows PersistenData: coins count towards a new balance over several
 * frames, while the text for lives changes at once.
 */
using Ragline.Data;
using Ragline.Tests.Game;
using Ragline.UI;

namespace Ragline.Tests.UI;

public class CoinCounterTests
{
    [Theory]
    [InlineData(1150, 10, 15)]   // counted up by 10 a frame, there after 15 frames
    [InlineData(1010, 0, 1)]     // a step below one coin a frame: shown at once
    [InlineData(900, -6, 17)]    // counted down by 6 a frame
    public void TheCounterStepsTowardsTheNewBalance(int balance, int step, int frames)
    {
        using var m = new MatchFixture();
        var coins = m.Engine.FindObjectOfType<ShopCoinUI>(includeInactive: true)!;
        PersistenData.Coin = 1000;
        // Enough frames for the counter to settle on 1000, so the steps below start from a known
        // number.
        m.Engine.RunFrames(80);
        Assert.Equal("1000", coins.lbCoin!.Text);

        PersistenData.Coin = balance;
        // The expected steps equal the difference divided by 15 and cut towards zero. For 900 that
        // is -100 / 15 = -6: sixteen steps reach 904, and the seventeenth stops at 900 instead of
        // passing it.
        Assert.Equal(step, coins.currentAdd);
        var shown = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            m.Engine.RunFrame(MatchFixture.Frame);
            shown.Add(coins.currentCoinShow);
        }
        Assert.Equal(balance, shown[frames - 1]);
        if (frames > 1) Assert.Equal(1000 + step, shown[0]);
        Assert.Equal(balance.ToString(), coins.lbCoin.Text);
    }

    [Fact]
    public void TheLivesFollowEveryChangeButStayHiddenWhileNothingUsesThem()
    {
        using var m = new MatchFixture();
        var coins = m.Engine.FindObjectOfType<ShopCoinUI>(includeInactive: true)!;
        Assert.Equal("5", coins.lbLife!.Text);                  // a new player's five lives
        Assert.False(coins.lbLife.IsVisible);
        Assert.True(coins.lbCoin!.IsVisible);
        // No frame runs before the check, so the label must change with the assignment itself.
        PersistenData.Life = 3;
        Assert.Equal("3", coins.lbLife.Text);
    }
}
