namespace Ragline.UI;

/// <summary>
/// What a screen follows of its match: the handlers it hears the match's stages, pauses, leaving of the menu
/// and figures with. Following another match, or stopping as the screen goes, takes them off the last one,
/// so a screen hears one match at a time.
/// </summary>
internal sealed class MatchFollowing
{
    private Action<MatchStage>? stage;
    private Action<bool>? pause;
    private Action? menuLeft;
    private Action<MatchFigure>? figure;
    private Action? requested;
    private Action? versus;

    /// <summary>The match followed; none before the first <see cref="Follow"/> and after <see cref="Stop"/>.</summary>
    public IScreenMatch? Match { get; private set; }

    public void Follow(IScreenMatch match, Action<MatchStage>? stage = null, Action<bool>? pause = null, Action? menuLeft = null,
        Action<MatchFigure>? figure = null, Action? requested = null, Action? versus = null)
    {
        Stop();
        Match = match;
        (this.stage, this.pause, this.menuLeft, this.figure, this.requested, this.versus) = (stage, pause, menuLeft, figure, requested, versus);
        if (stage != null) match.StageChanged += stage;
        if (pause != null) match.PauseChanged += pause;
        if (menuLeft != null) match.MenuLeft += menuLeft;
        if (figure != null) match.Figures.Changed += figure;
        if (requested != null) match.MatchRequested += requested;
        if (versus != null) match.VersusEntered += versus;
    }

    public void Stop()
    {
        if (Match is not { } match) return;
        if (stage != null) match.StageChanged -= stage;
        if (pause != null) match.PauseChanged -= pause;
        if (menuLeft != null) match.MenuLeft -= menuLeft;
        if (figure != null) match.Figures.Changed -= figure;
        if (requested != null) match.MatchRequested -= requested;
        if (versus != null) match.VersusEntered -= versus;
        Match = null;
    }
}
