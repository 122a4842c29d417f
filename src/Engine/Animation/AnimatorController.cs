/*
 * Turns named parameters, layers, states and clips into flat arrays that refer to each other by
 * index, and rejects bad definitions with an error that names the controller. The constructor does
 * the work in a fixed order: parameters are indexed first, then each layer compiles its states,
 * motions, conditions and transitions, then the masks are resolved. Clips are compiled on demand
 * as states reach them, which also fills the shared part and event lists. The compiled types at
 * the end hold the result, and an index of -1 in them means there is none.
 */
using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// A read-only animation set: parameters, layers of states and transitions, and the clips they play.
/// Built once (in code or from content records), checked as it is built, and shared by any number of
/// animators; each <see cref="Animator"/> keeps only its own live values.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// These maps use the default string comparison, so parameter, part and layer names are
    /// case-sensitive. Each value is a position in the matching array below.
    /// </summary>
    private readonly Dictionary<string, int> parameterIndex = new();
    private readonly Dictionary<string, int> partIndex = new();
    private readonly Dictionary<string, int> layerIndex = new();

    internal readonly AnimatorParameter[] parameters;
    /// <summary>
    /// Indexed by part number, in the order the compiled clips first mention each part.
    /// partHasPosition runs parallel to it and is true once some clip has position keys for that
    /// part.
    /// </summary>
    internal readonly string[] parts;
    internal readonly bool[] partHasPosition;
    internal readonly CompiledClip[] clips;
    internal readonly CompiledLayer[] layers;
    /// <summary>
    /// Events of all the clips in one list, numbered across the controller. eventClip runs parallel
    /// and holds the name of the clip each event came from, which EventBinder puts in its error
    /// message.
    /// </summary>
    internal readonly AnimationEvent[] events;
    internal readonly string[] eventClip;
    /// <summary>
    /// The largest number of clips in a single state's motion: 1 if states play only plain clips, 0
    /// if no state has a motion.
    /// </summary>
    internal readonly int maxBlendChildren;

    public AnimatorController(string name, IEnumerable<AnimatorParameter> parameters, IEnumerable<AnimatorLayer> layers)
    {
        // Thrown directly rather than through Error, because Error reads Name and that is not set
        // yet.
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("an animator controller needs a name");
        Name = name;
        Parameters = parameters.ToArray();
        Layers = layers.ToArray();
        // The cast holds because Parameters was just filled by ToArray. Both names refer to the
        // same array, which is a copy of the caller's sequence, so adding to or removing from that
        // sequence later changes nothing here.
        this.parameters = (AnimatorParameter[])Parameters;
        if (Layers.Count == 0) throw Error("it has no layers");

        // This must finish before any layer compiles: conditions, blends and state speeds look
        // their parameters up in parameterIndex.
        for (var i = 0; i < this.parameters.Length; i++)
        {
            var p = this.parameters[i] ?? throw Error("a parameter is missing");
            if (string.IsNullOrWhiteSpace(p.Name)) throw Error("a parameter has no name");
            if (!parameterIndex.TryAdd(p.Name, i)) throw Error($"parameter '{p.Name}' is declared twice");
        }

        // Every distinct clip once (by reference: two states may share a clip), with its parts and events.
        var clipIndex = new Dictionary<AnimationClip, int>(ReferenceEqualityComparer.Instance);
        // The same list object as the clipBuild field, not a copy. ClipOf adds to it here while
        // CompileLayer reads it through the field.
        var clipList = clipBuild;
        var partList = new List<string>();
        var posList = new List<bool>();
        var eventList = new List<AnimationEvent>();
        var eventClipList = new List<string>();
        // Returns the index of a clip, compiling it on first use. A clip already seen returns
        // early, so its events are listed once however many states play it.
        int ClipOf(AnimationClip clip)
        {
            if (clipIndex.TryGetValue(clip, out var at)) return at;
            // Wraps the clip's own complaint so that the message also tells which controller it
            // belongs to.
            try { clip.Validate(); }
            catch (ArgumentException e) { throw Error(e.Message); }
            // The callback gives each part name a number, adding it when new; partIndex, partList
            // and posList must grow together. The last argument is the event count before this
            // clip's events are added, so it is the number of its first event. If two events are
            // already listed, this clip's are numbered 2, 3 and so on.
            var compiled = new CompiledClip(clip, p =>
            {
                if (!partIndex.TryGetValue(p, out var pi))
                {
                    pi = partList.Count;
                    partIndex[p] = pi;
                    partList.Add(p);
                    posList.Add(false);
                }
                return pi;
            }, eventList.Count);
            foreach (var c in compiled.Curves) if (c.PositionTimes.Length > 0) posList[c.Part] = true;
            // Events go in unsorted, in the clip's own order, because CompiledClip numbered them
            // as first event plus position. Adding them in another order would make its indices
            // point at the wrong events.
            foreach (var e in clip.Events) { eventList.Add(e); eventClipList.Add(clip.Name); }
            clipIndex[clip] = at = clipList.Count;
            clipList.Add(compiled);
            return at;
        }

        var layerArray = new CompiledLayer[Layers.Count];
        for (var li = 0; li < Layers.Count; li++)
        {
            var layer = Layers[li] ?? throw Error("a layer is missing");
            if (string.IsNullOrWhiteSpace(layer.Name)) throw Error($"layer {li} has no name");
            if (!layerIndex.TryAdd(layer.Name, li)) throw Error($"layer '{layer.Name}' is declared twice");
            layerArray[li] = CompileLayer(layer, ClipOf);
        }
        // The lists are complete only now that every layer has compiled; CompileMask below needs
        // parts to have its final length.
        clips = clipList.ToArray();
        this.parts = partList.ToArray();
        partHasPosition = posList.ToArray();
        events = eventList.ToArray();
        eventClip = eventClipList.ToArray();
        // Masks name parts; they are resolved once every clip has added its parts.
        for (var li = 0; li < layerArray.Length; li++) layerArray[li].Mask = CompileMask(Layers[li]);
        this.layers = layerArray;
        // Drops the build list's references; the clips array keeps its own copy of them.
        clipBuild.Clear();
        foreach (var l in this.layers)
            foreach (var s in l.States)
                if (s.Motion != null) maxBlendChildren = Math.Max(maxBlendChildren, s.Motion.Clips.Length);
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorLayer> Layers { get; }

    /// <summary>The rig parts any clip of this controller animates.</summary>
    public IReadOnlyList<string> Parts => parts;

    public int LayerCount => layers.Length;

    /// <summary>Index of a layer by name, or -1.</summary>
    public int GetLayerIndex(string name) => layerIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Index of a parameter by name, or -1.</summary>
    public int GetParameterIndex(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>
    /// The cast to uint makes a negative layer a huge number, so one comparison rejects both ends:
    /// -1 becomes 4294967295. An index out of range gives false rather than an exception.
    /// </summary>
    public bool HasState(int layer, string state) => (uint)layer < (uint)layers.Length && layers[layer].StateIndex(state) >= 0;

    public override string ToString() => $"animator controller '{Name}'";

    /// <summary>
    /// Checks one layer and compiles it. States come first, so that by the time transitions are
    /// read the names map holds every state and a transition can lead to one declared later.
    /// </summary>
    private CompiledLayer CompileLayer(AnimatorLayer layer, Func<AnimationClip, int> clipOf)
    {
        var where = $"layer '{layer.Name}'";
        // Written as a negated range test so that NaN, which fails every comparison, is rejected
        // too. The speed, duration and exit time checks below use the same form.
        if (!(layer.DefaultWeight >= 0 && layer.DefaultWeight <= 1)) throw Error($"{where}: default weight {layer.DefaultWeight} is outside 0…1");
        if (layer.States.Count == 0) throw Error($"{where} has no states");
        var names = new Dictionary<string, int>();
        var states = new CompiledState[layer.States.Count];
        for (var i = 0; i < states.Length; i++)
        {
            var s = layer.States[i] ?? throw Error($"{where}: a state is missing");
            if (string.IsNullOrWhiteSpace(s.Name)) throw Error($"{where}: state {i} has no name");
            if (!names.TryAdd(s.Name, i)) throw Error($"{where}: state '{s.Name}' is declared twice");
            if (!(s.Speed >= 0) || float.IsInfinity(s.Speed)) throw Error($"{where}, state '{s.Name}': speed {s.Speed} must be zero or more");
            // Stays -1 when the state names no speed parameter.
            var speedParam = -1;
            if (s.SpeedParameter != null) speedParam = RequireParameter(s.SpeedParameter, AnimatorParameterType.Float, $"{where}, state '{s.Name}' speed");
            var motion = s.Motion == null ? null : CompileMotion(s.Motion, clipOf, $"{where}, state '{s.Name}'");
            // The state's own setting wins; otherwise the first clip of the motion decides, even
            // for a blend. Clips[0] exists because CompileMotion refuses an empty blend, and
            // clipBuild already holds that clip because ClipOf adds it before returning its index.
            // A state with neither a setting nor a motion does not loop.
            var loop = s.Loop ?? (motion != null && clipBuild[motion.Clips[0]].Source.Loop);
            states[i] = new CompiledState(s.Name, motion, s.Speed, speedParam, loop);
        }

        // Index 0 stands when no default is named, which matches the first state declared.
        var defaultState = 0;
        if (layer.DefaultState != null && !names.TryGetValue(layer.DefaultState, out defaultState))
            throw Error($"{where}: default state '{layer.DefaultState}' does not exist");

        var any = new List<CompiledTransition>();
        var perState = new List<CompiledTransition>[states.Length];
        for (var i = 0; i < perState.Length; i++) perState[i] = new List<CompiledTransition>();
        foreach (var t in layer.Transitions)
        {
            if (t == null) throw Error($"{where}: a transition is missing");
            var label = $"{where}, transition {t.From ?? "any state"} -> {t.To}";
            if (!names.TryGetValue(t.To ?? "", out var to)) throw Error($"{label}: no state '{t.To}'");
            // Remains -1 for a transition from any state; a From that is given but unknown throws,
            // so -1 cannot also mean a failed lookup.
            var from = -1;
            if (t.From != null && !names.TryGetValue(t.From, out from)) throw Error($"{label}: no state '{t.From}'");
            if (t.Conditions.Count == 0 && !t.HasExitTime) throw Error($"{label}: needs a condition or an exit time, or it would fire every frame");
            if (!(t.Duration >= 0) || float.IsInfinity(t.Duration)) throw Error($"{label}: duration {t.Duration} must be zero or more seconds");
            // The exit time is checked only when it is in use. Values above 1 are accepted.
            if (t.HasExitTime && (!(t.ExitTime >= 0) || float.IsInfinity(t.ExitTime))) throw Error($"{label}: exit time {t.ExitTime} must be zero or more");
            var conds = new CompiledCondition[t.Conditions.Count];
            for (var c = 0; c < conds.Length; c++) conds[c] = CompileCondition(t.Conditions[c], label);
            var compiled = new CompiledTransition(to, conds, t.HasExitTime, t.ExitTime, t.Duration, t.CanTransitionToSelf);
            // Both kinds of list keep the order in which the layer declares its transitions.
            if (from < 0) any.Add(compiled);
            else perState[from].Add(compiled);
        }
        // Filled in last because the states were built before their transitions could be resolved.
        for (var i = 0; i < states.Length; i++) states[i].Transitions = perState[i].ToArray();
        return new CompiledLayer(layer.Name, layer.DefaultWeight, states, defaultState, any.ToArray());
    }

    // Clips compiled so far, while the layers that use them compile.
    private readonly List<CompiledClip> clipBuild = new();

    /// <summary>
    /// Turns a motion into clip indices plus the data its kind of blend needs. Clips holds one
    /// entry per child in child order, so a clip used by two children appears twice with the same
    /// index.
    /// </summary>
    private CompiledMotion CompileMotion(Motion motion, Func<AnimationClip, int> clipOf, string where)
    {
        int Add(AnimationClip? clip) => clip == null ? throw Error($"{where}: a clip is missing") : clipOf(clip);
        switch (motion)
        {
            case ClipMotion c:
                return new CompiledMotion(MotionKind.Clip, new[] { Add(c.Clip) });
            case BlendTree1D b:
            {
                if (b.Children.Count == 0) throw Error($"{where}: the blend has no clips");
                // The child list passes through Add first, which throws on a null child. The
                // threshold selection in the initializer runs afterwards and can therefore read
                // each child without a null check. The 2D case relies on the same order.
                var m = new CompiledMotion(MotionKind.Blend1D, b.Children.Select(ch => Add(ch?.Clip)).ToArray())
                {
                    ParamX = RequireParameter(b.Parameter, AnimatorParameterType.Float, where + " blend"),
                    Thresholds = b.Children.Select(ch => ch.Threshold).ToArray(),
                };
                for (var i = 0; i < m.Thresholds.Length; i++)
                {
                    // Must come before the order test: a comparison with NaN is false, so NaN
                    // would pass as rising.
                    if (!float.IsFinite(m.Thresholds[i])) throw Error($"{where}: blend threshold {m.Thresholds[i]} is not a number");
                    // Equal neighbours are refused as well as falling ones: 0, 0.5, 1 passes,
                    // while 0, 1, 1 fails at the third. Children are not sorted here, so they must
                    // be declared in rising order.
                    if (i > 0 && m.Thresholds[i] <= m.Thresholds[i - 1]) throw Error($"{where}: blend thresholds must rise ({m.Thresholds[i - 1]} then {m.Thresholds[i]})");
                }
                return m;
            }
            case BlendTree2D b:
            {
                if (b.Children.Count == 0) throw Error($"{where}: the blend has no clips");
                var m = new CompiledMotion(MotionKind.Blend2D, b.Children.Select(ch => Add(ch?.Clip)).ToArray())
                {
                    ParamX = RequireParameter(b.ParameterX, AnimatorParameterType.Float, where + " blend"),
                    ParamY = RequireParameter(b.ParameterY, AnimatorParameterType.Float, where + " blend"),
                    Points = b.Children.Select(ch => ch.Position).ToArray(),
                };
                for (var i = 0; i < m.Points.Length; i++)
                {
                    if (!float.IsFinite(m.Points[i].X) || !float.IsFinite(m.Points[i].Y)) throw Error($"{where}: blend point {m.Points[i]} is not a number");
                    // Compares each point with those before it, so each pair is tested once. The
                    // match is exact; points that are merely close are accepted.
                    for (var j = 0; j < i; j++)
                        if (m.Points[i] == m.Points[j]) throw Error($"{where}: two blend clips sit on the same point {m.Points[i]}");
                }
                return m;
            }
            // A new kind of motion needs its own case here as well as a MotionKind, or building
            // the controller fails.
            default:
                throw Error($"{where}: unknown kind of motion {motion.GetType().Name}");
        }
    }

    private CompiledCondition CompileCondition(AnimatorCondition? c, string where)
    {
        if (c == null) throw Error($"{where}: a condition is missing");
        var index = parameterIndex.TryGetValue(c.Parameter ?? "", out var i) ? i : throw Error($"{where}: no parameter '{c.Parameter}'");
        var type = parameters[index].Type;
        // Floats can be compared only with Greater and Less; equality is kept to ints. A mode
        // outside the enum falls to the last arm and is refused.
        var fits = c.Mode switch
        {
            ConditionMode.If or ConditionMode.IfNot => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            ConditionMode.Greater or ConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
            ConditionMode.Equal or ConditionMode.NotEqual => type is AnimatorParameterType.Int,
            _ => false,
        };
        if (!fits) throw Error($"{where}: condition {c.Mode} does not apply to {type} parameter '{c.Parameter}'");
        if (!float.IsFinite(c.Threshold)) throw Error($"{where}: condition on '{c.Parameter}' has no valid threshold");
        // The trigger flag comes from the parameter's type, not the mode, so IfNot on a trigger
        // carries it too.
        return new CompiledCondition(index, c.Mode, c.Threshold, type == AnimatorParameterType.Trigger);
    }

    private bool[]? CompileMask(AnimatorLayer layer)
    {
        // Null means the layer has no mask, which differs from an empty list: that gives an array
        // of false for all parts.
        if (layer.Mask == null) return null;
        var mask = new bool[parts.Length];
        foreach (var p in layer.Mask)
        {
            // A masked part no clip animates changes nothing; it is allowed so rigs can share masks.
            if (p != null && partIndex.TryGetValue(p, out var i)) mask[i] = true;
        }
        return mask;
    }

    /// <summary>
    /// Finds a parameter that must exist with exactly the given type; an Int parameter is not
    /// accepted where a Float is asked for.
    /// </summary>
    private int RequireParameter(string? name, AnimatorParameterType type, string where)
    {
        if (name == null || !parameterIndex.TryGetValue(name, out var i)) throw Error($"{where}: no parameter '{name}'");
        if (parameters[i].Type != type) throw Error($"{where}: parameter '{name}' is {parameters[i].Type}, not {type}");
        return i;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in a throw expression
    /// after ?? or inside a conditional.
    /// </summary>
    private ArgumentException Error(string message) => new($"animator controller '{Name}': {message}");
}

internal enum MotionKind { Clip, Blend1D, Blend2D }

internal sealed class CompiledMotion(MotionKind kind, int[] clips)
{
    public readonly MotionKind Kind = kind;
    /// <summary>
    /// Indices into the controller's clips array. Thresholds (1D) or Points (2D) run parallel to
    /// it; the fields a kind does not use keep their -1 or empty defaults.
    /// </summary>
    public readonly int[] Clips = clips;
    public int ParamX = -1;
    public int ParamY = -1;
    public float[] Thresholds = Array.Empty<float>();
    public Vector2[] Points = Array.Empty<Vector2>();
}

internal sealed class CompiledState(string name, CompiledMotion? motion, float speed, int speedParameter, bool loop)
{
    public readonly string Name = name;
    public readonly CompiledMotion? Motion = motion;
    public readonly float Speed = speed;
    /// <summary>
    /// Index of the float parameter that scales the speed, or -1 for none.
    /// </summary>
    public readonly int SpeedParameter = speedParameter;
    public readonly bool Loop = loop;
    public CompiledTransition[] Transitions = Array.Empty<CompiledTransition>();
}

internal sealed class CompiledTransition(int to, CompiledCondition[] conditions, bool hasExitTime, float exitTime, float duration, bool canTransitionToSelf)
{
    /// <summary>
    /// Index into the States of the same layer; transitions do not cross layers.
    /// </summary>
    public readonly int To = to;
    public readonly CompiledCondition[] Conditions = conditions;
    public readonly bool HasExitTime = hasExitTime;
    public readonly float ExitTime = exitTime;
    public readonly float Duration = duration;
    public readonly bool CanTransitionToSelf = canTransitionToSelf;
}

internal readonly record struct CompiledCondition(int Parameter, ConditionMode Mode, float Threshold, bool IsTrigger);

internal sealed class CompiledLayer(string name, float defaultWeight, CompiledState[] states, int defaultState, CompiledTransition[] anyState)
{
    public readonly string Name = name;
    public readonly float DefaultWeight = defaultWeight;
    public readonly CompiledState[] States = states;
    public readonly int DefaultState = defaultState;
    public readonly CompiledTransition[] AnyState = anyState;
    /// <summary>
    /// Indexed by part number. The controller sets it after the layer is built, since the number of
    /// parts is unknown until every layer's clips are compiled.
    /// </summary>
    public bool[]? Mask;

    /// <summary>
    /// Scans the states in order and returns -1 if none has the name; names are unique within a
    /// layer, so the first match is the only one.
    /// </summary>
    public int StateIndex(string name)
    {
        for (var i = 0; i < States.Length; i++)
            if (States[i].Name == name) return i;
        return -1;
    }
}
