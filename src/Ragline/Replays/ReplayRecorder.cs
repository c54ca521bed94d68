using Ragline.Control;
using Ragline.Platform;
using Ragline.Services;

namespace Ragline.Replays;

/// <summary>
/// Records every match its engine plays into a replay file. It is the engine's frame tap: from the moment a
/// match begins (always at the top of a frame, see <see cref="Game.Game.RequestQuickPlay"/>) it copies each
/// frame's input and the ad network's answers onto a tape made once, and it answers for the ad manager whether a
/// video is ready, keeping the answers. At the match's end it adds the result and the state digest, writes
/// the file through a temporary file and a rename, and removes the oldest replays beyond the newest
/// <see cref="ReplayFolder.KeptCount"/> (never one the player kept, never a damaged one).
/// </summary>
public sealed class ReplayRecorder : IFrameTap, Game.IMatchTape, IAdTape, IReplaySource
{
    private readonly string folder;
    private readonly bool autoplay;
    private readonly FrameTapeWriter tape = new();
    private readonly byte[] scratch = new byte[FrameRecord.MaxBytes];
    private readonly List<int> readyTurns = new(64);
    private ReplayHeader header = new();
    private bool recording;
    private long startFrame;
    private AdManager? ads;
    private int readyCalls;
    private bool readyFirst, lastReady;
    private bool warned;

    /// <param name="folder">Where replays go: the data folder's <see cref="ReplayFolder.FolderName"/>.</param>
    /// <param name="autoplay">The computer plays the player's stickman (a replay must know to do the same).</param>
    public ReplayRecorder(string folder, bool autoplay)
    {
        this.folder = folder;
        this.autoplay = autoplay;
    }

    /// <summary>Where the replays go.</summary>
    public string Folder => folder;

    /// <summary>The replay written last, or none yet.</summary>
    public string? LastSaved { get; private set; }

    string? IReplaySource.LastReplay => LastSaved;

    /// <summary>A match is being recorded now.</summary>
    public bool Recording => recording;

    bool IAdTape.Replaying => false;

    public void MatchStarting(Game.Game game)
    {
        // a menu start runs both entries of the match in one frame: one match
        if (recording && game.Engine.Time.FrameCount == startFrame) return;
        Begin(game.Engine, Capture(game, autoplay));
    }

    public void VersusStarting(Game.VersusMatch versus, Data.VersusSettings settings)
    {
        var h = Capture(versus.Engine, autoplay);
        h.Mode = ReplayFile.VersusMode;
        h.Settings = settings.ToJson();
        Begin(versus.Engine, h);
    }

    private void Begin(Engine engine, ReplayHeader h)
    {
        // a match still recorded when another begins was never finished: it is not kept
        if (recording && ads.Exists()) ads.Tape = null;
        recording = true;
        startFrame = engine.Time.FrameCount;
        header = h;
        ads = engine.FindObjectOfType<AdManager>(includeInactive: true);
        if (ads.Exists())
        {
            header.Ads = ads.Capture();
            ads.Tape = this;
        }
        tape.Reset();
        readyTurns.Clear();
        readyCalls = 0;
    }

    /// <summary>Everything of the engine, the profile and the match's own objects that the match starts from.</summary>
    public static ReplayHeader Capture(Game.Game game, bool autoplay)
    {
        var h = Capture(game.Engine, autoplay);
        h.Level = game.gameSession.Level;
        h.Groups = game.gameSession.GroupOrder;
        return h;
    }

    /// <summary>What every mode starts from: the clocks, the random generator, the profile, the ads, the held keys.</summary>
    public static ReplayHeader Capture(Engine engine, bool autoplay)
    {
        var h = new ReplayHeader
        {
            Build = ReplayFile.CurrentBuild,
            StartedUtc = DateTime.UtcNow,
            StartedLocal = Data.GameClock.Now(),
            Mode = ReplayFile.QuickPlayMode,
            Autoplay = autoplay,
            Seed = engine.Random.CurrentSeed,
            ScreenWidth = engine.Screen.Width,
            ScreenHeight = engine.Screen.Height,
            Clock = engine.Time.Capture(),
            StepAccumulator = engine.StepAccumulator,
            Random = engine.Random.State,
            AdFill = AdSettings.Fill,
        };
        // the quick-play group cycle lives on between matches of both modes
        var quickPlay = engine.FindObjectOfType<Game.Game>(includeInactive: true);
        if (quickPlay.Exists()) h.Groups = quickPlay.gameSession.GroupOrder;
        if (Preferences.Store is MemoryPreferenceStore store)
        {
            foreach (var pair in store.Snapshot) h.Profile.Add(pair);
            h.Profile.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        }
        var controls = engine.FindObjectOfType<DesktopControls>(includeInactive: true);
        if (controls.Exists()) h.Held = controls.HeldState;
        return h;
    }

    /// <summary>For the bench: the frames recorded, the time and the bytes their recording took, and the time writing the files took.</summary>
    public (long Frames, long Ticks, long Bytes, long Matches, long SaveTicks) Cost => (costFrames, costTicks, costBytes, costMatches, costSave);

    private long costFrames, costTicks, costBytes, costMatches, costSave;

    public void OnFrame(Engine engine)
    {
        if (!recording) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        Record(engine);
        costBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        costTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        costFrames++;
    }

    private void Record(Engine engine)
    {
        int answers = 0;
        if (ads.Exists())
        {
            answers = ads.TakePendingAnswers();
            if (answers != 0) ads.ApplyAnswers(answers);
        }
        int n = FrameRecord.Write(scratch, engine.FrameRealDelta, engine.Screen, engine.Input, answers);
        tape.Add(scratch.AsSpan(0, n));
    }

    public bool RewardedReady(bool live)
    {
        if (!recording) return live;
        if (readyCalls == 0) readyFirst = live;
        else if (live != lastReady) readyTurns.Add(readyCalls);
        lastReady = live;
        readyCalls++;
        return live;
    }

    public void MatchEnded(Engine engine, Game.MatchEnd end)
    {
        if (!recording) return;
        recording = false;
        if (ads.Exists()) ads.Tape = null;
        var data = new ReplayData
        {
            Header = header,
            Frames = tape.ToArray(),
            FrameCount = tape.Frames,
            ReadyFirst = readyFirst,
            ReadyTurns = readyTurns.ToArray(),
            End =
            {
                Result = end.Left ? ReplayResult.Left : end.Won ? ReplayResult.Won : ReplayResult.Lost,
                Frames = (int)(engine.Time.FrameCount - startFrame + 1),
                Waves = end.Waves,
                Kills = end.Kills,
                Winner = end.Winner,
                Digest = engine.StateDigest(),
            },
        };
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Save(data);
        costSave += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        costMatches++;
    }

    private void Save(ReplayData data)
    {
        string path = Path.Combine(folder, ReplayFolder.NewName(header.StartedUtc, data.End.Digest));
        try
        {
            ReplayFile.Save(path, data);
            LastSaved = path;
            Log.Info($"replay saved to {path} ({data.FrameCount} frames, digest {data.End.Digest:x16})");
            ReplayFolder.Rotate(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) Log.Warning($"replays cannot be written to {folder} ({e.Message}); matches are not recorded");
            warned = true;
        }
    }
}
