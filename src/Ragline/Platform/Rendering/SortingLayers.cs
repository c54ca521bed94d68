namespace Ragline.Platform.Rendering;

/// <summary>Drawing order of the world's sorting layers, back to front.</summary>
public static class SortingLayers
{
    public static int Rank(string layer) => layer switch
    {
        "Background" => 0,
        "Default" => 1,
        "Top" => 2,
        "Effects" => 3,
        _ => 1,
    };
}
