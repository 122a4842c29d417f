using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the model it sits on: live parameter values, the current state
/// and cross-fade of each layer, layer weights, and the pose it writes to the rig parts (children found by name
/// when it starts). Clip events call operations by name on the components of this object, or, if none of them
/// has the operation, of the nearest parent that has it (a creep's model calls its root's get-hit reset).
/// The world's <see cref="AnimationSystem"/> advances it once per frame, after the updates.
/// </summary>
public sealed class Animator : Component, IPoolable
{
    private AnimatorController? controller;
    private float speed = 1f;
    private float[] floats = Array.Empty<float>();
    private int[] ints = Array.Empty<int>();
    private bool[] bools = Array.Empty<bool>();
    private LayerRuntime[] layerStates = Array.Empty<LayerRuntime>();
    private readonly AnimationPose pose = new();
    private Action[]?[] eventCalls = Array.Empty<Action[]?>();
    private bool bound;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            ResetLiveState();
            bound = false;
            if (started && value != null) Rebind();
        }
    }

    /// <summary>Multiplies the playback speed of every layer (and its cross-fades); 1 is authored speed.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"animator speed on '{Name}' must be zero or more");
            speed = value;
        }
    }

    /// <summary>True once the rig and the event operations have been resolved (at start).</summary>
    public bool IsBound => bound;

    protected internal override void OnEnable() => World.Animation.Register(this);
    protected internal override void OnDisable() => World.Animation.Unregister(this);

    protected internal override void Start()
    {
        if (controller != null) Rebind();
    }

    /// <summary>
    /// Finds the rig parts and the event operations again (after the model gained parts or components);
    /// parts it knew keep their rest pose, new ones rest as they stand now. Throws, naming the object, clip and name, if a part or an
    /// operation cannot be found.
    /// </summary>
    public void Rebind()
    {
        var c = RequireController();
        bound = false;
        pose.Bind(this, c);
        eventCalls = EventBinder.Bind(this, c, World.Animation);
        bound = true;
    }

    /// <summary>
    /// A pooled model taken again starts as a fresh one: every parameter at its default, every layer in
    /// its default state from the start, the rig at rest. The bound parts and event calls stay.
    /// </summary>
    void IPoolable.OnReuse()
    {
        var c = controller;
        if (c == null) return;
        for (var i = 0; i < c.parameters.Length; i++)
        {
            floats[i] = c.parameters[i].DefaultFloat;
            ints[i] = c.parameters[i].DefaultInt;
            bools[i] = c.parameters[i].Type == AnimatorParameterType.Bool && c.parameters[i].DefaultBool;
        }
        for (var i = 0; i < layerStates.Length; i++)
            layerStates[i] = new LayerRuntime(c.layers[i].DefaultState, c.layers[i].DefaultWeight);
        if (bound) pose.WriteRest();
    }

    // ---------- parameters ----------

    public bool HasParameter(string name) => controller != null && controller.GetParameterIndex(name) >= 0;

    /// <summary>Index of a parameter for the index-taking setters (no name lookup in hot paths).</summary>
    public int GetParameterIndex(string name) => Parameter(name, null);

    public void SetFloat(string name, float value) => SetFloat(Parameter(name, AnimatorParameterType.Float), value);
    public void SetFloat(int index, float value)
    {
        Check(index, AnimatorParameterType.Float);
        if (!float.IsFinite(value)) throw new ArgumentException($"{Describe()}: float '{controller!.parameters[index].Name}' cannot be {value}", nameof(value));
        floats[index] = value;
    }
    public float GetFloat(string name) => floats[Parameter(name, AnimatorParameterType.Float)];

    public void SetInteger(string name, int value) => SetInteger(Parameter(name, AnimatorParameterType.Int), value);
    public void SetInteger(int index, int value)
    {
        Check(index, AnimatorParameterType.Int);
        ints[index] = value;
    }
    public int GetInteger(string name) => ints[Parameter(name, AnimatorParameterType.Int)];

    public void SetBool(string name, bool value) => SetBool(Parameter(name, AnimatorParameterType.Bool), value);
    public void SetBool(int index, bool value)
    {
        Check(index, AnimatorParameterType.Bool);
        bools[index] = value;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        var i = Parameter(name, null);
        var type = controller!.parameters[i].Type;
        if (type is not (AnimatorParameterType.Bool or AnimatorParameterType.Trigger)) throw TypeError(i, AnimatorParameterType.Bool);
        return bools[i];
    }

    public void SetTrigger(string name) => SetTrigger(Parameter(name, AnimatorParameterType.Trigger));
    public void SetTrigger(int index)
    {
        Check(index, AnimatorParameterType.Trigger);
        bools[index] = true;
    }

    public void ResetTrigger(string name) => ResetTrigger(Parameter(name, AnimatorParameterType.Trigger));
    public void ResetTrigger(int index)
    {
        Check(index, AnimatorParameterType.Trigger);
        bools[index] = false;
    }

    // ---------- layers and states ----------

    public int LayerCount => controller?.LayerCount ?? 0;
    public int GetLayerIndex(string name) => RequireController().GetLayerIndex(name);
    public string GetLayerName(int layer) => RequireController().layers[Layer(layer)].Name;

    /// <summary>Layer 0 always plays fully; its weight reads 1 and setting it changes nothing.</summary>
    public float GetLayerWeight(int layer) => Layer(layer) == 0 ? 1f : layerStates[layer].Weight;

    public void SetLayerWeight(int layer, float weight)
    {
        Layer(layer);
        if (float.IsNaN(weight)) throw new ArgumentException($"{Describe()}: layer {layer} weight cannot be NaN", nameof(weight));
        if (layer == 0) return;
        layerStates[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// The state the layer plays, or is cross-fading into: a transition counts as being in its destination
    /// from the frame it is taken (so a lock on a state name starts with the fade, not after it).
    /// </summary>
    public string GetCurrentStateName(int layer) => StateOf(layer, layerStates[Layer(layer)].Current).Name;

    public bool IsInState(int layer, string state) => GetCurrentStateName(layer) == state;

    /// <summary>Played fraction of the current state; the whole part counts finished loops.</summary>
    public float GetCurrentStateNormalizedTime(int layer) => (float)layerStates[Layer(layer)].Time;

    public bool IsInTransition(int layer) => layerStates[Layer(layer)].Previous >= 0;

    /// <summary>The state a cross-fade is leaving, or null when the layer is not fading.</summary>
    public string? GetTransitionSourceStateName(int layer)
    {
        var l = layerStates[Layer(layer)];
        return l.Previous < 0 ? null : StateOf(layer, l.Previous).Name;
    }

    /// <summary>Jumps straight to a state (no fade), at a normalized time.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f) => CrossFade(state, 0f, layer, normalizedTime);

    /// <summary>Fades from whatever the layer plays into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration, int layer = 0, float normalizedTime = 0f)
    {
        Layer(layer);
        var index = controller!.layers[layer].StateIndex(state);
        if (index < 0) throw new ArgumentException($"{Describe()}: layer '{controller.layers[layer].Name}' has no state '{state}'", nameof(state));
        if (!(duration >= 0) || !float.IsFinite(normalizedTime) || normalizedTime < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), $"{Describe()}: cross-fade needs a duration and a normalized time of zero or more");
        layerStates[layer].Enter(index, duration, normalizedTime);
    }

    // ---------- per frame ----------

    /// <summary>Advances every layer by <paramref name="delta"/> seconds, fires events, takes transitions, writes the pose.</summary>
    internal void Advance(float delta)
    {
        // Not before its start: a pooled model taken again waits for the next round of starts, as a new one does.
        if (!bound || !started || controller == null) return;
        var c = controller;
        var dt = delta * speed;
        for (var li = 0; li < layerStates.Length; li++)
        {
            var l = layerStates[li];
            var layer = c.layers[li];
            var fires = li == 0 || l.Weight > 0f;
            var version = l.Version;
            if (l.Previous >= 0)
            {
                l.PreviousTime = AdvanceState(layer.States[l.Previous], l.PreviousTime, dt, ref l.PreviousFresh, fires ? l : null, version);
                if (!IsLive) return;
                if (l.Version != version) continue;
                l.Fade += dt;
                if (l.Fade >= l.FadeDuration) l.Previous = -1;
            }
            var before = l.Time;
            var state = layer.States[l.Current];
            l.Time = AdvanceState(state, l.Time, dt, ref l.Fresh, fires ? l : null, version);
            if (!IsLive) return;
            if (l.Version != version) continue; // an event moved the layer itself
            TakeTransition(layer, l, state, before);
        }
        pose.Evaluate(c, layerStates, floats);
        pose.Write();
    }

    private bool IsLive => !IsDestroyed && bound && liveEnabled;

    /// <summary>Moves one state's time on and fires the events it passes; returns the new normalized time.</summary>
    private double AdvanceState(CompiledState state, double time, float dt, ref bool fresh, LayerRuntime? eventsOf, int version)
    {
        var rate = state.Speed;
        if (state.SpeedParameter >= 0) rate *= Math.Max(0f, floats[state.SpeedParameter]);
        var motion = state.Motion;
        var weights = pose.BlendWeights;
        var length = motion == null ? 1f : AnimationPose.MotionWeights(controller!, motion, floats, weights);
        var next = time + dt * rate / length;
        var wasFresh = fresh;
        fresh = false;
        if (eventsOf != null && motion != null)
        {
            var clip = controller!.clips[motion.Clips[AnimationPose.Dominant(weights, motion.Clips.Length)]];
            if (clip.Events.Length > 0) FireEvents(clip, state.Loop, time, next, wasFresh, eventsOf, version);
        }
        return next;
    }

    /// <summary>Fires each event whose time lies in (from, to] — or [from, to] on a state's first frame — once per pass.</summary>
    private void FireEvents(CompiledClip clip, bool loop, double from, double to, bool inclusiveStart, LayerRuntime layer, int version)
    {
        if (!loop)
        {
            from = Math.Min(from, 1.0);
            to = Math.Min(to, 1.0);
            if (to < from || (to == from && !inclusiveStart)) return;
            for (var e = 0; e < clip.Events.Length; e++)
            {
                var f = clip.Events[e].Fraction;
                if ((f > from || (inclusiveStart && f == from)) && f <= to && !Call(clip.Events[e], layer, version)) return;
            }
            return;
        }
        // Every pass over the loop fires its events, in order, however far a frame jumps (bounded for safety).
        var firstLoop = Math.Floor(from);
        var lastLoop = Math.Min(Math.Floor(to), firstLoop + MaxLoopsPerFrame);
        for (var k = firstLoop; k <= lastLoop; k++)
        {
            for (var e = 0; e < clip.Events.Length; e++)
            {
                var at = k + clip.Events[e].Fraction;
                if ((at > from || (inclusiveStart && at == from)) && at <= to && !Call(clip.Events[e], layer, version)) return;
            }
        }
    }

    private const int MaxLoopsPerFrame = 64;

    private bool Call(CompiledEvent e, LayerRuntime layer, int version)
    {
        var calls = eventCalls[e.Index];
        if (calls == null) return true;
        foreach (var call in calls)
        {
            call();
            if (!IsLive || layer.Version != version) return false;
        }
        return true;
    }

    private void TakeTransition(CompiledLayer layer, LayerRuntime l, CompiledState state, double before)
    {
        foreach (var t in layer.AnyState)
        {
            if (t.To == l.Current && !t.CanTransitionToSelf) continue;
            if (Ready(t, state, before, l.Time)) { Take(t, l); return; }
        }
        foreach (var t in state.Transitions)
            if (Ready(t, state, before, l.Time)) { Take(t, l); return; }
    }

    private bool Ready(CompiledTransition t, CompiledState state, double before, double now)
    {
        if (t.HasExitTime && !ExitReached(t.ExitTime, state.Loop, before, now)) return false;
        foreach (var c in t.Conditions)
        {
            var ok = c.Mode switch
            {
                ConditionMode.If => bools[c.Parameter],
                ConditionMode.IfNot => !bools[c.Parameter],
                ConditionMode.Greater => Number(c.Parameter) > c.Threshold,
                ConditionMode.Less => Number(c.Parameter) < c.Threshold,
                ConditionMode.Equal => ints[c.Parameter] == (int)c.Threshold,
                ConditionMode.NotEqual => ints[c.Parameter] != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Exit time on a looping state below 1 comes round every loop: it holds from that point to the loop's end,
    /// and also on a frame that jumped over the point into the next loop.
    /// </summary>
    private static bool ExitReached(float exit, bool loop, double before, double now)
    {
        if (now < exit) return false;
        if (!loop || exit >= 1f) return true;
        var frac = now - Math.Floor(now);
        return frac >= exit || Math.Floor(now - exit) + exit > before;
    }

    private float Number(int p) => controller!.parameters[p].Type == AnimatorParameterType.Int ? ints[p] : floats[p];

    private void Take(CompiledTransition t, LayerRuntime l)
    {
        foreach (var c in t.Conditions)
            if (c.IsTrigger) bools[c.Parameter] = false;
        l.Enter(t.To, t.Duration, 0f);
    }

    // ---------- helpers ----------

    private void ResetLiveState()
    {
        var c = controller;
        if (c == null)
        {
            floats = Array.Empty<float>();
            ints = Array.Empty<int>();
            bools = Array.Empty<bool>();
            layerStates = Array.Empty<LayerRuntime>();
            eventCalls = Array.Empty<Action[]?>();
            return;
        }
        var n = c.parameters.Length;
        floats = new float[n];
        ints = new int[n];
        bools = new bool[n];
        for (var i = 0; i < n; i++)
        {
            floats[i] = c.parameters[i].DefaultFloat;
            ints[i] = c.parameters[i].DefaultInt;
            bools[i] = c.parameters[i].Type == AnimatorParameterType.Bool && c.parameters[i].DefaultBool;
        }
        layerStates = new LayerRuntime[c.layers.Length];
        for (var i = 0; i < layerStates.Length; i++)
            layerStates[i] = new LayerRuntime(c.layers[i].DefaultState, c.layers[i].DefaultWeight);
        eventCalls = new Action[]?[c.events.Length];
    }

    private AnimatorController RequireController() =>
        controller ?? throw new InvalidOperationException($"animator on '{(GameObject == null ? "?" : Name)}' has no controller");

    private int Parameter(string name, AnimatorParameterType? type)
    {
        var c = RequireController();
        var i = c.GetParameterIndex(name);
        if (i < 0) throw new ArgumentException($"{Describe()}: no parameter '{name}'", nameof(name));
        if (type.HasValue && c.parameters[i].Type != type.Value) throw TypeError(i, type.Value);
        return i;
    }

    private void Check(int index, AnimatorParameterType type)
    {
        var c = RequireController();
        if ((uint)index >= (uint)c.parameters.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"{Describe()}: no parameter number {index}");
        if (c.parameters[index].Type != type) throw TypeError(index, type);
    }

    private ArgumentException TypeError(int index, AnimatorParameterType wanted) =>
        new($"{Describe()}: parameter '{controller!.parameters[index].Name}' is {controller.parameters[index].Type}, not {wanted}");

    private int Layer(int layer)
    {
        var c = RequireController();
        if ((uint)layer >= (uint)c.layers.Length) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"{Describe()}: layers run from 0 to {c.layers.Length - 1}");
        return layer;
    }

    private CompiledState StateOf(int layer, int state) => controller!.layers[layer].States[state];

    internal string Describe() => $"animator on '{(GameObject == null ? "?" : Name)}' ({controller?.ToString() ?? "no controller"})";
}

/// <summary>The live state of one layer: what plays, since when, what it fades from, and its weight.</summary>
internal sealed class LayerRuntime(int defaultState, float weight)
{
    public int Current = defaultState;
    public double Time;
    public bool Fresh = true;
    public int Previous = -1;
    public double PreviousTime;
    public bool PreviousFresh;
    public float Fade;
    public float FadeDuration;
    public float Weight = weight;

    /// <summary>Bumped whenever the layer changes state, so event handlers that move it stop the loop.</summary>
    public int Version;

    public void Enter(int state, float duration, float normalizedTime)
    {
        if (duration > 0f)
        {
            Previous = Current;
            PreviousTime = Time;
            PreviousFresh = Fresh;
            Fade = 0f;
            FadeDuration = duration;
        }
        else Previous = -1;
        Current = state;
        Time = normalizedTime;
        Fresh = true;
        Version++;
    }
}
