using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.Character;

/// <summary>One line of the figure through a chain of body parts, always drawn on the arena plane.</summary>
public sealed class PartRenderer : Component
{
    [Wiring] public SceneObject[] transforms { get; internal set; } = Array.Empty<SceneObject>();

    // the line on the same object, found as the part wakes
    [Wiring] public LineRenderer line { get; private set; } = null!;

    protected internal override void Awake()
    {
        line = GetComponent<LineRenderer>()!;
    }

    protected internal override void Start()
    {
        line.PositionCount = transforms.Length;
        Refresh();
    }

    protected internal override void LateUpdate()
    {
        if (Engine.PreparesDrawing) Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i < transforms.Length; i++)
        {
            var p = transforms[i].Position;
            p.X = 0f;
            line.SetPosition(i, p);
        }
        line.Enabled = true;
    }
}
