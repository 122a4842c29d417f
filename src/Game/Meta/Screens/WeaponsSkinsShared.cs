using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Meta.Screens;

/// <summary>
/// A full screen opened from the main menu: while it is open the menu and the showcase hero are hidden
/// (the screen shows its own model in their place); closing it brings both back, the hero re-dressed in
/// whatever was bought or chosen meanwhile.
/// </summary>
public sealed class MenuScreen : Component, IDumpValues
{
    public List<GameObject> hideWhileOpen = new();

    /// <summary>What the screen shows in the 3D scene (its preview point): there only while the screen is open.</summary>
    public List<GameObject> showWhileOpen = new();

    protected override void Awake()
    {
        foreach (var go in showWhileOpen) go.SetActive(false);
    }

    protected override void OnEnable()
    {
        foreach (var go in hideWhileOpen) go.SetActive(false);
        foreach (var go in showWhileOpen) go.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (GameObject.IsDestroyed) return; // the scene is going away: nothing to bring back
        foreach (var go in hideWhileOpen)
            if (!go.IsDestroyed) go.SetActive(true);
        foreach (var go in showWhileOpen)
            if (!go.IsDestroyed) go.SetActive(false);
        if (CharacterSpawn.Shared(World)._this is { IsDestroyed: false } show && show.GameObject.ActiveInHierarchy) show.CreateCharacter();
    }

    public void DumpValues(DumpValues values) => values.Add("open", IsActiveAndEnabled);
}

/// <summary>The coin and crystal balances on a screen, following the store live; a negative stored balance reads as 0.</summary>
public sealed class BalanceStrip : Component, IDumpValues
{
    public Text? coins, crystals;
    private int shownCoins, shownCrystals; // the texts start at "0"

    protected override void OnEnable() => Show();
    protected override void Update() => Show();

    private void Show()
    {
        Put(coins, Arsenal.Coin, ref shownCoins);
        Put(crystals, Arsenal.Crystal, ref shownCrystals);
    }

    private void Put(Text? text, string priceType, ref int shown) => Put(text, Wallet.Balance(World.Store, priceType) ?? 0, ref shown);

    /// <summary>Writes a balance into <paramref name="text"/> when it changed; a damaged negative balance buys nothing and shows as none.</summary>
    public static void Put(Text? text, int value, ref int shown)
    {
        value = Math.Max(0, value);
        if (text == null || value == shown) return;
        shown = value;
        text.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("coins", shownCoins);
        values.Add("crystals", shownCrystals);
    }
}

/// <summary>
/// Keyboard and gamepad on a card screen: arrows or the pad's cross press the previous or next card,
/// Q/E or the bumpers the previous or next tab, Enter or the pad's south button the one action shown.
/// Nothing answers while a pop-up of the screen is open.
/// </summary>
public sealed class ScreenKeys : Component
{
    public Func<IReadOnlyList<Button>> cards = () => [];
    public Func<Button?> selected = () => null;
    public List<Button> tabs = new();
    public Func<Button?> action = () => null;
    public List<GameObject> popUps = new();

    /// <summary>The card list's scroll window, kept over the card the keys pressed.</summary>
    public ScrollRect? scroll;

    protected override void Update()
    {
        var input = World.Input;
        foreach (var p in popUps)
            if (p.ActiveInHierarchy) return;
        if (Released(input, Key.Right, GamepadButton.DPadRight) || Released(input, Key.Down, GamepadButton.DPadDown)) ScrollTo(Step(cards(), selected(), 1));
        else if (Released(input, Key.Left, GamepadButton.DPadLeft) || Released(input, Key.Up, GamepadButton.DPadUp)) ScrollTo(Step(cards(), selected(), -1));
        else if (Released(input, Key.E, GamepadButton.RightBumper)) Step(tabs, CurrentTab(), 1);
        else if (Released(input, Key.Q, GamepadButton.LeftBumper)) Step(tabs, CurrentTab(), -1);
        else if (Released(input, Key.Enter, GamepadButton.South) && action() is { } b && b.GameObject.ActiveInHierarchy) b.Click();
    }

    /// <summary>The tab last pressed, tracked by the screen through <see cref="TabPressed"/>.</summary>
    public Button? CurrentTab() => currentTab;

    public void TabPressed(Button tab) => currentTab = tab;

    private Button? currentTab;

    private static bool Released(InputState input, Key key, GamepadButton pad) => input.GetKeyUp(key) || input.GetButtonUp(pad);

    private static Button? Step(IReadOnlyList<Button> list, Button? current, int by)
    {
        if (list.Count == 0) return null;
        var at = -1;
        for (var i = 0; i < list.Count; i++)
            if (list[i] == current) at = i;
        var next = at < 0 ? 0 : (at + by + list.Count) % list.Count;
        list[next].Click();
        return list[next];
    }

    private void ScrollTo(Button? card)
    {
        if (card == null || scroll == null || card.GetComponent<UiRect>() is not { } rect || scroll.GetComponent<UiRect>() is not { } view) return;
        var top = rect.AnchoredPosition.Y;
        var bottom = top + rect.SizeDelta.Y;
        var height = view.SizeDelta.Y;
        if (top < scroll.Offset.Y) scroll.Offset = scroll.Offset with { Y = top };
        else if (bottom > scroll.Offset.Y + height) scroll.Offset = scroll.Offset with { Y = bottom - height };
    }
}

/// <summary>
/// Presses its own button on a key or pad release, only where the mouse could press it: a pop-up or a
/// screen drawn over the button takes the key instead (a main-menu entry).
/// </summary>
public sealed class ShortcutKey : Component
{
    public Key key;
    public GamepadButton pad;

    protected override void Update()
    {
        if (!World.Input.GetKeyUp(key) && !World.Input.GetButtonUp(pad)) return;
        if (GetComponent<Button>() is { } b && b.IsInteractable() && World.Ui.PressReaches(GameObject)) b.Click();
    }
}
