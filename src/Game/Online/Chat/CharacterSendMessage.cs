using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Online.Chat;

/// <summary>
/// The chat on a hero body: the owner's copy sends the player's lines as "SendMessage" to the whole room,
/// and every copy hands the lines its owner sent to the chat window. The name shown is the one the
/// room service stamped on the call, so nobody can speak as someone else.
/// </summary>
public sealed class CharacterSendMessage : Component
{
    public string personName = "";
    public GetMessage? getMessage;

    private PlayerManager? manager;

    protected override void Start()
    {
        manager = GetComponent<PlayerManager>();
        personName = manager?.NickName ?? "";
        getMessage = FindWindow();
    }

    // A body outlives the scene it was made in, so a window of an earlier scene is looked for again.
    private GetMessage? FindWindow() => World.Objects.Find(GetMessage.ObjectName)?.GetComponent<GetMessage>();

    /// <summary>Sends "SendMessage" (nickname, line) to every player of the room, this one included.</summary>
    public bool Request(string message)
    {
        var view = GetComponent<NetworkView>();
        if (view == null || view.IsDestroyed) return false;
        if (personName.Length == 0) personName = manager?.NickName ?? "";
        view.RPC(nameof(SendMessage), RpcTarget.All, personName, message);
        return true;
    }

    /// <summary>A line from this body's owner; the nickname it carries is not trusted.</summary>
    [RemoteCallable(RemoteCaller.Owner)]
    public void SendMessage(string nickname, string message, RpcInfo info)
    {
        if (getMessage == null || getMessage.IsDestroyed) getMessage = FindWindow();
        var name = info.Sender?.NickName ?? World.Multiplayer().NickName;
        if (getMessage == null || !getMessage.Receive(info.SenderNumber, name, message)) return;
        World.Log.Write(ShownText.ForLog(getMessage.messageArray[^1], 200));
    }
}
