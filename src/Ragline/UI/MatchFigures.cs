namespace Ragline.UI;

/// <summary>Which of the match's figures has just changed (<see cref="MatchFigures.Changed"/>).</summary>
public enum MatchFigure
{
    /// <summary>The level played and the outfit worn: <see cref="MatchFigures.Level"/>, <see cref="MatchFigures.OutfitName"/>.</summary>
    PlayingInfo,

    /// <summary>The level's progress bar: <see cref="MatchFigures.Progress"/> of <see cref="MatchFigures.ProgressTotal"/>.</summary>
    Progress,

    /// <summary>The player's health: <see cref="MatchFigures.Health"/> of <see cref="MatchFigures.MaxHealth"/>.</summary>
    Health,

    /// <summary>The power-up stock changed; the screens read the stock itself.</summary>
    PowerUps,

    /// <summary>
    /// The large centre message: <see cref="MatchFigures.Message"/> for <see cref="MatchFigures.MessageSeconds"/>,
    /// a word of the countdown when <see cref="MatchFigures.Countdown"/> (its last, "Fight!", when <see cref="MatchFigures.CountdownGo"/>).
    /// </summary>
    Message,

    /// <summary>The backpack was filled for a new match: <see cref="MatchFigures.Backpack"/>.</summary>
    Backpack,

    /// <summary>A later wave begins its countdown: the backpack shows what is left of it again.</summary>
    BackpackForWave,
}

/// <summary>
/// What the match shows in play beside its stage: the level and outfit, the level's progress, the player's
/// health, the power-up stock, the large centre message and the backpack's weapons. The match sets each at the
/// moment the player is to see it and <see cref="Changed"/> names the figure; the screens read it here, so the
/// match calls none of them.
/// </summary>
public sealed class MatchFigures
{
    private int[] backpack = Array.Empty<int>();

    /// <summary>Raised after a figure was set, with the figure; each handler reads the figure's values here.</summary>
    public event Action<MatchFigure>? Changed;

    /// <summary>The level index played.</summary>
    public int Level { get; private set; }

    public string OutfitName { get; private set; } = "";

    public float Progress { get; private set; }

    public float ProgressTotal { get; private set; }

    public float Health { get; private set; }

    public float MaxHealth { get; private set; }

    public string Message { get; private set; } = "";

    /// <summary>How long the message takes to fade.</summary>
    public float MessageSeconds { get; private set; }

    public bool Countdown { get; private set; }

    public bool CountdownGo { get; private set; }

    /// <summary>The ids of the weapons the backpack offers this match, in catalogue order.</summary>
    public IReadOnlyList<int> Backpack => backpack;

    public void SetPlayingInfo(int level, string outfitName)
    {
        Level = level;
        OutfitName = outfitName;
        Changed?.Invoke(MatchFigure.PlayingInfo);
    }

    public void SetProgress(float current, float total)
    {
        Progress = current;
        ProgressTotal = total;
        Changed?.Invoke(MatchFigure.Progress);
    }

    /// <summary>The player's health; its signature fits the stickman's own health event, which the match hands here.</summary>
    public void SetHealth(float current, float max)
    {
        Health = current;
        MaxHealth = max;
        Changed?.Invoke(MatchFigure.Health);
    }

    public void PowerUpsChanged() => Changed?.Invoke(MatchFigure.PowerUps);

    /// <summary>An ordinary message; an empty text clears it.</summary>
    public void ShowMessage(string text, float seconds) => SetMessage(text, seconds, false, false);

    /// <summary>A word of the countdown; <paramref name="go"/> for its last.</summary>
    public void ShowCountdown(string text, float seconds, bool go) => SetMessage(text, seconds, true, go);

    private void SetMessage(string text, float seconds, bool countdown, bool go)
    {
        Message = text;
        MessageSeconds = seconds;
        Countdown = countdown;
        CountdownGo = go;
        Changed?.Invoke(MatchFigure.Message);
    }

    public void FillBackpack(IEnumerable<int> weaponIds)
    {
        backpack = weaponIds.ToArray();
        Changed?.Invoke(MatchFigure.Backpack);
    }

    public void BackpackForWave() => Changed?.Invoke(MatchFigure.BackpackForWave);
}
