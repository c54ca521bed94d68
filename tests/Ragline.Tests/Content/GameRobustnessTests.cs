/*
 * Starts the game on data folders in a bad state and checks that it still plays and keeps what it
 * can. One test fills the preference file with nonsense next to a few good entries, one puts a
 * plain file where the folder belongs, and one starts the game as a separate process to check file
 * permissions. The first two run in this process and read the captured log after the run. Each
 * uses its own path under the temporary folder, which Dispose removes.
 */
using System.Text.Json;
using Ragline.Autoplay;
using Ragline.Content;
using Ragline.Game;
using Ragline.Platform;

namespace Ragline.Tests.Content;

/// <summary>The real game started on data folders a player or a damaged disk could leave behind.</summary>
public sealed class GameRobustnessTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-robust-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Created with the test instance, so it already listens when the host starts.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        Log.CloseFile();
        try
        {
            // One test leaves a plain file at this path, which Directory.Delete would not remove.
            if (File.Exists(dir)) File.Delete(dir);
            else Directory.Delete(dir, true);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// These three build one entry in the stored form, so that I(1) is written as an object with
    /// type int and value 1.
    /// </summary>
    private static object I(int v) => new { type = "int", value = v };
    /// <summary>
    /// Takes an object because NaN and the infinities have no JSON number and must be passed as
    /// strings.
    /// </summary>
    private static object F(object v) => new { type = "float", value = v };
    private static object S(string v) => new { type = "string", value = v };

    // Values that are well-formed entries but nonsense for the game: huge, negative, out of every range,
    // composite records that do not parse. They come from hand edits and from other versions of the game.
    private static readonly Dictionary<string, object> Nonsense = new()
    {
        ["TutorialCompleted"] = I(1),
        ["UserCoin"] = I(int.MinValue),
        ["UserLife"] = I(-5),
        ["Language"] = I(99),
        ["Music"] = I(7),
        ["Sound"] = S("yes"),
        ["UsingOutfit"] = I(9999),
        ["UsingWeapon"] = I(int.MaxValue),
        ["Weapon2147483647"] = I(5),
        ["Weapon3"] = I(int.MaxValue),
        ["Outfit9999"] = I(0),
        ["QuickPlayLevel"] = I(int.MaxValue),
        ["LastPlayedGroup"] = I(-77),
        ["DailyRewardDay"] = S("9999:99:99:-7"),
        ["MissionDay"] = S("31:2:2019"),
        ["DailyMissionType0"] = I(999),
        ["DailyMissionType1"] = I(-3),
        ["DailyMissionProgress0"] = F(-1e38),
        ["DailyMissionAmount0"] = F(0),
        ["DailyMissionAmount1"] = F("NaN"),
        ["DailyMissionCollect0"] = I(5),
        ["PowerUpHeal"] = I(-100),
        ["PowerUpImmortal"] = I(int.MaxValue),
        ["PowerUpFreeze"] = S("3"),
        ["PlayerRate"] = I(-1),
        ["TimeShowAds"] = F("-Infinity"),
        ["Adventure0"] = S("a:b:c"),
        ["KeyJump"] = I(-1),
        ["KeyAttack"] = I(100000),
        ["WindowWidth"] = I(-5),
        ["WindowHeight"] = I(int.MaxValue),
    };

    // Values stored well, which must come through the run untouched.
    private static readonly Dictionary<string, object> Kept = new()
    {
        ["Outfit3"] = I(0),
        ["Weapon1"] = I(2),
        ["Adventure1"] = S("3:-1:2:-1:-1:-1:-1:-1"),
        ["A key of a later version"] = S("kept as it is"),
    };

    [Fact]
    public void TheGamePlaysOnWhenEveryKeyHoldsNonsense()
    {
        Directory.CreateDirectory(dir);
        // A copy, so that adding the good entries does not change the shared static table.
        var all = new Dictionary<string, object>(Nonsense);
        foreach (var kv in Kept) all[kv.Key] = kv.Value;
        File.WriteAllText(Path.Combine(dir, JsonFilePreferenceStore.DefaultFileName), JsonSerializer.Serialize(all));
        var options = CommandLine.Parse(new[] { "--headless", "--autoplay", "--seed", "4", "--data-dir", dir });

        bool matchStarted = false;
        int status = AutoplayHost.Run(options, app =>
        {
            // menu, the autoplayed start, the countdown and some fighting
            for (int frame = 0; frame < 600 && !app.StopRequested; frame++)
            {
                app.Engine.RunFrame(GameApp.HeadlessFrameTime);
                // Stays true once set, so a fight that starts and ends within the 600 frames still
                // counts. The existence check comes first because there is no game object before
                // the scene is up.
                matchStarted |= Ragline.Game.Game.instance.Exists() && Ragline.Game.Game.instance!.allowSpawn; // the drops start with the fight
            }
            return app.Engine.ExitCode;
        });

        var logged = log.Lines();
        // The captured log goes into the message, since the exit status alone would not tell which
        // key broke the run.
        Assert.True(status == 0, "exit status " + status + ":\n" + string.Join("\n", logged));
        Assert.DoesNotContain(logged, l => l.Contains("unhandled exception"));
        Assert.True(matchStarted, "no fight within 600 frames:\n" + string.Join("\n", logged));
        var after = new JsonFilePreferenceStore(dir);
        // The stored value is 0, so the fallback is -1 to tell a kept entry from a lost one.
        Assert.Equal(0, after.GetInt("Outfit3", -1));
        Assert.Equal(2, after.GetInt("Weapon1", -1));
        Assert.Equal("3:-1:2:-1:-1:-1:-1:-1", after.GetString("Adventure1", ""));
        // A key the game does not know must survive when the file is rewritten.
        Assert.Equal("kept as it is", after.GetString("A key of a later version", ""));
    }

    [Fact]
    public void AFileInPlaceOfTheDataFolderCostsTheFilesNotTheGame()
    {
        // The file takes the very path of the data folder, so neither the log nor the preferences
        // can be created below it.
        File.WriteAllText(dir, "the player's own file");
        var options = CommandLine.Parse(new[] { "--headless", "--seed", "4", "--data-dir", dir, "--frames", "120" });

        int status = GameApp.Run(options, app =>
        {
            // Changes a preference so that there is something to write, which brings out the
            // warning checked below.
            Preferences.Store.SetInt("UserCoin", 30);
            return app.RunHeadless(app.Options.Frames);
        });

        Assert.Equal(0, status);
        // The host must leave the file that is in its way as it was.
        Assert.Equal("the player's own file", File.ReadAllText(dir));
        var logged = log.Lines();
        // said once each: the log file could not be opened, the preferences could not be written
        Assert.Single(logged, l => l.Contains(" warning: ") && l.Contains("log file"));
        Assert.Single(logged, l => l.Contains(" warning: ") && l.Contains("Could not write preference file"));
        Assert.DoesNotContain(logged, l => l.Contains("unhandled exception"));
    }

    [Fact]
    public async Task UnderAnOpenUmaskTheDataFolderAndTheGamesFilesAreTheUsersAlone()
    {
        // Windows has no umask or Unix file modes, so there the test ends without checking.
        if (OperatingSystem.IsWindows()) return;
        // the game's own process under umask 000: the preferences and their backup, the log, the events
        var info = new System.Diagnostics.ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The arguments after the script become $0 and $1, so the two paths need no escaping
        // inside it. The exec replaces the shell with the game, which makes the exit code and the
        // process handle the game's own.
        foreach (var a in new[] { "-c", "umask 000 && exec dotnet \"$0\" --headless --autoplay --frames 1500 --seed 4 --data-dir \"$1\"", RepeatableRunTests.GameAssembly(), dir })
            info.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(info)!;
        // Both streams are read at the same time and before the wait; a pipe nobody empties can
        // fill up and block the game.
        var output = game.StandardOutput.ReadToEndAsync();
        string errors = await game.StandardError.ReadToEndAsync();
        await output;
        Assert.True(game.WaitForExit(60_000) && game.ExitCode == 0, errors);

        var seen = new List<string>();
        // The listing gives only what is inside the folder, so the folder itself is put in front
        // to be checked too.
        foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos("*", SearchOption.AllDirectories).Prepend(new DirectoryInfo(dir)))
        {
            // The mask 0x1FF is octal 777: it keeps the read, write and execute bits of user,
            // group and others and drops special bits such as setgid.
            var mode = entry.UnixFileMode & (UnixFileMode)0x1FF;
            var wanted = entry is DirectoryInfo ? PrivateFiles.FolderMode : PrivateFiles.FileMode;
            // Prints the mode in octal, so 384 appears as the familiar 600.
            Assert.True(mode == wanted, $"{entry.FullName} is {Convert.ToString((int)mode, 8)}");
            seen.Add(Path.GetRelativePath(dir, entry.FullName));
        }
        // Without this, the loop above would also pass if the game had written none of these
        // files.
        foreach (var file in new[] { "prefs.json", Path.Combine("logs", "ragline.log"), "events.jsonl" })
            Assert.Contains(file, seen);
    }
}
