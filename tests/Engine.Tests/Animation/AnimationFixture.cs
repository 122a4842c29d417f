/*
 * Builds the small animated world the animation tests run against, with components that note what
 * clip events called. The AnimationFixture constructor creates the objects and puts CallRecorder
 * and an Animator on the model and RootReceiver on its parent. Tests then set parameters on the
 * Animator, call Step, and read the recorded calls or compare a part's rotation through Angle.
 * Hold and Creep supply ready clips and a controller, which several fixtures may share, while each
 * fixture has its own world.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Animation;

/// <summary>Records which operations the model's clips called, in order.</summary>
public sealed class CallRecorder : Component
{
    /// <summary>
    /// Open and Close are only counted and add nothing here, so a test that asserts on Calls does
    /// not see them.
    /// </summary>
    public readonly List<string> Calls = new();
    public int Opens;
    public int Closes;
    public Action? OnOpen;

    /// <summary>
    /// Counts before calling OnOpen, so the count is already right when the handler destroys or
    /// switches off the animator.
    /// </summary>
    public void Open() { Opens++; OnOpen?.Invoke(); }
    public void Close() => Closes++;
    public void Step() => Calls.Add("Step");
    public void Say(string text) => Calls.Add("Say:" + text);
    public void Volume(float value) => Calls.Add("Volume:" + value);
    public void Sound(int index) => Calls.Add("Sound:" + index);
}

/// <summary>Lives on a creep's root; its model's get-hit clip calls it.</summary>
public sealed class RootReceiver : Component
{
    public int Resets;
    public void ResetGetHit() => Resets++;
}

/// <summary>A creep-like object: a root, a model with an animator, and a small rig below the model.</summary>
public sealed class AnimationFixture
{
    public const float Frame = 1f / 60f;

    public AnimationFixture(AnimatorController controller, Action<GameObject>? addToModel = null)
    {
        World = new World(new WorldOptions { Log = new Log { Echo = null } });
        // Leaves room for the long single frames some tests ask for, up to 3 s.
        World.Time.MaximumDeltaTime = 10f;
        Root = World.Create("Creep", root =>
        {
            root.AddComponent<RootReceiver>();
            var model = World.Create("Model", root.Transform);
            var body = World.Create("Body", model.Transform);
            World.Create("ArmL", body.Transform);
            World.Create("ArmR", body.Transform);
            World.Create("Head", body.Transform);
            Recorder = model.AddComponent<CallRecorder>();
            // Runs once the rig exists but before the Animator is added, so a pose set here
            // becomes the rest pose.
            addToModel?.Invoke(model);
            Animator = model.AddComponent<Animator>(a => a.Controller = controller);
        });
        Model = Root.Transform.GetChild(0).GameObject;
    }

    public World World { get; }
    public GameObject Root { get; }
    public GameObject Model { get; }
    /// <summary>
    /// Set inside the constructor's callback, which the compiler cannot follow; null! quiets its
    /// warning.
    /// </summary>
    public Animator Animator { get; private set; } = null!;
    public CallRecorder Recorder { get; private set; } = null!;

    /// <summary>
    /// The ! checks nothing at run time: a name missing from the rig shows up as a null where the
    /// result is used.
    /// </summary>
    public Transform Part(string name) => Model.Transform.FindDeep(name)!;

    public void Step(int frames = 1, float dt = Frame) => World.StepFrames(frames, dt);

    /// <summary>Turn in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign of the dot product is dropped. Min guards
        // Acos, which returns NaN once rounding pushes its argument above 1.
        var d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        // The dot product is the cosine of half the turn: for 90 degrees it is 0.7071, whose Acos
        // is 45 degrees, doubled to 90.
        return 2f * MathF.Acos(d) * MathX.Rad2Deg;
    }

    public static Quaternion Euler(float x, float y, float z) => MathX.FromEuler(x, y, z);

    /// <summary>A clip that holds every listed part at one rotation about X for its whole length.</summary>
    public static AnimationClip Hold(string name, float length, float degreesX, bool loop, params string[] parts) =>
        new(name, length)
        {
            Loop = loop,
            Curves = parts.Select(p => new PartCurve(p) { Rotation = [RotationKey.Euler(0, degreesX, 0, 0)] }).ToArray(),
        };

    /// <summary>The creep's state machine: triggers pick idle, run, attack, get-hit and death.</summary>
    public static AnimatorController Creep(AnimationClip? attack = null, float fade = 0f)
    {
        var idle = Hold("idle", 1f, 0, true, "Body");
        var run = Hold("run", 0.5f, 20, true, "Body");
        // A caller's clip replaces this default whole, curves and events included.
        attack ??= new AnimationClip("attack", 1f)
        {
            Curves = [new PartCurve("ArmR") { Rotation = [RotationKey.Euler(0, 0, 0, 0), RotationKey.Euler(1, 90, 0, 0)] }],
            Events = [new AnimationEvent(0.3f, "Open"), new AnimationEvent(0.7f, "Close")],
        };
        var gethit = new AnimationClip("gethit", 0.5f) { Events = [new AnimationEvent(0.4f, "ResetGetHit")] };
        var die = Hold("die", 1f, -90, false, "Body");
        return new AnimatorController("creep",
            [
                AnimatorParameter.Trigger("idle"), AnimatorParameter.Trigger("run"), AnimatorParameter.Trigger("attack"),
                AnimatorParameter.Trigger("gethit"), AnimatorParameter.Trigger("die"), AnimatorParameter.Bool("stunned"),
                AnimatorParameter.Float("attackSpeed", 1f),
            ],
            [
                new AnimatorLayer("Base")
                {
                    // idle stands first because the layer starts in its first state. attackSpeed,
                    // 1 by default, scales the attack alone.
                    States =
                    [
                        new AnimatorState("idle", idle), new AnimatorState("run", run),
                        new AnimatorState("attack", attack) { SpeedParameter = "attackSpeed" },
                        new AnimatorState("gethit", gethit), new AnimatorState("die", die), new AnimatorState("stunned", (Motion?)null),
                    ],
                    Transitions =
                    [
                        AnimatorTransition.AnyState("die", AnimatorCondition.If("die")),
                        AnimatorTransition.AnyState("stunned", AnimatorCondition.If("stunned")),
                        AnimatorTransition.Between("stunned", "idle", AnimatorCondition.IfNot("stunned")),
                        AnimatorTransition.AnyState("gethit", AnimatorCondition.If("gethit")) with { CanTransitionToSelf = true },
                        AnimatorTransition.Between("idle", "run", AnimatorCondition.If("run")) with { Duration = fade },
                        AnimatorTransition.Between("run", "idle", AnimatorCondition.If("idle")) with { Duration = fade },
                        AnimatorTransition.Between("idle", "attack", AnimatorCondition.If("attack")),
                        AnimatorTransition.Between("run", "attack", AnimatorCondition.If("attack")),
                        new AnimatorTransition("attack", "idle") { HasExitTime = true },
                        new AnimatorTransition("gethit", "idle") { HasExitTime = true },
                    ],
                },
            ]);
    }
}
