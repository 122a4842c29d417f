using FourBanners.Engine;
using FourBanners.Game.Online.Chat;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Tests.Online;

/// <summary>The room chat of the team battle scene, between three players in their own worlds.</summary>
public class ChatTests
{
    private static SendMessage Box(World w) => w.Objects.FindIncludingInactive(ChatWindow.PanelName)!.GetComponent<SendMessage>()!;
    private static List<string> Lines(World w) => TeamRoom.Chat(w).messageArray;
    private static NetworkView OwnView(World w) => TeamRoom.Own(w).GetComponent<NetworkView>()!;

    [Fact]
    public void A_line_reaches_everyone_under_the_senders_room_name_whatever_name_the_sender_claims()
    {
        using var r = new TeamRoom(3);
        // Typed into the window and sent with Enter, as the player does.
        var input = r[1].Objects.FindIncludingInactive(ChatWindow.InputName)!.GetComponent<InputField>()!;
        r[1].Objects.Find(GetMessage.ObjectName)!.GetComponent<ChatToggle>()!.SetOpen(true);
        r.T.Settle(2);
        ((IScriptableText)input).ScriptedType("hello there", submit: true);
        Assert.Equal("", input.Value);
        r.T.Pump(() => r.T.Players.All(p => Lines(p.World).Count == 1));
        foreach (var p in r.T.Players) Assert.Equal(["p2: hello there"], Lines(p.World));
        Assert.Equal("p2: hello there", TeamRoom.Chat(r[0]).message!.Content);

        // Player 3 names itself player 1 in the call: the room's name for it is shown.
        OwnView(r[2]).RPC("SendMessage", RpcTarget.All, "p1", "I am p1");
        // And it tries to post on player 1's hero, straight on the wire: the call is refused everywhere.
        Assert.True(r.T.Players[2].Net.Client.Rpc(OwnView(r[0]).ViewId, RpcTarget.Others, "SendMessage", ["p1", "forged"]));
        r.T.Pump(() => r.T.Players.All(p => Lines(p.World).Count == 2));
        r.T.Settle(20);
        foreach (var p in r.T.Players) Assert.Equal(["p2: hello there", "p3: I am p1"], Lines(p.World));
        foreach (var w in new[] { r[0], r[1] }) Assert.Contains(w.Log.Lines, l => l.Contains("\"SendMessage\"") && l.Contains("refused"));
    }

    [Fact]
    public void Blank_lines_are_dropped_control_characters_go_and_a_flood_is_cut_to_the_allowed_rate_per_player()
    {
        using var r = new TeamRoom(3);
        var liar = OwnView(r[2]);
        liar.RPC("SendMessage", RpcTarget.All, "p3", " \u0007\t ");
        liar.RPC("SendMessage", RpcTarget.All, "p3", "a\u0007b\u202Ec\nd");
        // A line longer than a chat line may be is cut to the longest one.
        liar.RPC("SendMessage", RpcTarget.All, "p3", new string('w', 500));
        r.T.Pump(() => r.T.Players.All(p => Lines(p.World).Count == 2));
        var longest = TeamRoom.Chat(r[0]).maxLineLength;
        foreach (var p in r.T.Players) Assert.Equal(["p3: abc d", "p3: " + new string('w', longest)], Lines(p.World));

        // The box sends nothing blank and keeps a line typed too soon, with a hint.
        var box = Box(r[1]);
        Assert.True(box.Send("   "));
        for (var i = 0; i < box.rate.Burst; i++) Assert.True(box.Send("line " + i));
        Assert.False(box.Send("one too many"));
        Assert.NotEqual("", box.hint!.Content);

        // A flood on the wire: each window takes a few lines, and player 2's lines still get through.
        for (var i = 0; i < 30; i++) Assert.True(r.T.Players[2].Net.Client.Rpc(liar.ViewId, RpcTarget.Others, "SendMessage", ["p3", "spam " + i]));
        r.T.Settle(30);
        foreach (var w in new[] { r[0], r[1] })
        {
            var spam = Lines(w).Count(l => l.StartsWith("p3: spam", StringComparison.Ordinal));
            Assert.InRange(spam, 1, 6);
            Assert.Equal(box.rate.Burst, Lines(w).Count(l => l.StartsWith("p2: line", StringComparison.Ordinal)));
        }
        // Once the flood is over, the player may speak again.
        r.T.Settle(120);
        liar.RPC("SendMessage", RpcTarget.All, "p3", "calm now");
        r.T.Pump(() => r.T.Players.All(p => Lines(p.World).Contains("p3: calm now")));
    }

    [Fact]
    public void The_history_keeps_the_latest_lines_one_row_each_and_follows_the_newest()
    {
        using var r = new TeamRoom(1);
        var chat = TeamRoom.Chat(r[0]);
        var list = chat.messageList!;
        var firstRow = default(OneMessage);
        for (var i = 1; i <= chat.maxLines + 10; i++)
        {
            chat.Get("line " + i, "p1");
            if (i == chat.maxLines) firstRow = list.list[^1];
        }
        r.T.Settle(2);
        Assert.Equal(chat.maxLines, chat.messageArray.Count);
        Assert.Equal("p1: line 11", chat.messageArray[0]);
        Assert.Equal(chat.messageArray, list.Lines);
        // A new line adds its own row: the rows already shown are kept, not built again.
        Assert.Contains(firstRow!, list.list);
        Assert.Equal(chat.maxLines, list.content!.ChildCount);
        Assert.Equal("p1: line " + (chat.maxLines + 10), chat.message!.Content);
    }
}
