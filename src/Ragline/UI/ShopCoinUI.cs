using System.Globalization;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// The coin counter in the top-right corner (and the life counter where a screen shows one). A change of the
/// balance is counted up or down over about fifteen frames rather than jumping, so a reward reads as one.
/// </summary>
public sealed class ShopCoinUI : GameUI
{
    /// <summary>Frames over which a change of the balance is counted.</summary>
    public const int CountFrames = 15;

    [Wiring] public Label lbCoin { get; internal set; } = null!;
    [Wiring] public Label lbLife { get; internal set; } = null!;

    /// <summary>The top-right display, shown and hidden with the match's stages.</summary>
    [Wiring] public SceneObject coinTopRight { get; internal set; } = null!;

    public int currentCoinShow;
    public int currentAdd;

    // texts of the shown number, rebuilt only when it changes
    private int shownNumber = int.MinValue;

    protected internal override void Awake()
    {
        PersistenData.OnCoinChange += OnChangeCoin;
        PersistenData.OnLifeChange += OnChangLife;
    }

    protected internal override void Start()
    {
        currentCoinShow = PersistenData.Coin;
        ShowCoin();
        OnChangLife(PersistenData.Life);
    }

    protected internal override void OnDestroy()
    {
        PersistenData.OnCoinChange -= OnChangeCoin;
        PersistenData.OnLifeChange -= OnChangLife;
        following.Stop();
    }

    private readonly MatchFollowing following = new();

    /// <summary>
    /// Follows <paramref name="match"/>'s stages: the balance shows over the menu and the result and hides from
    /// the pre-game on, while the match is played.
    /// </summary>
    public void Follow(IScreenMatch match) => following.Follow(match, stage: ShowStage, versus: () => ShowCoinTopRight(false));

    private void ShowStage(MatchStage stage)
    {
        if (stage != MatchStage.InPlay) ShowCoinTopRight(stage != MatchStage.PreGame);
    }

    /// <summary>Shown over the menu and after a match, hidden while a match is played.</summary>
    public void ShowCoinTopRight(bool show)
    {
        coinTopRight.SetActive(show);
    }

    public void OnChangeCoin(int coin) => currentAdd = (coin - currentCoinShow) / CountFrames;

    public void OnChangLife(int life)
    {
        lbLife.Text = life.ToString(CultureInfo.InvariantCulture);
    }

    protected internal override void Update()
    {
        int coin = PersistenData.Coin;
        if (currentCoinShow == coin) return;
        if (currentAdd > 0) currentCoinShow = Math.Max(0, Math.Min(currentCoinShow + currentAdd, coin));
        else if (currentAdd < 0) currentCoinShow = Math.Max(currentCoinShow + currentAdd, coin);
        else currentCoinShow = coin;
        ShowCoin();
    }

    public void ShowCoin()
    {
        if (shownNumber == currentCoinShow) return;
        shownNumber = currentCoinShow;
        lbCoin.Text = currentCoinShow.ToString(CultureInfo.InvariantCulture);
    }
}
