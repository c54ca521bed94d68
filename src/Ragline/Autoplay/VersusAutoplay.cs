using System.Globalization;
using System.Text;
using Ragline.Data;
using Ragline.Platform;

namespace Ragline.Autoplay;

using Ragline.Game;

/// <summary>
/// Plays versus matches of computer fighters with nobody at the controls (<c>--autoplay --versus N</c>): from the
/// menu it seats N computer fighters at the kept rules, plays the match to its results, writes one JSON line
/// about it and asks for a rematch, until the matches are played; then it writes the summary and quits.
/// </summary>
public sealed class VersusAutoplay : Component
{
    /// <summary>A match still running after this much game time is given up (recorded with no winner), so a run cannot hang.</summary>
    public const float MatchTimeLimit = 3600f;

    public int fighters = 2;
    public int matches = 1;

    /// <summary>When false the director stops after its last match but leaves the engine running (tests).</summary>
    public bool quitWhenDone = true;

    /// <summary>Where the lines go (the host hands standard output); nowhere when none is set.</summary>
    public TextWriter? output;

    public readonly List<string> results = new();
    public string? SummaryLine { get; private set; }

    private readonly VersusSummary summary = new();
    private VersusMatch? match;
    private bool tutorialSkipped;
    private int menuFrames;
    private bool ended;
    private double startedAt;

    public int Played => results.Count;
    public bool Done => Played >= matches;

    public static VersusAutoplay Attach(Engine engine, int fighters, int matches)
    {
        var obj = new SceneObject("Versus autoplay");
        var director = obj.AddComponent<VersusAutoplay>();
        director.fighters = Math.Clamp(fighters, 2, VersusSettings.SlotCount);
        director.matches = Math.Max(1, matches);
        engine.PersistentScene.Add(obj);
        return director;
    }

    protected internal override void Update()
    {
        if (Done) return;
        if (!Game.instance.Exists())
        {
            SkipTutorial();
            return;
        }
        if (!match.Exists())
        {
            // one full frame of menu first, so the menu's own start-up has run before the match replaces it
            if (++menuFrames < 2) return;
            match = Engine.FindObjectOfType<VersusMatch>();
            if (!match.Exists())
            {
                Log.Error("autoplay: the gameplay scene has no versus match");
                Engine.Quit(1);
                return;
            }
            match.MatchEnded += _ => ended = true;
            Start(match);
            return;
        }
        if (ended)
        {
            ended = false;
            Record(match);
            if (Done) return;
            match.Rematch();
            startedAt = Engine.Time.TimeExact;
            return;
        }
        if (match.InMatch && Engine.Time.TimeExact - startedAt > MatchTimeLimit)
        {
            Log.Warning($"autoplay: versus match {Played + 1} ran {MatchTimeLimit:0} s of game time; recording it without a winner");
            Record(match);
            if (!Done)
            {
                match.Rematch();
                startedAt = Engine.Time.TimeExact;
            }
        }
    }

    private void Start(VersusMatch m)
    {
        var lobby = Engine.FindObjectOfType<VersusLobby>();
        var rules = lobby.Exists() ? lobby.LoadRules() : new VersusSettings();
        var slots = VersusSettings.NewSlots();
        for (int s = 0; s < fighters; s++)
            slots[s] = new VersusSlot { Kind = VersusSlotKind.Computer, Color = s, Strength = rules.ComputerStrength };
        startedAt = Engine.Time.TimeExact;
        // a player reaches the join screen only past the day's reward; the director goes round it, so it puts the
        // panel away rather than leave it over the whole match in a window
        var daily = Engine.FindObjectOfType<UI.DailyRewardUI>();
        if (daily.Exists() && daily.Panel.ActiveSelf) daily.Hide();
        if (!m.StartMatch(rules with { Slots = slots })) Engine.Quit(1);
    }

    private void SkipTutorial()
    {
        if (!tutorialSkipped) tutorialSkipped = AutoplayDirector.LeaveTutorial(Engine);
    }

    private void Record(VersusMatch m)
    {
        string line = FormatMatch(Played + 1, m, (float)(Engine.Time.TimeExact - startedAt));
        results.Add(line);
        summary.Add(line);
        var writer = output ?? TextWriter.Null;
        writer.WriteLine(line);
        if (Done)
        {
            SummaryLine = summary.Format();
            writer.WriteLine(SummaryLine);
            Log.Info($"autoplay: {Played} versus matches played");
            if (quitWhenDone)
            {
                m.LeaveToMenu();
                Engine.Quit(0);
            }
        }
        writer.Flush();
    }

    /// <summary>
    /// One versus match as a JSON object on one line: the fighters, the rounds played (replays of drawn rounds
    /// included), the drawn rounds, the rounds the time limit decided, the winning slot (from 1; 0 for none), the
    /// game seconds, each round's seconds, the maps, and per slot its rounds won, kills, damage dealt and taken and
    /// deaths by cause; the round wins by the spawn point the winner started on.
    /// </summary>
    public static string FormatMatch(int number, VersusMatch m, float seconds)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"match\":").Append(number.ToString(c))
            .Append(",\"fighters\":").Append(m.Settings.FighterCount.ToString(c))
            .Append(",\"rounds\":").Append(m.RoundsPlayed.ToString(c))
            .Append(",\"draws\":").Append(m.Draws.ToString(c))
            .Append(",\"timeLimitRounds\":").Append(m.RoundsByTime.ToString(c))
            .Append(",\"winner\":").Append((m.Winner + 1).ToString(c))
            .Append(",\"seconds\":").Append(Math.Round(seconds, 2).ToString(c))
            .Append(",\"roundSeconds\":[");
        for (int i = 0; i < m.RoundSeconds.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(Math.Round(m.RoundSeconds[i], 2).ToString(c));
        }
        sb.Append("],\"roundWinsBySpawn\":[");
        for (int i = 0; i < m.Settings.FighterCount; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(m.RoundWinsBySpawn[i].ToString(c));
        }
        sb.Append("],\"maps\":[");
        for (int i = 0; i < m.MapsPlayed.Count; i++)
        {
            if (i > 0) sb.Append(',');
            var (id, name) = m.MapsPlayed[i];
            sb.Append("{\"id\":").Append(id.ToString(c)).Append(",\"name\":").Append(System.Text.Json.JsonSerializer.Serialize(name)).Append('}');
        }
        sb.Append("],\"slots\":[");
        bool first = true;
        for (int s = 0; s < m.Fighters.Length; s++)
        {
            var f = m.Figures[s];
            if (f == null) continue;
            if (!first) sb.Append(',');
            first = false;
            sb.Append("{\"slot\":").Append((s + 1).ToString(c))
                .Append(",\"rounds\":").Append(m.RoundWins[s].ToString(c))
                .Append(",\"kills\":").Append(f.Kills.ToString(c))
                .Append(",\"dealt\":").Append(Math.Round(f.DamageDealt, 2).ToString(c))
                .Append(",\"taken\":").Append(Math.Round(f.DamageTaken, 2).ToString(c))
                .Append(",\"deaths\":");
            MatchReport.WriteDeaths(sb, f.Deaths);
            sb.Append('}');
        }
        return sb.Append("]}").ToString();
    }
}
