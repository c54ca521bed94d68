using Ragline.Game;
using Ragline.Platform;

namespace Ragline.Content;

/// <summary>
/// The arena maps, one JSON file each in the content's <c>maps/</c> folder (see <see cref="MapFile"/>). Maps sharing a backdrop form a group, and a match cycles through the groups, so every
/// group holds maps of one look: 0 the meadow, 1 the ruins at sunset, 2 the city at night, 3 the desert,
/// 4 the snow. The view spans z from about -10.7 (screen right) to 10.7 (screen left) and y from -6 to 6;
/// weapons drop at z = -6, 0 and 6 from height 5, so each map has a surface a stickman can reach under each.
/// Heights are chosen for the stickman's jumps: a step of up to <see cref="SingleJumpRise"/> takes one jump,
/// up to <see cref="DoubleJumpRise"/> the air jump too, and gaps are at most <see cref="MaxGap"/> wide.
/// </summary>
public static class Maps
{
    /// <summary>Backdrop sprite names by backgroundID; the last one is the menu's.</summary>
    public static readonly string[] BackgroundSprites = { "bg_0", "bg_1", "bg_2", "bg_3", "bg_4", "bg_5" };

    public const float SingleJumpRise = 2f;
    public const float DoubleJumpRise = 3.5f;
    public const float MaxGap = 3f;

    /// <summary>
    /// Where a block that meets a side of the view ends: 2 units on inside the arena's side edge, so no seam is
    /// left between the block and the edge for a body flung into the edge to sink down and stick in.
    /// </summary>
    public const float UnderEdge = 12.7f;

    private const string ResourcePrefix = "maps/";

    /// <summary>The game's own maps, in id order: the files of the content's maps folder, read once.</summary>
    public static IReadOnlyList<MapDesign> Designs { get; } = ReadShipped();

    private static MapDesign[] ReadShipped()
    {
        var assembly = typeof(Maps).Assembly;
        var list = new List<MapDesign>();
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(ResourcePrefix, StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            try
            {
                var design = MapFile.Parse(reader.ReadToEnd()).ToDesign();
                if (MapCheck.FirstFailure(design) is { } failed)
                {
                    Log.Error($"map \"{design.Name}\" of the game is not offered: {failed}");
                    continue;
                }
                list.Add(design);
            }
            catch (MapFileException e)
            {
                // the suite reads every shipped file, so this is only met by a build that skipped it
                Log.Error($"map file {name[ResourcePrefix.Length..]} of the game: {e.Message}; left out");
            }
        }
        list.Sort((x, y) => x.Id.CompareTo(y.Id));
        return list.ToArray();
    }

    /// <summary>Every map template, in id order.</summary>
    public static Template<Map>[] CreateAll()
    {
        var result = new Template<Map>[Designs.Count];
        for (int i = 0; i < result.Length; i++) result[i] = Designs[i].ToTemplate();
        return result;
    }
}
