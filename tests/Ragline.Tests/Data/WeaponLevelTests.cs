/*
 * Checks how a Weapon derives its upgrade price, ammo and combat stats from base values and a
 * level. Make builds a gun on a bare SceneObject, with no engine or catalog, and the tests set a
 * level and then read the computed properties.
 */
using Ragline.Combat;
using Ragline.Platform;

namespace Ragline.Tests.Data;

public class WeaponLevelTests
{
    private static Weapon Make(int priceCoin = 100, int baseAmmo = 10, int upgradeAmmo = 5) =>
        new SceneObject("Gun").AddComponent(new Weapon
        {
            priceCoin = priceCoin,
            baseAmmo = baseAmmo,
            upgradeAmmo = upgradeAmmo,
            damage = 20f,
            shootCooldown = 0.5f,
            recoilForce = 10f,
        });

    /// <summary>
    /// The price is priceCoin × 1.25^level, rounded once at the end: 2 at level 3 gives 3.90625 and
    /// so 4, whereas rounding at each level would stay at 2.
    /// </summary>
    [Theory]
    [InlineData(400, 0, 400)]
    [InlineData(400, 1, 500)]
    [InlineData(400, 2, 625)]
    [InlineData(400, 3, 781)]   // 781.25
    [InlineData(2, 1, 2)]       // 2.5 goes to the even neighbour
    [InlineData(2, 3, 4)]       // 3.90625
    [InlineData(6, 1, 8)]       // 7.5 goes to the even neighbour, upwards this time
    [InlineData(0, 5, 0)]
    public void UpgradePriceGrowsByAQuarterPerLevel(int priceCoin, int level, int expected)
    {
        var w = Make(priceCoin);
        w.SetLevel(level);
        Assert.Equal(expected, w.PriceUpgrade);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-10, false)]
    [InlineData(1, true)]
    public void OnlyAPositivePriceSellsForCoins(int priceCoin, bool expected) =>
        Assert.Equal(expected, Make(priceCoin).CanBuyWithCoin);

    [Fact]
    public void SetLevelRefillsAndScalesTheStats()
    {
        var w = Make(baseAmmo: 10, upgradeAmmo: 5);
        // Nearly empty first, so that the refill to 10 + 3 × 5 = 25 is visible.
        w.currentAmmo = 1;
        w.SetLevel(3);

        Assert.Equal(3, w.Level);
        Assert.Equal(25, w.MaxAmmo);
        Assert.Equal(25, w.currentAmmo);
        // Damage compounds by 3% a level, about 21.85 here, while cooldown and recoil shrink by 3%
        // and 2%.
        Assert.Equal(20f * MathF.Pow(1.03f, 3), w.WeaponDamage, 4);
        Assert.Equal(0.5f * MathF.Pow(0.97f, 3), w.WeaponShootCooldown, 5);
        Assert.Equal(10f * MathF.Pow(0.98f, 3), w.WeaponRecoilForce, 4);
        // the base values stay what the template says
        Assert.Equal(20f, w.WeaponBaseDamage);
        Assert.Equal(0.5f, w.WeaponBaseShootCooldown);
        Assert.Equal(10f, w.WeaponBaseRecoilForce);
    }

    [Fact]
    public void ScaledValuesFollowALevelChangedAfterwards()
    {
        var w = Make(baseAmmo: 10, upgradeAmmo: 5);
        w.SetLevel(3);
        // Setting Level directly rescales the computed values but leaves currentAmmo alone, so it
        // can exceed MaxAmmo.
        w.Level = 0;
        Assert.Equal(10, w.MaxAmmo);
        Assert.Equal(20f, w.WeaponDamage);
        Assert.Equal(25, w.currentAmmo); // only SetLevel refills
    }
}
