/*
 * Builds the animator controller of one creep kind in code, with keyframes written as part
 * rotations and with timed events. For gathers seven clips, the transitions between them and the
 * parameters that fire those transitions into a single layer. Only the attack clip depends on the
 * kind, taking its length, pose times and volume events from CreepAttack; the other clips are the
 * same for every kind. CreepTemplates asks for a controller when it registers a kind and puts it
 * on the model's Animator, above the parts whose names the curves address.
 */
using FourBanners.Engine;

namespace FourBanners.Game.Combat;

/// <summary>
/// The state machine of a creep's model: idle, run, attack, get-hit, stunned, cheer and die, with the
/// triggers and booleans the behaviour sets. The swing's clip opens and closes the kind's attack volumes
/// at its moments and holds the creep's facing while it swings; the run's clip calls the footsteps.
/// </summary>
public static class CreepAnimations
{
    /// <summary>
    /// These names must match the strings in the conditions of For. The parameters stunned and
    /// winpose are declared there as booleans instead, because they hold a state until cleared,
    /// while a trigger asks for one change.
    /// </summary>
    public static readonly string[] Triggers = ["idle", "run", "attack", "gethit", "die"];

    public static AnimatorController For(CreepKind kind)
    {
        var a = kind.attack;
        // The volumes are capped at four because CreepTemplates fills only four slots; a fifth
        // would get events with no volume behind them.
        var clips = new[]
        {
            new AnimatorState("Idle", Idle()),
            new AnimatorState("Run", Run()),
            new AnimatorState("Attack", Attack(a, Math.Min(a.volumes.Count, 4))),
            new AnimatorState("GetHit", GetHit()),
            new AnimatorState("Stunned", Stunned()),
            new AnimatorState("WinPose", WinPose()),
            new AnimatorState("Die", Die()),
        };
        // An AnyState entry can interrupt whichever clip is playing. Attack and GetHit return to
        // Idle without a condition once the clip has played out, while Stunned waits for its
        // boolean to clear. WinPose and Die have no exit of their own and give way only to an
        // AnyState transition.
        var transitions = new List<AnimatorTransition>
        {
            AnimatorTransition.AnyState("Die", AnimatorCondition.If("die")) with { Duration = 0.1f },
            AnimatorTransition.AnyState("Stunned", AnimatorCondition.If("stunned")) with { Duration = 0.1f },
            AnimatorTransition.Between("Stunned", "Idle", AnimatorCondition.IfNot("stunned")) with { Duration = 0.15f },
            AnimatorTransition.AnyState("WinPose", AnimatorCondition.If("winpose")) with { Duration = 0.2f },
            AnimatorTransition.AnyState("GetHit", AnimatorCondition.If("gethit")) with { Duration = 0.05f },
            AnimatorTransition.Between("GetHit", "Idle") with { HasExitTime = true, ExitTime = 1f, Duration = 0.1f },
            AnimatorTransition.AnyState("Attack", AnimatorCondition.If("attack")) with { Duration = 0.1f },
            AnimatorTransition.Between("Attack", "Idle") with { HasExitTime = true, ExitTime = 1f, Duration = 0.1f },
            AnimatorTransition.AnyState("Run", AnimatorCondition.If("run")) with { Duration = 0.15f },
            AnimatorTransition.AnyState("Idle", AnimatorCondition.If("idle")) with { Duration = 0.2f },
        };
        var parameters = new List<AnimatorParameter>();
        foreach (var t in Triggers) parameters.Add(AnimatorParameter.Trigger(t));
        parameters.Add(AnimatorParameter.Bool("stunned"));
        parameters.Add(AnimatorParameter.Bool("winpose"));
        var layer = new AnimatorLayer("Base") { States = clips, DefaultState = "Idle", Transitions = transitions };
        return new AnimatorController("creep " + kind.name, parameters, [layer]);
    }

    /// <summary>
    /// Each key is a time in seconds followed by Euler angles in degrees. The part should be one of
    /// CreepLook.RigParts, the names every look is checked to have. Negative X tips the body back,
    /// as in GetHit, and positive X leans it forward, as in Run.
    /// </summary>
    private static PartCurve Turn(string part, params (float Time, float X, float Y, float Z)[] keys)
    {
        var list = new RotationKey[keys.Length];
        for (var i = 0; i < keys.Length; i++) list[i] = RotationKey.Euler(keys[i].Time, keys[i].X, keys[i].Y, keys[i].Z);
        return new PartCurve(part) { Rotation = list };
    }

    /// <summary>
    /// The first and last keys are equal, so the loop closes without a jump. The 6 degrees of Z on
    /// the arms is the rest pose that Attack, GetHit and Die start from too.
    /// </summary>
    private static AnimationClip Idle() => new("idle", 1.6f)
    {
        Loop = true,
        Curves =
        [
            Turn("Body", (0, 0, 0, 0), (0.8f, 4, 0, 0), (1.6f, 0, 0, 0)),
            Turn("ArmL", (0, 0, 0, 6), (0.8f, -4, 0, 9), (1.6f, 0, 0, 6)),
            Turn("ArmR", (0, 0, 0, -6), (0.8f, -4, 0, -9), (1.6f, 0, 0, -6)),
            Turn("Head", (0, 0, 0, 0), (0.8f, -3, 6, 0), (1.6f, 0, 0, 0)),
        ],
    };

    /// <summary>
    /// Each leg swings against the other and against the arm on its own side. The footstep events
    /// fall close to 0.175 s and 0.525 s, midway between the 35 and -35 degree keys, where the legs
    /// pass each other.
    /// </summary>
    private static AnimationClip Run() => new("run", 0.7f)
    {
        Loop = true,
        Curves =
        [
            Turn("LegL", (0, 35, 0, 0), (0.35f, -35, 0, 0), (0.7f, 35, 0, 0)),
            Turn("LegR", (0, -35, 0, 0), (0.35f, 35, 0, 0), (0.7f, -35, 0, 0)),
            Turn("ArmL", (0, -30, 0, 8), (0.35f, 30, 0, 8), (0.7f, -30, 0, 8)),
            Turn("ArmR", (0, 30, 0, -8), (0.35f, -30, 0, -8), (0.7f, 30, 0, -8)),
            Turn("Body", (0, 10, 0, 0), (0.35f, 12, 0, 0), (0.7f, 10, 0, 0)),
        ],
        Events = [new AnimationEvent(0.17f, "FootStepSoundLeft"), new AnimationEvent(0.52f, "FootStepSoundRight")],
    };

    /// <summary>Wind up, strike through the open window of the volumes, recover.</summary>
    private static AnimationClip Attack(CreepAttack a, int volumes)
    {
        var events = new List<AnimationEvent> { new(0f, "StartAttack") };
        for (var i = 1; i <= volumes; i++)
        {
            // All volumes share one window. The numbers start at 1, like the AttackCollider1 to
            // AttackCollider4 slots of EnemyAttack.
            events.Add(new AnimationEvent(a.openAt, $"Collider{i}Active"));
            events.Add(new AnimationEvent(a.closeAt, $"Collider{i}Inactive"));
        }
        // Placed just short of the end so that it comes before the exit transition: a 1.2 s swing
        // ends its attack at 1.164 s.
        events.Add(new AnimationEvent(a.length * 0.97f, "EndAttack"));
        // The arms reach their highest point shortly before the volumes open, so they are already
        // coming down when a hit can land: openAt 0.4 gives 0.34. The content check wants openAt
        // below closeAt and closeAt within the length, which keeps the keys below in time order.
        var windUp = a.openAt * 0.85f;
        return new AnimationClip("attack", a.length)
        {
            Curves =
            [
                Turn("ArmR", (0, 0, 0, -6), (windUp, -165, 0, -20), (a.closeAt, -55, 0, -5), (a.length, 0, 0, -6)),
                Turn("ArmL", (0, 0, 0, 6), (windUp, -150, 0, 20), (a.closeAt, -60, 0, 5), (a.length, 0, 0, 6)),
                Turn("Body", (0, 0, 0, 0), (windUp, -10, -20, 0), (a.closeAt, 18, 15, 0), (a.length, 0, 0, 0)),
                Turn("Head", (0, 0, 0, 0), (windUp, 8, 0, 0), (a.length, 0, 0, 0)),
            ],
            Events = events,
        };
    }

    /// <summary>
    /// ResetGetHit comes at 0.38 s, just ahead of the exit at 0.4 s. If the clip is shortened, the
    /// event has to move with it.
    /// </summary>
    private static AnimationClip GetHit() => new("gethit", 0.4f)
    {
        Curves =
        [
            Turn("Body", (0, 0, 0, 0), (0.1f, -22, 0, 0), (0.4f, 0, 0, 0)),
            Turn("Head", (0, 0, 0, 0), (0.1f, -18, 0, 0), (0.4f, 0, 0, 0)),
            Turn("ArmL", (0, 0, 0, 6), (0.1f, -40, 0, 30), (0.4f, 0, 0, 6)),
            Turn("ArmR", (0, 0, 0, -6), (0.1f, -40, 0, -30), (0.4f, 0, 0, -6)),
        ],
        Events = [new AnimationEvent(0.38f, "ResetGetHit")],
    };

    /// <summary>
    /// Loops because the state lasts as long as the boolean, not as long as the clip. The equal
    /// keys on the arms hold them still while head and body sway.
    /// </summary>
    private static AnimationClip Stunned() => new("stunned", 1.2f)
    {
        Loop = true,
        Curves =
        [
            Turn("Head", (0, 0, 0, 15), (0.6f, 0, 0, -15), (1.2f, 0, 0, 15)),
            Turn("Body", (0, 15, 0, 5), (0.6f, 15, 0, -5), (1.2f, 15, 0, 5)),
            Turn("ArmL", (0, 10, 0, 4), (1.2f, 10, 0, 4)),
            Turn("ArmR", (0, 10, 0, -4), (1.2f, 10, 0, -4)),
        ],
    };

    private static AnimationClip WinPose() => new("winpose", 0.8f)
    {
        Loop = true,
        Curves =
        [
            Turn("ArmL", (0, -170, 0, 20), (0.4f, -150, 0, 30), (0.8f, -170, 0, 20)),
            Turn("ArmR", (0, -170, 0, -20), (0.4f, -150, 0, -30), (0.8f, -170, 0, -20)),
            Turn("Head", (0, -15, 0, 0), (0.8f, -15, 0, 0)),
        ],
    };

    /// <summary>
    /// Does not loop, and no curve returns to the rest pose. The body's last two keys are equal, so
    /// the creep lies tipped back by 85 degrees for the final 0.2 s.
    /// </summary>
    private static AnimationClip Die() => new("die", 1.0f)
    {
        Curves =
        [
            Turn("Body", (0, 0, 0, 0), (0.25f, -25, 0, 0), (0.8f, -85, 0, 0), (1f, -85, 0, 0)),
            Turn("Head", (0, 0, 0, 0), (0.8f, -20, 0, 0)),
            Turn("LegL", (0, 0, 0, 0), (0.8f, 70, 0, 0)),
            Turn("LegR", (0, 0, 0, 0), (0.8f, 60, 0, 0)),
            Turn("ArmL", (0, 0, 0, 6), (0.8f, -120, 0, 40)),
            Turn("ArmR", (0, 0, 0, -6), (0.8f, -120, 0, -40)),
        ],
    };
}
