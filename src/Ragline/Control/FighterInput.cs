namespace Ragline.Control;

/// <summary>
/// What one versus fighter's player asked for in one frame: the directions and the attack held, and a jump
/// or a drop pressed. Every human fighter's controls pass through one of these per frame, so a recording can
/// keep them (<see cref="Bits"/>) and a playback can hand them back (<see cref="FromBits"/>) in place of a device.
/// </summary>
public readonly record struct FighterInput(bool Left, bool Right, bool Jump, bool Attack, bool Drop)
{
    public static readonly FighterInput None = default;

    /// <summary>The five flags in one byte: left, right, jump, attack, drop from the lowest bit up.</summary>
    public byte Bits => (byte)((Left ? 1 : 0) | (Right ? 2 : 0) | (Jump ? 4 : 0) | (Attack ? 8 : 0) | (Drop ? 16 : 0));

    public static FighterInput FromBits(byte bits) =>
        new((bits & 1) != 0, (bits & 2) != 0, (bits & 4) != 0, (bits & 8) != 0, (bits & 16) != 0);
}

/// <summary>Hands a fighter's input for the frame to the match in place of its device (a replay's playback).</summary>
public interface IFighterInputFeed
{
    /// <summary>The input of the fighter in <paramref name="slot"/> for this frame.</summary>
    FighterInput Next(int slot);
}

/// <summary>
/// Turns a fighter's per-frame input into the operations of its <see cref="Controller"/>, the one control path
/// the single-player keys and the on-screen buttons use too: a direction or the attack pressed calls the
/// press operation once and its release the release operation once.
/// </summary>
public sealed class FighterInputApplier
{
    private bool left, right, attack;

    public void Apply(Controller c, FighterInput input)
    {
        if (input.Left != left)
        {
            left = input.Left;
            if (left) c.LeftPress();
            else c.LeftRelease();
        }
        if (input.Right != right)
        {
            right = input.Right;
            if (right) c.RightPress();
            else c.RightRelease();
        }
        // both directions held: the one pressed last wins, as with the single-player keys
        if (input.Jump) c.Jump();
        if (input.Attack != attack)
        {
            attack = input.Attack;
            if (attack) c.OnHoldButtonAttack();
            else c.OnReleaseButtonAttack();
        }
        if (input.Drop) c.ThrowWeapon();
    }

    /// <summary>Everything released (a round ends, the fighter goes to the computer).</summary>
    public void Release(Controller c)
    {
        Apply(c, FighterInput.None);
    }
}
