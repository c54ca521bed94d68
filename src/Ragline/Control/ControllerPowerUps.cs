using Ragline.Character;
using Ragline.Data;
using Ragline.Platform;

namespace Ragline.Control;

/// <summary>
/// The three power-ups of the control panel: heal, five seconds of immortality, and three seconds in which
/// every other stickman is frozen in place. A use spends one from the stock; with none left it is bought on
/// the spot at the power-up's price when the coins allow, and otherwise it is refused (the HUD shows why). In the
/// tutorial the stock is never spent.
/// </summary>
public sealed partial class Controller
{
    public const int HealPowerUp = 0;
    public const int ImmortalPowerUp = 1;
    public const int FreezePowerUp = 2;
    public const float ImmortalSeconds = 5f;
    public const float WorldFreezeSeconds = 3f;

    // the stickmen the running world freeze holds, so its thaw touches no other
    private readonly List<CharacterInformation> frozenByPowerUp = new(3);

    // game time at which the player's immortality and the world freeze end, for the HUD's time left
    private double immortalUntil = double.NegativeInfinity, freezeUntil = double.NegativeInfinity;

    /// <summary>A power-up was pressed with none in stock and too few coins to buy one (its catalog index).</summary>
    public event Action<int>? PowerUpRefused;

    /// <summary>Seconds of the player's immortality left, 0 when none runs.</summary>
    public float ImmortalSecondsLeft =>
        info.Exists() && !info.characterHealth.CanTakeDamage ? SecondsUntil(immortalUntil) : 0f;

    /// <summary>Seconds of the world freeze left, 0 when none runs.</summary>
    public float FreezeSecondsLeft => worldFreezeCoro is { IsRunning: true } ? SecondsUntil(freezeUntil) : 0f;

    /// <summary>The stickmen the running world freeze holds.</summary>
    public IReadOnlyList<CharacterInformation> FrozenByPowerUp => frozenByPowerUp;

    private float SecondsUntil(double until) => Owner.Engine == null ? 0f : (float)Math.Max(0.0, until - Engine.Time.TimeExact);

    public void UseHealthPowerUp() => UseOrBuy(HealPowerUp);

    public void UseImmoPowerUp() => UseOrBuy(ImmortalPowerUp);

    public void UseFreezePowerUp() => UseOrBuy(FreezePowerUp);

    /// <summary>Applies power-up <paramref name="id"/>; <paramref name="withCoin"/>: it was just paid for, so no stock is taken.</summary>
    public void UsePowerUp(int id, bool withCoin)
    {
        var storage = Storage.instance;
        var powerUp = storage.Exists() && (uint)id < (uint)storage.powerUps.Count ? storage.powerUps[id] : null;
        if (powerUp != null && info.Exists())
        {
            if (!withCoin && Fight is { SpendsPowerUpStock: true }) powerUp.Amount -= 1;
            switch (id)
            {
                case HealPowerUp:
                    info.Heal();
                    break;
                case ImmortalPowerUp:
                    info.Immortal(ImmortalSeconds);
                    immortalUntil = Engine.Time.TimeExact + ImmortalSeconds;
                    break;
                case FreezePowerUp:
                    // a second use restarts the three seconds; the earlier sequence never thaws anyone
                    if (worldFreezeCoro is { IsRunning: true }) StopSequence(worldFreezeCoro);
                    worldFreezeCoro = StartSequence(coroWorldFreeze(WorldFreezeSeconds, info));
                    freezeUntil = Engine.Time.TimeExact + WorldFreezeSeconds;
                    break;
            }
        }
        Fight?.PowerUpUsed();
    }

    /// <summary>
    /// Ends a running world freeze without its thaw: the match calls it when it freezes or clears the stickmen
    /// itself (a wave or the match ends, the continue offer opens), so the power-up's late thaw cannot free
    /// stickmen the match holds, nor the stickmen of a later match.
    /// </summary>
    public void StopWorldFreeze()
    {
        if (worldFreezeCoro != null) StopSequence(worldFreezeCoro);
        worldFreezeCoro = null;
        frozenByPowerUp.Clear();
    }

    public IEnumerator<Wait> coroWorldFreeze(float duration, CharacterInformation caster)
    {
        var stickmen = Fight?.Stickmen;
        if (stickmen == null) yield break;
        // the thaw of an earlier freeze will not run: the stickmen it holds pass to this one
        var held = frozenByPowerUp;
        for (int i = 0; i < stickmen.Length; i++)
        {
            var s = stickmen[i];
            if (!s.Exists() || s == caster) continue;
            var particles = s.GetComponent<CharacterParticles>();
            if (particles.Exists()) particles.PlayFreezeEffect(s.mainRig.Position);
            // one the match already holds still is not this freeze's to thaw
            if (!s.freeze || held.Contains(s))
            {
                s.Freeze(true);
                if (!held.Contains(s)) held.Add(s);
            }
        }
        yield return Wait.ForSeconds(duration);
        for (int i = 0; i < held.Count; i++)
            if (held[i].Exists()) held[i].DeFreeze();
        held.Clear();
        worldFreezeCoro = null;
    }

    private void UseOrBuy(int id)
    {
        if (!CanAct) return;
        var storage = Storage.instance;
        if (!storage.Exists() || (uint)id >= (uint)storage.powerUps.Count) return;
        var p = storage.powerUps[id];
        if (p.Amount >= 1)
        {
            UsePowerUp(id, false);
        }
        else if (PersistenData.Coin >= p.price)
        {
            PersistenData.Coin -= p.price;
            UsePowerUp(id, true);
        }
        else PowerUpRefused?.Invoke(id);
    }
}
