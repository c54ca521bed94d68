using Ragline.Data;
using Ragline.Platform.Widgets;
using Ragline.Tests.Game;

namespace Ragline.Tests.UI;

public class ScreenLayoutTests
{
    /// <summary>
    /// Every button of the menu, its screens and the match with a picture beside its caption: the caption's
    /// box starts right of the picture, so a long translation shrinks instead of running under it, and every
    /// caption is allowed to shrink.
    /// </summary>
    [Fact]
    public void ButtonCaptionsKeepClearOfTheirIconsAndShrinkToFit()
    {
        using var m = new MatchFixture();
        int withIcon = 0;
        foreach (var button in m.Engine.FindObjectsOfType<Button>(includeInactive: true))
        {
            var caption = button.Owner.FindChild("Caption")?.GetComponent<Label>();
            if (caption == null) continue;
            Assert.True(caption.ShrinkToFit, $"the caption of {button.Owner.Name} cannot shrink");
            Assert.True(caption.Width <= button.Width, $"the caption of {button.Owner.Name} is wider than the button");
            var icon = button.Owner.FindChild("Icon")?.GetComponent<UISprite>();
            if (icon == null) continue;
            withIcon++;
            float iconRight = icon.Owner.LocalPosition.X + icon.Width * 0.5f;
            float captionLeft = caption.Owner.LocalPosition.X - caption.Width * 0.5f;
            Assert.True(captionLeft >= iconRight, $"the caption of {button.Owner.Name} starts under its icon ({captionLeft} < {iconRight})");
        }
        Assert.True(withIcon >= 5, $"only {withIcon} buttons with an icon were found");
    }

    [Fact]
    public void TheFightersNamesOnTheHudFollowTheLanguage()
    {
        using var m = new MatchFixture();
        m.StartFighting();
        Texts.SetLanguage(1);
        Assert.Equal(new[] { "Tú", "Enemigo 2", "Enemigo 3", "Enemigo 4" }, m.Game.ingameUI!.lbName.Select(l => l.Text));
    }
}
