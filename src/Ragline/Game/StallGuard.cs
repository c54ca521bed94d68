using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Platform;

namespace Ragline.Game;

/// <summary>
/// Keeps a wave from stalling, within the rules of a normal fight: a living stickman that has neither lost
/// health nor moved a body length for <see cref="QuietLimit"/> seconds of fight, or that has been outside the
/// view for <see cref="OutsideLimit"/> seconds, is helped back into play on the nearest free spawn point of the
/// map, upright, with its health kept; one lying down for <see cref="LyingLimit"/> seconds is stood up; when nobody at all is hurt for <see cref="WaveQuietLimit"/> seconds the
/// player's stickman goes to its nearest free spawn point and the computer stickmen are brought near it. One below the view's bottom is past the lethal floor and falls, as the
/// floor would have made it. It only counts while the fight runs (not during countdowns, transitions, pauses
/// or a continue offer).
/// </summary>
internal sealed class StallGuard
{
    /// <summary>Seconds of fight a stickman may stay unhurt and in one place before it is helped.</summary>
    public const float QuietLimit = 20f;

    /// <summary>
    /// Seconds of fight in which nobody may lose health while two or more live: then the player's stickman goes to
    /// its nearest free spawn point and the computer stickmen to the free points nearest it, so a standoff that no single stickman's
    /// stillness shows (two that walk back and forth, never in reach) ends too.
    /// </summary>
    public const float WaveQuietLimit = 15f;

    /// <summary>Seconds a living stickman may stay lying down before it is stood up: a knock-down is over in a second or two.</summary>
    public const float LyingLimit = 5f;

    /// <summary>Seconds a living stickman may spend outside the view before it is brought back.</summary>
    public const float OutsideLimit = 3f;

    /// <summary>How far a stickman must move to count as moving: about its own length, sole to crown.</summary>
    public const float BodyLength = 2f;

    /// <summary>A main body this far past the view's edge is outside it (a leg tip showing does not count).</summary>
    public const float OutsideMargin = 0.3f;

    private readonly ArenaSetup arena;
    private readonly Vector3[] anchor = new Vector3[4];
    private readonly float[] health = new float[4];
    private readonly float[] quiet = new float[4];
    private readonly float[] outside = new float[4];
    private readonly float[] lying = new float[4];
    private float waveQuiet;

    public StallGuard(ArenaSetup arena) => this.arena = arena;

    /// <summary>How many times a stickman was helped back into play since the game began (the log tells each).</summary>
    public int Helped { get; private set; }

    /// <summary>Starts every stickman's watch afresh: a new wave, a revive.</summary>
    public void Reset()
    {
        waveQuiet = 0f;
        for (int i = 0; i < arena.players.Length && i < anchor.Length; i++)
        {
            var p = arena.players[i];
            quiet[i] = 0f;
            outside[i] = 0f;
            lying[i] = 0f;
            if (!p.Exists()) continue;
            anchor[i] = MainBody(p);
            health[i] = p.characterHealth.currentHealth;
        }
    }

    /// <summary>One frame of a running fight, whose four stickmen are all there (they go only as the match is cleared).</summary>
    public void Tick(float dt, Vector2 viewHalf)
    {
        var players = arena.players;
        int alive = 0;
        bool anyHurt = false;
        for (int i = 0; i < players.Length && i < anchor.Length; i++)
        {
            var p = players[i];
            if (!p.isAlive && !p.freeze) HoldIfFlungAway(p);
            if (!p.isAlive || p.freeze)
            {
                quiet[i] = 0f;
                outside[i] = 0f;
                lying[i] = 0f;
                continue;
            }
            alive++;
            var at = MainBody(p);
            float now = p.characterHealth.currentHealth;
            if (now < health[i]) anyHurt = true;
            if (now < health[i] || Vector3.Distance(at, anchor[i]) > BodyLength)
            {
                quiet[i] = 0f;
                anchor[i] = at;
            }
            else
            {
                quiet[i] += dt;
            }
            health[i] = now;

            bool below = at.Y < -viewHalf.Y - OutsideMargin;
            bool beyond = below || at.Y > viewHalf.Y + OutsideMargin || MathF.Abs(at.Z) > viewHalf.X + OutsideMargin;
            outside[i] = beyond ? outside[i] + dt : 0f;

            lying[i] = p.IsLying ? lying[i] + dt : 0f;

            if (outside[i] > OutsideLimit && below)
            {
                // under the view is past the lethal floor, whatever let it through: a fall out of the arena
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"stall guard: {p.Owner.Name} lay below the view at (y {at.Y:0.0}, z {at.Z:0.0}); it falls"));
                p.characterHealth.FallOut(outside[i]);
                outside[i] = 0f;
            }
            else if (lying[i] > LyingLimit && !beyond)
            {
                // tangled in a heap, its legs on another fighter, or held down by one: a figure whose shins find no
                // floor cannot get up by itself, however hard the fight goes on around it
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"stall guard: {p.Owner.Name} lay for {LyingLimit:0} s at (y {at.Y:0.0}, z {at.Z:0.0}); stood up"));
                arena.StandUpInView(p, viewHalf);
                Helped++;
                lying[i] = 0f;
                quiet[i] = 0f;
                anchor[i] = MainBody(p);
            }
            else if (outside[i] > OutsideLimit || quiet[i] > QuietLimit)
            {
                string why = outside[i] > OutsideLimit ? "was outside the view" : $"was unhurt and still for {QuietLimit:0} s";
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"stall guard: {p.Owner.Name} {why} at (y {at.Y:0.0}, z {at.Z:0.0}); helped back into play"));
                arena.HelpBackIntoPlay(p);
                Helped++;
                quiet[i] = 0f;
                outside[i] = 0f;
                anchor[i] = MainBody(p);
            }
        }
        waveQuiet = anyHurt || alive < 2 ? 0f : waveQuiet + dt;
        if (waveQuiet > WaveQuietLimit) BringTogether();
    }

    private void BringTogether()
    {
        waveQuiet = 0f;
        var player = arena.Player;
        if (player == null || !player.isAlive) return;
        Log.Info($"stall guard: nobody was hurt for {WaveQuietLimit:0} s; {player.Owner.Name} goes to its nearest free spawn point and the computer stickmen are brought near");
        // the player's own stickman may be the one out of reach (on a body in a hole beside the floor, shooting
        // into a ledge): it goes to its nearest free spawn point first, and the others to the points nearest it
        arena.HelpBackIntoPlay(player);
        Helped++;
        var near = MainBody(player);
        var players = arena.players;
        for (int i = 1; i < players.Length; i++)
        {
            var p = players[i];
            if (!p.isAlive || p.freeze) continue;
            arena.HelpBackIntoPlay(p, near);
            Helped++;
            quiet[i] = 0f;
            anchor[i] = MainBody(p);
        }
    }

    /// <summary>No body of the fight, a dead one included, ever goes further than this from the arena's centre.</summary>
    public const float FarthestBody = 18f;

    // a dead ragdoll flung past the edges (a blast, a tunnel through a side) would fall or fly on for good:
    // it is held where it is, still in reach of the arena, until the wave clears it
    private static void HoldIfFlungAway(CharacterInformation dead)
    {
        var at = MainBody(dead);
        if (new Vector2(at.Z, at.Y).Length() <= FarthestBody) return;
        dead.Freeze(false);
    }

    private static Vector3 MainBody(CharacterInformation c) => c.mainRig.Position;
}
