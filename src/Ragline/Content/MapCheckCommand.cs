using System.Globalization;

namespace Ragline.Content;

/// <summary>
/// <c>--check-map FILE</c>: reads one map file the way the game reads a player's map, runs the map check and
/// prints each rule with its verdict. Exit status 0 when every rule holds, 1 when one fails or the file is
/// not a map.
/// </summary>
public static class MapCheckCommand
{
    public static int Run(string path, TextWriter output)
    {
        var entry = MapLibrary.Read(path, MapLibrary.FirstPlayerMapId);
        output.WriteLine($"{path}:");
        if (entry.Design == null)
        {
            output.WriteLine($"  reads as a map: FAILS: {entry.Damage}");
            return 1;
        }
        output.WriteLine($"  map \"{entry.Design.Name}\", group {entry.Design.Group}");
        var verdicts = MapCheck.Run(entry.Design);
        int failed = 0;
        foreach (string rule in MapCheck.Rules)
        {
            var v = verdicts.FirstOrDefault(r => r.Rule == rule);
            if (v == null)
            {
                output.WriteLine($"  {rule}: not checked");
                continue;
            }
            if (v.Holds)
            {
                output.WriteLine($"  {rule}: holds");
                continue;
            }
            failed++;
            string where = v.Where is { } p ? string.Create(CultureInfo.InvariantCulture, $" (at z {p.X:0.##}, y {p.Y:0.##})") : "";
            output.WriteLine($"  {rule}: FAILS: {v.Reason}{where}");
        }
        output.WriteLine(failed == 0 ? "  every rule holds" : $"  {failed} of {MapCheck.Rules.Length} rules fail");
        return failed == 0 ? 0 : 1;
    }
}
