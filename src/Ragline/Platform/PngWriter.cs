/*
 * Both public entry points pass their channel count to one private method, which checks the sizes
 * and then emits the signature and the IHDR, IDAT and IEND chunks in that order. Compressed rows
 * are gathered in memory first because a chunk's length precedes its data, so the output is
 * written strictly forward and need not seek. The caller keeps the stream, which is neither
 * flushed nor closed here.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ragline.Platform;

/// <summary>Writes 24-bit RGB or 32-bit RGBA pixels as a PNG file: one IDAT of zlib-compressed rows, each without a filter.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgb) => Write(output, width, height, rgb, 3);

    /// <summary>Writes straight (not premultiplied) RGBA pixels, rows from the top: the icons keep their transparent corners.</summary>
    public static void WriteRgba(Stream output, int width, int height, ReadOnlySpan<byte> rgba) => Write(output, width, height, rgba, 4);

    private static void Write(Stream output, int width, int height, ReadOnlySpan<byte> pixels, int channels)
    {
        string kind = channels == 4 ? "RGBA" : "RGB";
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs at least one pixel");
        // Runs before the first write, so a bad size leaves the output untouched; a product beyond
        // int throws OverflowException instead of wrapping.
        if (pixels.Length != checked(width * height * channels)) throw new ArgumentException($"{width} x {height} {kind} pixels take {width * height * channels} bytes, not {pixels.Length}", nameof(pixels));
        output.Write(Signature);

        // Bytes 10 to 12 stay zero: deflate, the standard filter method, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = (byte)(channels == 4 ? 6 : 2); // truecolour with alpha, or without
        WriteChunk(output, "IHDR", header);

        using (var packed = new MemoryStream())
        {
            // Must be disposed before the buffer is read, since that writes the last block and
            // zlib checksum.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * channels;
                for (int y = 0; y < height; y++)
                {
                    // The row's filter type, so a 2-pixel RGB row packs 7 bytes, not 6.
                    z.WriteByte(0);
                    z.Write(pixels.Slice(y * stride, stride));
                }
            }
            // GetBuffer returns the whole backing array, so it is cut to the bytes written.
            WriteChunk(output, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        }
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> name = stackalloc byte[4];
        for (int i = 0; i < 4; i++) name[i] = (byte)type[i];
        output.Write(name);
        output.Write(data);
        // The CRC covers name and data but not the length; the running value is chained, with the
        // initial ones and final inversion applied only here.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Reflected CRC-32, low bit first: 128 shifts down to 1 in seven rounds, and the
            // eighth makes entry 128 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
