using System.Diagnostics;
using Ragline.Autoplay;
using Ragline.Content;

namespace Ragline.Bench;

/// <summary>
/// What recording the matches costs: the game in headless autoplay with its recorder on (as every player's game
/// has it), the recorder's own time per frame beside the whole frame's, the bytes it allocates per frame, and the
/// time writing a match's file takes. The share of a frame is taken in the same run as the frame it is a share of.
/// </summary>
internal static class RecordingFigures
{
    private const int Frames = 600;

    public static void Run(int rounds, Dictionary<string, object> result)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ragline-bench-" + Guid.NewGuid().ToString("N"));
        var options = Ragline.Platform.CommandLine.Parse(new[] { "--headless", "--autoplay", "--keep-replays", "--seed", "1", "--data-dir", dir });
        var app = new GameApp(options);
        try
        {
            app.Start(true);
            var engine = app.Engine;
            var recorder = app.Recorder!;
            var director = AutoplayHost.Attach(app);
            if (director != null) director.output = TextWriter.Null;
            for (int i = 0; i < 900; i++) engine.RunFrame(GameApp.HeadlessFrameTime);

            var frame = new List<double>();
            var recording = new List<double>();
            var share = new List<double>();
            var bytes = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                var before = recorder.Cost;
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < Frames; i++) engine.RunFrame(GameApp.HeadlessFrameTime);
                long wall = Stopwatch.GetTimestamp() - t0;
                var after = recorder.Cost;
                long recorded = Math.Max(1, after.Frames - before.Frames);
                double frameUs = Figures.Micro(wall) / Frames;
                double recordUs = Figures.Micro(after.Ticks - before.Ticks) / recorded;
                frame.Add(frameUs);
                recording.Add(recordUs);
                share.Add(recordUs / frameUs);
                bytes.Add((after.Bytes - before.Bytes) / (double)recorded);
            }
            var cost = recorder.Cost;
            double saveMs = cost.Matches > 0 ? Figures.Micro(cost.SaveTicks) / 1000.0 / cost.Matches : 0;
            result["recording"] = new Dictionary<string, object>
            {
                ["what"] = "the game in headless autoplay with --keep-replays, seed 1, from 15 s after start; the recorder's own time in each frame",
                ["frame_us"] = Figures.Stats(frame),
                ["recording_us_per_frame"] = Figures.Stats(recording),
                ["recording_share_of_frame"] = Figures.Stats(share),
                ["recording_bytes_per_frame"] = Figures.Stats(bytes),
                ["matches_written"] = cost.Matches,
                ["write_ms_per_match"] = Math.Round(saveMs, 3),
            };
            Figures.Print("recording frame (µs)", frame);
            Figures.Print("recording's own time per frame (µs)", recording);
            Figures.Print("recording's share of a frame", share);
            Figures.Print("recording bytes per frame", bytes);
            Console.WriteLine($"replay files written: {cost.Matches}, {saveMs:0.000} ms each");
        }
        finally
        {
            app.Shutdown();
            Ragline.Platform.Preferences.Store = new Ragline.Platform.MemoryPreferenceStore();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
