using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.Character;

/// <summary>The stickman's colour and the hit flash that fades from the hit colour back to it.</summary>
public sealed class CharacterRenderer : Component
{
    public const string SortingLayer = "Default";
    public const int SortingOrder = 1;

    public Vector4 baseColor;
    public LineRenderer[] lines { get; internal set; } = Array.Empty<LineRenderer>();
    public SpriteRenderer? headRend { get; internal set; }
    public float lerping;
    public Vector4 hitColor = Colors.White;
    public float hitTime = 0.5f;

    /// <summary>Colours every line and the head; with <paramref name="init"/> the colour becomes the base the flash returns to.</summary>
    public void SetColor(Vector4 c, bool init)
    {
        if (init) baseColor = c;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (!line.Exists()) continue;
            line.StartColor = c;
            line.EndColor = c;
            line.SortingLayer = SortingLayer;
            line.SortingOrder = SortingOrder;
        }
        if (headRend.Exists())
        {
            headRend.SortingLayer = SortingLayer;
            headRend.SortingOrder = SortingOrder;
            headRend.Color = c;
        }
    }

    /// <summary>Starts (or restarts) the flash at full hit colour.</summary>
    /// <summary>Flashes the hit colour; a <paramref name="strength"/> over 1 holds it at full for longer.</summary>
    public void FlashColorOnHit(float strength = 1f)
    {
        lerping = hitTime * Math.Clamp(strength, 0.5f, 2f);
        SetColor(hitColor, false);
    }

    protected internal override void Update()
    {
        if (lerping <= 0f) return;
        lerping -= Engine.Time.DeltaTime;
        float f = Math.Clamp(lerping / hitTime, 0f, 1f);
        SetColor(Vector4.Lerp(baseColor, hitColor, f), false);
    }
}
