using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Widgets;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// Draws the widget kit over the arena: every visible widget by depth (ties in the order they were found,
/// which puts parents before their children), in the 1280 × 720 reference layout scaled to the view.
/// A panel draws its background when asked to; a sprite draws its picture with its colour times its alpha
/// down the hierarchy and its fill; a label draws its coloured runs; a button without a picture of its own
/// draws a rounded rectangle. Buttons that cannot be pressed look dimmed, held ones darker.
/// </summary>
internal sealed class WidgetRenderer : IDisposable
{
    private struct Item
    {
        public int Depth;
        public int Sequence;
        public Widget Widget;
    }

    private static readonly Comparison<Item> ByDepth = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence);

    private readonly Engine engine;
    private readonly SpriteTextures textures;
    private readonly LabelDrawer labels;
    private readonly ComponentRegistry<Widget> found;
    private readonly List<Item> items = new(512);

    public WidgetRenderer(Engine engine, SpriteTextures textures, FontSet fonts)
    {
        this.engine = engine;
        this.textures = textures;
        labels = new LabelDrawer(fonts);
        found = engine.Registry<Widget>();
    }

    public int DrawnLastFrame => items.Count;

    public void Draw()
    {
        labels.ForgetDestroyed();
        items.Clear();
        for (int i = 0; i < found.Count; i++)
        {
            var w = found[i];
            if (w.IsVisible) items.Add(new Item { Depth = w.Depth, Sequence = i, Widget = w });
        }
        items.Sort(ByDepth);
        float scale = engine.Screen.UiScale;
        (float X, float Y, float W, float H)? clip = null;
        for (int i = 0; i < items.Count; i++)
        {
            var w = items[i].Widget;
            if (w.ClipRect != clip)
            {
                clip = w.ClipRect;
                Scissor(clip);
            }
            switch (w)
            {
                case Panel p: DrawPanel(p); break;
                case UISprite s: DrawSprite(s, scale); break;
                case Label l:
                    // a label drawn into its picture let go of the scissor
                    if (labels.Draw(l, PixelRect(l), scale, InheritedAlpha(l))) Scissor(clip);
                    break;
                case Button b: DrawButton(b, scale); break;
            }
            if (w is Button fb ? fb.IsFocused : w is UISprite && w.Owner.GetComponent<Button>() is { IsFocused: true })
                DrawFocusRing(w, scale);
        }
        if (clip != null) Scissor(null);
    }

    // the frame draws the widgets inside the view's scissor; a clipped widget narrows it to the part of its
    // clip rectangle inside the view, and the view's own comes back after it
    private void Scissor((float X, float Y, float W, float H)? clip)
    {
        var v = engine.Screen.View;
        float left = v.X, top = v.Y, right = v.X + v.W, bottom = v.Y + v.H;
        if (clip is { } c)
        {
            var topLeft = engine.Screen.LayoutToPixel(new Vector2(c.X, c.Y + c.H));
            var bottomRight = engine.Screen.LayoutToPixel(new Vector2(c.X + c.W, c.Y));
            left = MathF.Max(left, topLeft.X);
            top = MathF.Max(top, topLeft.Y);
            right = MathF.Min(right, bottomRight.X);
            bottom = MathF.Min(bottom, bottomRight.Y);
        }
        int x = (int)MathF.Floor(left), y = (int)MathF.Floor(top);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(right) - x), Math.Max(0, (int)MathF.Ceiling(bottom) - y));
    }

    /// <summary>The widget's rectangle in window pixels (top-left, y down).</summary>
    private Rectangle PixelRect(Widget w)
    {
        var r = w.LayoutRect;
        var topLeft = engine.Screen.LayoutToPixel(new Vector2(r.X, r.Y + r.H));
        float s = engine.Screen.UiScale;
        return new Rectangle(topLeft.X, topLeft.Y, r.W * s, r.H * s);
    }

    /// <summary>The alpha of the widget's parents times its own, without its colour's alpha.</summary>
    private static float InheritedAlpha(Widget w)
    {
        float a = w.Alpha;
        for (var o = w.Owner.Parent; o != null; o = o.Parent)
        {
            var pw = o.GetComponent<Widget>();
            if (pw != null) a *= pw.Alpha;
        }
        return a;
    }

    private void DrawPanel(Panel p)
    {
        if (!p.DrawBackground) return;
        Raylib.DrawRectangleRec(PixelRect(p), ColorConvert.ToColor(p.Color, InheritedAlpha(p)));
    }

    private void DrawSprite(UISprite s, float scale)
    {
        var color = s.Color;
        var button = s.Owner.GetComponent<Button>();
        if (button != null) color = ButtonLook(button, color);
        var tint = ColorConvert.ToColor(color, InheritedAlpha(s));
        if (tint.A == 0) return;
        var rect = PixelRect(s);
        if (rect.Width < 0.5f || rect.Height < 0.5f) return;
        var sprite = textures.Get(s.SpriteName);
        if (sprite.Missing)
        {
            // an unknown picture still shows where the widget is, in its colour
            DrawCropped(s, rect, tint);
            return;
        }
        textures.DrawnAt(sprite.Texture, rect.Width, rect.Height);
        float border = sprite.Border * scale;
        if (s.FillAmount < 1f)
        {
            if (s.FillDirection == FillDirection.Radial) SpriteDrawer.DrawRadial(sprite.Texture, rect, s.InvertFill, s.FillAmount, tint);
            else SpriteDrawer.DrawFilled(sprite, border, rect, s.FillDirection == FillDirection.Vertical, s.InvertFill, s.FillAmount, tint);
            return;
        }
        float degrees = ScreenDegrees(s.Owner);
        var lossy = s.Owner.LossyScale;
        bool flipX = lossy.X < 0f, flipY = lossy.Y < 0f;
        if (sprite.Border > 0 && MathF.Abs(degrees) < 0.01f)
        {
            SpriteDrawer.DrawSliced(sprite.Texture, sprite.Border, border, rect, tint);
            return;
        }
        // turned about the widget's own position (its pivot), as the layout places it
        var origin = new Vector2((flipX ? 1f - s.Pivot.X : s.Pivot.X) * rect.Width, (flipY ? s.Pivot.Y : 1f - s.Pivot.Y) * rect.Height);
        var at = engine.Screen.LayoutToPixel(s.LayoutPosition);
        SpriteDrawer.Draw(sprite.Texture, new Rectangle(at.X, at.Y, rect.Width, rect.Height), origin, degrees, flipX, flipY, tint);
    }

    private void DrawCropped(UISprite s, Rectangle rect, Color tint)
    {
        var flat = new SpriteTexture(textures.White, 0, false);
        if (s.FillAmount >= 1f) Raylib.DrawRectangleRec(rect, tint);
        else if (s.FillDirection == FillDirection.Radial) SpriteDrawer.DrawRadial(flat.Texture, rect, s.InvertFill, s.FillAmount, tint);
        else SpriteDrawer.DrawFilled(flat, 0f, rect, s.FillDirection == FillDirection.Vertical, s.InvertFill, s.FillAmount, tint);
    }

    private void DrawButton(Button b, float scale)
    {
        // a button with a picture of its own is drawn by that picture
        if (b.Owner.GetComponent<UISprite>() != null) return;
        var rect = PixelRect(b);
        if (rect.Width < 0.5f || rect.Height < 0.5f) return;
        var tint = ColorConvert.ToColor(ButtonLook(b, b.Color), InheritedAlpha(b));
        var sprite = textures.Get("button");
        SpriteDrawer.DrawSliced(sprite.Texture, sprite.Border, sprite.Border * scale, rect, tint);
    }

    private static Vector4 ButtonLook(Button b, Vector4 color)
    {
        if (!b.Interactable) return new Vector4(color.X * 0.55f, color.Y * 0.55f, color.Z * 0.55f, color.W * 0.8f);
        if (b.IsPressed) return ColorConvert.Shade(color, 0.8f);
        // hovered or focused: a lighter face, pulled a fifth of the way toward white
        if (b.IsHovered || b.IsFocused) return Vector4.Lerp(color, new Vector4(1f, 1f, 1f, color.W), 0.2f);
        return color;
    }

    /// <summary>The keyboard's focus: a bright ring just outside the button.</summary>
    private void DrawFocusRing(Widget w, float scale)
    {
        var rect = PixelRect(w);
        float pad = 6f * scale;
        rect = new Rectangle(rect.X - pad, rect.Y - pad, rect.Width + 2f * pad, rect.Height + 2f * pad);
        var sprite = textures.Get("focus_ring");
        var tint = ColorConvert.ToColor(new Vector4(1f, 0.92f, 0.2f, 1f), InheritedAlpha(w));
        if (sprite.Missing) Raylib.DrawRectangleLinesEx(rect, 3f * scale, tint);
        else SpriteDrawer.DrawSliced(sprite.Texture, sprite.Border, sprite.Border * scale, rect, tint);
    }

    /// <summary>A widget's turn on screen, from its rotation about the layout's z axis (counter-clockwise positive).</summary>
    private static float ScreenDegrees(SceneObject obj)
    {
        var right = Vector3.Transform(Vector3.UnitX, obj.Rotation);
        return -MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
    }

    public void Dispose() => labels.Dispose();
}
