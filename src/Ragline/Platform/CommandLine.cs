using System.Globalization;

namespace Ragline.Platform;

/// <summary>
/// The options both hosts (window and headless) accept. Parsing never throws: a bad command line leaves
/// <see cref="Error"/> set, and <see cref="EarlyExit"/> turns it into one usage line and exit status 2.
/// Each option is one row of <see cref="Options"/>; a new option is a new row and a property.
/// </summary>
public sealed class CommandLine
{
    public const string ProgramName = "ragline";
    public const int UsageExitCode = 2;

    /// <summary>Frame whose image <c>--screenshot</c> saves when <c>--frames</c> is not given.</summary>
    public const int DefaultScreenshotFrame = 90;

    // name, value placeholder (null for a flag), what to do with the value
    private static readonly (string Name, string? Value, Func<CommandLine, string, string?> Apply)[] Options =
    {
        ("--data-dir", "DIR", (c, v) => { c.DataDirectory = v; return v.Trim().Length == 0 ? "--data-dir needs a folder name, not blanks" : null; }),
        ("--seed", "N", (c, v) => ParseInt(v, int.MinValue, n => c.Seed = n)),
        ("--headless", null, (c, _) => { c.Headless = true; return null; }),
        ("--frames", "N", (c, v) => ParseInt(v, 1, n => c.Frames = n)),
        ("--screenshot", "FILE.png", (c, v) => { c.ScreenshotPath = v; return v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? null : $"'{Shown(v)}' is not a .png file name (the screenshot is saved as PNG)"; }),
        ("--autoplay", null, (c, _) => { c.Autoplay = true; return null; }),
        ("--matches", "N", (c, v) => ParseInt(v, 1, n => c.Matches = n)),
        ("--jobs", "J", (c, v) => ParseInt(v, 1, n => c.Jobs = n)),
        ("--versus", "N", (c, v) => ParseInt(v, 2, n => c.Versus = n) ?? (c.Versus > 4 ? $"'{Shown(v)}' is more than the 4 fighters of a versus match" : null)),
        ("--scene", "NAME", (c, v) => { c.Scene = v; return null; }),
        ("--match-shot", "S", (c, v) => ParseInt(v, 1, n => c.MatchShotSeconds = n)),
        ("--wave-shot", "W", (c, v) => ParseInt(v, 1, n => c.WaveShot = n)),
        ("--ad-fill", "always|never|0.x", (c, v) => TryParseFill(v, out double f) ? SetFill(c, f) : $"'{Shown(v)}' is not always, never or a fraction from 0 to 1"),
        ("--replay", "FILE", (c, v) => { c.ReplayPath = v; return null; }),
        ("--keep-replays", null, (c, _) => { c.KeepReplays = true; return null; }),
        ("--write-icons", "DIR", (c, v) => { c.IconFolder = v; return v.Trim().Length == 0 ? "--write-icons needs a folder name, not blanks" : null; }),
        ("--check-map", "FILE", (c, v) => { c.CheckMapPath = v; return v.Trim().Length == 0 ? "--check-map needs a file name, not blanks" : null; }),
        ("--version", null, (c, _) => { c.ShowVersion = true; return null; }),
        ("--help", null, (c, _) => { c.ShowHelp = true; return null; }),
    };

    /// <summary>The one usage line, built from the option table.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>Folder for preferences and logs; null means the per-user data folder.</summary>
    public string? DataDirectory { get; private set; }

    /// <summary>Seed of the game's random generator; null lets the host choose one.</summary>
    public int? Seed { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>A replay file to play in the window, or, with <see cref="Headless"/>, to check by simulating it again.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>With <see cref="Autoplay"/>: record the matches as replays too (other runs always do).</summary>
    public bool KeepReplays { get; private set; }

    /// <summary>Quit after this many frames; null runs until the game or the player quits.</summary>
    public int? Frames { get; private set; }

    /// <summary>PNG file to save the image of frame <see cref="ScreenshotFrame"/> to (window host only).</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>The player's stickman is driven by the computer too, so matches play themselves.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>With <see cref="Autoplay"/>: play versus matches of this many computer fighters (2 to 4) instead of quick play.</summary>
    public int? Versus { get; private set; }

    /// <summary>With <see cref="Autoplay"/>: play this many matches, then quit; null plays on until stopped.</summary>
    public int? Matches { get; private set; }

    /// <summary>With <see cref="Headless"/> <see cref="Autoplay"/> <see cref="Matches"/>: play the matches on this many worker processes.</summary>
    public int? Jobs { get; private set; }

    /// <summary>A scene to start in instead of the start-up scene (developers: "Brawl" shows four fighters at once).</summary>
    public string? Scene { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Print the version line and exit.</summary>
    public bool ShowVersion { get; private set; }

    /// <summary>Check the map file at this path, print each rule's verdict and exit (1 when a rule fails).</summary>
    public string? CheckMapPath { get; private set; }

    /// <summary>Packaging: write the game's icon files (PNG sizes, .ico, .icns) into this folder and exit.</summary>
    public string? IconFolder { get; private set; }

    /// <summary>With <see cref="Autoplay"/> and <see cref="ScreenshotPath"/>: the screenshot is taken this many seconds of game time into the first match (then the game quits), instead of at a frame.</summary>
    public int? MatchShotSeconds { get; private set; }

    /// <summary>With <see cref="Autoplay"/> and <see cref="ScreenshotPath"/>: the screenshot is taken a second after the "Fight!" of wave W of the first match that gets that far (then the game quits), instead of at a frame.</summary>
    public int? WaveShot { get; private set; }

    /// <summary>The share of ad requests that fill, 0 to 1; null leaves it to the environment.</summary>
    public double? AdFill { get; private set; }

    /// <summary>What was wrong with the command line, or null when it parsed.</summary>
    public string? Error { get; private set; }

    /// <summary>The frame whose image is saved: the frame limit, or the default.</summary>
    public int ScreenshotFrame => Frames ?? DefaultScreenshotFrame;

    /// <summary>
    /// Parses <paramref name="args"/>. With <paramref name="knownScenes"/> a <c>--scene</c> naming none of them
    /// is refused here, before anything starts.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args, IReadOnlyCollection<string>? knownScenes = null)
    {
        var result = new CommandLine();
        for (int i = 0; i < args.Count && result.Error == null; i++)
        {
            string arg = args[i];
            int row = Find(arg);
            if (row < 0)
            {
                result.Error = arg.StartsWith('-') ? $"unknown option '{Shown(arg)}'" : $"unexpected argument '{Shown(arg)}'";
                break;
            }
            var option = Options[row];
            string value = "";
            if (option.Value != null)
            {
                if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    result.Error = $"{option.Name} needs a value {option.Value}";
                    break;
                }
                value = args[++i];
                // a line break or other control character in a value would break the log's and the usage's lines
                if (HasControlCharacter(value))
                {
                    result.Error = $"{option.Name} value '{Shown(value)}' holds a control character";
                    break;
                }
            }
            string? error = option.Apply(result, value);
            // every complaint about a value names its option, so a long command line says which one is wrong
            if (error != null && !error.StartsWith(option.Name, StringComparison.Ordinal)) error = option.Name + ": " + error;
            result.Error = error;
        }
        if (result.Error == null && result.Headless && result.ScreenshotPath != null)
            result.Error = "--screenshot needs the window; it cannot be combined with --headless";
        if (result.Error == null && result.Matches != null && !result.Autoplay)
            result.Error = "--matches needs --autoplay";
        if (result.Error == null && result.MatchShotSeconds != null && !(result.Autoplay && result.ScreenshotPath != null))
            result.Error = "--match-shot needs --autoplay --screenshot";
        if (result.Error == null && result.WaveShot != null && !(result.Autoplay && result.ScreenshotPath != null))
            result.Error = "--wave-shot needs --autoplay --screenshot";
        if (result.Error == null && result.WaveShot != null && result.MatchShotSeconds != null)
            result.Error = "--wave-shot and --match-shot each name the moment of the one screenshot; give one of them";
        if (result.Error == null && result.Jobs != null && !(result.Headless && result.Autoplay && result.Matches != null))
            result.Error = "--jobs needs --headless --autoplay --matches";
        if (result.Error == null && result.KeepReplays && !result.Autoplay)
            result.Error = "--keep-replays needs --autoplay (other runs always record their matches)";
        // the workers play in copies of the data folder that go when the run ends: their replays would go with them
        if (result.Error == null && result.KeepReplays && result.Jobs is > 1)
            result.Error = "--keep-replays records in the data folder of one process; it cannot be combined with --jobs";
        if (result.Error == null && result.ReplayPath != null && (result.Autoplay || result.Scene != null || result.ScreenshotPath != null && result.Headless))
            result.Error = "--replay plays one recorded match; it cannot be combined with --autoplay or --scene";
        if (result.Error == null && result.Versus != null && !result.Autoplay)
            result.Error = "--versus needs --autoplay";
        if (result.Error == null && result.Scene != null && knownScenes != null && !knownScenes.Contains(result.Scene))
            result.Error = $"no scene named '{result.Scene}' (scenes: {string.Join(", ", knownScenes)})";
        return result;
    }

    /// <summary>
    /// Handles the cases that end the program before the game starts: a bad command line (the reason and the
    /// usage on one line to <paramref name="error"/>, status 2) and <c>--help</c> (the usage line to
    /// <paramref name="output"/>, status 0). Returns null when the game should run.
    /// </summary>
    public int? EarlyExit(TextWriter output, TextWriter error)
    {
        if (Error != null)
        {
            error.WriteLine($"{ProgramName}: {Error}; {Usage}");
            return UsageExitCode;
        }
        if (ShowHelp)
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (ShowVersion)
        {
            output.WriteLine(GameVersion.Line);
            return 0;
        }
        return null;
    }

    private static int Find(string name)
    {
        for (int i = 0; i < Options.Length; i++)
            if (string.Equals(Options[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private static bool HasControlCharacter(string text)
    {
        foreach (char ch in text)
            if (char.IsControl(ch)) return true;
        return false;
    }

    /// <summary>The text as it may stand inside one line: control characters as escapes (\n, \u001b).</summary>
    internal static string Shown(string text)
    {
        if (!HasControlCharacter(text)) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        foreach (char ch in text)
        {
            if (!char.IsControl(ch)) sb.Append(ch);
            else if (ch == '\n') sb.Append("\\n");
            else if (ch == '\r') sb.Append("\\r");
            else if (ch == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>Reads an ad fill: "always" (1), "never" (0) or a fraction from 0 to 1.</summary>
    public static bool TryParseFill(string text, out double fill)
    {
        fill = 0.0;
        string t = text.Trim();
        if (string.Equals(t, "always", StringComparison.OrdinalIgnoreCase)) { fill = 1.0; return true; }
        if (string.Equals(t, "never", StringComparison.OrdinalIgnoreCase)) return true;
        return double.TryParse(t, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out fill) && fill >= 0.0 && fill <= 1.0;
    }

    private static string? SetFill(CommandLine c, double fill)
    {
        c.AdFill = fill;
        return null;
    }

    private static string? ParseInt(string text, int min, Action<int> store)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < min)
            return min > int.MinValue ? $"'{Shown(text)}' is not a whole number of at least {min}" : $"'{Shown(text)}' is not a whole number";
        store(value);
        return null;
    }

    private static string BuildUsage()
    {
        var parts = new List<string> { "usage:", ProgramName };
        foreach (var o in Options) parts.Add(o.Value == null ? $"[{o.Name}]" : $"[{o.Name} {o.Value}]");
        return string.Join(' ', parts);
    }
}
