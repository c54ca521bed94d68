using NetArchTest.Rules;
using Ragline.Platform;

namespace Ragline.Tests.Architecture;

/// <summary>
/// Which folder of the game library names which, counted in files: one edge per pair of folders with the files
/// of the first that name a type of the second. Read from the compiled library by the architecture library, so
/// a reference counts where the compiler kept it, whatever the using lines say.
/// </summary>
public static class FolderTable
{
    /// <summary>The folders, each one namespace with everything below it.</summary>
    public static readonly string[] Folders =
        { "Autoplay", "Content", "Replays", "Game", "UI", "Control", "Services", "Character", "Combat", "Data", "Platform" };

    public sealed record Edge(string From, string To, IReadOnlyList<(string File, string Type, string Reaches)> Uses)
    {
        public int Files => Uses.Select(u => u.File).Distinct().Count();
    }

    public static IReadOnlyList<Edge> Read()
    {
        var edges = new List<Edge>();
        var assembly = typeof(Engine).Assembly;
        foreach (var from in Folders)
        foreach (var to in Folders)
        {
            if (from == to) continue;
            var result = Types.InAssembly(assembly)
                .That().ResideInNamespaceMatching($"^Ragline\\.{from}(\\..*)?$")
                .ShouldNot().HaveDependencyOnAny("Ragline." + to)
                .GetResult();
            if (result.IsSuccessful) continue;
            var uses = result.FailingTypes
                .Select(t => (File: FileOf(t), Type: t.FullName, Reaches: t.Explanation ?? ""))
                .ToList();
            edges.Add(new Edge(from, to, uses));
        }
        return edges;
    }

    // the file as the repository names it, from the library's debug symbols; a compiler-made type has no file of its own
    private static string FileOf(IType type)
    {
        string? path = type.SourceFilePath;
        if (string.IsNullOrEmpty(path)) return "(" + type.FullName + ")";
        int at = path.Replace('\\', '/').IndexOf("/src/Ragline/", StringComparison.Ordinal);
        return at >= 0 ? path[(at + 1)..].Replace('\\', '/') : path;
    }

    /// <summary>The table as text: one row per folder, the file counts of its uses of every other folder.</summary>
    public static string Format(IReadOnlyList<Edge> edges)
    {
        var sb = new System.Text.StringBuilder("| uses → | " + string.Join(" | ", Folders) + " |\n|---|" + string.Concat(Folders.Select(_ => "---|")) + "\n");
        foreach (var from in Folders)
        {
            sb.Append("| ").Append(from).Append(" |");
            foreach (var to in Folders)
            {
                var e = edges.FirstOrDefault(x => x.From == from && x.To == to);
                sb.Append(' ').Append(from == to ? "·" : e == null ? "" : e.Files.ToString()).Append(" |");
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
