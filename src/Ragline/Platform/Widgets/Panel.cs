namespace Ragline.Platform.Widgets;

/// <summary>A group of widgets with an alpha of its own; optionally draws a flat background.</summary>
public sealed class Panel : Widget
{
    /// <summary>When true the panel fills its rectangle with its colour.</summary>
    public bool DrawBackground { get; set; }

    /// <summary>When true touches inside the panel do not reach widgets below it.</summary>
    public bool BlocksTouches { get; set; }
}
