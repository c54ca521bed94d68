namespace Ragline.UI;

/// <summary>The main menu; its play button starts a quick-play match.</summary>
public sealed class MenuUI : GameUI
{
    public Game.Game? game;

    public void PlayGame()
    {
        var g = game ?? Game.Game.instance;
        if (g != null && !g.Destroyed) g.LoadGameplay(Game.Game.GameplayMode.QUICK_PLAY, -1);
    }
}
