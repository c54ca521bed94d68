using System.Buffers.Binary;

namespace Ragline.Platform;

/// <summary>
/// The icon containers of the desktops, each holding PNG pictures as they are: a Windows .ico (every size up to
/// 256, which Windows Vista and later read as PNG) and a macOS .icns (the PNG types from 16 to 512).
/// </summary>
public static class IconFiles
{
    /// <summary>One picture of the set: its side in pixels and its PNG file's bytes.</summary>
    public readonly record struct Picture(int Size, byte[] Png);

    public static void WriteIco(Stream output, IReadOnlyList<Picture> pictures)
    {
        var kept = new List<Picture>();
        foreach (var p in pictures)
            if (p.Size is >= 1 and <= 256) kept.Add(p);
        if (kept.Count == 0) throw new ArgumentException("an .ico needs at least one picture of 256 pixels or less", nameof(pictures));
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)kept.Count);
        output.Write(head);
        uint offset = (uint)(6 + 16 * kept.Count);
        Span<byte> entry = stackalloc byte[16];
        foreach (var p in kept)
        {
            entry.Clear();
            // 0 stands for 256 in the one byte each side has
            entry[0] = (byte)(p.Size == 256 ? 0 : p.Size);
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)p.Png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], offset);
            output.Write(entry);
            offset += (uint)p.Png.Length;
        }
        foreach (var p in kept) output.Write(p.Png);
    }

    // the .icns element types that hold a PNG of each side
    private static string? IcnsType(int size) => size switch
    {
        16 => "icp4",
        32 => "icp5",
        64 => "icp6",
        128 => "ic07",
        256 => "ic08",
        512 => "ic09",
        _ => null,
    };

    public static void WriteIcns(Stream output, IReadOnlyList<Picture> pictures)
    {
        var kept = new List<(string Type, byte[] Png)>();
        foreach (var p in pictures)
            if (IcnsType(p.Size) is string type) kept.Add((type, p.Png));
        if (kept.Count == 0) throw new ArgumentException("an .icns needs a picture of 16, 32, 64, 128, 256 or 512 pixels", nameof(pictures));
        long total = 8;
        foreach (var k in kept) total += 8 + k.Png.Length;
        Span<byte> head = stackalloc byte[8];
        WriteTag(output, head, "icns", (uint)total);
        foreach (var k in kept)
        {
            WriteTag(output, head, k.Type, (uint)(8 + k.Png.Length));
            output.Write(k.Png);
        }
    }

    private static void WriteTag(Stream output, Span<byte> head, string type, uint length)
    {
        for (int i = 0; i < 4; i++) head[i] = (byte)type[i];
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], length);
        output.Write(head);
    }
}
