using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Character;

/// <summary>The stickman's hub: references, timers, grounded and wall state, freeze, looks and statistics.</summary>
public sealed class CharacterInformation : Component
{
    public bool isAlive;
    public bool isGrounded;
    public float sinceGrounded;
    public float sinceWall = 1f;
    public float isFallen;
    public float shortestDistanceFromHeadToGround;
    public float sinceJumped;
    public bool freeze;
    public int jumpTick;
    public Vector3 landPosition;
    public Vector3 wallNormal;
    public SceneObject? headTransform;
    public RigidBody? mainRig;
    public RigidBody? holderRig;
    public RigidBody[] rigidbodies = Array.Empty<RigidBody>();
    public CharacterRenderer? characterRenderer;
    public CharacterHealth? characterHealth;
    public CharacterMovement? characterMovement;
    public bool isDemo;
    public int kills;
    public int headShots;
    public float damage;
    public int waves;
    public AimHelper? aimHelper;
    public SceneObject[] OutfitSet = Array.Empty<SceneObject>();

    public void PlayJump() { }
    public void PlaySwing() { }
    public void PlayGetHit() { }
    public void PlayDie() { }
    public void PlayPickup() { }
}
