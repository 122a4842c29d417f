using FourBanners.Engine;

namespace FourBanners.Game.Online.Chat;

/// <summary>
/// The chat window (the object named "Messenger"): this client's history of the room's lines, each
/// "nickname: text", the newest also shown on <see cref="message"/> while the window is closed. Lines
/// come from the hero bodies, already named by the room; here they are cleaned, blank ones and a
/// player's lines past the allowed rate are dropped, and the history keeps the latest
/// <see cref="maxLines"/> lines.
/// </summary>
public sealed class GetMessage : Component, IDumpValues
{
    public const string ObjectName = "Messenger";

    public readonly List<string> messageArray = new();
    public Text? message;

    /// <summary>The plate behind <see cref="message"/>, shown once there is a line to show.</summary>
    public GameObject? messagePlate;
    public MessageList? messageList;

    public int maxLines = 50;
    public int maxLineLength = 120;

    /// <summary>Lines a second per player and the burst; set from content when the window is built.</summary>
    public ChatRate rate = new(2, 3);

    private int dropped;

    protected override void Start()
    {
        if (messageList == null && Transform.ChildCount > 1) messageList = Transform.GetChild(1).GameObject.GetComponent<MessageList>();
    }

    /// <summary>
    /// A line from the room player <paramref name="sender"/> (room number; 0 for this client offline) named
    /// <paramref name="name"/>. False when it was dropped: blank once cleaned, or posted too fast.
    /// </summary>
    public bool Receive(int sender, string name, string text)
    {
        var line = ChatText.Clean(text, maxLineLength);
        if (line.Length == 0) return false;
        if (!rate.TryTake(sender, World.Time.UnscaledTime))
        {
            // One note per flood burst is enough to see it happened.
            if (dropped++ % 50 == 0) World.Log.Write($"chat: lines from player #{sender} come too fast; dropped");
            return false;
        }
        Get(line, ChatText.Name(name));
        return true;
    }

    /// <summary>Appends <paramref name="name"/> + ": " + <paramref name="text"/> and shows it.</summary>
    public void Get(string text, string name)
    {
        var line = name + ": " + text;
        messageArray.Add(line);
        if (messageArray.Count > maxLines) messageArray.RemoveRange(0, messageArray.Count - maxLines);
        if (message != null) message.Content = line;
        messagePlate?.SetActive(true);
        messageList?.Append(line, maxLines);
    }

    public void DumpValues(DumpValues v)
    {
        v.Add("lines", messageArray.Count);
        v.Add("last", messageArray.Count > 0 ? messageArray[^1] : "");
    }
}
