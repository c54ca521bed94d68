/*
 * Checks the table of firing modes against the attack type enum and against the weapon catalog.
 * The first test walks the enum and asks each mode for its sound, flash, look and name words. The
 * second walks the catalog's weapon templates and checks that each prototype carries what its mode
 * supplies.
 */
using Ragline.Combat;
using Ragline.Content;
using Ragline.Content.Art;
using Ragline.Content.FiringModes;

namespace Ragline.Tests.Combat;

/// <summary>A firing mode is one type that brings every piece a gun of it needs.</summary>
public class FiringModeTests
{
    [Fact]
    public void EveryAttackTypeHasOneModeWithASoundAFlashALookAndNameWordsOfItsOwn()
    {
        var types = Enum.GetValues<Weapon_Attack_Type>();
        // Compared in order: the mode list has to follow the enum's ascending values, so a
        // missing, extra or misplaced mode fails here.
        Assert.Equal(types, GunMode.AllGunModes.Select(m => m.Type));
        var sounds = new HashSet<string>();
        foreach (var t in types)
        {
            var mode = GunMode.Of(t);
            Assert.True(mode != null, $"{t} has no firing mode");
            Assert.Same(mode, FiringMode.For(t));
            var clip = mode.ShotSound;
            Assert.True(clip.Samples.Length > 0 && clip.Samples.Any(v => v != 0), $"{t}: a silent shot");
            // Add returns false for a name already in the set, which exposes two modes sharing a
            // clip name.
            Assert.True(sounds.Add(clip.Name), $"{t} sounds like another mode ({clip.Name})");
            Assert.True(mode.Flash.Burst > 0 && mode.Flash.StartSize > 0f && mode.Flash.MaxLife >= mode.Flash.MinLife, $"{t}: no muzzle flash");
            Assert.Contains(mode.Look, WeaponArt.Looks);
            Assert.NotEmpty(mode.NameWords);
            Assert.Equal(t, WeaponArt.GuessMode(mode.Look));               // a gun drawn in the mode's look reads as the mode
        }
        Assert.Equal(types.Length, types.Select(t => GunMode.Of(t)!.NamePriority).Distinct().Count());
        // The count of types, cast to the enum, is one past the last value when values run from 0,
        // and must give null instead of an exception.
        Assert.Null(FiringMode.For((Weapon_Attack_Type)types.Length));
    }

    [Fact]
    public void EveryCatalogWeaponFiresInAModeAndCarriesItsSoundFlashAndShotCount()
    {
        foreach (var template in CatalogContent.CreateWeaponTemplates())
        {
            var w = template.Prototype;
            var mode = GunMode.Of(w.attackType)!;
            Assert.Same(mode.ShotSound, w.shootSound);
            Assert.Equal(mode.Flash.Burst, w.muzzleFlash!.Burst);
            Assert.NotNull(w.bulletPrefab);
            // Only a burst uses several rounds per shot, as many as its burstShotCount.
            if (w.attackType == Weapon_Attack_Type.Burst) Assert.Equal(w.burstShotCount, mode.AmmoPerShot(w));
            else Assert.Equal(1, mode.AmmoPerShot(w));
        }
    }
}
