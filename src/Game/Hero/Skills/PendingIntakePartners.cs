using FourBanners.Engine;

// Stand-ins for what the damage intakes' own work provides under the same names and shapes: the
// shield flag of the hero's intake, and the seams through which the intakes read a projectile's
// damage and caster, stop a shuriken that sticks, drop the mage's shield and pay a kill's experience.
// This file goes once the damage intakes are in.

namespace FourBanners.Game.Combat
{
    public partial class GetDamage
    {
        /// <summary>The mage's shield is up (set and cleared by the mage's third skill).</summary>
        public bool magicShieldState;
    }

    /// <summary>A mage's fireball, nova or blast: the damage it carries and the caster's root object.</summary>
    public interface ISkillDamageSource
    {
        int Damage { get; set; }
        GameObject? Caster { get; set; }
    }

    /// <summary>A thrown object that records its caster's root object (the berserk's axe).</summary>
    public interface ISkillCaster
    {
        GameObject? Caster { get; }
    }

    /// <summary>A flying shuriken's motion; switched off when the shuriken sticks in its target.</summary>
    public interface IShurikenFlight
    {
    }

    /// <summary>Where a kill's experience goes on the killer's body (its level-up controller).</summary>
    public interface IExperienceReceiver
    {
        void GetExp(int exp);
    }

    /// <summary>The mage's shield skill on a body; dropped when a hit drains the mana.</summary>
    public interface IMagicShieldSkill
    {
        void ShieldDown();
    }
}
