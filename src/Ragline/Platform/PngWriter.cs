/*
 * Encodes an RGB buffer as a PNG, writing the stream strictly forward. Write checks the sizes,
 * then emits the signature and the IHDR, IDAT and IEND chunks in the order the format requires.
 * WriteChunk frames each with its length, type and a checksum from Crc, whose table is built once
 * and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ragline.Platform;

/// <summary>Writes 24-bit RGB pixels as a PNG file: one IDAT of zlib-compressed rows, each without a filter.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgb)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs at least one pixel");
        // An overflowing product throws here instead of wrapping to a length that might match;
        // nothing has been written yet.
        if (rgb.Length != checked(width * height * 3)) throw new ArgumentException($"{width} x {height} RGB pixels take {width * height * 3} bytes, not {rgb.Length}", nameof(rgb));
        output.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        WriteChunk(output, "IHDR", header);

        using (var packed = new MemoryStream())
        {
            // Disposing z flushes the remaining data and the zlib trailer, so packed is complete
            // only after this block.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * 3;
                for (int y = 0; y < height; y++)
                {
                    // Filter type 0 leads each row, so two pixels take 7 bytes before compression.
                    z.WriteByte(0);
                    z.Write(rgb.Slice(y * stride, stride));
                }
            }
            // GetBuffer may return spare capacity, hence the cut to Length.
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
        // The checksum covers type and data but not the length; the first result seeds the second
        // call.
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
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
