using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Online.Chat;

/// <summary>
/// Builds the room chat of an online fight at the left of the screen: the "Messenger" window with the
/// newest line (child 0), the history panel (child 1: the scrolling rows, the input box) and the button
/// that opens and closes the panel. T or Enter opens it for typing as well.
/// </summary>
public static class ChatWindow
{
    public const string RowTemplate = "ui/OneMessage";
    public const string InputName = "ChatInput", ToggleName = "ChatToggle", PanelName = "ChatPanel";

    // Under the camera button at the top left: the toggle and the newest line, the history panel below them.
    private static readonly Vector2 Place = new(24, 204), PanelSize = new(420, 240);
    private const float BarHeight = 40, Gap = 6, ToggleWidth = 96;

    public static GetMessage Build(World world, Transform canvas)
    {
        var chat = world.Content().Load<ChatContent>();
        var texts = chat.texts;
        if (!world.Templates.Contains(RowTemplate)) world.Templates.Register(RowTemplate, Row);

        var window = world.Create(GetMessage.ObjectName, canvas);
        window.AddComponent<UiRect>().Place(UiKit.TopLeft, Place, new Vector2(PanelSize.X, BarHeight + Gap + PanelSize.Y));
        // The sender's own window hears its line back from the room, so it allows one line more than the box sends.
        var get = window.AddComponent<GetMessage>(g => { g.maxLines = chat.maxLines; g.maxLineLength = chat.maxLineLength; g.rate = new ChatRate(chat.linesPerSecond, chat.lineBurst + 1); });

        var last = UiKit.Hint(window.Transform, "LastLine", "", UiKit.TopLeft, new Vector2(ToggleWidth + Gap, 0), new Vector2(PanelSize.X - ToggleWidth - Gap, BarHeight), 18);
        last.Alignment = TextAnchor.MiddleLeft;
        get.message = last;
        get.messagePlate = last.Transform.Parent!.GameObject;
        get.messagePlate.SetActive(false);

        var panel = UiKit.Panel(window.Transform, PanelName, UiKit.TopLeft, new Vector2(0, BarHeight + Gap), PanelSize, UiKit.HintPlate);
        var view = UiKit.Box(panel.Transform, "History", UiKit.TopLeft, new Vector2(8, 8), new Vector2(PanelSize.X - 16, PanelSize.Y - 90));
        view.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.25f)); // takes the drags that scroll it
        var content = world.Create("Content", view);
        var rect = content.AddComponent<UiRect>();
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 40));
        content.AddComponent<VerticalLayoutGroup>(l => { l.Spacing = 2; l.Padding = new Vector4(6, 4, 6, 4); });
        var scroll = view.GameObject.AddComponent<ScrollRect>(s => s.Content = rect);
        var list = panel.GameObject.AddComponent<MessageList>(m => { m.content = content.Transform; m.message = world.Templates.Load(RowTemplate); m.gettingMessagesArray = get; m.scroll = scroll; });
        get.messageList = list;

        var field = UiKit.Panel(panel.Transform, InputName, UiKit.BottomLeft, new Vector2(8, -8), new Vector2(PanelSize.X - 16, 44), new Color(0.95f, 0.95f, 0.92f));
        var value = UiKit.Label(field.Transform, "Value", "", UiKit.Center, Vector2.Zero, new Vector2(PanelSize.X - 36, 40), 20, TextAnchor.MiddleLeft, new Color(0.1f, 0.1f, 0.14f));
        var hint = UiKit.Label(field.Transform, "Placeholder", texts.placeholder, UiKit.Center, Vector2.Zero, new Vector2(PanelSize.X - 36, 40), 18, TextAnchor.MiddleLeft, new Color(0.45f, 0.45f, 0.5f));
        var input = field.GameObject.AddComponent<InputField>(i => { i.TextComponent = value; i.Placeholder = hint; i.CharacterLimit = chat.maxLineLength; });
        var status = UiKit.Label(panel.Transform, "ChatHint", "", UiKit.BottomLeft, new Vector2(8, -56), new Vector2(PanelSize.X - 16, 22), 16, TextAnchor.MiddleLeft, UiKit.Gold);
        panel.GameObject.AddComponent<SendMessage>(s => { s.input = input; s.hint = status; s.tooFastText = texts.tooFast; s.maxLineLength = chat.maxLineLength; s.rate = new ChatRate(chat.linesPerSecond, chat.lineBurst); });

        var toggle = UiKit.Button(window.Transform, ToggleName, texts.open, UiKit.TopLeft, Vector2.Zero, new Vector2(ToggleWidth, BarHeight), null, UiKit.ButtonColor, 20);
        window.AddComponent<ChatToggle>(t => { t.panel = panel.GameObject; t.input = input; t.label = toggle.Transform.GetChild(0).GameObject.GetComponent<Text>(); t.openText = texts.open; t.closeText = texts.close; });
        toggle.OnClick.AddListener(() => window.GetComponent<ChatToggle>()!.Toggle());
        panel.GameObject.SetActive(false);
        return get;
    }

    private static void Row(GameObject go)
    {
        go.AddComponent<UiRect>().SizeDelta = new Vector2(0, 24);
        var text = go.AddComponent<Text>(t => { t.FontSize = 18; t.Alignment = TextAnchor.MiddleLeft; t.Wrap = true; t.Color = UiKit.TextColor; t.RaycastTarget = false; });
        go.AddComponent<OneMessage>(m => m.text = text);
    }
}

/// <summary>Opens and closes the chat panel; T or Enter opens it and starts typing when no box has the keys.</summary>
public sealed class ChatToggle : Component
{
    public GameObject? panel;
    public InputField? input;
    public Text? label;
    public string openText = "", closeText = "";

    private bool typedLastFrame, focusLate;

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Toggle() => SetOpen(!IsOpen);

    public void SetOpen(bool open)
    {
        if (panel == null) return;
        panel.SetActive(open);
        if (label != null) label.Content = open ? closeText : openText;
        if (open) focusLate = true;
        else input?.Blur();
    }

    protected override void Update()
    {
        // Enter that just sent a line must not open the box again at once.
        if (typedLastFrame || World.Ui.FocusedInput != null) return;
        var keys = World.Input;
        if (!keys.GetKeyDown(Key.T) && !keys.GetKeyDown(Key.Enter)) return;
        if (!IsOpen) SetOpen(true);
        // Focused after this frame's updates, so the key that opened the box is not typed into it.
        focusLate = true;
    }

    protected override void LateUpdate()
    {
        if (focusLate) input?.Focus();
        focusLate = false;
        typedLastFrame = World.Ui.FocusedInput != null;
    }
}
