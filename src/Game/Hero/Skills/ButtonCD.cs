using FourBanners.Engine;
using FourBanners.Game.Content;
using static FourBanners.Game.Hero.Skills.SkillNames;

namespace FourBanners.Game.Hero.Skills;

/// <summary>
/// The gate of a skill or roll button, beside its <see cref="FixedButton"/>. A press goes to the fixed
/// button (pressed only when the mana suffices) and then through the gate: while cooling down it is
/// ignored; with the mana it is charged, the fixed button is held for exactly half a second whatever the
/// finger does, and the cooldown fill runs from 0 to 1; without it "not enough mana!" shows for 2 s.
/// It takes the button's pointer events itself, so mouse, keys, the gamepad and input scripts all meet
/// the same gates.
/// </summary>
public sealed class ButtonCD : Component, IButtonCooldown, IPointerDownHandler, IPointerUpHandler, IScriptablePress, IDumpValues
{
    public const string AlertObjectName = "Alert";
    public const string NotEnoughManaText = "not enough mana!";

    public string ClassType = "";
    public string MagicType = "";
    public Image? image;
    public float cdTime;
    public PersonMagicController? MagicController;
    public bool cdBool;
    public FixedButton? fixedButton;
    public Button? Btn;
    public GameObject? Alert;
    public bool AlertShowBool;
    public float AlertTimer;
    public float AlertLiveTime = 2f;

    /// <summary>The fixed button takes no pointer events from an accepted press until the cooldown ends.</summary>
    public bool FixedButtonLocked { get; private set; }

    private float pressHold = 0.5f;
    private readonly PointerEventData scriptedEvent = new();

    protected override void Awake()
    {
        var t = World.Content().Load<SkillTuning>();
        pressHold = t.pressHold;
        AlertLiveTime = t.alertLiveTime;
    }

    protected override void Start()
    {
        MagicController = World.Objects.Find(PersonMagicController.ObjectName)?.GetComponent<PersonMagicController>();
        fixedButton ??= GetComponent<FixedButton>();
        Btn ??= GetComponent<Button>();
        Alert ??= World.Objects.Find(AlertObjectName);
        if (image != null) image.FillAmount = 1f;
    }

    public bool IsRoll => ClassType == Roll || MagicType == Roll;

    /// <summary>Tests and charges the mana of this button's skill (the roll button always passes).</summary>
    public bool MpControl() => IsRoll || (MagicController != null && MagicController.MagicMpCheck(ClassType, MagicType));

    /// <summary>Tests the mana only: the fixed button's condition for becoming pressed.</summary>
    public bool MpControlForFixedButton() => IsRoll || (MagicController != null && MagicController.MagicMpCheck2(ClassType, MagicType));

    /// <summary>The fixed button's question: may this press make it pressed.</summary>
    public bool AllowPress() => MpControlForFixedButton();

    /// <summary>Releases the fixed button's pressed state.</summary>
    public void InvokedFunc() => fixedButton?.PressedFalse();

    public void OnPointerDown(PointerEventData e)
    {
        if (!FixedButtonLocked && fixedButton is IPointerDownHandler down) down.OnPointerDown(e);
        Gate();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!FixedButtonLocked && fixedButton is IPointerUpHandler up) up.OnPointerUp(e);
    }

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

    /// <summary>The cooldown gate of one press.</summary>
    public void Gate()
    {
        if (cdBool) return;
        if (MpControl())
        {
            if (fixedButton != null && cdTime != 0)
            {
                FixedButtonLocked = true;
                Invoke(InvokedFunc, pressHold);
            }
            if (Btn != null) Btn.Interactable = false;
            if (image != null) image.FillAmount = 0f;
            cooled = 0f;
            cdBool = true;
        }
        else if (Alert != null && !Alert.IsDestroyed && Alert.Transform.ChildCount > 0)
        {
            var panel = Alert.Transform.GetChild(0).GameObject;
            panel.SetActive(true);
            var text = panel.GetComponentInChildren<Text>(true);
            if (text != null) text.Content = NotEnoughManaText;
            AlertShowBool = true;
            AlertTimer = 0f;
        }
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (cdBool)
        {
            var fill = cdTime > 0 ? (image?.FillAmount ?? cooled) + dt / cdTime : 1f;
            cooled = Math.Min(1f, fill);
            if (image != null) image.FillAmount = cooled;
            if (cooled >= 1f)
            {
                cdBool = false;
                cooled = 0f;
                if (Btn != null) Btn.Interactable = true;
                FixedButtonLocked = false;
            }
        }
        if (AlertShowBool)
        {
            AlertTimer += dt;
            if (AlertTimer > AlertLiveTime)
            {
                if (Alert != null && !Alert.IsDestroyed && Alert.Transform.ChildCount > 0) Alert.Transform.GetChild(0).GameObject.SetActive(false);
                AlertShowBool = false;
                AlertTimer = 0f;
            }
        }
    }

    // The cooldown's progress when the button has no fill image to keep it in.
    private float cooled;

    public void DumpValues(DumpValues values)
    {
        values.Add("cooling", cdBool);
        values.Add("fill", image?.FillAmount ?? cooled);
        values.Add("alert", AlertShowBool);
    }
}
