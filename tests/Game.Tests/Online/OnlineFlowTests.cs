/*
 * Drives whole online sessions through the lobby and fight buttons, with a separate game world per
 * player and one shared server. Each test acts, then pumps until the worlds and the server reach
 * the expected state, because scenes, heroes and room lists arrive over several steps. The ways in
 * are a locked room, the quick match buttons and a level opened directly; the ways out are the
 * leave button and a failed connection, both ending at the menu.
 */
using FourBanners.Engine;
using FourBanners.Game.Meta;
using FourBanners.Game.Online.Lobby;
using FourBanners.Game.Online.Players;
using FourBanners.Net;
using static FourBanners.Game.Tests.Online.LobbyFixture;

namespace FourBanners.Game.Tests.Online;

/// <summary>From the menu into the real arena and back again, as two players at their own games do.</summary>
public class OnlineFlowTests
{
    /// <summary>
    /// Counts the heroes present in this player's own world, its own and the copies of others, so 2
    /// on both sides means each sees the other.
    /// </summary>
    internal static int Heroes(LobbyFixture.Player p) => ArenaRoom.Heroes(p.World).Count;

    /// <summary>
    /// The panel is looked up even while inactive, and destroyed rows are dropped because the list
    /// can still hold them after a player has gone.
    /// </summary>
    private static List<PlayerListing> Rows(LobbyFixture.Player p) =>
        p.World.Objects.FindIncludingInactive("PlayerListingMenu")!.GetComponent<PlayerListingMenu>()!._listings.Where(r => !r.IsDestroyed).ToList();

    /// <summary>How many times the main menu is loaded from now on.</summary>
    internal static Func<int> MenuLoads(LobbyFixture.Player p)
    {
        // The handler and the returned function share this local, so a caller must subscribe
        // before the action it measures; earlier loads are not counted.
        var count = 0;
        p.World.Scenes.Loaded += s => { if (s.BuildIndex == SceneTable.MenuIndex) count++; };
        return () => count;
    }

    internal static void PressInFight(LobbyFixture.Player p, string button)
    {
        var go = p.World.Objects.Find(button)!;
        p.World.Ui.Press(go);
        p.World.Ui.Release(go);
    }

    [Fact]
    public void A_locked_room_is_joined_with_its_password_both_fight_in_the_arena_and_one_leaving_shows_on_the_other()
    {
        using var l = new LobbyFixture();
        var (host, guest) = (l.Players[0], l.Players[1]);
        l.GoOnline(host, guest);
        host.Menu.Click(Box + "CreateRoomBtn");
        host.Type(Form + "RoomNameInput", "duel");
        host.Type(Form + "RoomPassInput", "k3y");
        host.Menu.Click(Form + "Map1");
        host.Menu.Click(Form + "Create");
        // The guest can click the room only once its listing has arrived, which is separate from
        // the host's own scene load.
        l.Pump(() => host.World.Scenes.ActiveName == "Arena" && guest.Entry("duel") != null);
        Assert.True(guest.Entry("duel")!.GameObject.Transform.Find("Lock")!.GameObject.ActiveInHierarchy);

        guest.Menu.Click(Rooms + "RoomListing_duel");
        guest.Type(Prompt + "PasswordInput", "key");
        guest.Menu.Click(Prompt + "EnterPassBtn");
        // The alert is the sign that the attempt was answered; checking the guest's room state
        // sooner would pass without proving a refusal.
        l.Pump(() => guest.Shown(Prompt + "Alert"));
        Assert.Equal("Password is incorrect!!!", guest.Text(Prompt + "Alert"));
        Assert.False(guest.Net.InRoom);
        guest.Type(Prompt + "PasswordInput", "k3y");
        guest.Menu.Click(Prompt + "EnterPassBtn");

        // Both stand in the game's own arena, each with its own hero and the other's copy.
        l.Pump(() => guest.World.Scenes.ActiveName == "Arena" && Heroes(host) == 2 && Heroes(guest) == 2);
        PressInFight(host, "BtnPlayers");
        PressInFight(guest, "BtnPlayers");
        l.Pump(() => Rows(host).Count == 2 && Rows(guest).Count == 2);
        // The button toggles, so this closes the guest's list while the host's stays open for the
        // row checks below.
        PressInFight(guest, "BtnPlayers");

        // The guest leaves by the fight's own button: one trip to the menu, the seat is given up at once.
        var guestMenus = MenuLoads(guest);
        PressInFight(guest, "BtnLeaveRoom");
        l.Pump(() => guest.World.Scenes.ActiveIndex == SceneTable.MenuIndex && Rows(host).Count == 1 && Heroes(host) == 1);
        // The wait above ends at the first menu load; these extra steps give a second, unwanted
        // load time to show in the count.
        l.Settle(10);
        Assert.Equal(1, guestMenus());
        Assert.Equal([(1, "p1", true)], l.Server.Rooms().Single().Players);
        // The row's text starts with the nickname and carries more after a space, so only the
        // first word is compared.
        Assert.Equal("p1", Rows(host).Single()._textName!.Content.Split(' ')[0]);
        // Back in the lobby, the guest's browser sees the room with its one player.
        l.Pump(() => guest.Entry("duel")?._textCount!.Content == "User count: 1 / 10");
        Assert.False(guest.Shown("Canvas/Lobby/OnlineNotice"));
    }

    [Theory]
    [InlineData("QuickArena", "Arena")]
    [InlineData("QuickTeam", "Arena2")]
    public void Leaving_any_online_fight_on_purpose_gives_the_seat_up_and_loads_the_menu_once(string button, string scene)
    {
        using var l = new LobbyFixture();
        var (a, b) = (l.Players[0], l.Players[1]);
        l.GoOnline(a, b);
        a.Menu.Click(Box + button);
        // The first player must be in its arena before the second presses, so that a room already
        // exists to be matched into; the later Single() calls throw if there are two.
        l.Pump(() => a.World.Scenes.ActiveName == scene);
        b.Menu.Click(Box + button);
        l.Pump(() => b.World.Scenes.ActiveName == scene && Heroes(a) == 2);

        var menus = MenuLoads(b);
        PressInFight(b, "BtnLeaveRoom");
        l.Pump(() => b.World.Scenes.ActiveIndex == SceneTable.MenuIndex && l.Server.Rooms().Single().Players.Count == 1);
        l.Settle(10);
        Assert.Equal(1, menus());
        // No seat kept for a player who chose to go: browsers show the room as it is.
        Assert.True(l.Server.Rooms().Single().Players.Single().Item3);
        // Quick match picks the room's name, so it is read from the server before the listing is
        // looked up.
        var room = l.Server.Rooms().Single().Name;
        l.Pump(() => b.Entry(room)?._textCount!.Content.StartsWith("User count: 1 / ") == true);
    }

    [Fact]
    public void A_game_started_on_the_arena_and_a_player_at_the_lobby_meet_through_the_same_quick_match()
    {
        using var l = new LobbyFixture();
        var (starter, lobby) = (l.Players[0], l.Players[1]);
        // As the command line does for a run started on an online level.
        var match = QuickMatch.OpenLevel(starter.World, 17, "Arena")!;
        Assert.True(match.isConnecting);
        Assert.Same(match, QuickMatch.Of(starter.World));
        l.Pump(() => starter.World.Scenes.ActiveName == "Arena");
        Assert.False(match.isConnecting);
        Assert.Equal(1, starter.Net.CurrentRoom!.CustomProperties["mode"]);
        Assert.Matches(@"^room \d+$", starter.Net.CurrentRoom!.Name);

        l.GoOnline(lobby);
        lobby.Menu.Click(Box + "QuickArena");
        Assert.True(lobby.Launcher.isConnecting);
        // A second press while the first is on its way asks nothing more.
        Assert.False(QuickMatch.Of(lobby.World).Start(1));
        // Two heroes in both worlds show a shared room, whichever way each player came in.
        l.Pump(() => lobby.World.Scenes.ActiveName == "Arena" && Heroes(lobby) == 2 && Heroes(starter) == 2);
        Assert.Single(l.Server.Rooms());
        Assert.False(QuickMatch.Of(lobby.World).isConnecting);
    }

    [Theory]
    [InlineData("another version", "Not connected: ")]
    [InlineData("no server", "Not connected: ")]
    public void A_quick_match_that_cannot_reach_a_room_ends_with_the_reason_and_no_longer_connecting(string why, string said)
    {
        using var l = new LobbyFixture(0, serverVersion: why == "another version" ? "another" : "1");
        // The port is read before the server may be disposed, since the player added afterwards
        // still needs a number to dial, with nothing answering there.
        var port = l.Server.Port;
        if (why == "no server") l.Server.Dispose();
        var p = l.Add("p1", port);
        var match = QuickMatch.OpenLevel(p.World, 17, "Arena")!;
        // Stays null unless the event fires, so the prefix check below also proves that the end
        // was announced and not just that connecting stopped.
        string? ended = null;
        match.Ended += (_, problem) => ended = problem;
        l.Pump(() => !match.isConnecting, maxSeconds: 20);
        Assert.StartsWith(said, ended);
        Assert.Equal(ended, match.Problem);
        Assert.Equal(SceneTable.MenuIndex, p.World.Scenes.ActiveIndex);
        Assert.False(p.Launcher.isConnecting);
        Assert.False(p.Shown(Box + "ProgressLabel"));
    }
}
