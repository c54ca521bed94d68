using Ragline.Platform.Widgets;

namespace Ragline.Platform;

/// <summary>Fades the widget on its object from <see cref="From"/> to <see cref="To"/> alpha.</summary>
public sealed class AlphaTween : Tween
{
    private Widget? widget;

    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;

    protected override void Apply(float f)
    {
        widget ??= Owner.GetComponent<Widget>();
        if (widget != null) widget.Alpha = From + (To - From) * f;
    }
}
