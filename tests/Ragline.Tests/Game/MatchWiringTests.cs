using Ragline.Character;
using Ragline.Content;
using Ragline.Game;
using Ragline.Platform;

namespace Ragline.Tests.Game;

/// <summary>
/// A part of the match or of the stickman built without one of its references says which, once, as it starts,
/// and is switched off; the match plays on around it.
/// </summary>
public sealed class MatchWiringTests : IDisposable
{
    private readonly List<string> errors = new();

    public MatchWiringTests()
    {
        Log.ToStandardError = false;
        Log.Written += Collect;
    }

    public void Dispose() => Log.Written -= Collect;

    private void Collect(string line)
    {
        // a match's scene in tests has no analytics service, which it says: that line is not the wiring's
        if (line.Contains(" error: ") && !line.Contains("analytics stand-in")) errors.Add(line[(line.IndexOf(" error: ") + 8)..]);
    }

    private static readonly Dictionary<string, Action<SceneObject>> StickmanLacks = new()
    {
        ["balance leg"] = s => s.GetComponentInChildren<CharacterBalance>()!.leftLeg = null!,
        ["knee support"] = s => s.GetComponentInChildren<CharacterStanding>()!.rightKneeForce = null!,
    };

    [Theory]
    [InlineData("balance leg", "CharacterBalance", "leftLeg")]
    [InlineData("knee support", "CharacterStanding", "rightKneeForce")]
    public void AStickmanBuiltWithoutAPartSaysSoOnceAndTheMatchPlaysOn(string lack, string component, string member)
    {
        int built = 0;
        var lacking = new Template<CharacterInformation>("Lacking stickman", () =>
        {
            var stickman = StickmanTemplate.Create().Build();
            StickmanLacks[lack](stickman);
            built++;
            return stickman;
        });
        using var m = new MatchFixture(stickman: lacking);
        m.StartFighting();
        m.Engine.RunSeconds(3f);
        int said = errors.Count;
        m.Engine.RunSeconds(2f);

        // one line for each stickman built, as it started, and none later
        Assert.True(built >= m.Game.players.Length);
        Assert.Equal(built, said);
        Assert.Equal(said, errors.Count);
        Assert.All(errors, e => Assert.Matches($"^{component} on '[^']+': missing reference '{member}'; switched off$", e));
        Assert.Equal(said, m.Engine.FaultCount);
        // the rest of each stickman works, and so does the match
        Assert.All(m.Game.players, p => Assert.True(p.GetComponent<CharacterFighting>()!.Enabled));
        Assert.True(m.Game.FightRunning || m.Game.callingEndGame || m.Game.nextGameCoro != null);
    }

    [Theory]
    [InlineData("versus match")]
    [InlineData("versus lobby")]
    public void AVersusPieceBuiltWithoutItsScreenSaysSoOnceAndQuickPlayGoesOn(string lack)
    {
        using var m = new MatchFixture(built: e =>
        {
            // given once by the builder (init-only), taken away here behind its back
            if (lack == "versus match") typeof(VersusMatch).GetProperty(nameof(VersusMatch.hud))!.SetValue(e.FindObjectOfType<VersusMatch>(includeInactive: true), null);
            else typeof(VersusLobby).GetProperty(nameof(VersusLobby.view))!.SetValue(e.FindObjectOfType<VersusLobby>(includeInactive: true), null);
        });
        m.Engine.RunSeconds(1f);
        string expected = lack == "versus match" ? "VersusMatch on '[^']+': missing reference 'hud'; switched off" : "VersusLobby on '[^']+': missing reference 'view'; switched off";
        Assert.Matches($"^{expected}$", Assert.Single(errors));
        m.StartFighting();
        m.Engine.RunSeconds(1f);
        Assert.True(m.Player.isAlive);
        Assert.Single(errors);
        Assert.Equal(1, m.Engine.FaultCount);
    }
}
