using System.Numerics;

namespace Ragline.Platform;

/// <summary>
/// Key and pointer changes reported by the devices between two frames, kept in the order they happened and
/// handed to the frame's <see cref="InputState"/> in that order. A click whose press and release both fall
/// between two frames, or a key tapped faster than a frame, thus still reaches the game: the pointer begins
/// and ends in the same frame, the key is both pressed and released in it. Sampling the devices' state once
/// per frame saw neither.
/// </summary>
public sealed class DeviceEventQueue
{
    private enum Kind : byte { Key, Pointer }

    private readonly struct Change
    {
        public readonly Kind Kind;
        public readonly Key Key;
        public readonly int Pointer;
        public readonly Vector2 Position;
        public readonly bool Down;

        public Change(Kind kind, Key key, int pointer, Vector2 position, bool down)
        {
            Kind = kind;
            Key = key;
            Pointer = pointer;
            Position = position;
            Down = down;
        }
    }

    private readonly List<Change> changes = new();
    private readonly Dictionary<int, Vector2> held = new();
    private readonly HashSet<int> reported = new();

    /// <summary>Changes waiting for the next frame.</summary>
    public int Pending => changes.Count;

    public void KeyChanged(Key key, bool down)
    {
        if (key != Key.None) changes.Add(new Change(Kind.Key, key, 0, default, down));
    }

    /// <summary>A pointer (the mouse's button, a finger) went down or up at a window position.</summary>
    public void PointerChanged(int id, Vector2 position, bool down) =>
        changes.Add(new Change(Kind.Pointer, Key.None, id, position, down));

    public bool IsPointerHeld(int id) => held.ContainsKey(id);

    /// <summary>Hands the waiting changes to <paramref name="input"/> in order and forgets them.</summary>
    public void ApplyTo(InputState input)
    {
        reported.Clear();
        foreach (var c in changes)
        {
            if (c.Kind == Kind.Key)
            {
                input.SetKey(c.Key, c.Down);
                continue;
            }
            if (c.Down)
            {
                // a second press without a release between them: the release was lost, end the first touch
                if (held.ContainsKey(c.Pointer)) Add(input, c.Pointer, c.Position, TouchPhase.Ended);
                Add(input, c.Pointer, c.Position, TouchPhase.Began);
                held[c.Pointer] = c.Position;
            }
            else if (held.Remove(c.Pointer))
            {
                Add(input, c.Pointer, c.Position, TouchPhase.Ended);
            }
            reported.Add(c.Pointer);
        }
        changes.Clear();
    }

    /// <summary>
    /// Reports a pointer still held at the end of the frame as moved or stationary, unless a change of it was
    /// reported this frame already.
    /// </summary>
    public void HeldAt(InputState input, int id, Vector2 position)
    {
        if (!held.TryGetValue(id, out var last) || reported.Contains(id)) return;
        Add(input, id, position, position != last ? TouchPhase.Moved : TouchPhase.Stationary);
        held[id] = position;
    }

    /// <summary>Ends a held pointer whose release will never arrive (the window lost the focus, the device says up).</summary>
    public void End(InputState input, int id, Vector2 position)
    {
        if (held.Remove(id)) Add(input, id, position, TouchPhase.Ended);
    }

    private static void Add(InputState input, int id, Vector2 pos, TouchPhase phase) =>
        input.Touches.Add(new TouchPoint { Id = id, Position = pos, Phase = phase });
}
