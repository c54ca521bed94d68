using Ragline.Game;
using Ragline.Platform;

namespace Ragline.Content;

/// <summary>
/// The arena maps. Maps sharing a backdrop form a group, and a match cycles through the groups, so every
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

    private const string Rain = WeatherContent.Rain, Snow = WeatherContent.Snow, Sand = WeatherContent.Sand,
        Leaves = WeatherContent.Leaves, Embers = WeatherContent.Embers;

    /// <summary>Every map design, in id order.</summary>
    public static IReadOnlyList<MapDesign> Designs { get; } = new[]
    {
        // ------------------------------------------------ group 0: the meadow
        // open field: the floor ends short of the edges; two crates wait to be shot
        new MapDesign(0, 0, "Field").WithWeather(Rain, Leaves)
            .Ground(0f, -4f, 17f, 2.5f)
            .Ground(-6f, -1f, 4f, 0.6f).Ground(6f, -1f, 4f, 0.6f).Ground(0f, 1.5f, 4.5f, 0.6f)
            .Crate(-2.5f, -4f).Crate(2.5f, -4f)
            .Spawn(-6f, -1f).Spawn(6f, -1f).Spawn(-1f, -4f).Spawn(1f, -4f),

        // two banks over a saw pit, a second saw running up and down the screen-left edge
        new MapDesign(1, 0, "Sawmill").WithWeather(Rain, Leaves)
            .Ground(-7.1f, -4f, 11.2f, 2.5f).Ground(7.1f, -4f, 11.2f, 2.5f)
            .Ground(-5.5f, -1f, 4f, 0.6f).Ground(5.5f, -1f, 4f, 0.6f).Ground(0f, 1.5f, 3f, 0.5f)
            .Saw(0f, -5.2f, 1.2f)
            .MovingSaw(9.6f, -2.4f, 9.6f, 1.6f, 0.7f)
            .Spawn(-5.5f, -1f).Spawn(5.5f, -1f).Spawn(-2.5f, -4f).Spawn(2.5f, -4f),

        // a walled orchard: planks that give way, a fused crate in the middle
        new MapDesign(2, 0, "Orchard").WithWeather(Rain, Leaves)
            .Ground(0f, -4.5f, 2f * UnderEdge, 2f)
            .Wall(11f, -4.5f, -2f, 3.4f).Wall(-11f, -4.5f, -2f, 3.4f)
            .Unstable(-5.5f, -1.8f, 4f).Unstable(5.5f, -1.8f, 4f)
            .Ground(0f, -1.2f, 3.5f, 0.5f)
            .Crate(0f, -4.5f, 8f)
            .Spawn(-8.4f, -4.5f).Spawn(8.4f, -4.5f).Spawn(-2.6f, -4.5f).Spawn(2.6f, -4.5f),

        // ------------------------------------------------ group 1: the ruins
        // towers at both ends, a turret in the vault sweeping the floor
        new MapDesign(3, 1, "Towers").WithWeather(Leaves, Embers)
            .Ground(0f, -4f, 14.6f, 2.5f)
            .Wall(10f, -6.5f, -1.5f, 5.4f).Wall(-10f, -6.5f, -1.5f, 5.4f)
            .Ground(-4.5f, -1.5f, 2.5f, 0.5f).Ground(4.5f, -1.5f, 2.5f, 0.5f).Ground(0f, 0.5f, 5f, 0.6f)
            .Laser(0f, 4.6f, -90f, 60f, 35f)
            .Spawn(-9f, -1.5f).Spawn(9f, -1.5f).Spawn(-6.5f, -4f).Spawn(6.5f, -4f),

        // three islands bridged by crumbling planks, a saw rising and falling over the screen-right bridge
        new MapDesign(4, 1, "Aqueduct").WithWeather(Leaves, Embers)
            .Ground(-8.875f, -3.5f, 7.75f, 3f).Ground(0f, -4.5f, 4f, 2f).Ground(8.875f, -3.5f, 7.75f, 3f)
            .Unstable(-3.5f, -3.5f, 3f).Unstable(3.5f, -3.5f, 3f)
            .Ground(-8f, -0.3f, 3f, 0.5f).Ground(8f, -0.3f, 3f, 0.5f)
            .MovingSaw(-3.5f, -0.9f, -3.5f, 2.2f, 0.6f)
            .Spawn(-5.7f, -3.5f).Spawn(5.7f, -3.5f).Spawn(-1f, -4.5f).Spawn(1f, -4.5f),

        // ------------------------------------------------ group 2: the city
        // rooftops of three heights joined by walkways, round a turret that turns all the way round
        new MapDesign(5, 2, "Rooftops").WithWeather(Rain, Snow)
            .Wall(-8.75f, -6.5f, -2.5f, 7.9f).Wall(0f, -6.5f, -4f, 6f).Wall(8.75f, -6.5f, -1.5f, 7.9f)
            // steel walkways across the gaps at the low roof's height
            .Ground(-3.9f, -4f, 1.8f, 0.4f).Ground(3.9f, -4f, 1.8f, 0.4f)
            .Ground(-8.6f, 0.8f, 3f, 0.5f)
            .Laser(0f, 2.4f, 0f, 0f, 45f, fullCircle: true)
            .Spawn(-6.3f, -2.5f).Spawn(6.2f, -1.5f).Spawn(0f, -4f).Spawn(8.8f, -1.5f),

        // a building site: girders, a live rail in the middle of the floor, saws running up the walls above head height
        new MapDesign(6, 2, "Construction").WithWeather(Rain, Snow)
            .Ground(0f, -4.5f, 2f * UnderEdge, 2f)
            .Hurting(0f, -4.1f, 2.5f, 10f, 0.4f)
            .Ground(-5.5f, -1.5f, 4.5f, 0.45f).Ground(5.5f, -1.5f, 4.5f, 0.45f).Ground(0f, 1.2f, 4f, 0.45f)
            .MovingSaw(9.7f, -1.4f, 9.7f, 2.2f, 0.8f).MovingSaw(-9.7f, 2.2f, -9.7f, -1.4f, 0.8f)
            .Spawn(-5.5f, -1.5f).Spawn(5.5f, -1.5f).Spawn(-2.6f, -4.5f).Spawn(2.6f, -4.5f),

        // ------------------------------------------------ group 3: the desert
        // dunes round a spiked pit; a crate near the pit's edge
        new MapDesign(7, 3, "Dunes").WithWeather(Sand, Embers)
            .Ground(-7.6f, -3.8f, 10.2f, 2.8f).Ground(7.6f, -3.8f, 10.2f, 2.8f)
            .Ground(0f, -5.8f, 5f, 1f).Hurting(0f, -5.45f, 5f, 10f)
            .Ground(0f, -0.8f, 3f, 0.5f).Ground(-7.8f, -0.8f, 3f, 0.5f)
            .Crate(-3.3f, -3.8f)
            .Spawn(-5f, -3.8f).Spawn(8.5f, -3.8f).Spawn(-9.8f, -3.8f).Spawn(5f, -3.8f),

        // a walled temple: low pillars, a gallery, a turret sweeping from the vault, two fused crates
        new MapDesign(8, 3, "Temple").WithWeather(Sand, Embers)
            .Ground(0f, -4.5f, 2f * UnderEdge, 2f)
            .Wall(-4.5f, -4.5f, -2.5f, 1f).Wall(4.5f, -4.5f, -2.5f, 1f)
            .Ground(0f, -0.5f, 6f, 0.5f)
            .Laser(0f, 4.8f, -90f, 55f, 30f)
            .Crate(-2.5f, -4.5f, 9f).Crate(2.5f, -4.5f, 13f)
            .Spawn(-8.5f, -4.5f).Spawn(8.5f, -4.5f).Spawn(-7f, -4.5f).Spawn(7f, -4.5f),

        // ------------------------------------------------ group 4: the snow
        // a frozen lake between walls: ice floes that crack, a saw frozen into the middle
        new MapDesign(9, 4, "Lake").WithWeather(Snow)
            .Ground(0f, -4.5f, 2f * UnderEdge, 2f)
            .Unstable(-5.5f, -1.8f, 3.5f).Unstable(5.5f, -1.8f, 3.5f)
            .Ground(0f, -1.2f, 3.5f, 0.5f)
            .Saw(0f, -5.1f, 0.8f)
            .Spawn(-8f, -4.5f).Spawn(8f, -4.5f).Spawn(-2.6f, -4.5f).Spawn(2.6f, -4.5f),

        // open floes with saws turning in the gaps
        new MapDesign(10, 4, "Glacier").WithWeather(Snow)
            .Ground(-8.875f, -3.5f, 7.75f, 3f).Ground(0f, -2.5f, 4f, 3.5f).Ground(8.875f, -3.5f, 7.75f, 3f)
            .Saw(-3.5f, -5.4f, 1f).Saw(3.5f, -5.4f, 1f)
            .Ground(-7.8f, -0.3f, 3f, 0.5f).Ground(7.8f, -0.3f, 3f, 0.5f)
            .Spawn(-5.6f, -3.5f).Spawn(5.6f, -3.5f).Spawn(-9.9f, -3.5f).Spawn(9.9f, -3.5f),

        // a mountain pass: crumbling ledges over a spiked gully, and a rock ledge high over it that keeps the
        // middle drop out of the spikes when the plank under it is gone
        new MapDesign(11, 4, "Pass").WithWeather(Snow)
            .Ground(-7.35f, -4f, 10.7f, 2.5f).Ground(7.35f, -4f, 10.7f, 2.5f)
            .Ground(0f, -5.6f, 4f, 1f).Hurting(0f, -5.25f, 4f, 10f)
            .Unstable(0f, -2.2f, 3f)
            .Unstable(-6f, -1f, 3f).Ground(6f, -1f, 3f, 0.5f)
            .Ground(0f, 0.8f, 3.5f, 0.5f)
            .Spawn(-9f, -4f).Spawn(9f, -4f).Spawn(-3.3f, -4f).Spawn(3.3f, -4f),
    };

    /// <summary>Every map template, in id order.</summary>
    public static Template<Map>[] CreateAll()
    {
        var result = new Template<Map>[Designs.Count];
        for (int i = 0; i < result.Length; i++) result[i] = Designs[i].ToTemplate();
        return result;
    }
}
