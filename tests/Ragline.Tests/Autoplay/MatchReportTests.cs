using System.Text.Json;
using Ragline.Autoplay;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Game;
using Ragline.Tests.Game;

namespace Ragline.Tests.Autoplay;

/// <summary>The figures of a match as the reports give them, gathered over two waves of a real match.</summary>
public sealed class MatchReportTests
{
    private static JsonElement Parse(string line) => JsonDocument.Parse(line).RootElement.Clone();

    [Fact]
    public void EveryStickmansFiguresAndTheMapsOfBothWavesAreReportedAndAddUpInTheSummary()
    {
        using var m = new MatchFixture(level: 13);
        var reports = new MatchReportFollower(m.Game);
        m.StartFighting();
        var p = m.Game.players;
        var you = p[0];
        p[1].characterHealth!.damageReduceMultiplier = 1f;
        m.Engine.RunSeconds(0.6f);

        // wave 1 (level 13 needs more than three deaths): a headshot on enemy 2 that does not kill, then a kill; enemy 3 falls after a punch by enemy 4;
        // enemy 4 blows itself up
        p[1].characterHealth!.TakeDamage(10f, you, true);
        m.Engine.RunSeconds(0.2f);
        p[1].characterHealth!.TakeDamage(1000f, you, false);
        p[2].characterHealth!.TakeDamage(5f, p[3], false);
        p[2].characterHealth!.TakeDamage(1000f, null, false, DamageCause.Fall);
        p[3].characterHealth!.TakeDamage(1000f, p[3], false, DamageCause.Explosion);
        Assert.True(m.Engine.RunUntil(() => m.Game.nextGameCoro == null && m.Game.playerController!.canControl, 60 * 10));

        // wave 2: the player is shot dead by enemy 2
        m.Engine.RunSeconds(0.6f);
        you.characterHealth!.TakeDamage(1000f, p[1], false, DamageCause.Weapon);
        Assert.True(m.Engine.RunUntil(() => !m.Game.callingEndGame && m.Game.ingameUI!.panelPostGame!.ActiveSelf, 60 * 10));

        var report = reports.Current;
        Assert.Equal(2, report.Maps.Count);
        Assert.Equal(new[] { "You", "Enemy 2", "Enemy 3", "Enemy 4" }, report.Stickmen.Select(s => s.Name));
        var line = Parse(AutoplayDirector.FormatResult(1, 13, false, 1, you.kills, you.damage, you.headShots, 0, 60f, report: report));
        Assert.Equal(report.Maps.Select(x => x.id), line.GetProperty("maps").EnumerateArray().Select(x => x.GetProperty("id").GetInt32()));
        var s = line.GetProperty("stickmen").EnumerateArray().ToArray();

        // the player: 10 x 1.8 for the head, then the rest of enemy 2's health (its maximum) as the lethal hit
        float enemyHealth = p[1].characterHealth!.maxHealth;
        Assert.Equal(enemyHealth, s[0].GetProperty("dealt").GetDouble(), 1);
        Assert.Equal((1, 1), (s[0].GetProperty("kills").GetInt32(), s[0].GetProperty("headshots").GetInt32()));
        Assert.Equal(1, s[0].GetProperty("deaths").GetProperty("weapon").GetInt32());
        Assert.Equal(1, s[1].GetProperty("deaths").GetProperty("hit").GetInt32());
        Assert.Equal(1, s[1].GetProperty("kills").GetInt32());
        Assert.Equal(1, s[2].GetProperty("deaths").GetProperty("fall").GetInt32());
        // a lethal hit counts only the health that was left: enemy 3 lost its maximum (its outfit's)
        Assert.Equal(p[2].characterHealth!.maxHealth, s[2].GetProperty("taken").GetDouble(), 1);
        // enemy 4: credited with enemy 3's fall, its own blast is a death and no kill, and no damage dealt
        Assert.Equal(1, s[3].GetProperty("kills").GetInt32());
        Assert.Equal(1, s[3].GetProperty("deaths").GetProperty("explosion").GetInt32());
        Assert.Equal(5f, s[3].GetProperty("dealt").GetDouble(), 1);
        // who each death went to: the player's kill, a fall credited to the enemy who hit last, a blast of its own, and the
        // player shot by an enemy
        int[] KilledBy(JsonElement stickman) => Enum.GetValues<MatchReport.Killer>()
            .Select(k => stickman.GetProperty("killedBy").GetProperty(MatchReport.KillerKey(k)).GetInt32()).ToArray();
        Assert.Equal(new[] { 0, 1, 0, 0 }, KilledBy(s[0]));
        Assert.Equal(new[] { 1, 0, 0, 0 }, KilledBy(s[1]));
        Assert.Equal(new[] { 0, 1, 0, 0 }, KilledBy(s[2]));
        Assert.Equal(new[] { 0, 0, 1, 0 }, KilledBy(s[3]));

        var summary = new AutoplaySummary();
        summary.Add(line.GetRawText());
        var second = AutoplayDirector.FormatResult(2, 5, true, 1, 3, 0f, 0, 120, 30f, offers: 2, balance: 420);
        Assert.Equal(420, Parse(second).GetProperty("balance").GetInt32());
        summary.Add(second);
        summary.Add(AutoplayDirector.FormatResult(3, 6, false, 0, 0, 0f, 0, -1000, 30f, offers: 1));
        var sum = Parse(summary.Format());
        Assert.Equal((-880, 1, 3, 2), (sum.GetProperty("coins").GetInt32(), sum.GetProperty("matchesGainingCoins").GetInt32(),
            sum.GetProperty("offers").GetInt32(), sum.GetProperty("matchesWithOffer").GetInt32()));
        Assert.Equal((3, 1, 40.0), (sum.GetProperty("matches").GetInt32(), sum.GetProperty("won").GetInt32(), sum.GetProperty("meanSeconds").GetDouble()));
        Assert.Equal((1 + 3) / 2.0, sum.GetProperty("killsPerMinute").GetDouble(), 2);
        Assert.Equal(13, sum.GetProperty("highestLevel").GetInt32());
        var deaths = sum.GetProperty("deaths");
        Assert.Equal((1, 1, 1, 1, 0), (deaths.GetProperty("hit").GetInt32(), deaths.GetProperty("fall").GetInt32(),
            deaths.GetProperty("weapon").GetInt32(), deaths.GetProperty("explosion").GetInt32(), deaths.GetProperty("hazard").GetInt32()));
        Assert.Equal(1, sum.GetProperty("playerDeaths").GetProperty("weapon").GetInt32());
        // the enemies' deaths by killer leave the player's own death out; the player has one of the three
        Assert.Equal(3, sum.GetProperty("enemyDeaths").GetInt32());
        Assert.Equal((1, 1, 1, 0), (sum.GetProperty("enemyKilledBy").GetProperty("player").GetInt32(), sum.GetProperty("enemyKilledBy").GetProperty("other").GetInt32(),
            sum.GetProperty("enemyKilledBy").GetProperty("self").GetInt32(), sum.GetProperty("enemyKilledBy").GetProperty("nobody").GetInt32()));
        Assert.Equal(0.333, sum.GetProperty("playerKillShare").GetDouble(), 3);
        Assert.Equal(0, sum.GetProperty("playerDeaths").GetProperty("hit").GetInt32());

        // hazard hits by kind, every kind in every line, added up over the lines
        var kinds = Enum.GetValues<Ragline.Combat.HazardKind>();
        Assert.Equal(kinds.Select(MatchReport.HazardKey), line.GetProperty("hazardHits").EnumerateObject().Select(k => k.Name));
        summary.Add("{\"match\":3,\"level\":1,\"won\":false,\"waves\":0,\"kills\":0,\"seconds\":1,\"hazardHits\":{\"movingSaw\":2,\"fusedCrate\":5}}");
        var hazards = Parse(summary.Format()).GetProperty("hazardHits");
        foreach (var kind in kinds)
        {
            int expected = report.HazardHits[(int)kind] + kind switch { Ragline.Combat.HazardKind.MovingSaw => 2, Ragline.Combat.HazardKind.FusedCrate => 5, _ => 0 };
            Assert.Equal(expected, hazards.GetProperty(MatchReport.HazardKey(kind)).GetInt32());
        }
    }

    [Fact]
    public void ASummaryOfNoMatchesIsAllZero()
    {
        var sum = Parse(new AutoplaySummary().Format());
        Assert.Equal((0, 0.0, 0.0, 0), (sum.GetProperty("matches").GetInt32(), sum.GetProperty("meanSeconds").GetDouble(),
            sum.GetProperty("killsPerMinute").GetDouble(), sum.GetProperty("highestLevel").GetInt32()));
    }
}
