using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Ragline.Platform.Rendering;

/// <summary>
/// Pictures made by code, kept on disk between runs so the window need not draw them again at start-up. One
/// file holds a whole set of named pictures, in the order they were made, each with its size, nine-slice border,
/// number of mipmap levels and its pixels (four bytes each, every level after the first); a picture the art could not
/// make is kept as having none. The file's name carries a key the caller derives from the code that made the
/// pictures, so a new build never reads an old set. It is written to a temporary file and renamed into place,
/// and ends with a checksum (XXH3, 64 bits) of everything before it: damage that keeps the layout, such as a
/// flipped pixel, would otherwise be shown at every start. A file that is not a regular file, is too large,
/// does not match the names, sizes and lengths it should hold, or fails its checksum is refused whole with the
/// reason, and the caller draws the pictures again.
/// </summary>
public static class PictureCache
{
    private const uint Magic = 0x43534C52;
    private const int Version = 3;
    private const int ChecksumBytes = 8;
    private const string Prefix = "pictures-";
    private const string Suffix = ".bin";

    /// <summary>No set of the game's is near this; a larger file is not one of ours.</summary>
    public const long MaxFileBytes = 256L << 20;

    private const int MaxSide = 16384;

    /// <summary>The cache file for a set made by code identified by <paramref name="key"/>, in <paramref name="folder"/>.</summary>
    public static string FileFor(string folder, string key) => Path.Combine(folder, Prefix + key + Suffix);

    /// <summary>Bytes of a picture of this size with this many levels, each half the one before (odd sizes round down).</summary>
    public static long BytesFor(int width, int height, int levels)
    {
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        return total;
    }

    /// <summary>Where one picture of a scanned set lies in its file, and the hash its bytes had when the set was checked.</summary>
    public readonly record struct Entry(string Name, int Width, int Height, int Border, int Levels, bool HasPixels, long Offset, long Length, ulong Hash);

    /// <summary>Reads a set back, picture by picture, into one buffer reused for all of them, or scans it and reads single pictures on demand.</summary>
    public sealed class Reader : IDisposable
    {
        private readonly string path;
        private readonly FileStream stream;
        private readonly HashingStream hashed;
        private readonly BinaryReader reader;
        private readonly HashSet<string> names;
        private readonly HashSet<string> seen = new(StringComparer.Ordinal);
        private readonly int count;
        private int next;

        private Reader(string path, FileStream stream, IReadOnlyList<string> names)
        {
            this.path = path;
            this.stream = stream;
            hashed = new HashingStream(stream);
            reader = new BinaryReader(hashed, Encoding.UTF8, leaveOpen: true);
            this.names = new HashSet<string>(names, StringComparer.Ordinal);
            count = names.Count;
        }

        /// <summary>
        /// Opens the set at <paramref name="path"/> when its header says it holds exactly <paramref name="names"/>;
        /// otherwise null with the reason ("missing" when there is no file).
        /// </summary>
        public static Reader? Open(string path, IReadOnlyList<string> names, out string problem)
        {
            problem = "";
            var kind = FileKind.Of(path);
            if (kind != FileKind.Kind.Regular && kind != FileKind.Kind.Unknown)
            {
                problem = kind == FileKind.Kind.Missing ? "missing" : $"not a regular file (a {FileKind.Describe(kind)})";
                return null;
            }
            FileStream? stream = null;
            try
            {
                stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
                if (stream.Length > MaxFileBytes)
                {
                    problem = $"larger than {MaxFileBytes >> 20} MiB";
                    stream.Dispose();
                    return null;
                }
                var r = new Reader(path, stream, names);
                if (r.reader.ReadUInt32() != Magic || r.reader.ReadInt32() != Version || r.reader.ReadInt32() != names.Count)
                {
                    problem = "not a picture set of this version";
                    r.Dispose();
                    return null;
                }
                // the game's version stands in the header too, so a report of a wrong picture names the build that drew it
                string drawnBy = r.reader.ReadString();
                if (drawnBy != GameVersion.Text)
                {
                    problem = $"drawn by version {CommandLine.Shown(drawnBy[..Math.Min(drawnBy.Length, 40)])}, not {GameVersion.Text}";
                    r.Dispose();
                    return null;
                }
                return r;
            }
            catch (FormatException)
            {
                problem = "a damaged header";
                stream?.Dispose();
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e is EndOfStreamException ? "cut short" : e.Message;
                stream?.Dispose();
                return null;
            }
        }

        /// <summary>
        /// The next picture, its pixels in <paramref name="buffer"/> (grown as needed; null pixels for a picture
        /// kept as missing). False at the end, once the checksum has been found right; a torn temporary file
        /// left beside the set by an interrupted write is removed then. Throws <see cref="InvalidDataException"/>
        /// or an <see cref="IOException"/>, and nothing else, when the file turns out damaged: the pictures read
        /// before then must not be used.
        /// </summary>
        public bool Next(ref byte[] buffer, out string name, out int width, out int height, out int border, out int levels, out bool hasPixels)
        {
            try
            {
                return ReadNext(ref buffer, out name, out width, out height, out border, out levels, out hasPixels);
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or DecoderFallbackException)
            {
                // BinaryReader's own complaints about a damaged length or text
                throw new InvalidDataException(e.Message, e);
            }
        }

        private bool ReadNext(ref byte[] buffer, out string name, out int width, out int height, out int border, out int levels, out bool hasPixels)
        {
            name = "";
            width = height = border = levels = 0;
            hasPixels = false;
            if (next >= count)
            {
                ulong sum = hashed.Sum();
                if (stream.Length - stream.Position != ChecksumBytes) throw new InvalidDataException("more than the set it names");
                Span<byte> stored = stackalloc byte[ChecksumBytes];
                stream.ReadExactly(stored);
                if (BinaryPrimitives.ReadUInt64LittleEndian(stored) != sum) throw new InvalidDataException("its checksum does not match its contents");
                RemoveTorn(path);
                return false;
            }
            name = reader.ReadString();
            if (!names.Contains(name)) throw new InvalidDataException($"picture {next} is \"{name}\", which is not in the set");
            if (!seen.Add(name)) throw new InvalidDataException($"picture \"{name}\" is in it twice");
            next++;
            width = reader.ReadInt32();
            height = reader.ReadInt32();
            border = reader.ReadInt32();
            levels = reader.ReadInt32();
            long length = reader.ReadInt64();
            if (length < 0) return true;
            if (width is < 1 or > MaxSide || height is < 1 or > MaxSide || levels is < 1 or > 16 || border < 0 || length != BytesFor(width, height, levels))
                throw new InvalidDataException($"picture \"{name}\" has an impossible size");
            if (length > stream.Length - stream.Position) throw new InvalidDataException("cut short");
            if (buffer.Length < length) buffer = new byte[length];
            lastOffset = stream.Position;
            hashed.ReadExactly(buffer, 0, (int)length);
            hasPixels = true;
            return true;
        }

        private long lastOffset;

        /// <summary>
        /// Reads the whole set once, checksum and all, keeping no pixels: where each picture lies and a hash of
        /// its own bytes, so that <see cref="Read"/> can fetch any one of them later, when it is first shown.
        /// Throws as <see cref="Next"/> does when the file is damaged.
        /// </summary>
        public IReadOnlyDictionary<string, Entry> Scan()
        {
            var entries = new Dictionary<string, Entry>(count, StringComparer.Ordinal);
            var buffer = Array.Empty<byte>();
            while (Next(ref buffer, out string name, out int w, out int h, out int border, out int levels, out bool hasPixels))
            {
                long length = hasPixels ? BytesFor(w, h, levels) : 0;
                ulong sum = hasPixels ? XxHash3.HashToUInt64(buffer.AsSpan(0, (int)length)) : 0;
                entries[name] = new Entry(name, w, h, border, levels, hasPixels, hasPixels ? lastOffset : -1, length, sum);
            }
            return entries;
        }

        /// <summary>
        /// One picture of a scanned set, its pixels in <paramref name="buffer"/> (grown as needed). Throws an
        /// <see cref="IOException"/> or <see cref="InvalidDataException"/> when the file no longer holds the bytes
        /// the scan found there; it is not read from more than one thread at a time.
        /// </summary>
        public void Read(Entry entry, ref byte[] buffer)
        {
            if (!entry.HasPixels) return;
            if (buffer.Length < entry.Length) buffer = new byte[entry.Length];
            var span = buffer.AsSpan(0, (int)entry.Length);
            int got = 0;
            while (got < span.Length)
            {
                int n = RandomAccess.Read(stream.SafeFileHandle, span[got..], entry.Offset + got);
                if (n == 0) throw new EndOfStreamException("cut short");
                got += n;
            }
            if (XxHash3.HashToUInt64(span) != entry.Hash) throw new InvalidDataException($"picture \"{entry.Name}\" changed since it was checked");
        }

        public void Dispose()
        {
            reader.Dispose();
            stream.Dispose();
        }
    }

    /// <summary>
    /// Removes the temporary file an interrupted write left beside <paramref name="path"/>: once a whole set is
    /// in place nothing will finish it, and it is as large as the set.
    /// </summary>
    private static void RemoveTorn(string path)
    {
        string temp = path + ".tmp";
        if (FileKind.Of(temp) != FileKind.Kind.Regular) return;
        try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes a set as its pictures are made; nothing is in place until <see cref="Commit"/>.</summary>
    public sealed class Writer : IDisposable
    {
        private readonly string path;
        private readonly string temp;
        private FileStream? stream;
        private HashingStream? hashed;
        private BinaryWriter? writer;
        private bool committed;

        private Writer(string path, FileStream stream)
        {
            this.path = path;
            temp = path + ".tmp";
            this.stream = stream;
            hashed = new HashingStream(stream);
            writer = new BinaryWriter(hashed, Encoding.UTF8, leaveOpen: true);
        }

        /// <summary>Why the set could not be written, once it could not; empty while all is well.</summary>
        public string Problem { get; private set; } = "";

        /// <summary>Starts writing a set of <paramref name="count"/> pictures for <paramref name="path"/>; null with the reason when it cannot.</summary>
        public static Writer? Create(string path, int count, out string problem)
        {
            problem = "";
            // a folder cannot be renamed over, so the set could never be put in place
            if (FileKind.Of(path) == FileKind.Kind.Directory)
            {
                problem = "a folder is in its place and a file cannot be renamed over it";
                return null;
            }
            try
            {
                PrivateFiles.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = PrivateFiles.Open(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
                var w = new Writer(path, stream);
                w.writer!.Write(Magic);
                w.writer.Write(Version);
                w.writer.Write(count);
                w.writer.Write(GameVersion.Text);
                return w;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }

        /// <summary>Adds the next picture (null pixels for one the art could not make); false once writing has failed.</summary>
        public bool Add(string name, int width, int height, int border, int levels, ReadOnlySpan<byte> pixels, bool hasPixels)
        {
            if (writer == null) return false;
            try
            {
                writer.Write(name);
                writer.Write(width);
                writer.Write(height);
                writer.Write(border);
                writer.Write(levels);
                if (!hasPixels)
                {
                    writer.Write(-1L);
                    return true;
                }
                long length = BytesFor(width, height, levels);
                writer.Write(length);
                writer.Write(pixels[..(int)length]);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e.Message);
                return false;
            }
        }

        /// <summary>Puts the written set in place and removes older sets beside it; false with <see cref="Problem"/> when it could not.</summary>
        public bool Commit()
        {
            if (writer == null) return false;
            try
            {
                writer.Flush();
                writer.Dispose();
                writer = null;
                Span<byte> sum = stackalloc byte[ChecksumBytes];
                BinaryPrimitives.WriteUInt64LittleEndian(sum, hashed!.Sum());
                stream!.Write(sum);
                stream.Dispose();
                stream = null;
                File.Move(temp, path, overwrite: true);
                committed = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e.Message);
                return false;
            }
            foreach (var old in Directory.EnumerateFiles(Path.GetDirectoryName(Path.GetFullPath(path))!, Prefix + "*" + Suffix))
            {
                if (Path.GetFileName(old) == Path.GetFileName(path) || FileKind.Of(old) != FileKind.Kind.Regular) continue;
                try { File.Delete(old); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return true;
        }

        private void Fail(string problem)
        {
            Problem = problem;
            writer?.Dispose();
            writer = null;
            stream?.Dispose();
            stream = null;
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        public void Dispose()
        {
            if (!committed && Problem.Length == 0) Fail("not finished");
        }
    }

    /// <summary>Passes bytes through to or from a file and adds each one to the set's checksum on the way.</summary>
    private sealed class HashingStream(FileStream inner) : Stream
    {
        private readonly XxHash3 hash = new();

        public ulong Sum() => hash.GetCurrentHashAsUInt64();

        public override bool CanRead => inner.CanRead;
        public override bool CanSeek => false;
        public override bool CanWrite => inner.CanWrite;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = inner.Read(buffer);
            hash.Append(buffer[..n]);
            return n;
        }

        public override int ReadByte()
        {
            int b = inner.ReadByte();
            if (b >= 0) hash.Append([(byte)b]);
            return b;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            hash.Append(buffer);
            inner.Write(buffer);
        }

        public override void WriteByte(byte value) => Write([value]);
    }
}
