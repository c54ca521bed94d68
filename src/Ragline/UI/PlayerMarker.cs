using System.Numerics;
using Ragline.Control;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.UI;

/// <summary>
/// Says which stickman is the player's: a small arrow in its colour above its health bar, pointing down at it;
/// while the stickman is out of the view (thrown above the top, past a side), the arrow waits at that edge of the
/// view and points where it is. Hidden while the player's stickman is dead or absent.
/// </summary>
public sealed class PlayerMarker : Component
{
    [Wiring] public Controller controller { get; internal set; } = null!;
    [Wiring] public UISprite arrow { get; internal set; } = null!;

    /// <summary>World units from the health bar's group (over the head) up to the arrow.</summary>
    public float aboveBar = 1.05f;

    /// <summary>Layout units the edge arrow keeps from the view's edge.</summary>
    public float edgeInset = 34f;

    /// <summary>True while the arrow waits at an edge because the stickman is out of the view.</summary>
    public bool AtEdge { get; private set; }

    protected internal override void Update()
    {
        // where the arrow sits and whether it shows is for the picture alone
        if (!Engine.PreparesDrawing) return;
        var player = controller.info;
        bool shown = player.Exists() && player.isAlive;
        arrow.Owner.SetActive(shown);
        if (!shown) return;

        var camera = Engine.Camera;
        var body = camera.WorldToLayout(player!.mainRig.Position);
        const float halfW = ScreenInfo.ReferenceWidth * 0.5f, halfH = ScreenInfo.ReferenceHeight * 0.5f;
        AtEdge = MathF.Abs(body.X) > halfW || MathF.Abs(body.Y) > halfH;
        if (player.characterRenderer.Exists()) arrow.Color = player.characterRenderer.baseColor with { W = 1f };
        if (!AtEdge)
        {
            var over = player.characterHealth.hpGroup.Exists()
                ? player.characterHealth.hpGroup.Position
                : player.mainRig.Position + new Vector3(0f, 1.2f, 0f);
            var at = camera.WorldToLayout(over + new Vector3(0f, aboveBar, 0f));
            // under the top edge even when the stickman stands high
            at.Y = MathF.Min(at.Y, halfH - edgeInset);
            arrow.Owner.Position = new Vector3(at, 0f);
            arrow.Owner.LocalRotation = Quaternion.Identity;
            return;
        }
        // at the edge, on the line from the view's centre towards the stickman, pointing at it
        float limitX = halfW - edgeInset, limitY = halfH - edgeInset;
        float k = MathF.Min(MathF.Abs(body.X) > 1e-3f ? limitX / MathF.Abs(body.X) : float.MaxValue,
            MathF.Abs(body.Y) > 1e-3f ? limitY / MathF.Abs(body.Y) : float.MaxValue);
        var edge = body * k;
        arrow.Owner.Position = new Vector3(edge, 0f);
        // the picture points down (−y); turned counter-clockwise until it points along the way out
        float angle = MathF.Atan2(body.Y, body.X) + MathF.PI / 2f;
        arrow.Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
