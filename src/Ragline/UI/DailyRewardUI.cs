using System.Globalization;
using System.Numerics;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.Services;

namespace Ragline.UI;

/// <summary>
/// The daily reward: once per calendar day, when the gameplay scene starts, a row of day cards offers the
/// next amount of a cycle; collecting pays it (or twice it, by a video) and closes the panel. Sound rules
/// beyond the plain flow: a stored index of any size lands on a card (negative on the first, past the last
/// wrapped into the cycle); cards beyond the amounts pay the last amount; the first tap on a collect
/// button locks the panel, so a collect while the video plays pays nothing extra (a video that ends
/// without its reward unlocks it again).
/// </summary>
public sealed class DailyRewardUI : GameUI
{
    public static readonly Vector4 PastDay = Colors.FromBytes(165, 159, 115, 255);
    public static readonly Vector4 PastAmount = Colors.FromBytes(115, 110, 80, 255);
    public static readonly Vector4 TodayColor = Colors.FromBytes(255, 234, 0, 255);

    public int[] rewards = Array.Empty<int>();
    [Wiring] public DailyRewardPrefab[] rewardItems { get; internal set; } = Array.Empty<DailyRewardPrefab>();
    public int rewardDay;
    [Wiring] public PositionTween[] DayTweener { get; internal set; } = Array.Empty<PositionTween>();
    [Wiring] public PositionTween[] ClaimButtonTweener { get; internal set; } = Array.Empty<PositionTween>();

    /// <summary>The match's screen: a match started without collecting puts the offer away for this run.</summary>
    [Wiring] public GameUI hud { get; internal set; } = null!;

    /// <summary>True from the first collect tap until the panel closes (or the video fails).</summary>
    public bool Locked { get; private set; }

    private bool warnedShort;

    protected internal override void Awake() => Texts.OnLanguageChanged += Refill;

    protected internal override void OnDestroy() => Texts.OnLanguageChanged -= Refill;

    protected internal override void Start() => CheckToShowDailyReward();

    public void CheckToShowDailyReward()
    {
        if (GameClock.Today > PersistenData.DailyRewardDay) Show(PersistenData.DailyRewardProgress + 1);
    }

    public void Show(int day)
    {
        int n = rewardItems.Length;
        if (n == 0) return;
        rewardDay = day < 0 ? 0 : day % n;
        Locked = false;
        Fill();
        Show();
        StartSequence(TweenShow());
    }

    /// <summary>The amount of card <paramref name="index"/>; the last amount for a card past the list.</summary>
    public int RewardOf(int index)
    {
        if (rewards.Length == 0) return 0;
        if (index < rewards.Length) return rewards[index];
        if (!warnedShort)
        {
            warnedShort = true;
            Log.Warning($"The daily reward has {rewardItems.Length} cards but {rewards.Length} amounts; later cards pay the last amount.");
        }
        return rewards[^1];
    }

    public void Collect()
    {
        if (Locked || !IsOpen) return;
        Locked = true;
        Pay(1);
    }

    public void CollectX2()
    {
        if (Locked || !IsOpen) return;
        var ads = Owner.Engine?.FindObjectOfType<AdManager>(includeInactive: true);
        if (ads == null) return;
        Locked = true;
        var done = new ActionList();
        done.Add(() => Pay(2));
        var failed = new ActionList();
        failed.Add(() => Locked = false);
        ads.ShowRewarded(done, failed);
    }

    private bool IsOpen => Panel.ActiveSelf;

    private void Pay(int factor)
    {
        if (!IsOpen) return;
        PersistenData.AddCoins(factor * RewardOf(rewardDay));
        PersistenData.SaveRewardProgress(rewardDay);
        Hide();
    }

    private void Fill()
    {
        for (int i = 0; i < rewardItems.Length; i++)
            rewardItems[i].SetItem(RewardOf(i), i + 1, rewardDay + 1);
    }

    private void Refill()
    {
        if (IsOpen) Fill();
    }

    private IEnumerator<Wait> TweenShow()
    {
        Prepare(DayTweener, 600f, 0.5f);
        Prepare(ClaimButtonTweener, 200f, 0.4f);
        foreach (var t in DayTweener)
        {
            yield return Wait.ForRealSeconds(0.1f);
            t.PlayForward();
        }
        yield return Wait.ForRealSeconds(0.25f);
        foreach (var t in ClaimButtonTweener)
        {
            yield return Wait.ForRealSeconds(0.1f);
            t.PlayForward();
        }
    }

    private readonly Dictionary<PositionTween, Vector3> rests = new();

    private void Prepare(PositionTween[] tweens, float drop, float duration)
    {
        foreach (var t in tweens)
        {
            // the card's resting place is where the layout put it, also when the panel opens mid-entrance
            if (!rests.TryGetValue(t, out var rest)) rests[t] = rest = t.Owner.LocalPosition;
            t.From = rest - new Vector3(0f, drop, 0f);
            t.To = rest;
            t.Duration = duration;
            t.IgnoreTimeScale = true;
            t.ResetToBeginning();
        }
    }

    protected internal override void Update()
    {
        // a match begun without collecting (autoplay, a scripted start) takes the offer away until the next start
        if (IsOpen && hud.Panel.ActiveSelf) Hide();
    }
}

/// <summary>One day card: "Day" and its number (or "Today"), and its amount (or "Rewarded").</summary>
public sealed class DailyRewardPrefab : Component
{
    /// <summary>The tint of a card already collected: darker than the others, so its muted captions still read.</summary>
    public static readonly Vector4 PastCard = Colors.FromBytes(36, 40, 54);

    [Wiring] public Label lbDay { get; internal set; } = null!;
    [Wiring] public Label lbAmount { get; internal set; } = null!;
    [Wiring] public UISprite spriteBG { get; internal set; } = null!;

    // the tint the scene gave the card, for the days not collected yet
    private Vector4? restTint;

    public void SetItem(int amount, int day, int today)
    {
        string dayText = Texts.Get("Day ") + day.ToString(CultureInfo.InvariantCulture);
        string amountText = "+" + amount.ToString(CultureInfo.InvariantCulture);
        restTint ??= spriteBG.Color;
        spriteBG.Color = day < today ? PastCard : restTint.Value;
        if (day < today)
            Set(dayText, Texts.Get("Rewarded"), DailyRewardUI.PastDay, DailyRewardUI.PastAmount, "khung-1");
        else if (day == today)
            Set(Texts.Get("Today"), amountText, DailyRewardUI.TodayColor, DailyRewardUI.TodayColor, "khung_nho_chon");
        else
            Set(dayText, amountText, Colors.White, Colors.White, "khung-1");
    }

    private void Set(string day, string amount, Vector4 dayColor, Vector4 amountColor, string background)
    {
        lbDay.Text = day;
        lbDay.Color = dayColor;
        lbAmount.Text = amount;
        lbAmount.Color = amountColor;
        spriteBG.SpriteName = background;
    }
}
