/*
 * Checks the pictures that the game draws in code and looks up by name. SpriteArt.Create turns a
 * name into an image or null, MapGroupOf tells which map group a name belongs to, and WeaponArt
 * picks a gun's look from the words in its name. The tests cover names on both sides of each
 * limit, then the pixels themselves. The last one draws directly on a Canvas, without the name
 * lookup.
 */
using Ragline.Combat;
using Ragline.Content;
using Ragline.Content.Art;

namespace Ragline.Tests.Content.Art;

public class SpriteArtTests
{
    [Fact]
    public void EveryStandardNameGivesAVisibleImageWithASaneSliceBorder()
    {
        foreach (var name in SpriteArt.StandardNames)
        {
            var img = SpriteArt.Create(name);
            Assert.True(img != null, $"no image for \"{name}\"");
            // Four bytes per pixel, with no padding between rows.
            Assert.Equal(img.Width * img.Height * 4, img.Pixels.Length);
            // More than two percent must be covered: a 100 by 100 image needs at least 201 pixels.
            Assert.True(img.CoveredPixels() > img.Width * img.Height / 50, $"\"{name}\" is almost empty");
            // The border is taken from both sides, so a 20 pixel side allows at most 9 and leaves
            // 2 to stretch.
            Assert.True(img.Border * 2 < Math.Min(img.Width, img.Height), $"\"{name}\" has no middle to stretch");
        }
    }

    [Theory]
    [InlineData("bg_5")]
    [InlineData("outfit_12")]
    [InlineData("outfiticon_12")]
    [InlineData("mission6")]
    [InlineData("weapon_anything")]
    public void FamiliesAreRecognisedByPrefix(string name) => Assert.NotNull(SpriteArt.Create(name));

    /// <summary>
    /// The group is the number after the prefix, and -1 means no group. A platform name needs the
    /// parts after its number too, so plat_3 alone gives -1, as does a missing or unreadable
    /// number.
    /// </summary>
    [Theory]
    [InlineData("bg_0", 0)]
    [InlineData("bg_4", 4)]
    [InlineData("bg_5", -1)] // the menu's
    [InlineData("plat_3_g_1020x280", 3)]
    [InlineData("plat_12_w_100x100", 12)]
    [InlineData("plat_x_g_1x1", -1)]
    [InlineData("plat__g_1x1", -1)]
    [InlineData("plat_3", -1)]
    [InlineData("coin", -1)]
    [InlineData("weapon_bg_1", -1)]
    public void APictureBelongsToTheMapGroupItIsDrawnFor(string name, int group) => Assert.Equal(group, SpriteArt.MapGroupOf(name));

    [Fact]
    public void EveryMapsBlocksAndBackdropBelongToItsGroupAndTheMenusPicturesComeFirst()
    {
        foreach (var design in Maps.Designs)
            foreach (var b in design.Blocks)
                Assert.Equal(design.Group, SpriteArt.MapGroupOf(PlatformArt.SpriteName(design.Group, b.Kind, b.Width, b.Height)));
        // The first FirstFrameCount names must be free of map pictures, so the order of
        // StandardNames matters: a map picture moved to the front fails here.
        var first = SpriteArt.StandardNames.Take(SpriteArt.FirstFrameCount).ToList();
        Assert.Contains(SpriteArt.MenuBackdrop, first);
        Assert.All(first, n => Assert.Equal(-1, SpriteArt.MapGroupOf(n)));
    }

    /// <summary>
    /// Covers the near misses: bg_6 and mission7 lie one past the last accepted number, and a bare
    /// prefix, a negative number or a letter in place of a number gives null as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("nonsense")]
    [InlineData("bg_6")]
    [InlineData("bg_")]
    [InlineData("bg_x")]
    [InlineData("mission7")]
    [InlineData("weapon_")]
    [InlineData("outfit_-1")]
    [InlineData("outfiticon_x")]
    public void UnknownNamesGiveNoImage(string name) => Assert.Null(SpriteArt.Create(name));

    [Fact]
    public void BackdropsAreOpaqueAndDifferFromEachOther()
    {
        var seen = new List<byte[]>();
        for (int i = 0; i < BackdropArt.Count; i++)
        {
            var img = SpriteArt.Create("bg_" + i)!;
            Assert.Equal(img.Width * img.Height, img.CoveredPixels());
            // Each backdrop is compared byte for byte with all earlier ones, which covers each
            // pair once.
            foreach (var other in seen) Assert.False(other.AsSpan().SequenceEqual(img.Pixels), $"bg_{i} repeats an earlier backdrop");
            seen.Add(img.Pixels);
        }
        // drawn from fixed seeds: the same on every start
        Assert.Equal(SpriteArt.Create("bg_2")!.Pixels, SpriteArt.Create("bg_2")!.Pixels);
    }

    /// <summary>
    /// Upper case is accepted, and the more specific word wins: machinepistol contains pistol but
    /// must read as Burst, not Single.
    /// </summary>
    [Theory]
    [InlineData("pistol", Weapon_Attack_Type.Single)]
    [InlineData("Shotgun_Gold", Weapon_Attack_Type.Multiple)]
    [InlineData("machinegun", Weapon_Attack_Type.Burst)]
    [InlineData("machinepistol", Weapon_Attack_Type.Burst)]
    [InlineData("grenade_launcher", Weapon_Attack_Type.Grenade)]
    [InlineData("laser", Weapon_Attack_Type.Bounce)]
    [InlineData("laserrifle", Weapon_Attack_Type.Bounce)]
    public void WeaponLooksFollowTheWordsInTheName(string name, Weapon_Attack_Type mode) => Assert.Equal(mode, WeaponArt.GuessMode(name));

    [Fact]
    public void TheCatalogLookupDecidesTheLookOfAWeaponNameWithoutOneOfItsOwn()
    {
        // The lookup returns the attack type as a number, or null for a name it does not know.
        // Both known names give 3, which is Grenade, so weapon_thing becomes a grenade launcher
        // while weapon_pistol keeps the look its own word names.
        Func<string, int?> catalog = n => n is "weapon_pistol" or "weapon_thing" ? 3 : null;
        Assert.Equal(WeaponArt.Create(Weapon_Attack_Type.Grenade).Pixels, SpriteArt.Create("weapon_thing", catalog)!.Pixels);
        Assert.Equal(WeaponArt.Create(Weapon_Attack_Type.Single).Pixels, SpriteArt.Create("weapon_pistol", catalog)!.Pixels);
        // The lookup gives null here, so the word shotgun inside the name has to decide.
        Assert.Equal(WeaponArt.Create(Weapon_Attack_Type.Multiple).Pixels, SpriteArt.Create("weapon_pumpshotgun", catalog)!.Pixels);
    }

    [Fact]
    public void CanvasShapesCoverTheirAreaWithSoftEdges()
    {
        var img = new ArtImage(40, 40);
        var c = new Canvas(img);
        c.Circle(20, 20, 10, new System.Numerics.Vector4(1, 1, 1, 1));
        Assert.Equal(255, img.AlphaAt(20, 20));
        // This pixel lies about 25 from the centre, well outside the radius of 10.
        Assert.Equal(0, img.AlphaAt(2, 2));
        // the area is pi r^2 give or take the rim's half pixels
        int covered = img.CoveredPixels();
        // For radius 10 the area is about 314; the range leaves more room above, for rim pixels
        // that are only partly covered.
        Assert.InRange(covered, 300, 380);
        bool partial = false;
        // The row through the centre crosses the rim twice, so a smoothed edge must show at least
        // one alpha between the extremes.
        for (int x = 0; x < 40; x++) partial |= img.AlphaAt(x, 20) is > 0 and < 255;
        Assert.True(partial, "the rim is not smoothed");
    }
}
