using System.Globalization;
using Ragline.Data;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>The coin counter in the top-right corner.</summary>
public sealed class ShopCoinUI : GameUI
{
    public Label? lbCoin;

    protected internal override void Awake() => PersistenData.OnCoinChange += ShowCoin;

    protected internal override void OnDestroy() => PersistenData.OnCoinChange -= ShowCoin;

    public void ShowCoinTopRight(bool show)
    {
        if (show)
        {
            Show();
            ShowCoin(PersistenData.Coin);
        }
        else
        {
            Hide();
        }
    }

    private void ShowCoin(int coin)
    {
        if (lbCoin != null && !lbCoin.Destroyed) lbCoin.Text = coin.ToString(CultureInfo.InvariantCulture);
    }
}
