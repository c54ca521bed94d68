using System.Globalization;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Ragline.Platform.Widgets;
using Ragline.UI;

namespace Ragline.Replays;

/// <summary>
/// Menu → Replays: the replays of the data folder, newest first, a page of rows at a time, each with its date,
/// mode, level, result and length, and Watch, Keep / Unkeep and Delete. A file that cannot be played is listed
/// with the reason (damaged, truncated, another build) and only Delete; the screen never removes one itself.
/// Watch asks the host's viewer, so it is offered only where there is one (the window).
/// </summary>
public sealed class ReplaysScreen : GameUI
{
    /// <summary>One row of the screen as its builder made it.</summary>
    public sealed class Row
    {
        public required SceneObject Root;
        public required Label Text;
        public required Button Watch, Keep, Delete;
        public required Label KeepCaption;
    }

    public ActionList OnClosed { get; } = new();
    public Row[] rows { get; internal set; } = Array.Empty<Row>();
    [Wiring] public Label pageLabel { get; internal set; } = null!;
    [Wiring] public Label emptyLabel { get; internal set; } = null!;
    [Wiring] public Button previous { get; internal set; } = null!;
    [Wiring] public Button next { get; internal set; } = null!;

    /// <summary>The folder listed; the recorder's when none is set.</summary>
    public string? folder;

    private List<ReplayEntry> entries = new();
    private int page;

    private string? Folder => folder ?? (Engine.FrameTap as ReplayRecorder)?.Folder;

    public void ShowScreen()
    {
        Show();
        page = 0;
        Refresh();
    }

    public void HideScreen()
    {
        Hide();
        OnClosed.Invoke();
    }

    public IReadOnlyList<ReplayEntry> Entries => entries;

    /// <summary>Reads the folder again and fills the rows of the page shown.</summary>
    public void Refresh()
    {
        var f = Folder;
        entries = f != null ? ReplayFolder.List(f) : new List<ReplayEntry>();
        int pages = Math.Max(1, (entries.Count + rows.Length - 1) / Math.Max(1, rows.Length));
        page = Math.Clamp(page, 0, pages - 1);
        bool canWatch = Engine.ReplayViewer != null;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            int at = page * rows.Length + i;
            bool shown = at < entries.Count;
            row.Root.SetActive(shown);
            if (!shown) continue;
            var e = entries[at];
            row.Text.Text = Describe(e);
            row.Text.Color = e.Problem == null ? Colors.White : Colors.FromBytes(240, 150, 120);
            row.Watch.Owner.SetActive(e.Problem == null && canWatch);
            row.Keep.Owner.SetActive(e.Problem == null);
            row.KeepCaption.Text = Texts.Get(e.Kept ? "Unkeep" : "Keep");
        }
        emptyLabel.Owner.SetActive(entries.Count == 0);
        pageLabel.Text = entries.Count == 0 ? "" : Texts.Format("Page {0} of {1}", page + 1, pages);
        previous.Owner.SetActive(page > 0);
        next.Owner.SetActive(page < pages - 1);
    }

    /// <summary>"2 Jan 03:40 · Quick play · Level 6 · Won · 1:24", or the file's date and what is wrong with it.</summary>
    public static string Describe(ReplayEntry e)
    {
        var c = CultureInfo.InvariantCulture;
        string date = e.StartedUtc.ToLocalTime().ToString("d MMM HH:mm", c);
        var d = e.Data;
        if (d == null || e.Problem != null)
            return date + " · " + (e.OtherVersion ? Texts.Get("another version") : Texts.Get("damaged")) + ": " + Reason(e.Problem);
        bool versus = d.Header.Mode == ReplayFile.VersusMode;
        string mode = Texts.Get(versus ? "Versus" : "Quick play");
        string what = Texts.Format("Level {0}", d.Header.Level + 1);
        string result = Texts.Get(d.End.Result switch { ReplayResult.Won => "Won", ReplayResult.Lost => "Lost", _ => "Left" });
        if (versus) (what, result) = VersusParts(d, result);
        // whole seconds cut down, as the replay's own clock shows its length
        int seconds = (int)(d.End.Frames / 60.0);
        string kept = e.Kept ? " · " + Texts.Get("kept") : "";
        return string.Create(c, $"{date} · {mode} · {what} · {result} · {seconds / 60}:{seconds % 60:00}{kept}");
    }

    // a versus match names its players and its winner
    private static (string What, string Result) VersusParts(ReplayData d, string result)
    {
        try
        {
            var s = VersusSettings.FromJson(d.Header.Settings);
            string players = Texts.Format("{0} players", s.FighterCount);
            int w = d.End.Winner;
            if (d.End.Result == ReplayResult.Won && w >= 0 && w < s.Slots.Length)
            {
                int color = Math.Clamp(s.Slots[w].Color, 0, VersusSettings.Colors.Length - 1);
                result = Texts.Format("{0} wins the match!", Texts.Get(VersusSettings.Colors[color].Name)).TrimEnd('!');
            }
            return (players, result);
        }
        catch (System.Text.Json.JsonException)
        {
            return ("?", result);
        }
    }

    // "the replay is damaged (its checksum does not match)" under "damaged:" says it twice
    private static string? Reason(string? problem)
    {
        const string lead = "the replay is ";
        if (problem == null || !problem.StartsWith(lead, StringComparison.Ordinal)) return problem;
        string rest = problem[lead.Length..];
        int open = rest.IndexOf('(');
        return open > 0 && rest.EndsWith(')') ? rest[(open + 1)..^1] : rest;
    }

    private ReplayEntry? EntryOf(int row)
    {
        int at = page * rows.Length + row;
        return at < entries.Count ? entries[at] : null;
    }

    public void WatchRow(int row)
    {
        if (EntryOf(row) is { Problem: null } e) Engine.ReplayViewer?.Watch(e.Path);
    }

    public void KeepRow(int row)
    {
        if (EntryOf(row) is not { } e) return;
        try
        {
            ReplayFolder.SetKept(e.Path, !e.Kept);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the replay {e.Path} could not be {(e.Kept ? "unkept" : "kept")}: {x.Message}");
        }
        Refresh();
    }

    public void DeleteRow(int row)
    {
        if (EntryOf(row) is not { } e) return;
        try
        {
            File.Delete(e.Path);
            Log.Info($"replay {e.Path} deleted");
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the replay {e.Path} could not be deleted: {x.Message}");
        }
        Refresh();
    }

    public void NextPage()
    {
        page++;
        Refresh();
    }

    public void PreviousPage()
    {
        page--;
        Refresh();
    }
}
