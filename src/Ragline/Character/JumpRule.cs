namespace Ragline.Character;

/// <summary>Which controller orders a jump; the two differ in two details of the one jump rule.</summary>
public enum JumpRule
{
    /// <summary>The player's controls: a jump whenever the rule allows, pushed off a touched wall.</summary>
    Player = 0,

    /// <summary>
    /// The computer opponent: no second jump within <see cref="CharacterInformation.ComputerJumpGuard"/> (a
    /// held wall contact would chain jumps every frame), and straight up off walls.
    /// </summary>
    Computer = 1,
}
