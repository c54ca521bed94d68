using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.Services;
using Ragline.UI;

namespace Ragline.Content;

/// <summary>
/// The ad manager and the full-screen overlay of the house network's ads, on one object of the persistent
/// scene, so the tutorial, the menu, the shop and the matches reach the same manager and its interval clock
/// runs from launch. The overlay draws above every screen and takes every touch while it is up.
/// </summary>
public static class AdScreens
{
    public const string ObjectName = "Ads";
    public const string CloseName = "AdClose";

    /// <summary>Above every screen of the game.</summary>
    public const int OverlayDepth = 500;

    public static readonly Vector4 Backdrop = Colors.FromBytes(8, 10, 18, 245);
    public static readonly Vector4 CardColor = Colors.FromBytes(36, 40, 62, 255);
    public static readonly Vector4 BarBack = Colors.FromBytes(60, 60, 70, 255);

    public static AdManager Build(Engine engine)
    {
        var root = new SceneObject(ObjectName);
        var manager = root.AddComponent<AdManager>();
        var overlay = root.AddComponent<AdOverlayUI>();
        overlay.adManager = manager;

        var panelObj = new SceneObject("AdPanel", root);
        var panel = panelObj.AddComponent<Panel>();
        panel.Width = 1400f;
        panel.Height = 800f;
        panel.Color = Backdrop;
        panel.DrawBackground = true;
        panel.BlocksTouches = true;
        panel.Depth = OverlayDepth;
        overlay.panel = panelObj;

        var card = new SceneObject("Card", panelObj);
        var cardPanel = card.AddComponent<Panel>();
        cardPanel.Width = 760f;
        cardPanel.Height = 520f;
        cardPanel.Color = CardColor;
        cardPanel.DrawBackground = true;
        cardPanel.Depth = OverlayDepth + 1;

        overlay.lbKind = Text(card, "Kind", -330f, 225f, 30f, GameScreens.Accent, TextAlignment.Left);
        overlay.lbCaption = Text(card, "Caption", 0f, 170f, 34f, Colors.White, TextAlignment.Center);
        var picture = new SceneObject("Picture", card) { LocalPosition = new Vector3(0f, 40f, 0f) };
        var sprite = picture.AddComponent<UISprite>();
        sprite.Width = 300f;
        sprite.Height = 170f;
        sprite.Depth = OverlayDepth + 2;
        overlay.sprPicture = sprite;
        overlay.lbTitle = Text(card, "Title", 0f, -80f, 52f, GameScreens.Accent, TextAlignment.Center);
        overlay.lbTitle.OutlineColor = Colors.Black;

        var video = new SceneObject("Video", card);
        overlay.videoPart = video;
        var back = Sprite(video, "BarBack", -300f, -160f, 600f, 22f, BarBack, OverlayDepth + 2);
        back.Pivot = new Vector2(0f, 0.5f);
        var bar = Sprite(video, "Bar", -300f, -160f, 600f, 22f, GameScreens.Accent, OverlayDepth + 3);
        bar.Pivot = new Vector2(0f, 0.5f);
        overlay.sprProgress = bar;
        overlay.lbSecondsLeft = Text(video, "SecondsLeft", 330f, -160f, 30f, Colors.White, TextAlignment.Left);
        overlay.lbHint = Text(video, "Hint", 0f, -205f, 26f, new Vector4(1f, 1f, 1f, 0.75f), TextAlignment.Center);

        var close = ScreenStyle.IconButton(card, CloseName, 330f, 215f, 64f, "close", overlay.Close, OverlayDepth + 4);
        // the keyboard's screen while an ad is up: Escape, or Enter on the close button, closes it
        ScreenStyle.Scope(panelObj, overlay.Close, priority: 100).DefaultButton = close;

        panelObj.SetActive(false);
        engine.PersistentScene.Add(root);
        return manager;
    }

    private static Label Text(SceneObject parent, string name, float x, float y, float size, Vector4 color, TextAlignment alignment)
    {
        var label = GameScreens.Text(parent, name, x, y, "", size, color);
        label.Width = 700f;
        label.Alignment = alignment;
        if (alignment == TextAlignment.Left) label.Pivot = new Vector2(0f, 0.5f);
        label.Depth = OverlayDepth + 3;
        return label;
    }

    private static UISprite Sprite(SceneObject parent, string name, float x, float y, float w, float h, Vector4 color, int depth) =>
        GameScreens.Sprite(parent, name, x, y, w, h, color, depth);
}
