using Ragline.Character;
using Ragline.Platform;

namespace Ragline.Bench;

/// <summary>
/// Drives a set of stickmen into a brawl, every physics step: each closes in on its nearest opponent, backs off
/// when crowded, punches in range and, when <see cref="Jumps"/> is set, now and then jumps. The benchmark and the
/// soak test share it, so both measure the same fight.
/// </summary>
public sealed class Brawler : Component
{
    public CharacterInformation[] men = Array.Empty<CharacterInformation>();

    /// <summary>When set, a grounded stickman jumps with a chance of 1 in 200 per step.</summary>
    public GameRandom? Jumps;

    private CharacterStep[] steps = Array.Empty<CharacterStep>();
    private CharacterFighting[] fighting = Array.Empty<CharacterFighting>();

    protected internal override void Start()
    {
        steps = new CharacterStep[men.Length];
        fighting = new CharacterFighting[men.Length];
        for (int i = 0; i < men.Length; i++)
        {
            steps[i] = men[i].GetComponent<CharacterStep>()!;
            fighting[i] = men[i].GetComponent<CharacterFighting>()!;
        }
    }

    protected internal override void FixedUpdate()
    {
        for (int i = 0; i < men.Length; i++)
        {
            var me = men[i];
            CharacterInformation? nearest = null;
            float best = float.MaxValue;
            for (int j = 0; j < men.Length; j++)
            {
                if (j == i) continue;
                float d = MathF.Abs(men[j].mainRig!.Position.Z - me.mainRig!.Position.Z);
                if (d < best)
                {
                    best = d;
                    nearest = men[j];
                }
            }
            float toward = nearest!.mainRig!.Position.Z - me.mainRig!.Position.Z;
            me.aimHelper!.TargetAim(nearest.mainRig.Position);
            if (best > 0.9f || best < 0.45f)
            {
                me.characterMovement!.Move(best > 0.9f ? toward : -toward);
                steps[i].PlayRunAnimation();
            }
            else
            {
                steps[i].StopRunAnimation();
                fighting[i].Attack();
            }
            if (Jumps != null && me.isGrounded && Jumps.Range(0, 200) == 0)
            {
                me.sinceGrounded = 1f;
                me.sinceJumped = 0f;
                me.characterMovement!.Jump();
            }
        }
    }
}
