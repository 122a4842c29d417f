namespace FourBanners.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger,
}

/// <summary>A named parameter of a controller and its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type)
{
    public float DefaultFloat { get; init; }
    public int DefaultInt { get; init; }
    public bool DefaultBool { get; init; }

    public static AnimatorParameter Float(string name, float value = 0f) => new(name, AnimatorParameterType.Float) { DefaultFloat = value };
    public static AnimatorParameter Int(string name, int value = 0) => new(name, AnimatorParameterType.Int) { DefaultInt = value };
    public static AnimatorParameter Bool(string name, bool value = false) => new(name, AnimatorParameterType.Bool) { DefaultBool = value };
    public static AnimatorParameter Trigger(string name) => new(name, AnimatorParameterType.Trigger);
}

public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false, or a trigger is not set.</summary>
    IfNot,
    /// <summary>A float or int is above the threshold.</summary>
    Greater,
    /// <summary>A float or int is below the threshold.</summary>
    Less,
    /// <summary>An int equals the threshold.</summary>
    Equal,
    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
}

/// <summary>One test of a transition on a parameter.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition If(string parameter) => new(parameter, ConditionMode.If);
    public static AnimatorCondition IfNot(string parameter) => new(parameter, ConditionMode.IfNot);
    public static AnimatorCondition Greater(string parameter, float threshold) => new(parameter, ConditionMode.Greater, threshold);
    public static AnimatorCondition Less(string parameter, float threshold) => new(parameter, ConditionMode.Less, threshold);
    public static AnimatorCondition IntEquals(string parameter, int value) => new(parameter, ConditionMode.Equal, value);
    public static AnimatorCondition IntNotEqual(string parameter, int value) => new(parameter, ConditionMode.NotEqual, value);
}

/// <summary>
/// A move from one state (or, with <see cref="From"/> null, from any state) to another once every condition
/// holds and, with an exit time, once the state has played that fraction of its length. Triggers the
/// conditions test are consumed when it is taken. <see cref="Duration"/> seconds of cross-fade.
/// </summary>
public sealed record AnimatorTransition(string? From, string To)
{
    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = Array.Empty<AnimatorCondition>();
    public bool HasExitTime { get; init; }

    /// <summary>Normalized time of the source state (1 = its end); below 1 on a looping state it applies every loop.</summary>
    public float ExitTime { get; init; } = 1f;

    public float Duration { get; init; }

    /// <summary>A from-any-state transition may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }

    public static AnimatorTransition AnyState(string to, params AnimatorCondition[] conditions) => new(null, to) { Conditions = conditions };
    public static AnimatorTransition Between(string from, string to, params AnimatorCondition[] conditions) => new(from, to) { Conditions = conditions };
}

/// <summary>A named state of a layer: what it plays, how fast, and whether it loops.</summary>
public sealed record AnimatorState(string Name, Motion? Motion)
{
    public float Speed { get; init; } = 1f;

    /// <summary>A float parameter (such as "attackSpeed") the speed is multiplied by.</summary>
    public string? SpeedParameter { get; init; }

    /// <summary>Overrides the loop flag of the clips; null keeps the first clip's.</summary>
    public bool? Loop { get; init; }

    public AnimatorState(string name, AnimationClip clip) : this(name, new ClipMotion(clip)) { }
}

/// <summary>
/// A state machine with a weight. Layer 0 always plays fully; a higher layer overrides the layers below by its
/// weight, and only for the parts its playing clips animate. A <see cref="Mask"/> narrows that to the listed
/// parts (an upper-body layer that never moves the legs).
/// </summary>
public sealed record AnimatorLayer(string Name)
{
    public float DefaultWeight { get; init; } = 1f;
    public IReadOnlyList<AnimatorState> States { get; init; } = Array.Empty<AnimatorState>();

    /// <summary>The state the layer starts in; null means the first state.</summary>
    public string? DefaultState { get; init; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; init; } = Array.Empty<AnimatorTransition>();
    public IReadOnlyList<string>? Mask { get; init; }
}
