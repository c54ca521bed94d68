using Ragline.Platform.Physics;

namespace Ragline.Combat;

/// <summary>
/// A fighter as the weapons deal with it: who holds a gun, fires a shot or sets off a blast, and is credited
/// with what they do. Combat owns this contract and the stickman implements it, so no weapon names a stickman.
/// </summary>
public interface IFighter
{
    /// <summary>The fighter's main body: its shots fly on its physics layer.</summary>
    RigidBody? MainBody { get; }

    /// <summary>The body that holds a gun, which a shot's recoil pushes back.</summary>
    RigidBody? HoldingBody { get; }

    /// <summary>True while the fighter aims to the left of the arena (its aim target behind it).</summary>
    bool AimsLeft { get; }

    /// <summary>Lets go of <paramref name="weapon"/> when it is the one in hand.</summary>
    void LetGo(Weapon weapon);

    /// <summary>Takes <paramref name="weapon"/> into its hands; false when the fighter has no hands for it.</summary>
    bool TakeInHand(Weapon weapon, bool force);
}
