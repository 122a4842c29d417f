/*
 * Builds in code the state machines and keyframed clips that move a hero's model. ForClass makes a
 * class's controller on the first request and keeps it; Build declares the parameters, then stacks
 * a body layer, a combo layer and four skill layers, with motions from Clips. A clip is a set of
 * curves for body parts, and the run, landing and swing clips also carry timed events that call
 * operations by name. Parameter, state and event names are plain strings, so a rename must reach
 * every user: GetCurrentAnimState, for one, compares state names to tell whether the hero is
 * rooted.
 */
using System.Numerics;
using FourBanners.Engine;
using static FourBanners.Game.Hero.HeroRig;

namespace FourBanners.Game.Hero;

/// <summary>
/// The animation controllers of the four classes. Layer 0 moves the body (idle and the run blended by
/// "PosX"/"PosY", jump, roll or dash or blink, get-hit, stunned, death and the rooted skills); layer 1
/// plays the melee combo, whose swings call the melee attack's operations and play at "attackSpeed";
/// layers 2 to 5 hold the air and skill poses. Every controller is built once per world.
/// </summary>
public sealed class HeroAnimationSets
{
    /// <summary>
    /// Locomotion is the base layer's default state and the one its moves return to. Empty, a state
    /// without motion, is the resting state of the other layers, so they add no pose while idle.
    /// </summary>
    public const string Locomotion = "Locomotion", Empty = "Empty";
    /// <summary>
    /// The position of a name is its layer number. Build lists the layers in this same order, and
    /// GetCurrentAnimState reads layers 0, 3 and 5 by number, so inserting or moving an entry means
    /// changing both.
    /// </summary>
    public static readonly string[] LayerNames = ["Base", "Attack", "FirstMagic", "SecondMagic", "ThirdMagic", "Ultimate"];

    private readonly Dictionary<string, AnimatorController> byClass = new();
    private AnimatorController? menu;

    public static HeroAnimationSets Of(World world) => world.Services.Shared<HeroAnimationSets>();

    /// <summary>
    /// The cache key is the class name alone. comboSwings therefore counts in the call that builds
    /// the controller; later calls for the same class get the stored one, whatever number they
    /// pass.
    /// </summary>
    public AnimatorController ForClass(string className, int comboSwings)
    {
        if (!byClass.TryGetValue(className, out var c))
        {
            c = Build(className, comboSwings);
            byClass[className] = c;
        }
        return c;
    }

    /// <summary>The menu model's controller: it only breathes.</summary>
    public AnimatorController Menu => menu ??= new AnimatorController("HeroMenu", [],
        [new AnimatorLayer("Base") { States = [new AnimatorState("Idle", Clips.Idle())] }]);

    /// <summary>
    /// Every flag named by an If or IfNot in the layers below has to be declared here. All four
    /// classes get the same set, so code that sets flags need not know which class it drives.
    /// </summary>
    private static readonly string[] Bools =
        ["Stunned", "Ultimate", "ThirdMagic", "SecondMagic", "FirstMagic", "Attack", "GetHit", "Grounded", "Roll", "Death", "velocity", "dashLeft", "dashRight"];

    private static AnimatorController Build(string cls, int swings)
    {
        var parameters = new List<AnimatorParameter>();
        // Grounded starts true because Locomotion goes to Jump as soon as it is false; otherwise a
        // new hero would begin with a jump before the first ground check is written.
        foreach (var b in Bools) parameters.Add(AnimatorParameter.Bool(b, b == "Grounded"));
        // Floats must be declared to have any effect: AnimatorParameters.SetFloat silently skips a
        // name the controller does not have.
        parameters.Add(AnimatorParameter.Float("PosX"));
        parameters.Add(AnimatorParameter.Float("PosY"));
        parameters.Add(AnimatorParameter.Float("RollDirection"));
        // The combo states multiply their playback by this value, so it starts at 1, the clips'
        // own pace, rather than at zero.
        parameters.Add(AnimatorParameter.Float("attackSpeed", 1f));

        // The mage's second skill and ultimate get their own state names, which IsRooted looks for
        // on layers 3 and 5, and a starting weight of 1. The other skill layers start at weight 0,
        // so their states change with the flags but show nothing until the weight is raised.
        var mage = cls == "Mage";
        return new AnimatorController("Hero" + cls, parameters,
        [
            BaseLayer(cls),
            ComboLayer(cls, swings),
            SkillLayer(LayerNames[2], "FirstMagic", "FirstMagic", Clips.Pose("FirstMagicPose", arms: -160, legs: -40), 0f),
            SkillLayer(LayerNames[3], "SecondMagic", mage ? "MageSecondMagic" : "SecondMagic", Clips.Pose("SecondMagicPose", arms: -120, legs: -20), mage ? 1f : 0f),
            SkillLayer(LayerNames[4], "ThirdMagic", "ThirdMagic", Clips.Pose("ThirdMagicPose", arms: -80, legs: 0), 0f),
            SkillLayer(LayerNames[5], "Ultimate", mage ? "MageUltimate" : "Ultimate", Clips.Pose("UltimatePose", arms: -175, legs: -30), mage ? 1f : 0f),
        ]);
    }

    private static AnimatorLayer BaseLayer(string cls)
    {
        // PosX is the sideways share and PosY the forward share of the movement. At (-1, 0)
        // RunLeft plays alone, at (0, 0) the idle, and values in between mix the neighbouring
        // clips.
        var run = new BlendTree2D("PosX", "PosY",
        [
            new BlendChild2D(Clips.Idle(), Vector2.Zero),
            new BlendChild2D(Clips.Run("RunForward", 1f, 0f), new Vector2(0, 1)),
            new BlendChild2D(Clips.Run("RunBack", -0.8f, 0f), new Vector2(0, -1)),
            new BlendChild2D(Clips.Run("RunLeft", 0.6f, 12f), new Vector2(-1, 0)),
            new BlendChild2D(Clips.Run("RunRight", 0.6f, -12f), new Vector2(1, 0)),
        ]);
        var states = new List<AnimatorState>
        {
            new(Locomotion, run),
            new("Jump", Clips.Jump()),
            new("Land", Clips.Land()),
            new("GetHit", Clips.GetHit()),
            new("Stunned", Clips.Stunned()),
            new("Death", Clips.Death()),
        };
        // The guards rank these states without relying on list order: with Death and Stunned both
        // set, Death alone matches, and the skills, rolls, dashes and blink added below demand
        // that both are clear.
        var t = new List<AnimatorTransition>
        {
            Any("Death", If("Death")),
            Any("Stunned", If("Stunned"), IfNot("Death")),
        };
        // The ways out are gathered apart and appended at the end. Death and Stunned last until
        // their flag is cleared, Jump until the hero is grounded, while Land and GetHit leave by
        // themselves when their clip is over.
        var back = new List<AnimatorTransition>
        {
            Between("Death", Locomotion, IfNot("Death")),
            Between("Stunned", Locomotion, IfNot("Stunned")),
            Between("Jump", "Land", If("Grounded")),
            Exit("Land"),
            Exit("GetHit"),
        };

        // The rooted skills and the class's move of the roll button.
        void Skill(string state, string flag, AnimationClip clip)
        {
            // Adds the three things a skill needs together: the state, the way in from any state,
            // and the way out at the end of its clip. The way out does not look at the flag, so
            // the clip's length decides how long the state lasts.
            states.Add(new AnimatorState(state, clip));
            t.Add(Any(state, If(flag), IfNot("Stunned"), IfNot("Death")));
            back.Add(Exit(state));
        }
        switch (cls)
        {
            case "Warrior":
                // The state name is one of GetCurrentAnimState.RootedBaseStates, which is what
                // stops the warrior while it plays. A rooted skill added here needs its name there
                // too.
                Skill("WarriorUltimate", "Ultimate", Clips.Pose("WarriorUltimate", arms: -170, legs: -30, length: 1.2f));
                break;
            case "Rogue":
                Skill("ThirdMagicRogue", "ThirdMagic", Clips.Pose("ThirdMagicRogue", arms: -60, legs: -50, length: 0.8f));
                // Neither this state nor RogueUltimate is among the rooted names, so the rogue can
                // go on running through the spin and the flurry; ThirdMagicRogue does hold him.
                Skill("RogueFirstMagic", "FirstMagic", Clips.RogueSpin());
                Skill("RogueUltimate", "Ultimate", Clips.RogueFlurry());
                break;
            case "Mage":
                Skill("MageThirdMagic", "ThirdMagic", Clips.Pose("MageThirdMagic", arms: -150, legs: 0, length: 1f));
                break;
            case "Berserk":
                Skill("ThirdMagicBerserk", "ThirdMagic", Clips.Pose("ThirdMagicBerserk", arms: -100, legs: -20, length: 0.8f));
                Skill("BerserkUltimate", "Ultimate", Clips.Pose("BerserkUltimate", arms: -175, legs: -40, length: 1.2f));
                break;
        }

        // A hit makes a standing or running hero flinch; it does not cut a skill, a roll or a jump short (a
        // skill cut short would skip the clip events that close its volumes and hide its trails).
        t.Add(Between(Locomotion, "GetHit", If("GetHit"), IfNot("Stunned"), IfNot("Death")));
        switch (cls)
        {
            case "Warrior" or "Rogue":
                states.Add(new AnimatorState("Roll", Clips.Roll("Roll", 1f)));
                states.Add(new AnimatorState("RollBack", Clips.Roll("RollBack", -1f)));
                // RollDirection picks the clip at a threshold of 0.5: a value of 0 rolls forward
                // and 1 rolls back. Both need Grounded, so a roll cannot start in mid-air.
                t.Add(Any("Roll", If("Roll"), If("Grounded"), Less("RollDirection", 0.5f), IfNot("Stunned"), IfNot("Death")));
                t.Add(Any("RollBack", If("Roll"), If("Grounded"), Greater("RollDirection", 0.5f), IfNot("Stunned"), IfNot("Death")));
                back.Add(Exit("Roll"));
                back.Add(Exit("RollBack"));
                break;
            case "Berserk":
                states.Add(new AnimatorState("DashLeft", Clips.Dash("DashLeft", 1f)));
                states.Add(new AnimatorState("DashRight", Clips.Dash("DashRight", -1f)));
                // The dash follows its flag instead of a clip end: the clip loops, and the
                // transitions below return to Locomotion once dashLeft or dashRight is cleared.
                // Code that sets the flag must also clear it, or the hero stays leaning.
                t.Add(Any("DashLeft", If("dashLeft"), IfNot("Stunned"), IfNot("Death")));
                t.Add(Any("DashRight", If("dashRight"), IfNot("Stunned"), IfNot("Death")));
                back.Add(Between("DashLeft", Locomotion, IfNot("dashLeft")));
                back.Add(Between("DashRight", Locomotion, IfNot("dashRight")));
                break;
            case "Mage":
                states.Add(new AnimatorState("Blink", Clips.Blink()));
                // The mage answers the same Roll flag with a blink. Unlike the rolls it has no
                // Grounded condition, so it can also start in the air.
                t.Add(Any("Blink", If("Roll"), IfNot("Stunned"), IfNot("Death")));
                back.Add(Exit("Blink"));
                break;
        }
        // The jump starts from Locomotion alone. A hero who leaves the ground during a roll or a
        // skill finishes that state first, and jumps afterwards if still in the air.
        back.Add(Between(Locomotion, "Jump", IfNot("Grounded")));
        t.AddRange(back);
        return new AnimatorLayer(LayerNames[0]) { States = states, DefaultState = Locomotion, Transitions = t };
    }

    /// <summary>
    /// Chains the swings into a ring that runs as long as Attack stays set. The layer starts at
    /// weight 0, so the swings do not show on the model until the weight is raised elsewhere.
    /// </summary>
    private static AnimatorLayer ComboLayer(string cls, int swings)
    {
        var clips = Clips.Combo(cls, swings);
        var states = new List<AnimatorState> { new(Empty, (Motion?)null) };
        var t = new List<AnimatorTransition> { Fade(Between(Empty, clips[0].Name, If("Attack")), 0.06f) };
        for (var i = 0; i < clips.Count; i++)
        {
            states.Add(new AnimatorState(clips[i].Name, clips[i]) { SpeedParameter = "attackSpeed" });
            // The remainder wraps the last swing to the first: with three clips, i = 2 gives 3 % 3
            // = 0.
            var next = clips[(i + 1) % clips.Count].Name;
            // Both ways out fall due at the end of the swing, and the one to Empty has no
            // condition. While Attack is set both match, so the combo depends on this one being
            // listed first; keep the order.
            t.Add(new AnimatorTransition(clips[i].Name, next) { Conditions = [If("Attack")], HasExitTime = true, ExitTime = 1f, Duration = 0.06f });
            t.Add(new AnimatorTransition(clips[i].Name, Empty) { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        }
        return new AnimatorLayer(LayerNames[1]) { States = states, DefaultState = Empty, Transitions = t, DefaultWeight = 0f };
    }

    /// <summary>
    /// A two-state switch: the pose fades in within 0.1 s when the flag is set and fades out over
    /// 0.15 s when it is cleared. The state loops, so the flag decides how long it lasts, not the
    /// clip.
    /// </summary>
    private static AnimatorLayer SkillLayer(string layer, string flag, string state, AnimationClip pose, float weight) => new(layer)
    {
        States = [new AnimatorState(Empty, (Motion?)null), new AnimatorState(state, pose) { Loop = true }],
        DefaultState = Empty,
        DefaultWeight = weight,
        Transitions =
        [
            Fade(Between(Empty, state, If(flag)), 0.1f),
            Fade(Between(state, Empty, IfNot(flag)), 0.15f),
        ],
    };

    private static AnimatorCondition If(string p) => AnimatorCondition.If(p);
    private static AnimatorCondition IfNot(string p) => AnimatorCondition.IfNot(p);
    private static AnimatorCondition Less(string p, float v) => AnimatorCondition.Less(p, v);
    private static AnimatorCondition Greater(string p, float v) => AnimatorCondition.Greater(p, v);
    /// <summary>
    /// The any-state fade is the shortest of the three helpers' defaults, 0.08 s against 0.1 s, so
    /// a stun, a death or a skill takes over quickly.
    /// </summary>
    private static AnimatorTransition Any(string to, params AnimatorCondition[] c) => AnimatorTransition.AnyState(to, c) with { Duration = 0.08f };
    private static AnimatorTransition Between(string from, string to, params AnimatorCondition[] c) => AnimatorTransition.Between(from, to, c) with { Duration = 0.1f };
    /// <summary>
    /// Unconditional, and due at the end of the clip. The target is fixed to Locomotion, so this
    /// helper fits the base layer; the combo and skill layers have no such state.
    /// </summary>
    private static AnimatorTransition Exit(string from) => new(from, Locomotion) { HasExitTime = true, ExitTime = 1f, Duration = 0.1f };
    private static AnimatorTransition Fade(AnimatorTransition t, float d) => t with { Duration = d };
}

/// <summary>The clips of the hero rig. Rotations are degrees about X, Y, Z; raising an arm forward is negative X.</summary>
internal static class Clips
{
    /// <summary>
    /// Keys the same six parts as Run, with flat curves for the legs and hips, so each child of the
    /// blend tree gives a value for each part being mixed. The first and last keys match, which
    /// hides the seam of the loop.
    /// </summary>
    public static AnimationClip Idle() => new("Idle", 2f)
    {
        Loop = true,
        Curves =
        [
            Rot(Spine, (0, 0, 0, 0), (1, 3, 0, 0), (2, 0, 0, 0)),
            Rot(ArmL, (0, 0, 0, -6), (1, -4, 0, -9), (2, 0, 0, -6)),
            Rot(ArmR, (0, 0, 0, 6), (1, -4, 0, 9), (2, 0, 0, 6)),
            Rot(LegL, (0, 0, 0, 0), (2, 0, 0, 0)),
            Rot(LegR, (0, 0, 0, 0), (2, 0, 0, 0)),
            Rot(Hips, (0, 0, 0, 0), (2, 0, 0, 0)),
        ],
    };

    /// <summary>A run cycle; <paramref name="stride"/> below 0 runs backwards, <paramref name="lean"/> tilts sideways.</summary>
    public static AnimationClip Run(string name, float stride, float lean)
    {
        // Leg swing in degrees: 38 for the forward run, -30.4 for stride -0.8 and 22.8 for the
        // side runs. The arms swing against the legs at 0.8 of this, and the sign of the stride
        // tips the spine forward or back.
        var s = 38f * stride;
        return new AnimationClip(name, 0.6f)
        {
            Loop = true,
            // A foot touches down as its leg swings furthest forward: a step and a puff of dust.
            Events =
            [
                new AnimationEvent(0.02f, "FootStepSoundLeft"), new AnimationEvent(0.02f, "LeftFootEffect"),
                new AnimationEvent(0.32f, "FootStepSoundRight"), new AnimationEvent(0.32f, "RightFootEffect"),
            ],
            Curves =
            [
                Rot(LegL, (0, -s, 0, 0), (0.3f, s, 0, 0), (0.6f, -s, 0, 0)),
                Rot(LegR, (0, s, 0, 0), (0.3f, -s, 0, 0), (0.6f, s, 0, 0)),
                Rot(ArmL, (0, s * 0.8f, 0, -8), (0.3f, -s * 0.8f, 0, -8), (0.6f, s * 0.8f, 0, -8)),
                Rot(ArmR, (0, -s * 0.8f, 0, 8), (0.3f, s * 0.8f, 0, 8), (0.6f, -s * 0.8f, 0, 8)),
                Rot(Spine, (0, 8 * MathF.Sign(stride), 0, lean), (0.3f, 10 * MathF.Sign(stride), 0, lean), (0.6f, 8 * MathF.Sign(stride), 0, lean)),
                Rot(Hips, (0, 0, 0, 0), (0.6f, 0, 0, 0)),
            ],
        };
    }

    /// <summary>
    /// The pose is reached at 0.2 s and has no keys after that. The Jump state has no timed exit,
    /// so a long fall keeps this pose until the hero lands.
    /// </summary>
    public static AnimationClip Jump() => new("Jump", 0.5f)
    {
        Curves =
        [
            Rot(LegL, (0, 0, 0, 0), (0.2f, -55, 0, 0)),
            Rot(LegR, (0, 0, 0, 0), (0.2f, 15, 0, 0)),
            Rot(ArmL, (0, 0, 0, 0), (0.2f, -140, 0, -20)),
            Rot(ArmR, (0, 0, 0, 0), (0.2f, -140, 0, 20)),
            Rot(Spine, (0, 0, 0, 0), (0.2f, -8, 0, 0)),
        ],
    };

    /// <summary>Touching down: the knees give a little, with the landing's thud and dust.</summary>
    public static AnimationClip Land() => new("Land", 0.2f)
    {
        Curves =
        [
            Rot(LegL, (0, -30, 0, 0), (0.2f, 0, 0, 0)),
            Rot(LegR, (0, 10, 0, 0), (0.2f, 0, 0, 0)),
            Rot(Spine, (0, 10, 0, 0), (0.2f, 0, 0, 0)),
        ],
        Events = [new AnimationEvent(0f, "JumpLandSound"), new AnimationEvent(0f, "JumpLandEffect")],
    };

    /// <summary>A tumble about the hips; <paramref name="direction"/> -1 rolls backwards.</summary>
    public static AnimationClip Roll(string name, float direction) => new(name, 0.6f)
    {
        Curves =
        [
            new PartCurve(Hips)
            {
                // The turn is split into steps of 120 degrees because a step of 180 or more leaves
                // no clear short way between two orientations. Meanwhile the hips sink from 0.95
                // to 0.45 and come back up. The curve is built by hand since Rot sets no
                // positions, so it does not get Rot's Smooth interpolation either.
                Rotation = [Key(0, 0, 0, 0), Key(0.2f, 120 * direction, 0, 0), Key(0.4f, 240 * direction, 0, 0), Key(0.6f, 360 * direction, 0, 0)],
                Position = [new PositionKey(0, new Vector3(0, 0.95f, 0)), new PositionKey(0.3f, new Vector3(0, 0.45f, 0)), new PositionKey(0.6f, new Vector3(0, 0.95f, 0))],
            },
            Rot(LegL, (0, 0, 0, 0), (0.15f, -100, 0, 0), (0.45f, -100, 0, 0), (0.6f, 0, 0, 0)),
            Rot(LegR, (0, 0, 0, 0), (0.15f, -100, 0, 0), (0.45f, -100, 0, 0), (0.6f, 0, 0, 0)),
            Rot(ArmL, (0, 0, 0, 0), (0.15f, -90, 0, 0), (0.6f, 0, 0, 0)),
            Rot(ArmR, (0, 0, 0, 0), (0.15f, -90, 0, 0), (0.6f, 0, 0, 0)),
        ],
    };

    /// <summary>A side dash; <paramref name="side"/> 1 leans into a dash to the left.</summary>
    public static AnimationClip Dash(string name, float side) => new(name, 0.35f)
    {
        Loop = true,
        Curves =
        [
            Rot(Spine, (0, 0, 0, 22 * side), (0.35f, 0, 0, 22 * side)),
            Rot(ArmL, (0, 0, 0, -50), (0.35f, 0, 0, -50)),
            Rot(ArmR, (0, 0, 0, 50), (0.35f, 0, 0, 50)),
            Rot(LegL, (0, 0, 0, -20 * side), (0.35f, 0, 0, -20 * side)),
            Rot(LegR, (0, 0, 0, -20 * side), (0.35f, 0, 0, -20 * side)),
        ],
    };

    public static AnimationClip Blink() => new("Blink", 0.35f)
    {
        Curves =
        [
            Rot(ArmL, (0, 0, 0, 0), (0.12f, 0, 0, -80), (0.35f, 0, 0, -10)),
            Rot(ArmR, (0, 0, 0, 0), (0.12f, 0, 0, 80), (0.35f, 0, 0, 10)),
            Rot(Spine, (0, 0, 0, 0), (0.12f, -12, 0, 0), (0.35f, 0, 0, 0)),
        ],
    };

    /// <summary>
    /// Snaps back within 0.1 s and eases to neutral by 0.35 s, where the timed exit to Locomotion
    /// takes over.
    /// </summary>
    public static AnimationClip GetHit() => new("GetHit", 0.35f)
    {
        Curves =
        [
            Rot(Spine, (0, 0, 0, 0), (0.1f, -20, 0, 0), (0.35f, 0, 0, 0)),
            Rot(Head, (0, 0, 0, 0), (0.1f, -15, 0, 0), (0.35f, 0, 0, 0)),
            Rot(ArmL, (0, 0, 0, 0), (0.1f, 20, 0, -25), (0.35f, 0, 0, 0)),
            Rot(ArmR, (0, 0, 0, 0), (0.1f, 20, 0, 25), (0.35f, 0, 0, 0)),
        ],
    };

    /// <summary>
    /// Loops because a stun lasts as long as its flag. The swaying head and spine end on the values
    /// they began with, so the loop does not jump.
    /// </summary>
    public static AnimationClip Stunned() => new("Stunned", 1.2f)
    {
        Loop = true,
        Curves =
        [
            Rot(Head, (0, 25, 0, 0), (0.6f, 25, 20, 0), (1.2f, 25, 0, 0)),
            Rot(Spine, (0, 12, 0, -6), (0.6f, 12, 0, 6), (1.2f, 12, 0, -6)),
            Rot(ArmL, (0, 5, 0, -4), (1.2f, 5, 0, -4)),
            Rot(ArmR, (0, 5, 0, 4), (1.2f, 5, 0, 4)),
        ],
    };

    public static AnimationClip Death() => new("Death", 1f)
    {
        Curves =
        [
            new PartCurve(Hips)
            {
                // The body tips onto its back by 0.6 s, then settles by the last 3 degrees. The
                // hips also drop from 0.95 to 0.2 and slide back 0.55, since turning alone would
                // leave the body floating at hip height.
                Rotation = [Key(0, 0, 0, 0), Key(0.6f, -85, 0, 0), Key(1f, -88, 0, 0)],
                Position = [new PositionKey(0, new Vector3(0, 0.95f, 0)), new PositionKey(0.6f, new Vector3(0, 0.25f, -0.5f)), new PositionKey(1f, new Vector3(0, 0.2f, -0.55f))],
            },
            Rot(ArmL, (0, 0, 0, 0), (0.6f, -160, 0, -30)),
            Rot(ArmR, (0, 0, 0, 0), (0.6f, -160, 0, 30)),
            Rot(Head, (0, 0, 0, 0), (0.6f, -20, 0, 0)),
        ],
    };

    /// <summary>A held stand-in pose for a skill: both arms raised by <paramref name="arms"/>, the legs bent by <paramref name="legs"/>.</summary>
    public static AnimationClip Pose(string name, float arms, float legs, float length = 0.6f) => new(name, length)
    {
        Curves =
        [
            Rot(ArmL, (0, 0, 0, 0), (length * 0.3f, arms, 0, -15), (length, arms, 0, -15)),
            Rot(ArmR, (0, 0, 0, 0), (length * 0.3f, arms, 0, 15), (length, arms, 0, 15)),
            Rot(LegL, (0, 0, 0, 0), (length * 0.3f, legs, 0, 0), (length, legs, 0, 0)),
            Rot(LegR, (0, 0, 0, 0), (length * 0.3f, legs * 0.3f, 0, 0), (length, legs * 0.3f, 0, 0)),
        ],
    };

    /// <summary>The rogue's spinning cut: arms out, one full turn while the blade's trail shows.</summary>
    public static AnimationClip RogueSpin() => new("RogueFirstMagic", 0.8f)
    {
        Curves =
        [
            Rot(Spine, (0, 0, 0, 0), (0.2f, 0, -30, 0), (0.33f, 0, 90, 0), (0.46f, 0, 210, 0), (0.6f, 0, 330, 0), (0.8f, 0, 360, 0)),
            Rot(ArmR, (0, 0, 0, 6), (0.18f, -20, 0, 85), (0.6f, -20, 0, 85), (0.8f, 0, 0, 6)),
            Rot(ArmL, (0, 0, 0, -6), (0.18f, -20, 0, -85), (0.6f, -20, 0, -85), (0.8f, 0, 0, -6)),
            Rot(LegL, (0, 0, 0, 0), (0.18f, -25, 0, 0), (0.6f, -25, 0, 0), (0.8f, 0, 0, 0)),
        ],
    };

    /// <summary>The rogue's flurry: both blades cut in turn, over and over, while both trails show.</summary>
    public static AnimationClip RogueFlurry()
    {
        var right = new List<(float, float, float, float)> { (0, 0, 0, 6) };
        var left = new List<(float, float, float, float)> { (0, 0, 0, -6) };
        // Five cuts for each hand, the left 0.1 s behind the right. In the last pass t is 1.0, so
        // the right hand ends at 1.1 and the left at 1.2, before the closing keys at 1.4. A sixth
        // pass would put a left key at 1.4 too, on top of the closing one.
        for (var i = 0; i < 5; i++)
        {
            var t = 0.2f + i * 0.2f;
            right.Add((t, -150, 40, 10));
            right.Add((t + 0.1f, -40, -50, 10));
            left.Add((t + 0.1f, -150, -40, -10));
            left.Add((t + 0.2f, -40, 50, -10));
        }
        right.Add((1.4f, 0, 0, 6));
        left.Add((1.4f, 0, 0, -6));
        return new AnimationClip("RogueUltimate", 1.4f)
        {
            Curves =
            [
                Rot(ArmR, [.. right]),
                Rot(ArmL, [.. left]),
                Rot(Spine, (0, 0, 0, 0), (0.3f, 8, 20, 0), (0.5f, 8, -20, 0), (0.7f, 8, 20, 0), (0.9f, 8, -20, 0), (1.1f, 8, 20, 0), (1.4f, 0, 0, 0)),
            ],
        };
    }

    /// <summary>
    /// The class's melee combo. Each swing holds the hero still, shows its hand's trail, opens the hand's
    /// hit volume for the striking part of the swing, then closes it and lets the hero run again.
    /// </summary>
    public static IReadOnlyList<AnimationClip> Combo(string cls, int swings)
    {
        // Each swing gives four keys: start, wind-up, strike and rest. Swing takes its event times
        // from the second and third, so their positions matter. Clip names become state names in
        // ComboLayer and must differ even where the motion is the same, as in the berserk's first
        // and third swings.
        var all = cls switch
        {
            "Warrior" => new[]
            {
                Swing("WarriorAttack1", 0.6f, right: true, ArmR, (0, -160, 0, 10), (0.22f, -165, 0, 10), (0.4f, -30, 0, 5), (0.6f, 0, 0, 6)),
                Swing("WarriorAttack2", 0.6f, right: true, ArmR, (0, -90, 70, 0), (0.2f, -90, 75, 0), (0.4f, -90, -60, 0), (0.6f, 0, 0, 6)),
                Swing("WarriorAttack3", 0.6f, right: false, ArmL, (0, -20, 0, -6), (0.2f, -10, 0, -6), (0.35f, -95, 0, -6), (0.6f, 0, 0, -6)),
            },
            "Rogue" => new[]
            {
                Swing("RogueAttack1", 0.45f, right: true, ArmR, (0, -20, 0, 8), (0.15f, -10, 0, 8), (0.28f, -95, 0, 4), (0.45f, 0, 0, 6)),
                Swing("RogueAttack2", 0.45f, right: false, ArmL, (0, -20, 0, -8), (0.15f, -10, 0, -8), (0.28f, -95, 0, -4), (0.45f, 0, 0, -6)),
                Swing("RogueAttack3", 0.55f, right: true, ArmR, (0, -90, 80, 0), (0.18f, -90, 85, 0), (0.36f, -90, -70, 0), (0.55f, 0, 0, 6)),
            },
            "Mage" => new[]
            {
                Swing("MageAttack1", 0.65f, right: true, ArmR, (0, -170, 0, 0), (0.25f, -175, 0, 0), (0.42f, -40, 0, 0), (0.65f, 0, 0, 6)),
                Swing("MageAttack2", 0.65f, right: true, ArmR, (0, -80, 70, 0), (0.22f, -80, 80, 0), (0.42f, -80, -60, 0), (0.65f, 0, 0, 6)),
            },
            _ => new[]
            {
                Swing("BerserkAttack1", 0.75f, right: true, ArmR, (0, -175, 0, 0), (0.3f, -178, 0, 0), (0.5f, -20, 0, 0), (0.75f, 0, 0, 6)),
                Swing("BerserkAttack2", 0.75f, right: true, ArmR, (0, -85, 90, 0), (0.28f, -85, 100, 0), (0.5f, -85, -90, 0), (0.75f, 0, 0, 6)),
                Swing("BerserkAttack3", 0.75f, right: true, ArmR, (0, -175, 0, 0), (0.3f, -178, 0, 0), (0.5f, -20, 0, 0), (0.75f, 0, 0, 6)),
            },
        };
        // Held between 2 and the number of clips the class has: 3 swings give the mage 2, and 1
        // gives any class 2. Each list has at least two clips, so the bounds never cross.
        return all[..Math.Clamp(swings, 2, all.Length)];
    }

    private static AnimationClip Swing(string name, float length, bool right, string arm, params (float t, float x, float y, float z)[] keys)
    {
        // The striking part of the swing runs between the second and third key.
        var open = keys[1].t;
        // The hit volume stays open 0.04 s past the strike key. WarriorAttack1 has keys at 0.22
        // and 0.4: its trail shows at 0.22, the volume opens at 0.24 and closes at 0.44, the trail
        // ends at 0.47 and ReturnSpeed comes at 0.55. New keys must leave room for that order
        // before the clip ends.
        var close = keys[2].t + 0.04f;
        var hand = right ? "RH" : "LH";
        // The spine winds up against the blow and then turns through it. A right-hand swing goes
        // from 15 degrees to 25 at the wind-up and to -25 at the strike; a left-hand swing mirrors
        // it.
        var twist = right ? -25f : 25f;
        return new AnimationClip(name, length)
        {
            Curves =
            [
                Rot(arm, keys),
                Rot(Spine, (0, 0, -twist * 0.6f, 0), (open, 0, -twist, 0), (keys[2].t, 6, twist, 0), (length, 0, 0, 0)),
            ],
            Events =
            [
                new AnimationEvent(0.02f, "ResetSpeed"),
                new AnimationEvent(open, "AttackWhiteTrailEffect_OnAttack_" + hand),
                new AnimationEvent(open + 0.02f, right ? "AttackTriggerSetActive2" : "AttackTriggerSetActive"),
                new AnimationEvent(close, right ? "AttackTriggerSetInactive2" : "AttackTriggerSetInactive"),
                new AnimationEvent(close + 0.03f, "AttackWhiteTrailEffect_OnAttack1_" + hand),
                new AnimationEvent(length - 0.05f, "ReturnSpeed"),
            ],
        };
    }

    /// <summary>
    /// Copies the keys in the order given without sorting them, so callers have to list them by
    /// rising time.
    /// </summary>
    private static PartCurve Rot(string part, params (float t, float x, float y, float z)[] keys)
    {
        var list = new RotationKey[keys.Length];
        for (var i = 0; i < keys.Length; i++) list[i] = Key(keys[i].t, keys[i].x, keys[i].y, keys[i].z);
        return new PartCurve(part) { Rotation = list, Interpolation = KeyInterpolation.Smooth };
    }

    private static RotationKey Key(float t, float x, float y, float z) => RotationKey.Euler(t, x, y, z);
}
