using System.Globalization;
using System.IO.Compression;
using System.Text;
using Ragline.Platform;

namespace Ragline.Replays;

/// <summary>The end a recorded match came to.</summary>
public enum ReplayResult : byte { Lost = 0, Won = 1, Left = 2 }

/// <summary>
/// Everything a match started from: the build and format it was made by, when, the mode and level, the
/// random generator and every clock, the profile as it stood (every stored value: outfit, owned weapons and
/// their levels, power-up stock, the chosen weapon, coins, keys), the ad network's fill and the ad manager's
/// own state, and whether the computer played the player's stickman.
/// </summary>
public sealed class ReplayHeader
{
    public string Build = "";
    public DateTime StartedUtc;
    public DateTime StartedLocal;
    public string Mode = ReplayFile.QuickPlayMode;
    public int Level;

    /// <summary>The versus settings for a versus match, as that mode serialises them; empty for quick play.</summary>
    public string Settings = "";
    public bool Autoplay;
    public int Seed;
    public int ScreenWidth = 1280, ScreenHeight = 720;
    public ClockState Clock;
    public double StepAccumulator;
    public (int Seed, uint S0, uint S1, uint S2, uint S3) Random;
    public double AdFill = 1.0;
    public Services.AdManager.State Ads;
    public List<KeyValuePair<string, PreferenceValue>> Profile = new();

    /// <summary>The quick-play group cycle's order as the match began.</summary>
    public int[] Groups = Array.Empty<int>();

    /// <summary>The desktop controls' held keys as the match began (see <see cref="Control.DesktopControls.HeldState"/>).</summary>
    public int Held;
}

/// <summary>How a recorded match ended, with the digest of the state it ended in.</summary>
public sealed class ReplayEnd
{
    public ReplayResult Result;
    public int Frames;
    public int Waves;
    public int Kills;

    /// <summary>The slot of a versus match's winner; -1 for none, and in quick play.</summary>
    public int Winner = -1;
    public ulong Digest;
}

/// <summary>A whole replay as it is stored: the header, the frames (see <see cref="FrameTape"/>), the ad readiness answers and the end.</summary>
public sealed class ReplayData
{
    public ReplayHeader Header = new();
    public byte[] Frames = Array.Empty<byte>();
    public int FrameCount;

    /// <summary>The first answer to "is a rewarded video ready?", and the calls (counted from 0) at which the answer turned.</summary>
    public bool ReadyFirst;
    public int[] ReadyTurns = Array.Empty<int>();
    public ReplayEnd End = new();
}

/// <summary>Why a file is not a replay this build can play; <see cref="Exception.Message"/> is the one line shown.</summary>
public sealed class ReplayRefusedException : Exception
{
    public ReplayRefusedException(string message, bool otherVersion = false) : base(message) => OtherVersion = otherVersion;

    /// <summary>The file is a good replay of another build or format, not a damaged one.</summary>
    public bool OtherVersion { get; }
}

/// <summary>
/// The replay file: a magic word, the format version and the build id in the clear (so another version is
/// told apart before anything else is read), the rest deflated, and a CRC-32 over all of it, so a damaged or
/// truncated file is refused whole, never half played.
/// </summary>
public static class ReplayFile
{
    public const int FormatVersion = 2;
    public const string Extension = ".rlreplay";
    public const string QuickPlayMode = "quickplay";
    public const string VersusMode = "versus";

    /// <summary>Far above any match the game plays (a 5-minute match is some tens of kilobytes); a larger file is not ours.</summary>
    public const long MaxFileBytes = 16L << 20;

    private static readonly byte[] Magic = "RAGLREPL"u8.ToArray();

    /// <summary>The build the running game is: replays of another build would not repeat bit for bit.</summary>
    public static string CurrentBuild { get; } = BuildId();

    // the game's version, for the player and the maintainer reading a refusal, and the compiled code's own id,
    // since two builds of one version (a developer's) need not repeat each other's matches
    private static string BuildId()
    {
        var id = typeof(ReplayFile).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
        return GameVersion.Text + "-" + Convert.ToHexString(id, 0, 8).ToLowerInvariant();
    }

    public static byte[] Encode(ReplayData data)
    {
        var inner = new MemoryStream();
        using (var deflate = new DeflateStream(inner, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
            WriteBody(w, data);
        var payload = inner.ToArray();

        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write(data.Header.Build);
            w.Write(payload.Length);
            w.Write(payload);
        }
        uint crc = System.IO.Hashing.Crc32.HashToUInt32(file.GetBuffer().AsSpan(0, (int)file.Length));
        file.Write(BitConverter.GetBytes(crc));
        return file.ToArray();
    }

    /// <summary>Reads a replay; throws <see cref="ReplayRefusedException"/> with one line saying why it cannot be played.</summary>
    public static ReplayData Decode(byte[] bytes, bool requireThisBuild = true)
    {
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayRefusedException("not a replay file");
        if (bytes.Length < Magic.Length + 2 + 1 + 4 + 4)
            throw new ReplayRefusedException("the replay is truncated");
        var r = new BinaryReader(new MemoryStream(bytes, Magic.Length, bytes.Length - Magic.Length), Encoding.UTF8);
        int format;
        string build;
        try
        {
            format = r.ReadUInt16();
            build = format == FormatVersion || format < 256 ? r.ReadString() : "?";
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or IOException)
        {
            throw new ReplayRefusedException("the replay is truncated");
        }
        // every format ends in the checksum: a file that fails it is damaged, whatever its version field says
        uint stored = BitConverter.ToUInt32(bytes, bytes.Length - 4);
        bool sound = System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4)) == stored;
        if (format != FormatVersion)
        {
            if (!sound) throw new ReplayRefusedException("the replay is damaged (its checksum does not match)");
            throw new ReplayRefusedException(string.Create(CultureInfo.InvariantCulture,
                $"the replay is of format {format} (build {build}); this game reads format {FormatVersion} (build {CurrentBuild})"), true);
        }
        int payloadLength;
        try
        {
            payloadLength = r.ReadInt32();
        }
        catch (EndOfStreamException)
        {
            throw new ReplayRefusedException("the replay is truncated");
        }
        long payloadStart = Magic.Length + r.BaseStream.Position;
        if (payloadLength < 0 || payloadStart + payloadLength + 4 > bytes.Length)
            throw new ReplayRefusedException("the replay is truncated");
        if (!sound || payloadStart + payloadLength + 4 != bytes.Length)
            throw new ReplayRefusedException("the replay is damaged (its checksum does not match)");
        if (requireThisBuild && build != CurrentBuild)
            throw new ReplayRefusedException($"the replay was recorded by build {build}; this is build {CurrentBuild}, which would not repeat it", true);
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(bytes, (int)payloadStart, payloadLength), CompressionMode.Decompress);
            using var br = new BinaryReader(deflate, Encoding.UTF8);
            var data = ReadBody(br);
            data.Header.Build = build;
            return data;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or IOException
                                      or ArgumentException or OverflowException or OutOfMemoryException)
        {
            throw new ReplayRefusedException("the replay is damaged (its contents cannot be read)");
        }
    }

    /// <summary>Reads a file from disk as <see cref="Decode"/> does; a file that cannot be read, or is far too large, is refused too.</summary>
    public static ReplayData Load(string path, bool requireThisBuild = true) => Decode(ReadBytes(path), requireThisBuild);

    public static byte[] ReadBytes(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayRefusedException("there is no such file");
            if (info.Length > MaxFileBytes) throw new ReplayRefusedException("not a replay file (far too large)");
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException("the file cannot be read (" + e.Message + ")");
        }
    }

    /// <summary>Writes through a temporary file beside the target and a rename, so a replay is whole or absent.</summary>
    public static void Save(string path, ReplayData data)
    {
        var bytes = Encode(data);
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp");
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private static void WriteBody(BinaryWriter w, ReplayData d)
    {
        var h = d.Header;
        w.Write(h.StartedUtc.Ticks);
        w.Write(h.StartedLocal.Ticks);
        w.Write(h.Mode);
        w.Write(h.Level);
        w.Write(h.Settings);
        w.Write(h.Autoplay);
        w.Write(h.Seed);
        w.Write(h.ScreenWidth);
        w.Write(h.ScreenHeight);
        var c = h.Clock;
        w.Write(c.FixedDeltaTime); w.Write(c.TimeScale); w.Write(c.MaximumDeltaTime); w.Write(c.TargetFrameRate);
        w.Write(c.FrameDeltaTime); w.Write(c.UnscaledDeltaTime); w.Write(c.TimeExact); w.Write(c.FixedTimeExact);
        w.Write(c.RealTimeExact); w.Write(c.FrameCount); w.Write(c.FixedStepCount);
        w.Write(h.StepAccumulator);
        w.Write(h.Random.Seed); w.Write(h.Random.S0); w.Write(h.Random.S1); w.Write(h.Random.S2); w.Write(h.Random.S3);
        w.Write(h.AdFill);
        h.Ads.Write(w);
        w.Write(h.Profile.Count);
        foreach (var (key, v) in h.Profile)
        {
            w.Write(key);
            w.Write((byte)v.Kind);
            switch (v.Kind)
            {
                case PreferenceKind.Int: w.Write(v.Int); break;
                case PreferenceKind.Float: w.Write(v.Float); break;
                default: w.Write(v.String ?? ""); break;
            }
        }
        w.Write(h.Groups.Length);
        foreach (int g in h.Groups) w.Write(g);
        w.Write(h.Held);
        w.Write(d.FrameCount);
        w.Write(d.Frames.Length);
        w.Write(d.Frames);
        w.Write(d.ReadyFirst);
        w.Write(d.ReadyTurns.Length);
        foreach (int t in d.ReadyTurns) w.Write(t);
        var e = d.End;
        w.Write((byte)e.Result);
        w.Write(e.Frames);
        w.Write(e.Waves);
        w.Write(e.Kills);
        w.Write(e.Winner);
        w.Write(e.Digest);
    }

    private static ReplayData ReadBody(BinaryReader r)
    {
        var d = new ReplayData();
        var h = d.Header;
        h.StartedUtc = new DateTime(r.ReadInt64(), DateTimeKind.Utc);
        h.StartedLocal = new DateTime(r.ReadInt64(), DateTimeKind.Local);
        h.Mode = r.ReadString();
        h.Level = r.ReadInt32();
        h.Settings = r.ReadString();
        h.Autoplay = r.ReadBoolean();
        h.Seed = r.ReadInt32();
        h.ScreenWidth = r.ReadInt32();
        h.ScreenHeight = r.ReadInt32();
        h.Clock = new ClockState(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle(),
            r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadInt64());
        h.StepAccumulator = r.ReadDouble();
        h.Random = (r.ReadInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
        h.AdFill = r.ReadDouble();
        h.Ads = Services.AdManager.State.Read(r);
        int count = Count(r.ReadInt32(), 100_000);
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadString();
            var kind = (PreferenceKind)r.ReadByte();
            var v = kind switch
            {
                PreferenceKind.Int => PreferenceValue.Of(r.ReadInt32()),
                PreferenceKind.Float => PreferenceValue.Of(r.ReadSingle()),
                PreferenceKind.String => PreferenceValue.Of(r.ReadString()),
                _ => throw new FormatException("unknown kind of stored value"),
            };
            h.Profile.Add(new(key, v));
        }
        h.Groups = new int[Count(r.ReadInt32(), 4096)];
        for (int i = 0; i < h.Groups.Length; i++) h.Groups[i] = r.ReadInt32();
        h.Held = r.ReadInt32();
        d.FrameCount = Count(r.ReadInt32(), int.MaxValue);
        d.Frames = r.ReadBytes(Count(r.ReadInt32(), (int)MaxFileBytes * 64));
        d.ReadyFirst = r.ReadBoolean();
        d.ReadyTurns = new int[Count(r.ReadInt32(), 1_000_000)];
        for (int i = 0; i < d.ReadyTurns.Length; i++) d.ReadyTurns[i] = r.ReadInt32();
        var e = d.End;
        e.Result = (ReplayResult)r.ReadByte();
        if (e.Result > ReplayResult.Left) throw new FormatException("unknown result");
        e.Frames = r.ReadInt32();
        e.Waves = r.ReadInt32();
        e.Kills = r.ReadInt32();
        e.Winner = r.ReadInt32();
        e.Digest = r.ReadUInt64();
        if (h.Random.S0 == 0 && h.Random.S1 == 0 && h.Random.S2 == 0 && h.Random.S3 == 0) throw new FormatException("no random state");
        return d;
    }

    private static int Count(int n, int max) => n >= 0 && n <= max ? n : throw new FormatException("a count out of range");
}
