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
        var engine = game.Engine;
        // a menu start runs both entries of the match in one frame: one match
        if (recording && engine.Time.FrameCount == startFrame) return;
        recording = true;
        startFrame = engine.Time.FrameCount;
        header = Capture(game, autoplay);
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
        var engine = game.Engine;
        var h = new ReplayHeader
        {
            Build = ReplayFile.CurrentBuild,
            StartedUtc = DateTime.UtcNow,
            StartedLocal = Data.GameClock.Now(),
            Mode = ReplayFile.QuickPlayMode,
            Level = game.gameSession.Level,
            Autoplay = autoplay,
            Seed = engine.Random.CurrentSeed,
            ScreenWidth = engine.Screen.Width,
            ScreenHeight = engine.Screen.Height,
            Clock = engine.Time.Capture(),
            StepAccumulator = engine.StepAccumulator,
            Random = engine.Random.State,
            AdFill = AdSettings.Fill,
            Groups = game.gameSession.GroupOrder,
        };
        if (Preferences.Store is MemoryPreferenceStore store)
        {
            foreach (var pair in store.Snapshot) h.Profile.Add(pair);
            h.Profile.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        }
        var controls = engine.FindObjectOfType<DesktopControls>(includeInactive: true);
        if (controls.Exists()) h.Held = controls.HeldState;
        return h;
    }

    public void OnFrame(Engine engine)
    {
        if (!recording) return;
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

    public void MatchEnded(Game.Game game, bool won, bool left)
    {
        if (!recording) return;
        recording = false;
        if (ads.Exists()) ads.Tape = null;
        var engine = game.Engine;
        var player = game.players.Length > 0 ? game.players[0] : null;
        var data = new ReplayData
        {
            Header = header,
            Frames = tape.ToArray(),
            FrameCount = tape.Frames,
            ReadyFirst = readyFirst,
            ReadyTurns = readyTurns.ToArray(),
            End =
            {
                Result = left ? ReplayResult.Left : won ? ReplayResult.Won : ReplayResult.Lost,
                Frames = (int)(engine.Time.FrameCount - startFrame + 1),
                Waves = player.Exists() ? player.waves + (won ? 1 : 0) : 0,
                Kills = player.Exists() ? player.kills : 0,
                Digest = engine.StateDigest(),
            },
        };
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
