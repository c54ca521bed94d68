using System.Numerics;
using Ragline.Platform;

namespace Ragline.Tests.Control;

/// <summary>Feeds touches to an engine one frame at a time, as the host does.</summary>
internal static class TouchFixture
{
    public static void Touch(this Engine engine, int id, TouchPhase phase, float pixelX, float pixelY) =>
        engine.Input.Touches.Add(new TouchPoint { Id = id, Phase = phase, Position = new Vector2(pixelX, pixelY) });

    /// <summary>Runs one frame with the touches added so far, then clears the frame's input.</summary>
    public static void Frame(this Engine engine)
    {
        engine.RunFrame(1f / 60f);
        engine.Input.BeginFrame();
    }
}
