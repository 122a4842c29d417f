using FourBanners.Engine;

namespace FourBanners.Game.Hero.Skills;

/// <summary>
/// Carries the skill buttons' pressed states into the hero body's input record and its model's skill
/// animation bools, for a body that has no touch controller of its own (the skills showcase). A body
/// with the full controller gets the same from it.
/// </summary>
[Requires(typeof(New_CC_Player))]
public sealed class SkillPressBridge : Component
{
    private readonly FixedButton?[] buttons = new FixedButton?[4];
    private New_CC_Player? body;
    private Animator? animator;
    private bool found;

    private static readonly string[] Skills = [SkillNames.FirstMagic, SkillNames.SecondMagic, SkillNames.ThirdMagic, SkillNames.Ultimate];
    private static readonly string[] ButtonNames = [SkillNames.FirstMagic, SkillNames.SecondMagic, SkillNames.ThirdMagic, SkillHud.UltimateButton];

    protected override void Start()
    {
        body = GetComponent<New_CC_Player>();
        animator = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Animator>() : null;
    }

    protected override void Update()
    {
        if (body == null) return;
        if (!found) Find();
        var input = body.Input;
        input.FirstMagic = buttons[0]?.Pressed ?? false;
        input.SecondMagic = buttons[1]?.Pressed ?? false;
        input.ThirdMagic = buttons[2]?.Pressed ?? false;
        input.Ultimate = buttons[3]?.Pressed ?? false;
        if (animator == null) return;
        animator.SetBool(Skills[0], input.FirstMagic);
        animator.SetBool(Skills[1], input.SecondMagic);
        animator.SetBool(Skills[2], input.ThirdMagic);
        animator.SetBool(Skills[3], input.Ultimate);
    }

    // The buttons of the hero's own class group, once, when they exist.
    private void Find()
    {
        var cls = GetComponent<PersonProperties>()?.Class ?? "";
        var group = World.Objects.Find(SkillHud.GroupName(cls));
        if (group == null) return;
        for (var i = 0; i < ButtonNames.Length; i++)
            buttons[i] = group.Transform.Find(ButtonNames[i])?.GameObject.GetComponent<FixedButton>();
        found = true;
    }
}
