using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// Floating damage numbers: each accepted hit shows its amount above the hit head for a moment. The labels
/// are made under this object, which sits at the layout's origin.
/// </summary>
public sealed class ShowDamage : Component
{
    /// <summary>How long a number stays up, in game seconds.</summary>
    public float lifeTime = 0.8f;

    /// <summary>The last amount shown, and how many were shown.</summary>
    public float lastAmount;
    public int shownCount;

    public void OnTakeDamage(float amount, bool isHeadShot, Vector3 position)
    {
        lastAmount = amount;
        shownCount++;
        var engine = Owner.Engine;
        if (engine == null) return;
        var obj = new SceneObject("DamageNumber", Owner);
        var at = engine.Camera.WorldToLayout(position);
        obj.LocalPosition = new Vector3(at.X, at.Y + 40f, 0f);
        var label = obj.AddComponent<Label>();
        label.Text = MathF.Round(amount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.FontSize = isHeadShot ? 40f : 28f;
        label.Color = isHeadShot ? new Vector4(1f, 0.85f, 0.1f, 1f) : new Vector4(1f, 1f, 1f, 1f);
        label.Depth = 50;
        engine.Destroy(obj, lifeTime);
    }
}
