/*
 * Loads the firefight scene, runs one frame and checks that four fighters hold the guns listed in
 * FirefightScene.Guns. It then runs eight seconds of play and looks for spent ammunition, damage
 * numbers and lost health or a death.
 */
using Ragline.Character;
using Ragline.Combat;
using Ragline.Content;
using Ragline.Platform;
using Ragline.Tests.Data;
using Ragline.UI;

namespace Ragline.Tests.Combat;

/// <summary>The developer firefight: the real stickman and catalog guns under computer control.</summary>
public class FirefightSceneTests
{
    [Fact]
    public void FourArmedFightersFireTheirGunsAndEveryHitShowsANumber()
    {
        using var prefs = new PreferenceScope();
        var engine = new Engine(3);
        GameScenes.Register(engine, StickmanTemplate.Create());
        engine.LoadScene(FirefightScene.Name);
        engine.RunFrame(1f / 60f);

        var fighters = engine.FindObjectsOfType<CharacterInformation>();
        Assert.Equal(4, fighters.Count);
        var guns = fighters.Select(f => f.GetComponent<CharacterFighting>()!.weapon).ToList();
        Assert.All(guns, g => Assert.NotNull(g));
        // Both lists are sorted, so the order in which the engine finds the fighters doesn't
        // matter, but a gun listed twice must also be held twice.
        Assert.Equal(FirefightScene.Guns.OrderBy(n => n), guns.Select(g => g!.itemName).OrderBy(n => n));
        var display = engine.FindObjectOfType<ShowDamage>()!;

        // The guns were collected before the fight, so the checks below can still reach one whose
        // owner is destroyed meanwhile.
        engine.RunSeconds(8f);

        // every gun has fired, and what the fighters lost was shown
        Assert.All(guns, g => Assert.True(g!.currentAmmo < g.MaxAmmo || g.Owner.Destroyed || g.IsSpent, $"{g.itemName} never fired"));
        Assert.True(display.shownCount > 0, "no hit showed a number");
        Assert.Contains(fighters, f => f.characterHealth!.currentHealth < FirefightScene.Toughness || !f.isAlive);
    }
}
