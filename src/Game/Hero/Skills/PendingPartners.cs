using FourBanners.Engine;
using FourBanners.Game.Hero.Skills;

// Stand-ins for partners that the hero body's own work provides (the action button and the melee
// component). They carry only what the skills use; this file goes once those partners are in.

namespace FourBanners.Game.Hero
{
    /// <summary>An action button's pressed state, read by the body's controller each physics step.</summary>
    public class FixedButton : Component, IPointerDownHandler, IPointerUpHandler
    {
        public bool Pressed;
        public ButtonCD? buttonCd;

        protected override void Awake() => buttonCd = GetComponent<ButtonCD>();

        public void OnPointerDown(PointerEventData e)
        {
            if (buttonCd == null || buttonCd.MpControlForFixedButton()) Pressed = true;
        }

        public void OnPointerUp(PointerEventData e) => Pressed = false;

        public void PressedFalse() => Pressed = false;
    }

    /// <summary>The melee component on the hero's model: the body's partners and the two hand volumes.</summary>
    public partial class PersonAttack : Component
    {
        public New_CC_Player? player;
        public PersonProperties? playerProperties;
        public PlayerManager? playerManager;
        public Combat.GetDamage? playerGetDamage;
        public GameObject? swordTrigger;
        public GameObject? swordTrigger2;

        protected override void Awake()
        {
            var root = Transform.Root.GameObject;
            player = root.GetComponent<New_CC_Player>();
            playerProperties = root.GetComponent<PersonProperties>();
            playerManager = root.GetComponent<PlayerManager>();
            playerGetDamage = root.GetComponent<Combat.GetDamage>();
            swordTrigger?.SetActive(false);
            swordTrigger2?.SetActive(false);
        }
    }
}

namespace FourBanners.Game.Combat
{
    public partial class GetDamage
    {
        /// <summary>The mage's shield is up (set and cleared by the mage's third skill).</summary>
        public bool magicShieldState;
    }
}
