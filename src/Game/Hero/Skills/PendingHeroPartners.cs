using FourBanners.Engine;

// Stand-ins for partners that the hero body's own work provides, with the same names and shapes: the
// action button, its cooldown seam and the melee component's partner fields. This file goes once the
// hero body is in.

namespace FourBanners.Game.Hero
{
    /// <summary>A cooldown on an action button: whether a press may go through now.</summary>
    public interface IButtonCooldown
    {
        bool AllowPress();
    }

    /// <summary>An action button of the fight HUD: pressed while held, when its cooldown allows the press.</summary>
    public sealed class FixedButton : Component, IPointerDownHandler, IPointerUpHandler, IScriptablePress
    {
        public bool Pressed;
        public IButtonCooldown? buttonCd;

        protected override void Awake() => buttonCd ??= GetComponent<IButtonCooldown>();

        void IPointerDownHandler.OnPointerDown(PointerEventData e)
        {
            if (buttonCd == null || buttonCd.AllowPress()) Pressed = true;
        }

        void IPointerUpHandler.OnPointerUp(PointerEventData e) => Pressed = false;

        public void PressedFalse() => Pressed = false;

        void IScriptablePress.ScriptedPress(bool down)
        {
            if (down) World.Ui.Press(GameObject);
            else World.Ui.Release(GameObject);
        }

        void IScriptablePress.ScriptedClick()
        {
            World.Ui.Press(GameObject);
            World.Ui.Release(GameObject);
        }
    }

    /// <summary>The melee component on the hero's model: the body's partners and the two hand volumes.</summary>
    public partial class PersonAttack : Component
    {
        public New_CC_Player? player;
        public PersonProperties? playerProperties;
        public PlayerManager? playerManager;
        public Combat.GetDamage? playerGetDamage;
        public GameObject? swordTrigger, swordTrigger2;

        protected override void Awake()
        {
            swordTrigger?.SetActive(false);
            swordTrigger2?.SetActive(false);
            var root = Transform.Root.GameObject;
            player = root.GetComponent<New_CC_Player>();
            playerProperties = root.GetComponent<PersonProperties>();
            playerManager = root.GetComponent<PlayerManager>();
            playerGetDamage = root.GetComponent<Combat.GetDamage>();
        }
    }
}
