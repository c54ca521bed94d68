namespace Ragline.Platform.Widgets;

public enum FillDirection { Horizontal, Vertical, Radial }

/// <summary>A named sprite of the widget kit, sized in layout units, with a fill amount for bars.</summary>
public sealed class UISprite : Widget
{
    private float fillAmount = 1f;

    public string SpriteName { get; set; } = "";

    /// <summary>Fraction of the sprite drawn, 0 to 1, from the left (or bottom) edge.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public FillDirection FillDirection { get; set; } = FillDirection.Horizontal;

    /// <summary>When set, the fill grows from the right (or top) edge instead.</summary>
    public bool InvertFill { get; set; }
}
