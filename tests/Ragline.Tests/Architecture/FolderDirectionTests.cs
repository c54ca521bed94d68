using NetArchTest.Rules;
using Ragline.Platform;

namespace Ragline.Tests.Architecture;

/// <summary>
/// The folders of the game library depend one way only, Content → Replays → Game → UI, Control, Services → Character →
/// Combat, Data → Platform, with the autoplay tool above them all and named by none: a type of a lower folder
/// never names a type of a higher one, and peers name each other only where listed below. A failure names the
/// file, the type and what it reaches.
/// </summary>
public sealed class FolderDirectionTests
{
    /// <summary>The folders from the top down; folders on one rung are peers.</summary>
    private static readonly string[][] Rungs =
    {
        new[] { "Autoplay" },
        new[] { "Content" },
        new[] { "Replays" },
        new[] { "Game" },
        new[] { "UI", "Control", "Services" },
        new[] { "Character" },
        new[] { "Combat", "Data" },
        new[] { "Platform" },
    };

    /// <summary>
    /// Peers that may name each other: the screens show the player's controls and the ads; the catalog holds
    /// the weapon templates while weapons read the sound setting.
    /// </summary>
    private static readonly (string From, string To)[] Sideways =
    {
        ("UI", "Control"), ("UI", "Services"), ("Combat", "Data"), ("Data", "Combat"),
    };

    private static int Rung(string folder) => Array.FindIndex(Rungs, r => r.Contains(folder));

    /// <summary>Whether a type of <paramref name="from"/> may name a type of <paramref name="to"/>.</summary>
    public static bool Allowed(string from, string to) =>
        Rung(to) > Rung(from) || (Rung(to) == Rung(from) && Sideways.Contains((from, to)));

    [Fact]
    public void EveryFolderIsOnARung()
    {
        Assert.Equal(FolderTable.Folders.OrderBy(f => f), Rungs.SelectMany(r => r).OrderBy(f => f));
        // and every namespace of the library is one of those folders, so no new folder escapes the check
        var namespaces = typeof(Engine).Assembly.GetTypes().Select(t => t.Namespace).Where(n => n != null && n.StartsWith("Ragline", StringComparison.Ordinal)).Distinct();
        var outside = namespaces.Where(n => !FolderTable.Folders.Any(f => n == "Ragline." + f || n!.StartsWith("Ragline." + f + ".", StringComparison.Ordinal)));
        Assert.Empty(outside);
    }

    [Fact]
    public void NoFolderNamesAHigherOne()
    {
        var against = FolderTable.Read().Where(e => !Allowed(e.From, e.To)).ToList();
        Assert.True(against.Count == 0, "against the folders' direction:\n" + string.Join("\n",
            against.SelectMany(e => e.Uses.Select(u => $"  {e.From} → {e.To}: {u.File}: {u.Type}: {u.Reaches}"))));
    }

    [Fact]
    public void NothingInTheGameNamesTheAutoplayTool()
    {
        var result = Types.InAssembly(typeof(Engine).Assembly)
            .That().DoNotResideInNamespace("Ragline.Autoplay")
            .ShouldNot().HaveDependencyOnAny("Ragline.Autoplay")
            .GetResult();
        Assert.True(result.IsSuccessful, "the game names the autoplay tool:\n" + string.Join("\n",
            (result.FailingTypes ?? Array.Empty<IType>()).Select(t => $"  {t.SourceFilePath}: {t.FullName}: {t.Explanation}")));
    }

    [Fact]
    public void TheMatchsCourseCallsNoScreen()
    {
        // the screens follow the match's stages and figures; the course of a match and its arena only publish them
        var screens = typeof(Ragline.UI.GameUI).Assembly.GetTypes()
            .Where(t => t.Namespace == "Ragline.UI" && typeof(Component).IsAssignableFrom(t))
            .Select(t => t.FullName!).ToArray();
        Assert.Contains("Ragline.UI.IngameUI", screens);
        var result = Types.InAssembly(typeof(Engine).Assembly)
            .That().HaveName("MatchFlow").Or().HaveName("ArenaSetup")
            .ShouldNot().HaveDependencyOnAny(screens)
            .GetResult();
        Assert.True(result.IsSuccessful, "the match's course names a screen:\n" + string.Join("\n",
            (result.FailingTypes ?? Array.Empty<IType>()).Select(t => $"  {t.SourceFilePath}: {t.FullName}: {t.Explanation}")));
    }

    [Fact]
    public void ThePhysicsAdapterUsesNoneOfTheNamesBannedElsewhere()
    {
        // the build's banned-name check stands aside for Jitter2's folder; these must still not appear there
        var result = Types.InAssembly(typeof(Engine).Assembly)
            .That().ResideInNamespace("Ragline.Platform.Physics")
            .ShouldNot().HaveDependencyOnAny("System.Random", "System.Console", "Raylib_cs")
            .GetResult();
        Assert.True(result.IsSuccessful, string.Join("\n", (result.FailingTypes ?? Array.Empty<IType>()).Select(t => $"  {t.SourceFilePath}: {t.FullName}: {t.Explanation}")));
    }
}
