using FourBanners.Engine;

namespace FourBanners.Game.Hero.Skills;

/// <summary>
/// Puts the skill animations into a hero's animation set: a skill state the set already has (by layer and
/// name) takes the skill's length and events and plays through to its end; one it lacks is added,
/// entered from any state while its skill is pressed. A berserk's right-hand swings also ask for the
/// ultimate's thrown axe. Each set is decorated once per world.
/// </summary>
public static class SkillAnimationDecorator
{
    public const string SwingOpenRight = "AttackTriggerSetActive2";

    private sealed class Cache
    {
        public readonly Dictionary<(AnimatorController, string), AnimatorController> Done = new();
        public readonly HashSet<AnimatorController> Decorated = new();
    }

    public static AnimatorController WithSkills(World world, AnimatorController set, string className)
    {
        var cache = world.Services.Shared<Cache>();
        if (cache.Decorated.Contains(set)) return set;
        if (cache.Done.TryGetValue((set, className), out var done)) return done;

        var layers = new List<AnimatorLayer>(set.Layers);
        foreach (var (a, _) in SkillAnimationSet.StatesOf(world, className))
            if (a.layer < layers.Count) layers[a.layer] = WithSkill(layers[a.layer], a, a.layer == 0);
        if (className == SkillNames.Berserk)
            for (var i = 0; i < layers.Count; i++) layers[i] = WithSwingAxes(layers[i]);

        var decorated = new AnimatorController(set.Name + "+Skills", set.Parameters, layers);
        cache.Done[(set, className)] = decorated;
        cache.Decorated.Add(decorated);
        return decorated;
    }

    private static AnimatorLayer WithSkill(AnimatorLayer layer, SkillAnimation a, bool baseLayer)
    {
        var states = new List<AnimatorState>(layer.States);
        var transitions = new List<AnimatorTransition>(layer.Transitions);
        var rest = layer.DefaultState ?? (states.Count > 0 ? states[0].Name : SkillAnimationSet.Empty);
        var at = states.FindIndex(s => s.Name == a.state);
        var curves = at >= 0 && states[at].Motion is ClipMotion m ? m.Clip.Curves : Array.Empty<PartCurve>();
        var clip = new AnimationClip(a.state, a.length) { Curves = curves, Events = SkillAnimationSet.EventsOf(a) };
        var state = new AnimatorState(a.state, clip) { Loop = false };
        if (at >= 0)
        {
            states[at] = state;
            // Leaving as soon as the press lets go would cut the events short: the skill plays to its end.
            transitions.RemoveAll(t => t.From == a.state && !t.HasExitTime);
        }
        else
        {
            states.Add(state);
            transitions.Insert(0, AnimatorTransition.AnyState(a.state, AnimatorCondition.If(a.skill), AnimatorCondition.IfNot("Stunned"), AnimatorCondition.IfNot("Death")) with { Duration = 0.08f });
        }
        if (!transitions.Exists(t => t.From == a.state && t.HasExitTime))
            transitions.Add(new AnimatorTransition(a.state, rest) { HasExitTime = true, ExitTime = 1f, Duration = baseLayer ? 0.1f : 0.15f });
        return layer with { States = states, Transitions = transitions };
    }

    private static AnimatorLayer WithSwingAxes(AnimatorLayer layer)
    {
        var changed = false;
        var states = new List<AnimatorState>(layer.States.Count);
        foreach (var s in layer.States)
        {
            if (s.Motion is ClipMotion { Clip: var clip } && clip.Events.Any(e => e.Operation == SwingOpenRight))
            {
                var events = new List<AnimationEvent>(clip.Events);
                foreach (var e in clip.Events)
                    if (e.Operation == SwingOpenRight) events.Add(new AnimationEvent(e.Time, nameof(PersonAttack.BerserkUltimateSwing)));
                states.Add(s with { Motion = new ClipMotion(clip with { Events = events }) });
                changed = true;
            }
            else states.Add(s);
        }
        return changed ? layer with { States = states } : layer;
    }
}
