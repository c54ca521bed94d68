using System.Globalization;
using System.Numerics;
using Ragline.Character;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// Floating damage numbers: each hit that costs health shows the amount at the hit head's place on screen, white
/// for an ordinary hit, larger and yellow for a headshot; the number drifts up and sideways, fades, and is gone
/// after 1.25 × <see cref="duration"/>. Numbers are placed in the 1280 × 720 reference layout (origin at the
/// centre), and kept inside it, so a number at the screen's edge (a fall's "1000") is read whole.
/// </summary>
public sealed class ShowDamage : Component, IDamageDisplay
{
    public const float CriticalFontSize = 50f;
    public const float NormalFontSize = 30f;

    /// <summary>The engine's standard yellow, for headshots.</summary>
    public static readonly Vector4 CriticalColor = new(1f, 0.92f, 0.016f, 1f);
    public static readonly Vector4 NormalColor = new(1f, 1f, 1f, 1f);

    /// <summary>Template of one number: a label whose text is the prefix, with a position and a fade tween.</summary>
    public Template<Label>? sampleLabel;

    /// <summary>Largest sideways drift either way (x) and the upward drift (y), in reference units.</summary>
    public Vector2 moveAmount = new(40f, 70f);

    /// <summary>Not used by any operation; kept as scene data.</summary>
    public float rotateMin, rotateMax;

    /// <summary>Life of a number: it fades over this, drifts over 0.75 of it, and goes after 1.25 of it.</summary>
    public float duration = 0.8f;

    /// <summary>The camera that renders the arena; the engine's when none is set.</summary>
    public ArenaCamera? gameMainCamera;

    /// <summary>The last amount passed in and the number of numbers shown, for diagnostics.</summary>
    public float lastAmount;
    public int shownCount;

    /// <summary>A hit that cost <paramref name="damage"/> health, at a head's world position.</summary>
    public void OnTakeDamage(float damage, bool isHeadshot, Vector3 worldPosition)
    {
        lastAmount = damage;
        var engine = Owner.Engine;
        if (engine == null) return;
        var camera = gameMainCamera ?? engine.Camera;
        var screen = engine.Screen;
        // the camera gives window pixels from the top; the reference layout counts from the bottom
        var px = camera.WorldToScreen(worldPosition, screen);
        var p = ToReference(new Vector2(px.X, screen.Height - px.Y), screen.Width, screen.Height);
        Show((int)MathF.Round(damage, MidpointRounding.ToEven), isHeadshot, p);
    }

    /// <summary>
    /// A screen point (pixels from the bottom left) in reference units about the screen's centre, the centre taken
    /// in whole pixels (a 1081-high screen's at 540).
    /// </summary>
    public static Vector2 ToReference(Vector2 screenPoint, int width, int height)
    {
        if (width <= 0 || height <= 0) return Vector2.Zero;
        float x = screenPoint.X - width / 2;
        float y = screenPoint.Y - height / 2;
        return new Vector2(x * ScreenInfo.ReferenceWidth / width, y * ScreenInfo.ReferenceHeight / height);
    }

    /// <summary>Shows one number at a reference position.</summary>
    public void Show(int damage, bool isCritical, Vector2 position)
    {
        var engine = Owner.Engine;
        if (engine == null) return;
        shownCount++;
        var template = sampleLabel ??= DefaultSample();
        var obj = template.Build();
        obj.SetParent(Owner, false);
        var label = obj.GetComponent<Label>()!;
        label.FontSize = isCritical ? CriticalFontSize : NormalFontSize;
        label.Text = label.Text + damage.ToString(CultureInfo.InvariantCulture);
        label.Color = isCritical ? CriticalColor : NormalColor;

        var start = KeepInView(position, label);
        obj.LocalPosition = new Vector3(start, 0f);
        var move = obj.GetComponent<PositionTween>();
        if (move != null)
        {
            float r = engine.Random.Range(-moveAmount.X, moveAmount.X);
            var end = KeepInView(start + new Vector2(r, moveAmount.Y), label);
            move.From = new Vector3(start, 0f);
            move.To = new Vector3(end, 0f);
            move.Duration = 0.75f * duration;
            move.ResetToBeginning();
            move.PlayForward();
        }
        var fade = obj.GetComponent<AlphaTween>();
        if (fade != null)
        {
            fade.Duration = duration;
            fade.ResetToBeginning();
            fade.PlayForward();
        }
        engine.Destroy(obj, 1.25f * duration);
    }

    /// <summary>The position moved just enough that the whole number, as wide as its text, lies inside the layout.</summary>
    public static Vector2 KeepInView(Vector2 position, Label label)
    {
        // a digit is a little over half as wide as the line is high
        float halfW = MathF.Max(1, label.Text.Length) * label.FontSize * 0.3f;
        float halfH = label.FontSize * 0.5f;
        float maxX = ScreenInfo.ReferenceWidth * 0.5f - halfW, maxY = ScreenInfo.ReferenceHeight * 0.5f - halfH;
        return new Vector2(Math.Clamp(position.X, -maxX, maxX), Math.Clamp(position.Y, -maxY, maxY));
    }

    /// <summary>The number of the scenes: a "-" before the amount, an outline to read it over any backdrop, fading out.</summary>
    public static Template<Label> DefaultSample() => new("DamageNumber", () =>
    {
        var obj = new SceneObject("DamageNumber");
        var label = obj.AddComponent<Label>();
        label.Text = "-";
        // over the arena and the control buttons, under every window (pre-game, result, backpack, offers)
        label.Depth = 15;
        label.OutlineColor = new Vector4(0f, 0f, 0f, 0.7f);
        obj.AddComponent<PositionTween>();
        var fade = obj.AddComponent<AlphaTween>();
        fade.From = 1f;
        fade.To = 0f;
        return obj;
    });
}
