using System.Text;

namespace Ragline.Platform.Rendering;

/// <summary>
/// Pictures made by code, kept on disk between runs so the window need not draw them again at start-up. One
/// file holds a whole set of named pictures, in the order they were made, each with its size, nine-slice border,
/// number of mipmap levels and its pixels (four bytes each, every level after the first); a picture the art could not
/// make is kept as having none. The file's name carries a key the caller derives from the code that made the
/// pictures, so a new build never reads an old set. It is written to a temporary file and renamed into place;
/// a file that is not a regular file, is too large, or does not match the names, sizes and lengths it should
/// hold is refused whole with the reason, and the caller draws the pictures again.
/// </summary>
public static class PictureCache
{
    private const uint Magic = 0x43534C52;
    private const int Version = 1;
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

    /// <summary>Reads a set back, picture by picture, into one buffer reused for all of them.</summary>
    public sealed class Reader : IDisposable
    {
        private readonly FileStream stream;
        private readonly BinaryReader reader;
        private readonly HashSet<string> names;
        private readonly int count;
        private int next;

        private Reader(FileStream stream, IReadOnlyList<string> names)
        {
            this.stream = stream;
            reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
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
                var r = new Reader(stream, names);
                if (r.reader.ReadUInt32() != Magic || r.reader.ReadInt32() != Version || r.reader.ReadInt32() != names.Count)
                {
                    problem = "not a picture set of this version";
                    r.Dispose();
                    return null;
                }
                return r;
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
        /// kept as missing). False at the end. Throws <see cref="InvalidDataException"/> or an
        /// <see cref="IOException"/> when the file turns out damaged.
        /// </summary>
        public bool Next(ref byte[] buffer, out string name, out int width, out int height, out int border, out int levels, out bool hasPixels)
        {
            name = "";
            width = height = border = levels = 0;
            hasPixels = false;
            if (next >= count)
            {
                if (stream.Position != stream.Length) throw new InvalidDataException("more than the set it names");
                return false;
            }
            name = reader.ReadString();
            if (!names.Contains(name)) throw new InvalidDataException($"picture {next} is \"{name}\", which is not in the set");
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
            reader.BaseStream.ReadExactly(buffer, 0, (int)length);
            hasPixels = true;
            return true;
        }

        public void Dispose()
        {
            reader.Dispose();
            stream.Dispose();
        }
    }

    /// <summary>Writes a set as its pictures are made; nothing is in place until <see cref="Commit"/>.</summary>
    public sealed class Writer : IDisposable
    {
        private readonly string path;
        private readonly string temp;
        private FileStream? stream;
        private BinaryWriter? writer;
        private bool committed;

        private Writer(string path, FileStream stream)
        {
            this.path = path;
            temp = path + ".tmp";
            this.stream = stream;
            writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        }

        /// <summary>Why the set could not be written, once it could not; empty while all is well.</summary>
        public string Problem { get; private set; } = "";

        /// <summary>Starts writing a set of <paramref name="count"/> pictures for <paramref name="path"/>; null with the reason when it cannot.</summary>
        public static Writer? Create(string path, int count, out string problem)
        {
            problem = "";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = new FileStream(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
                var w = new Writer(path, stream);
                w.writer!.Write(Magic);
                w.writer.Write(Version);
                w.writer.Write(count);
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
                stream!.Dispose();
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
}
