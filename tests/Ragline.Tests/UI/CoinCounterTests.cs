using Ragline.Data;
using Ragline.Tests.Game;

namespace Ragline.Tests.UI;

public sealed class CoinCounterTests
{
    [Theory]
    // from, to, shown after one frame
    [InlineData(0, 333, 22)]
    [InlineData(1000, 0, 934)]
    [InlineData(5, 12, 12)]
    public void ABalanceChangeIsCountedOverAboutFifteenFrames(int from, int to, int afterOne)
    {
        using var m = new MatchFixture();
        var counter = m.Game.shopcoin!;
        PersistenData.Coin = from;
        m.Engine.RunFrames(20);
        Assert.Equal(from.ToString(), counter.lbCoin!.Text);

        PersistenData.Coin = to;
        m.Engine.RunFrame(MatchFixture.Frame);
        Assert.Equal(afterOne.ToString(), counter.lbCoin.Text);
        m.Engine.RunFrames(16);
        Assert.Equal(to.ToString(), counter.lbCoin.Text);
    }
}
