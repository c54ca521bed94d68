using System.Buffers.Binary;
using Ragline.Platform;

namespace Ragline.Replays;

/// <summary>
/// One frame of a match as the host handed it to the game: the real frame time, the window's size, every key,
/// button, stick, pointer and touch (every gamepad's too), and the ad network's answers that arrived. A frame is kept as a fixed
/// record of bytes, and the tape keeps only records that differ from the one before (with the count of
/// repeats), so a player who holds still costs nothing.
/// </summary>
public static class FrameRecord
{
    public const int MaxTouches = 8;
    private const int PadBytes = 1 + 4 + 4 + 4 * 3;
    private const int FixedBytes = 4 + 2 + 2 + 1 + 1 + 8 * 3 + 4 * 2 + 4 * 3 + 4 * 3 + InputState.MaxGamepads * PadBytes + 1;
    private const int TouchBytes = 4 + 1 + 4 + 4;

    /// <summary>The longest record: room for <see cref="MaxTouches"/> touches.</summary>
    public const int MaxBytes = FixedBytes + MaxTouches * TouchBytes;

    private const byte KeyboardFlag = 1, PadFlag = 2, FocusLostFlag = 4, PointerFlag = 8;

    /// <summary>Writes the frame into <paramref name="into"/> (at least <see cref="MaxBytes"/> long); returns its length.</summary>
    public static int Write(Span<byte> into, float realDelta, ScreenInfo screen, InputState input, int answers)
    {
        int p = 0;
        BinaryPrimitives.WriteSingleLittleEndian(into[p..], realDelta); p += 4;
        BinaryPrimitives.WriteUInt16LittleEndian(into[p..], (ushort)Math.Clamp(screen.Width, 0, ushort.MaxValue)); p += 2;
        BinaryPrimitives.WriteUInt16LittleEndian(into[p..], (ushort)Math.Clamp(screen.Height, 0, ushort.MaxValue)); p += 2;
        into[p++] = (byte)((input.HasKeyboard ? KeyboardFlag : 0) | (input.GamepadConnected ? PadFlag : 0)
                           | (input.FocusLost ? FocusLostFlag : 0) | (input.HasPointer ? PointerFlag : 0));
        into[p++] = (byte)answers;
        var m = input.Masks;
        BinaryPrimitives.WriteUInt64LittleEndian(into[p..], m.Down); p += 8;
        BinaryPrimitives.WriteUInt64LittleEndian(into[p..], m.Pressed); p += 8;
        BinaryPrimitives.WriteUInt64LittleEndian(into[p..], m.Released); p += 8;
        BinaryPrimitives.WriteUInt32LittleEndian(into[p..], m.PadDown); p += 4;
        BinaryPrimitives.WriteUInt32LittleEndian(into[p..], m.PadPressed); p += 4;
        BinaryPrimitives.WriteSingleLittleEndian(into[p..], input.GamepadLeftStick.X); p += 4;
        BinaryPrimitives.WriteSingleLittleEndian(into[p..], input.GamepadLeftStick.Y); p += 4;
        BinaryPrimitives.WriteSingleLittleEndian(into[p..], input.GamepadRightTrigger); p += 4;
        BinaryPrimitives.WriteSingleLittleEndian(into[p..], input.PointerPosition.X); p += 4;
        BinaryPrimitives.WriteSingleLittleEndian(into[p..], input.PointerPosition.Y); p += 4;
        BinaryPrimitives.WriteSingleLittleEndian(into[p..], input.ScrollWheel); p += 4;
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.Pads[i];
            into[p++] = (byte)(pad.Connected ? 1 : 0);
            var (down, pressed) = pad.Masks;
            BinaryPrimitives.WriteUInt32LittleEndian(into[p..], down); p += 4;
            BinaryPrimitives.WriteUInt32LittleEndian(into[p..], pressed); p += 4;
            BinaryPrimitives.WriteSingleLittleEndian(into[p..], pad.LeftStick.X); p += 4;
            BinaryPrimitives.WriteSingleLittleEndian(into[p..], pad.LeftStick.Y); p += 4;
            BinaryPrimitives.WriteSingleLittleEndian(into[p..], pad.RightTrigger); p += 4;
        }
        var touches = input.Touches;
        int n = Math.Min(touches.Count, MaxTouches);
        into[p++] = (byte)n;
        for (int i = 0; i < n; i++)
        {
            var t = touches[i];
            BinaryPrimitives.WriteInt32LittleEndian(into[p..], t.Id); p += 4;
            into[p++] = (byte)t.Phase;
            BinaryPrimitives.WriteSingleLittleEndian(into[p..], t.Position.X); p += 4;
            BinaryPrimitives.WriteSingleLittleEndian(into[p..], t.Position.Y); p += 4;
        }
        return p;
    }

    /// <summary>Puts a recorded frame back into the input and the screen; returns the frame time and the answers.</summary>
    public static (float RealDelta, int Answers) Read(ReadOnlySpan<byte> from, ScreenInfo screen, InputState input)
    {
        if (from.Length < FixedBytes) throw new FormatException("a frame record is too short");
        int p = 0;
        float dt = BinaryPrimitives.ReadSingleLittleEndian(from[p..]); p += 4;
        screen.Width = BinaryPrimitives.ReadUInt16LittleEndian(from[p..]); p += 2;
        screen.Height = BinaryPrimitives.ReadUInt16LittleEndian(from[p..]); p += 2;
        byte flags = from[p++];
        int answers = from[p++];
        input.BeginFrame();
        input.HasKeyboard = (flags & KeyboardFlag) != 0;
        input.GamepadConnected = (flags & PadFlag) != 0;
        input.FocusLost = (flags & FocusLostFlag) != 0;
        input.HasPointer = (flags & PointerFlag) != 0;
        ulong down = BinaryPrimitives.ReadUInt64LittleEndian(from[p..]); p += 8;
        ulong pressed = BinaryPrimitives.ReadUInt64LittleEndian(from[p..]); p += 8;
        ulong released = BinaryPrimitives.ReadUInt64LittleEndian(from[p..]); p += 8;
        uint padDown = BinaryPrimitives.ReadUInt32LittleEndian(from[p..]); p += 4;
        uint padPressed = BinaryPrimitives.ReadUInt32LittleEndian(from[p..]); p += 4;
        input.Masks = (down, pressed, released, padDown, padPressed);
        float sx = BinaryPrimitives.ReadSingleLittleEndian(from[p..]); p += 4;
        float sy = BinaryPrimitives.ReadSingleLittleEndian(from[p..]); p += 4;
        input.GamepadLeftStick = new(sx, sy);
        input.GamepadRightTrigger = BinaryPrimitives.ReadSingleLittleEndian(from[p..]); p += 4;
        float px = BinaryPrimitives.ReadSingleLittleEndian(from[p..]); p += 4;
        float py = BinaryPrimitives.ReadSingleLittleEndian(from[p..]); p += 4;
        input.PointerPosition = new(px, py);
        input.ScrollWheel = BinaryPrimitives.ReadSingleLittleEndian(from[p..]); p += 4;
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.Pads[i];
            pad.Connected = from[p++] != 0;
            uint held = BinaryPrimitives.ReadUInt32LittleEndian(from[p..]); p += 4;
            uint tapped = BinaryPrimitives.ReadUInt32LittleEndian(from[p..]); p += 4;
            pad.Masks = (held, tapped);
            float x = BinaryPrimitives.ReadSingleLittleEndian(from[p..]); p += 4;
            float y = BinaryPrimitives.ReadSingleLittleEndian(from[p..]); p += 4;
            pad.LeftStick = new(x, y);
            pad.RightTrigger = BinaryPrimitives.ReadSingleLittleEndian(from[p..]); p += 4;
        }
        int n = from[p++];
        if (n > MaxTouches || from.Length < p + n * TouchBytes) throw new FormatException("a frame record's touches are cut off");
        for (int i = 0; i < n; i++)
        {
            int id = BinaryPrimitives.ReadInt32LittleEndian(from[p..]); p += 4;
            var phase = (TouchPhase)from[p++];
            float x = BinaryPrimitives.ReadSingleLittleEndian(from[p..]); p += 4;
            float y = BinaryPrimitives.ReadSingleLittleEndian(from[p..]); p += 4;
            input.Touches.Add(new TouchPoint { Id = id, Phase = phase, Position = new(x, y) });
        }
        return (dt, answers);
    }
}

/// <summary>
/// The frames of a match, changes only: each record that differs from the one before is written with its
/// length, followed by how many frames repeated it. The buffer is made once, large enough for a long match,
/// so recording a frame allocates nothing.
/// </summary>
public sealed class FrameTapeWriter
{
    private byte[] buffer;
    private int length;
    private readonly byte[] previous = new byte[FrameRecord.MaxBytes];
    private int previousLength = -1;
    private int repeats;

    public FrameTapeWriter(int capacity = 256 * 1024) => buffer = new byte[capacity];

    public int Frames { get; private set; }

    public void Reset()
    {
        length = 0;
        previousLength = -1;
        repeats = 0;
        Frames = 0;
    }

    public void Add(ReadOnlySpan<byte> record)
    {
        Frames++;
        if (previousLength == record.Length && record.SequenceEqual(previous.AsSpan(0, previousLength)))
        {
            repeats++;
            return;
        }
        Ensure(10 + record.Length);
        WriteCount(repeats);
        WriteCount(record.Length);
        record.CopyTo(buffer.AsSpan(length));
        length += record.Length;
        record.CopyTo(previous);
        previousLength = record.Length;
        repeats = 0;
    }

    /// <summary>The tape with its closing count; the writer can go on afterwards.</summary>
    public byte[] ToArray()
    {
        var end = new byte[length + 10];
        buffer.AsSpan(0, length).CopyTo(end);
        int p = length;
        p = Put(end, p, repeats);
        p = Put(end, p, 0);
        return end.AsSpan(0, p).ToArray();
    }

    private void Ensure(int more)
    {
        // a match longer than the buffer's room grows it now and then, never per frame
        if (length + more > buffer.Length) Array.Resize(ref buffer, buffer.Length * 2 + more);
    }

    private void WriteCount(int n) => length = Put(buffer, length, n);

    private static int Put(byte[] into, int p, int n)
    {
        uint v = (uint)n;
        while (v >= 0x80)
        {
            into[p++] = (byte)(v | 0x80);
            v >>= 7;
        }
        into[p++] = (byte)v;
        return p;
    }
}

/// <summary>Reads a tape written by <see cref="FrameTapeWriter"/>, one frame at a time.</summary>
public sealed class FrameTapeReader
{
    private readonly byte[] tape;
    private int position;
    private int start = -1, count;
    private int repeatsLeft;
    private int nextLength;

    public FrameTapeReader(byte[] tape)
    {
        this.tape = tape;
        ReadCount();
        nextLength = ReadCount();
    }

    /// <summary>The next frame's record; false after the last.</summary>
    public bool Next(out ReadOnlySpan<byte> record)
    {
        if (repeatsLeft > 0)
        {
            repeatsLeft--;
            record = tape.AsSpan(start, count);
            return true;
        }
        if (nextLength == 0)
        {
            record = default;
            return false;
        }
        if (nextLength < 0 || position + nextLength > tape.Length) throw new FormatException("the frame tape is cut off");
        start = position;
        count = nextLength;
        position += nextLength;
        repeatsLeft = ReadCount();
        nextLength = ReadCount();
        record = tape.AsSpan(start, count);
        return true;
    }

    private int ReadCount()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (position >= tape.Length) throw new FormatException("the frame tape is cut off");
            byte b = tape[position++];
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v <= int.MaxValue ? (int)v : throw new FormatException("a count out of range");
        }
        throw new FormatException("a count out of range");
    }
}
