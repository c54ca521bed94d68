/*
 * Checks how a stickman takes, holds, swaps and drops a loose weapon. Armed gives all but the
 * contact test their start: an arena, a settled stickman, and a weapon from LooseWeapon already in
 * its hand. From there the tests call PickupWeapon and DropWeapon directly and read the weapon's
 * owner, layer, scale and components. The layer reset after a drop is delayed, so the drop tests
 * step the arena by seconds, and the lengths of those runs are part of what they check.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Character;

/// <summary>Picking up, holding and dropping a loose weapon.</summary>
public class StickmanWeaponHandlingTests
{
    /// <summary>
    /// cols is filled by hand because the tests read the weapon's layer from cols[0]. The object
    /// joins the scene last, with its body, collider and plane lock already in place.
    /// </summary>
    private static Weapon LooseWeapon(StickmanArena arena, Vector3 at)
    {
        var obj = new SceneObject("Gun") { LocalPosition = at };
        var weapon = obj.AddComponent<Weapon>();
        var body = obj.AddComponent<RigidBody>();
        body.PlaneLocked = true;
        var col = obj.AddComponent<BoxCollider>();
        col.Size = new Vector3(0.1f, 0.15f, 0.6f);
        weapon.cols = new Collider[] { col };
        obj.AddComponent<CharacterStayInDimension>().type = CharacterStayInDimension.Type.positionAndRotation;
        arena.Scene.Add(obj);
        return weapon;
    }

    /// <summary>
    /// The weapon lies 3 units along z from the stickman, so the direct call picks it up and not a
    /// touch. An unforced pickup is enough because the hand is still empty.
    /// </summary>
    private static (StickmanArena arena, CharacterInformation man, CharacterFighting fighting) Armed(out Weapon weapon)
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        arena.Settle();
        weapon = LooseWeapon(arena, new Vector3(0f, 1f, 3f));
        var fighting = man.GetComponent<CharacterFighting>()!;
        fighting.PickupWeapon(weapon, false);
        return (arena, man, fighting);
    }

    [Fact]
    public void APickedUpWeaponHangsFromTheRightHandOnItsHoldersLayer()
    {
        var (arena, man, fighting) = Armed(out var weapon);

        Assert.True(fighting.hasWeapon);
        Assert.Same(man, weapon.owner);
        // 9 is the layer of the first stickman spawned, and the second gets 10. Under the game's
        // layer rules 9 to 12 do not collide with themselves, so a held weapon passes through its
        // holder.
        Assert.Equal(9, weapon.cols[0].Owner.Layer);
        Assert.IsType<BallJoint>(fighting.holdWeaponJoint);
        Assert.Same(fighting.rightHand!.Owner, fighting.holdWeaponJoint!.Owner);
        Assert.False(weapon.GetComponent<CharacterStayInDimension>()!.Enabled);
        Assert.Equal(CharacterFighting.HeldAngularDrag, weapon.GetComponent<RigidBody>()!.AngularDrag);

        // it stays with the hand while the figure moves
        arena.Run(1f);
        Assert.True(Vector3.Distance(weapon.Owner.Position, fighting.rightHand.Position) < 1f);
    }

    [Fact]
    public void ATouchNeverTakesASecondWeaponButAForcedPickupSwapsThem()
    {
        var (arena, man, fighting) = Armed(out var first);
        var second = LooseWeapon(arena, new Vector3(0f, 1f, -3f));

        // Unforced with a full hand: neither weapon changes.
        fighting.PickupWeapon(second, false);
        Assert.Same(first, fighting.weapon);
        Assert.Null(second.owner);

        fighting.PickupWeapon(second, true);
        Assert.Same(second, fighting.weapon);
        // The swap drops the first weapon properly: it loses its owner and gets the same 1.25
        // scale as after DropWeapon.
        Assert.Null(first.owner);
        Assert.Equal(new Vector3(1.25f), first.Owner.LocalScale);
    }

    [Fact]
    public void ADroppedWeaponFlipsAwayAndComesBackToTheDefaultLayerOnlyAfterThreeSeconds()
    {
        var (arena, _, fighting) = Armed(out var weapon);
        // Taken before the drop, so that the old joint can still be asked whether it was
        // destroyed.
        var joint = fighting.holdWeaponJoint!;

        fighting.DropWeapon();
        Assert.False(fighting.hasWeapon);
        Assert.Null(weapon.owner);
        Assert.True(joint.Destroyed);
        Assert.True(weapon.GetComponent<CharacterStayInDimension>()!.Enabled);
        Assert.Equal(0f, weapon.GetComponent<RigidBody>()!.AngularDrag);
        Assert.Equal(new Vector3(1.25f), weapon.Owner.LocalScale);

        fighting.DropWeapon(); // nothing held: nothing happens
        Assert.Equal(new Vector3(1.25f), weapon.Owner.LocalScale);

        // 2.9 s and then 0.2 s bracket the three-second delay: still layer 9 before it, layer 0 at
        // 3.1 s.
        arena.Run(2.9f);
        Assert.Equal(9, weapon.cols[0].Owner.Layer);
        arena.Run(0.2f);
        Assert.Equal(0, weapon.cols[0].Owner.Layer);
    }

    [Fact]
    public void AWeaponDroppedAndPickedUpByAnotherStaysOnItsNewHoldersLayerAfterTheDropsDelay()
    {
        var (arena, _, fighting) = Armed(out var weapon);
        var other = arena.Spawn(3f);
        fighting.DropWeapon();
        arena.Run(1f);
        other.GetComponent<CharacterFighting>()!.PickupWeapon(weapon, false);
        Assert.Equal(10, weapon.cols[0].Owner.Layer);

        // 1 s + 2.5 s is 3.5 s after the first drop, so a reset left over from it would already
        // have put the weapon on layer 0.
        arena.Run(2.5f);
        Assert.Equal(10, weapon.cols[0].Owner.Layer);

        // its own drop starts a fresh delay
        other.GetComponent<CharacterFighting>()!.DropWeapon();
        arena.Run(3.1f);
        Assert.Equal(0, weapon.cols[0].Owner.Layer);
    }

    [Fact]
    public void APartTouchingALooseWeaponPicksItUpUnlessItIsOwned()
    {
        var arena = new StickmanArena();
        var man = arena.Spawn(0f);
        var other = arena.Spawn(4f);
        arena.Settle();
        var weapon = LooseWeapon(arena, new Vector3(0f, 3f, 8f));
        var part = StickmanArena.Body(man, "Chest").GetComponent<CharacterPart>()!;
        // The contact is made by hand and passed straight to the part. The weapon hangs at z 8,
        // away from both figures, and the same contact serves twice, so only the owner differs
        // between the two calls.
        var contact = new Contact
        {
            ThisCollider = StickmanArena.Body(man, "Chest").GetComponent<Collider>()!,
            OtherCollider = weapon.cols[0],
            OtherBody = weapon.GetComponent<RigidBody>(),
            PointCount = 1,
        };

        weapon.owner = other;
        part.OnContactBegin(contact);
        Assert.False(man.GetComponent<CharacterFighting>()!.hasWeapon);

        weapon.owner = null;
        part.OnContactBegin(contact);
        Assert.Same(weapon, man.GetComponent<CharacterFighting>()!.weapon);
    }
}
