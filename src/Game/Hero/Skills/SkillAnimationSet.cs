using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Hero.Skills;

/// <summary>
/// Turns the skill animations of content into animator states whose clip events call the skill
/// operations. The hero's animation set takes <see cref="StatesOf"/> into its own layers; a model without
/// one (a test, the skills showcase) can play <see cref="Controller"/> alone.
/// </summary>
public static class SkillAnimationSet
{
    public const string Empty = "Empty";

    /// <summary>The class's skill animations with the clip each plays.</summary>
    public static IEnumerable<(SkillAnimation Animation, AnimatorState State)> StatesOf(World world, string className)
    {
        foreach (var a in world.Content().Load<SkillTuning>().animations)
            if (a.className == className) yield return (a, StateOf(a));
    }

    /// <summary>The animation of a class's skill ("FirstMagic" … "Ultimate"), or null when it has none (the warrior's guard).</summary>
    public static SkillAnimation? Find(World world, string className, string skill)
    {
        foreach (var a in world.Content().Load<SkillTuning>().animations)
            if (a.className == className && a.skill == skill) return a;
        return null;
    }

    /// <summary>The clip events of a skill animation, for a clip of the hero's own animation set to carry.</summary>
    public static IReadOnlyList<AnimationEvent> EventsOf(SkillAnimation a)
    {
        var events = new List<AnimationEvent>(a.events.Count);
        foreach (var e in a.events) events.Add(new AnimationEvent(e.time, e.operation));
        return events;
    }

    public static AnimatorState StateOf(SkillAnimation a) =>
        new(a.state, new AnimationClip(a.state, a.length) { Events = EventsOf(a) });

    /// <summary>
    /// A controller of the skill animations alone: one layer per skill that rests in "Empty", plays the
    /// skill while its bool is set, and goes back when the clip is over.
    /// </summary>
    public static AnimatorController Controller(World world, string className)
    {
        var parameters = new List<AnimatorParameter> { AnimatorParameter.Float("attackSpeed", 1f) };
        var layers = new List<AnimatorLayer> { new("Base") { States = [new AnimatorState(Empty, (Motion?)null)] } };
        foreach (var skill in (ReadOnlySpan<string>)[SkillNames.FirstMagic, SkillNames.SecondMagic, SkillNames.ThirdMagic, SkillNames.Ultimate])
            parameters.Add(AnimatorParameter.Bool(skill));
        foreach (var (a, state) in StatesOf(world, className))
        {
            layers.Add(new AnimatorLayer(a.skill)
            {
                States = [new AnimatorState(Empty, (Motion?)null), state],
                Transitions =
                [
                    AnimatorTransition.Between(Empty, a.state, AnimatorCondition.If(a.skill)),
                    new AnimatorTransition(a.state, Empty) { HasExitTime = true, ExitTime = 1f },
                ],
            });
        }
        return new AnimatorController(className + "Skills", parameters, layers);
    }
}
