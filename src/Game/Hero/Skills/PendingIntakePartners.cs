// Stand-in for the shield flag of the hero's damage intake, which the damage intakes' own work
// provides under the same name. This file goes once that is in.

namespace FourBanners.Game.Combat
{
    public partial class GetDamage
    {
        /// <summary>The mage's shield is up (set and cleared by the mage's third skill).</summary>
        public bool magicShieldState;
    }
}
