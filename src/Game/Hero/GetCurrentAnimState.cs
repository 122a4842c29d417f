using FourBanners.Engine;

namespace FourBanners.Game.Hero;

/// <summary>
/// The speed lock on the hero's model: while the model plays one of the rooted states (stunned, dead,
/// the rooted skills) the body cannot run; otherwise it runs at its start speed, doubled by a speed rune.
/// </summary>
[Requires(typeof(Animator))]
public sealed class GetCurrentAnimState : Component
{
    /// <summary>Rooted states of the base layer.</summary>
    public static readonly string[] RootedBaseStates =
        ["Stunned", "ThirdMagicRogue", "MageThirdMagic", "WarriorUltimate", "ThirdMagicBerserk", "BerserkUltimate", "Death"];
    public const string RootedLayer3State = "MageSecondMagic";
    public const string RootedLayer5State = "MageUltimate";

    public Animator? animator;
    public New_CC_Player? player;
    public float speed;
    public bool speedRune;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        player = Transform.Parent?.GameObject.GetComponent<New_CC_Player>();
        if (player != null) speed = player.Speed;
    }

    /// <summary>True while the model plays a state in which the hero stands rooted.</summary>
    public bool IsRooted()
    {
        if (animator?.Controller == null) return false;
        if (Array.IndexOf(RootedBaseStates, animator.GetCurrentStateName(0)) >= 0) return true;
        if (animator.LayerCount > 3 && animator.GetCurrentStateName(3) == RootedLayer3State) return true;
        return animator.LayerCount > 5 && animator.GetCurrentStateName(5) == RootedLayer5State;
    }

    protected override void Update()
    {
        if (player == null) return;
        player.Speed = IsRooted() ? 0f : speedRune ? speed * 2f : speed;
    }
}

/// <summary>Lets the fight record set the model's animation parameters without knowing the animator.</summary>
public sealed class AnimatorParameters : Component, IAnimatorParameters
{
    private Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    public void SetFloat(string name, float value)
    {
        animator ??= GetComponent<Animator>();
        if (animator != null && animator.HasParameter(name)) animator.SetFloat(name, value);
    }
}
