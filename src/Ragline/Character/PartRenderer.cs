using Ragline.Platform;
using Ragline.Platform.Rendering;

namespace Ragline.Character;

/// <summary>One line of the figure through a chain of body parts, always drawn on the arena plane.</summary>
public sealed class PartRenderer : Component
{
    public SceneObject[] transforms { get; internal set; } = Array.Empty<SceneObject>();
    public LineRenderer? line { get; internal set; }

    protected internal override void Start()
    {
        line = GetComponent<LineRenderer>();
        if (line.Exists()) line.PositionCount = transforms.Length;
        Refresh();
    }

    protected internal override void LateUpdate()
    {
        if (Engine.PreparesDrawing) Refresh();
    }

    private void Refresh()
    {
        if (!line.Exists()) return;
        for (int i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            if (!t.Exists()) continue;
            var p = t.Position;
            p.X = 0f;
            line.SetPosition(i, p);
        }
        line.Enabled = true;
    }
}
