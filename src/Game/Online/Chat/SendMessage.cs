using FourBanners.Engine;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Online.Chat;

/// <summary>
/// The chat's input side: a line typed and submitted (Enter) goes out through the local hero's chat. A
/// blank line is not sent; a line typed too soon after the last ones stays in the box with a hint, so
/// nothing typed is lost.
/// </summary>
public sealed class SendMessage : Component
{
    public CharacterSendMessage? player;
    public MessageList? messageList;
    public InputField? input;
    public Text? hint;
    public string tooFastText = "";
    public int maxLineLength = 120;
    public ChatRate rate = new(2, 3);

    protected override void Start()
    {
        messageList = GetComponent<MessageList>();
        player = LocalChat();
        input?.OnSubmit.AddListener(Submitted);
    }

    private CharacterSendMessage? LocalChat() =>
        PlayerManager.Shared(World).LocalPlayerInstance?.GetComponent<CharacterSendMessage>();

    private void Submitted(string text)
    {
        if (Send(text) && input != null) input.Value = "";
    }

    /// <summary>Sends a line from the local player; true when it went (or was blank and is cleared).</summary>
    public bool Send(string message)
    {
        if (player == null || player.IsDestroyed) player = LocalChat();
        messageList ??= GetComponent<MessageList>();
        var line = ChatText.Clean(message, maxLineLength);
        if (line.Length == 0) return true;
        if (player == null) return false;
        if (!rate.TryTake(0, World.Time.UnscaledTime))
        {
            if (hint != null) hint.Content = tooFastText;
            return false;
        }
        if (hint != null) hint.Content = "";
        return player.Request(line);
    }
}
