using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.UI;

namespace Ragline.Content;

/// <summary>The role of a button, which sets its colour.</summary>
public enum ButtonKind
{
    /// <summary>The one action a screen is for (play, buy, collect).</summary>
    Primary,
    /// <summary>Other actions and tabs.</summary>
    Secondary,
    /// <summary>Equip, confirm, a switch that is on.</summary>
    Positive,
    /// <summary>Video offers.</summary>
    Video,
    /// <summary>Quiet actions on a panel (close, back).</summary>
    Plain,
}

/// <summary>
/// The look of every screen, in one place: colours, type sizes and the builders of panels, buttons,
/// labels, icons, bars and switches. A screen built from these reads as one game: dark slate panels with a
/// light rim, round-cornered buttons coloured by role with a lighter face when hovered or focused and a
/// darker one when held, white type with a dark outline, and yellow for what is chosen or earned.
/// Fixed captions are passed as English wording and shown through the string table, re-labelled when
/// the language changes.
/// </summary>
public static class ScreenStyle
{
    // ------------------------------------------------------------ palette

    public static readonly Vector4 PanelColor = Colors.FromBytes(30, 36, 58, 240);
    public static readonly Vector4 InsetColor = Colors.FromBytes(18, 22, 38, 220);
    public static readonly Vector4 Primary = Colors.FromBytes(255, 160, 30);
    public static readonly Vector4 Secondary = Colors.FromBytes(70, 110, 205);
    public static readonly Vector4 Positive = Colors.FromBytes(60, 185, 90);
    public static readonly Vector4 Video = Colors.FromBytes(190, 80, 210);
    public static readonly Vector4 Plain = Colors.FromBytes(80, 88, 112);
    public static readonly Vector4 Accent = Colors.FromBytes(255, 234, 0);
    public static readonly Vector4 TextColor = Colors.White;
    public static readonly Vector4 TextDim = Colors.FromBytes(180, 188, 210);
    public static readonly Vector4 Outline = Colors.FromBytes(10, 12, 24, 230);
    public static readonly Vector4 BarBack = Colors.FromBytes(12, 14, 26, 220);
    public static readonly Vector4 RowColor = Colors.FromBytes(90, 104, 150);

    // ------------------------------------------------------------ type sizes

    public const float TitleSize = 56f;
    public const float HeadingSize = 36f;
    public const float BodySize = 26f;
    public const float SmallSize = 20f;

    public static Vector4 ColorOf(ButtonKind kind) => kind switch
    {
        ButtonKind.Primary => Primary,
        ButtonKind.Secondary => Secondary,
        ButtonKind.Positive => Positive,
        ButtonKind.Video => Video,
        _ => Plain,
    };

    // ------------------------------------------------------------ builders

    /// <summary>
    /// A screen's window: a rounded slate plate that takes the touches on it, with a title along its top
    /// when one is given. Returns the window's object; children are placed relative to its centre.
    /// </summary>
    public static SceneObject Window(SceneObject parent, string name, float x, float y, float w, float h, int depth, string? title = null)
    {
        var obj = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0f) };
        var panel = obj.AddComponent<Panel>();
        panel.Width = w;
        panel.Height = h;
        panel.BlocksTouches = true;
        panel.Depth = depth;
        var plate = Sprite(obj, "Plate", 0f, 0f, w, h, "panel", PanelColor, depth);
        plate.Depth = depth;
        if (title != null)
        {
            var t = Text(obj, "Title", 0f, h * 0.5f - 44f, title, HeadingSize + 6f, Accent, depth + 2);
            t.Width = w - 160f;
        }
        return obj;
    }

    /// <summary>A darker area inside a window, for lists and detail boxes.</summary>
    public static UISprite Inset(SceneObject parent, string name, float x, float y, float w, float h, int depth) =>
        Sprite(parent, name, x, y, w, h, "panel", InsetColor, depth);

    /// <summary>A full-view shade behind a dialog, which also keeps touches from the screen below.</summary>
    public static Panel Shade(SceneObject parent, int depth, float alpha = 0.55f)
    {
        var obj = new SceneObject("Shade", parent);
        var panel = obj.AddComponent<Panel>();
        panel.Width = ScreenInfo.ReferenceWidth;
        panel.Height = ScreenInfo.ReferenceHeight;
        panel.Color = new Vector4(0f, 0f, 0f, alpha);
        panel.DrawBackground = true;
        panel.BlocksTouches = true;
        panel.Depth = depth;
        return panel;
    }

    /// <summary>
    /// A text. With <paramref name="translate"/> the text is English wording shown through the string table
    /// and re-labelled on a language change; otherwise (numbers, names) it is shown as given.
    /// </summary>
    public static Label Text(SceneObject parent, string name, float x, float y, string text, float size, Vector4 color, int depth = 10,
        bool translate = true)
    {
        var obj = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0f) };
        var label = obj.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Width = 1000f;
        label.Height = size * 1.25f;
        label.Depth = depth;
        label.OutlineColor = Outline;
        label.Text = text;
        if (translate && text.Length > 0) obj.AddComponent<LocalizedText>().SetKey(text);
        return label;
    }

    /// <summary>A left-aligned text starting at x.</summary>
    public static Label TextLeft(SceneObject parent, string name, float x, float y, string text, float size, Vector4 color, int depth = 10,
        bool translate = true)
    {
        var label = Text(parent, name, x, y, text, size, color, depth, translate);
        label.Alignment = TextAlignment.Left;
        label.Pivot = new Vector2(0f, 0.5f);
        return label;
    }

    public static UISprite Sprite(SceneObject parent, string name, float x, float y, float w, float h, string sprite, Vector4 color, int depth)
    {
        var obj = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0f) };
        var s = obj.AddComponent<UISprite>();
        s.SpriteName = sprite;
        s.Width = w;
        s.Height = h;
        s.Color = color;
        s.Depth = depth;
        return s;
    }

    /// <summary>A square picture (icons, item pictures) in its own colours.</summary>
    public static UISprite Icon(SceneObject parent, string name, float x, float y, float size, string sprite, int depth) =>
        Sprite(parent, name, x, y, size, size, sprite, Colors.White, depth);

    /// <summary>
    /// A button: a rounded face in its role's colour, drawn lighter when hovered or focused and darker when
    /// held, with a caption (English wording, translated) and optionally an icon left of it.
    /// </summary>
    public static Button Button(SceneObject parent, string name, float x, float y, float w, float h, string caption, Action? onClick,
        ButtonKind kind = ButtonKind.Secondary, int depth = 10, string? icon = null, bool translate = true)
    {
        var obj = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0f) };
        var button = obj.AddComponent<Button>();
        button.Width = w;
        button.Height = h;
        button.Color = ColorOf(kind);
        button.Depth = depth;
        if (onClick != null) button.OnClick.Add(onClick);
        var face = obj.AddComponent<UISprite>();
        face.SpriteName = "bt";
        face.Width = w;
        face.Height = h;
        face.Color = ColorOf(kind);
        face.Depth = depth;
        float size = MathF.Min(h * 0.42f, 40f);
        float textX = 0f, textW = w - 16f;
        if (icon != null)
        {
            float iconSize = h * 0.62f;
            Icon(obj, "Icon", -w * 0.5f + iconSize * 0.5f + 14f, 2f, iconSize, icon, depth + 1);
            // the caption keeps to the room right of the icon
            textX = iconSize * 0.5f + 4f;
            textW = w - iconSize - 28f;
        }
        var label = Text(obj, "Caption", textX, 2f, caption, size, TextColor, depth + 2, translate);
        label.Width = textW;
        // a longer translation is drawn smaller rather than past the button's edge
        label.ShrinkToFit = true;
        return button;
    }

    /// <summary>The caption label of a button built by <see cref="Button"/>.</summary>
    public static Label CaptionOf(Button button) =>
        button.Owner.FindChild("Caption")?.GetComponent<Label>() ?? throw new InvalidOperationException($"'{button.Owner.Name}' has no caption.");

    /// <summary>A round button showing only a picture (close, the menu's side buttons).</summary>
    public static Button IconButton(SceneObject parent, string name, float x, float y, float size, string sprite, Action? onClick,
        int depth = 10, Vector4? color = null)
    {
        var obj = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0f) };
        var button = obj.AddComponent<Button>();
        button.Width = size;
        button.Height = size;
        button.Depth = depth;
        if (onClick != null) button.OnClick.Add(onClick);
        var face = obj.AddComponent<UISprite>();
        face.SpriteName = sprite;
        face.Width = size;
        face.Height = size;
        face.Color = color ?? Colors.White;
        face.Depth = depth;
        return button;
    }

    /// <summary>The close button at a window's top-right corner.</summary>
    public static Button CloseButton(SceneObject window, float w, float h, Action onClick, int depth) =>
        IconButton(window, "Close", w * 0.5f - 42f, h * 0.5f - 42f, 60f, "close", onClick, depth);

    /// <summary>A bar: a dark track and a fill in <paramref name="color"/> growing from the left. Returns the fill.</summary>
    public static UISprite Bar(SceneObject parent, string name, float x, float y, float w, float h, Vector4 color, int depth)
    {
        var back = Sprite(parent, name + "Back", x, y, w, h, "bar", BarBack, depth);
        back.Pivot = new Vector2(0f, 0.5f);
        var fill = Sprite(parent, name, x, y, w, h, "bar", color, depth + 1);
        fill.Pivot = new Vector2(0f, 0.5f);
        return fill;
    }

    /// <summary>An on/off switch: a track that is the button, and a knob moved by its screen. Returns the knob.</summary>
    public static SceneObject Switch(SceneObject parent, string name, float x, float y, Action onClick, int depth, out Button button)
    {
        var obj = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0f) };
        button = obj.AddComponent<Button>();
        button.Width = 150f;
        button.Height = 64f;
        button.Depth = depth;
        button.OnClick.Add(onClick);
        var track = obj.AddComponent<UISprite>();
        track.SpriteName = "track";
        track.Width = 150f;
        track.Height = 64f;
        track.Color = Plain;
        track.Depth = depth;
        var knob = new SceneObject("Knob", obj);
        var k = knob.AddComponent<UISprite>();
        k.SpriteName = "circle";
        k.Width = 52f;
        k.Height = 52f;
        k.Color = Colors.White;
        k.Depth = depth + 1;
        return knob;
    }

    /// <summary>Makes an object the keyboard's screen: Escape (or B) runs <paramref name="back"/>.</summary>
    public static FocusScope Scope(SceneObject screen, Action? back, int priority = 0)
    {
        var scope = screen.AddComponent<FocusScope>();
        scope.Priority = priority;
        if (back != null) scope.OnBack.Add(back);
        return scope;
    }
}
