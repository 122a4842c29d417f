namespace FourBanners.Engine;

/// <summary>
/// A one-line text box: a press focuses it, typed characters go in at the caret up to the length limit,
/// Backspace/Delete/arrows/Home/End edit, Ctrl+V pastes the clipboard, Enter submits, Escape or a
/// press elsewhere ends the editing.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IScriptableText
{
    private string value = "";

    /// <summary>Shows the value (or the caret); the layout keeps it in step.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown instead while the value is empty.</summary>
    public Text? Placeholder { get; set; }

    /// <summary>Most characters the value can hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>A secret (a password): shown as stars and left out of dumps.</summary>
    public bool Masked { get; set; }
    public int CaretPosition { get; private set; }
    public bool IsFocused { get; private set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public string Value
    {
        get => value;
        set
        {
            var v = Limit(value ?? "");
            if (v == this.value) return;
            this.value = v;
            CaretPosition = Math.Min(CaretPosition, v.Length);
            OnValueChanged.Invoke(v);
        }
    }

    private string Limit(string s) => CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;

    public void Focus()
    {
        if (!IsInteractable() || IsFocused) return;
        IsFocused = true;
        CaretPosition = value.Length;
        World.Ui.SetFocus(this);
    }

    public void Blur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        World.Ui.ClearFocus(this);
        OnEndEdit.Invoke(value);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => Focus();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { Blur(); return; }
        var input = World.Input;
        foreach (var c in input.TypedCharacters)
            if (!char.IsControl(c)) Insert(c.ToString());
        if (input.GetKeyDown(Key.V) && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)))
            Insert(SingleLine(World.Device.Clipboard));
        if (input.GetKeyDown(Key.Backspace) && CaretPosition > 0)
        {
            CaretPosition--;
            SetKeepingCaret(value.Remove(CaretPosition, 1));
        }
        if (input.GetKeyDown(Key.Delete) && CaretPosition < value.Length) SetKeepingCaret(value.Remove(CaretPosition, 1));
        if (input.GetKeyDown(Key.Left)) CaretPosition = Math.Max(0, CaretPosition - 1);
        if (input.GetKeyDown(Key.Right)) CaretPosition = Math.Min(value.Length, CaretPosition + 1);
        if (input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (input.GetKeyDown(Key.End)) CaretPosition = value.Length;
        if (input.GetKeyDown(Key.Enter)) Submit();
        else if (input.GetKeyDown(Key.Escape)) Blur();
    }

    /// <summary>Hands the value to the submit listeners and ends the editing, as Enter does.</summary>
    public void Submit()
    {
        OnSubmit.Invoke(value);
        Blur();
    }

    /// <summary>Types as a player would: focus the field, type at the end, and press Enter if asked.</summary>
    bool IScriptableText.ScriptedType(string text, bool submit)
    {
        if (!IsInteractable()) return false;
        Focus();
        Insert(SingleLine(text));
        if (submit) Submit();
        return true;
    }

    public override void DumpValues(DumpValues values)
    {
        base.DumpValues(values);
        values.Add("value", Masked ? new string('*', value.Length) : value);
        values.Add("focused", IsFocused);
    }

    private static string SingleLine(string s) => s.Replace("\r", "").Replace('\n', ' ');

    /// <summary>Puts text at the caret, cutting what would pass the length limit.</summary>
    public void Insert(string s)
    {
        if (s.Length == 0) return;
        if (CharacterLimit > 0) s = s[..Math.Min(s.Length, Math.Max(0, CharacterLimit - value.Length))];
        if (s.Length == 0) return;
        var caret = CaretPosition;
        SetKeepingCaret(value.Insert(caret, s));
        CaretPosition = caret + s.Length;
    }

    private void SetKeepingCaret(string v)
    {
        var caret = CaretPosition;
        value = v;
        CaretPosition = Math.Min(caret, v.Length);
        OnValueChanged.Invoke(v);
    }

    /// <summary>Shows the value in the text and the placeholder while empty (the layout calls this).</summary>
    internal void SyncTexts()
    {
        if (TextComponent != null) TextComponent.Content = Masked ? new string('*', value.Length) : value;
        if (Placeholder != null && Placeholder.GetComponent<UiRect>() is { } pr) pr.Hidden = value.Length > 0 || IsFocused;
    }
}
