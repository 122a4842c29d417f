using FourBanners.Engine;

namespace FourBanners.Game.Hero.Skills;

/// <summary>Runs the per-frame part of the skills (the warrior's guard and ultimate timer) for the <see cref="PersonAttack"/> beside it.</summary>
[Requires(typeof(PersonAttack))]
public sealed class SkillTimers : Component
{
    private PersonAttack? attack;

    protected override void Start() => attack = GetComponent<PersonAttack>();

    protected override void Update() => attack?.UpdateSkills(World.Time.DeltaTime);
}
