/*
 * Plays whole journeys through the lobby with LobbyFixture: players go online, press buttons or
 * fill in the room form, and the test pumps frames until the server or another player's browser
 * shows the result. A press returns before the server has answered, so checks of network state
 * follow a Pump. CreateFromForm makes ordinary rooms; where the form cannot describe the room a
 * test wants, the test calls the network service itself, and BeginRoomRequest beforehand marks
 * that room as the lobby's own. The last test needs no server and compares the lobby's content
 * with the scene table.
 */
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Online.Lobby;
using static FourBanners.Game.Tests.Online.LobbyFixture;

namespace FourBanners.Game.Tests.Online;

/// <summary>The way from the main menu into rooms and fights, played at real menus against a real room server.</summary>
public class LobbyTests
{
    private static LobbyContent Content(LobbyFixture.Player p) => p.World.Content().Load<LobbyContent>();

    /// <summary>
    /// Fills in and sends the room form, starting from the online screen. It returns at once, so
    /// the caller pumps until the room exists. Maps are numbered from 1 as on the buttons: map 2 is
    /// maps[1] in the content.
    /// </summary>
    internal static void CreateFromForm(LobbyFixture.Player p, string name, string password, int map = 1)
    {
        p.Menu.Click(Box + "CreateRoomBtn");
        p.Type(Form + "RoomNameInput", name);
        p.Type(Form + "RoomPassInput", password);
        p.Menu.Click(Form + "Map" + map);
        p.Menu.Click(Form + "Create");
    }

    /// <summary>
    /// Each row gives the button, the mode asked for, the mode the room must end up with, its seats
    /// and its scene. The last row has no button and calls the launcher directly with 2, which must
    /// give the same mode 0, 14 seats and Arena2 as the team button.
    /// </summary>
    [Theory]
    [InlineData("QuickArena", 1, 1, 10, "Arena")]
    [InlineData("QuickTeam", 0, 0, 14, "Arena2")]
    [InlineData("", 2, 0, 14, "Arena2")] // any mode but the free-for-all is the team battle
    public void A_quick_match_makes_a_server_named_room_of_its_mode_and_the_next_player_follows_the_first_into_its_fight(
        string button, int asked, int roomMode, int seats, string scene)
    {
        using var l = new LobbyFixture();
        var (a, b) = (l.Players[0], l.Players[1]);
        l.GoOnline(a, b);
        // A stranger's open room of another kind is never walked into.
        var stranger = l.Add("stranger");
        // The stranger's room must exist before the first quick match, or there would be no wrong
        // room to walk into.
        l.GoOnline(stranger);
        CreateFromForm(stranger, "new room 7", "");
        l.Pump(() => stranger.Net.InRoom);

        void Quick(LobbyFixture.Player p)
        {
            if (button.Length > 0) p.Menu.Click(Box + button);
            else p.Launcher.ConnectToLobby(asked);
        }
        // The first player goes alone and gets as far as the fight, so the second has a running
        // room to find instead of racing to make one.
        Quick(a);
        // Placeholders until the hero, made in the fight, puts in its numbers.
        l.Pump(() => a.Net.LocalPlayer?.CustomProperties.ContainsKey("dmg") == true);
        Assert.Equal(["0", "0", "0"], new[] { "level", "health", "dmg" }.Select(k => a.Net.LocalPlayer!.CustomProperties[k]));
        // The scene can be active in the player's world before the server has heard of the room's
        // level, so both are awaited.
        l.Pump(() => a.World.Scenes.ActiveName == scene && l.Server.Rooms().Any(r => r.Name != "new room 7" && r.Level == scene));
        // Single also proves that the quick match made exactly one room besides the stranger's.
        var room = l.Server.Rooms().Single(r => r.Name != "new room 7");
        Assert.Equal((seats, scene), (room.MaxPlayers, room.Level));
        Assert.Equal(roomMode, a.Net.CurrentRoom!.CustomProperties["mode"]);

        Quick(b);
        l.Pump(() => b.World.Scenes.ActiveName == scene);
        Assert.Equal(a.Net.CurrentRoom!.Name, b.Net.CurrentRoom!.Name);
        // Still one player there: neither quick match joined the stranger, not even for a moment
        // that lasted until now.
        Assert.Single(l.Server.Rooms().Single(r => r.Name == "new room 7").Players);
        // The second player followed the room's first one and opened nothing itself.
        Assert.DoesNotContain(b.World.Log.Lines, line => line.Contains("loaded here only"));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("x", true)] // one character is a password like any other
    [InlineData("open sesame", true)]
    public void Only_a_blank_password_leaves_a_form_room_open_and_the_lock_shows_what_the_server_says(string password, bool locked)
    {
        using var l = new LobbyFixture();
        var (a, b) = (l.Players[0], l.Players[1]);
        l.GoOnline(a, b);
        CreateFromForm(a, "duel", password, map: 2);
        // The entry is read in the other player's browser, so what is checked has travelled
        // through the server.
        l.Pump(() => b.Entry("duel") != null);

        var entry = b.Entry("duel")!;
        Assert.Equal(locked, entry._passwordExist);
        Assert.Equal(locked, entry.GameObject.Transform.Find("Lock")!.GameObject.ActiveInHierarchy);
        var listed = b.Net.RoomList.Single();
        // The lobby listing carries the mode and the map and no password property; the lock is
        // checked separately through the entry.
        Assert.Equal(["mode", "map"], listed.CustomProperties.Keys);
        // The form was sent with map 2, and the list counts from 0, hence index 1.
        var map = Content(a).maps[1];
        Assert.Equal(("Room Name: duel", "Mode: " + map.mode, "Map Name: " + map.name),
            (entry._textName!.Content, entry._textMode!.Content, entry._textMap!.Content));
        Assert.Equal(Color.FromHex(map.color), entry._scene_MapIcon!.Color);
        // The room's own map picks its fight, not the last quick-match mode.
        l.Pump(() => a.World.Scenes.ActiveName == map.scene);
    }

    [Fact]
    public void The_online_screen_counts_the_players_the_server_has()
    {
        using var l = new LobbyFixture(3);
        var (a, b, c) = (l.Players[0], l.Players[1], l.Players[2]);
        Assert.Equal("", a.Text(Box + "PlayersOnline")); // nothing is claimed before the service answers
        l.GoOnline(a, b, c);
        // Entering the lobby does not promise that the count has arrived, so this waits for the
        // text, for up to 30 seconds instead of the usual 15.
        l.Pump(() => a.Text(Box + "PlayersOnline") == "Players online: 3" && c.Text(Box + "PlayersOnline") == "Players online: 3", maxSeconds: 30);
    }

    [Fact]
    public void A_blank_room_name_is_the_servers_to_give_so_two_such_rooms_never_meet()
    {
        using var l = new LobbyFixture(3);
        var (a, b, c) = (l.Players[0], l.Players[1], l.Players[2]);
        l.GoOnline(a, b, c);
        // Spaces here and nothing at all below: both must count as blank. If the spaces were taken
        // as a name, the pattern check at the end would fail.
        CreateFromForm(a, "  ", "");
        l.Pump(() => a.Net.InRoom);
        CreateFromForm(b, "", "");
        // A third player's browser must list two rooms, which shows that the second request did
        // not end up in the first room.
        l.Pump(() => b.Net.InRoom && c.Browser._listings.Count == 2);
        Assert.NotEqual(a.Net.CurrentRoom!.Name, b.Net.CurrentRoom!.Name);
        Assert.All(l.Server.Rooms(), r => Assert.Single(r.Players));
        Assert.All(l.Server.Rooms(), r => Assert.Matches(@"^room \d+$", r.Name)); // the server's own naming

    }

    [Fact]
    public void The_browser_keeps_one_entry_per_room_refreshed_in_place_until_the_room_goes()
    {
        using var l = new LobbyFixture(3);
        var (a, b, watcher) = (l.Players[0], l.Players[1], l.Players[2]);
        l.GoOnline(a, b, watcher);
        CreateFromForm(a, "duel", "");
        l.Pump(() => watcher.Entry("duel") != null && b.Entry("duel") != null);
        Assert.Equal("User count: 1 / 10", watcher.Entry("duel")!._textCount!.Content);

        // A browser entry is named "RoomListing_" plus the room's name, and pressing it joins an
        // open room at once.
        b.Menu.Click(Rooms + "RoomListing_duel");
        l.Pump(() => watcher.Entry("duel")?._textCount!.Content == "User count: 2 / 10");
        Assert.Single(watcher.Browser._listings);
        // Searching the world as well as the browser's list would reveal an entry object that was
        // built a second time but is missing from the list.
        Assert.Single(watcher.World.Objects.FindComponents<RoomListing>());

        // Each leaves through the fight's way out and is back at the menu; the entry follows, then goes with the room.
        OnlineSession.Of(b.World).Leave();
        // The room outlives its second player: the count must fall from 2 to 1 in the same entry
        // before the first player's leaving removes it.
        l.Pump(() => b.World.Scenes.ActiveIndex == SceneTable.MenuIndex && watcher.Entry("duel")?._textCount!.Content == "User count: 1 / 10");
        Assert.Single(watcher.Browser._listings);
        OnlineSession.Of(a.World).Leave();
        l.Pump(() => a.World.Scenes.ActiveIndex == SceneTable.MenuIndex && watcher.Entry("duel") == null);
        Assert.True(watcher.Shown(Box + "NoRooms"));
        // Destroyed entries that the search may still return are passed over; a living one would
        // mean the room's row stayed on screen.
        Assert.DoesNotContain(watcher.World.Objects.FindComponents<RoomListing>(), r => !r.IsDestroyed);
    }

    [Fact]
    public void The_typed_password_goes_with_the_join_the_server_judges_it_and_no_lobby_message_carries_it()
    {
        using var l = new LobbyFixture(2);
        var (a, b) = (l.Players[0], l.Players[1]);
        // A third player watches the lobby through a tap on its wire, both ways.
        var tap = new WireTap(l.Server.Port);
        // Handing the tap to the fixture has it closed after the clients that use it and before
        // the server.
        l.Keep(tap);
        var watcher = l.Add("p3", tap.Port);
        l.GoOnline(a, b, watcher);
        CreateFromForm(a, "vault", "open sesame");
        l.Pump(() => b.Entry("vault") != null && watcher.Entry("vault") != null && a.World.Scenes.ActiveName == "Arena");

        b.Menu.Click(Rooms + "RoomListing_vault");
        // Pressing a locked room opens the prompt and joins nothing yet.
        Assert.True(b.Shown(Prompt + "PasswordInput"));
        // A blank password is refused at once, without asking the server.
        b.Menu.Click(Prompt + "EnterPassBtn");
        Assert.Equal("Password is incorrect!!!", b.Text(Prompt + "Alert"));
        // The server's own count of wrong passwords shows whether a try reached it: 0 after the
        // blank one, 1 after the wrongly cased one.
        Assert.Equal(0, l.Server.Statistics.WrongPasswords);
        // A tenth of a second beyond the alert's set time, so the alert is surely over when it is
        // checked.
        b.Menu.Seconds(Content(b).alertSeconds + 0.1f);
        Assert.False(b.Shown(Prompt + "Alert"));
        Assert.Equal("", b.Text(Prompt + "Alert"));

        b.Type(Prompt + "PasswordInput", "Open Sesame"); // case counts
        b.Menu.Click(Prompt + "EnterPassBtn");
        // Unlike the blank try, this refusal comes from the server, so the alert appears only
        // after some frames.
        l.Pump(() => b.Shown(Prompt + "Alert"));
        Assert.Equal("Password is incorrect!!!", b.Text(Prompt + "Alert"));
        Assert.Equal(1, l.Server.Statistics.WrongPasswords);
        Assert.False(b.Net.InRoom);
        Assert.False(b.Launcher.isConnecting);
        // Eleven stars for the eleven characters of "Open Sesame": the failed text stays in the
        // field but is shown masked.
        Assert.Equal("***********", b.Text(Prompt + "PasswordInput/Value"));

        b.Type(Prompt + "PasswordInput", "open sesame");
        b.Menu.Click(Prompt + "EnterPassBtn");
        l.Pump(() => b.World.Scenes.ActiveName == "Arena");
        Assert.Equal("vault", b.Net.CurrentRoom!.Name);
        l.Pump(() => watcher.Entry("vault")?._textCount!.Content == "User count: 2 / 10");

        // The proof that the tap works must come with the next check: a tap that recorded nothing
        // would also have carried no password.
        Assert.True(tap.Carried("vault"), "the tap sees the lobby's messages");
        Assert.False(tap.Carried("open sesame"));
        Assert.True(watcher.Entry("vault")!._passwordExist);
    }

    [Fact]
    public void The_player_goes_online_with_the_stored_nickname_or_a_guest_name_and_a_typed_one_is_kept()
    {
        // Starts with no players because the constructor would name them p1, p2 and so on.
        using var l = new LobbyFixture(0);
        var p = l.Add("");
        l.GoOnline(p);
        var guest = p.Menu.Store.GetString("PlayerName");
        // The number is not fixed, so the test matches the pattern, keeps the name it got and
        // expects that same name in the store, the service and the field.
        Assert.Matches(@"^Guest#\d{1,4}$", guest);
        Assert.Equal(guest, p.Net.NickName);
        Assert.Equal(guest, p.Menu.Object(Box + "NickInput").GetComponent<InputField>()!.Value);

        // Type ends with a Blur, and that alone must trim and keep the name: no frame is run
        // before the store, the service, the status and the top bar are checked.
        p.Type(Box + "NickInput", "  Ragnar ");
        Assert.Equal(("Ragnar", "Ragnar"), (p.Menu.Store.GetString("PlayerName"), p.Net.NickName));
        Assert.Equal(("Online as Ragnar", "Ragnar"), (p.Launcher.Status, p.Text("Canvas/MainMenu/TopBar/NickName")));
        CreateFromForm(p, "hall", "");
        l.Pump(() => p.Net.InRoom);
        // The server's record shows that the new name went along with the room request, though the
        // player was already online when it was typed.
        Assert.Equal("Ragnar", l.Server.Rooms().Single().Players.Single().NickName);

        // Clearing the name makes a new guest name rather than a nameless player.
        p.Type(Box + "NickInput", " ");
        Assert.StartsWith("Guest#", p.Menu.Store.GetString("PlayerName"));
    }

    [Fact]
    public void Leaving_the_arena_or_losing_its_server_loads_the_menu_once_and_only_a_lost_server_is_told_once()
    {
        using var l = new LobbyFixture();
        var (a, b) = (l.Players[0], l.Players[1]);
        l.GoOnline(a, b);
        a.Menu.Click(Box + "QuickArena");
        l.Pump(() => a.World.Scenes.ActiveName == "Arena");
        b.Menu.Click(Box + "QuickArena");
        // Both heroes must exist in both worlds first, so that the leaving happens in a settled
        // fight and not during loading.
        l.Pump(() => b.World.Scenes.ActiveName == "Arena" && OnlineFlowTests.Heroes(a) == 2 && OnlineFlowTests.Heroes(b) == 2);

        // One leaves on purpose by the arena's own button: back at the online screen, nothing to tell.
        var aMenus = OnlineFlowTests.MenuLoads(a);
        OnlineFlowTests.PressInFight(a, "BtnLeaveRoom");
        l.Pump(() => a.World.Scenes.ActiveIndex == SceneTable.MenuIndex && a.Net.InLobby);
        // Thirty more frames give a second, unwanted menu load time to happen before the count is
        // checked.
        a.Menu.Step(30);
        Assert.Equal(1, aMenus());
        Assert.False(a.Shown("Canvas/Lobby/OnlineNotice"));
        Assert.True(a.Shown(Box + "QuickArena"));

        var bMenus = OnlineFlowTests.MenuLoads(b);
        // Stopping the server plays the lost connection. Frame then skips polling it and goes on
        // stepping the menus, which lets the client notice.
        l.Server.Dispose();
        l.Pump(() => b.World.Scenes.ActiveIndex == SceneTable.MenuIndex);
        b.Menu.Step(30);
        Assert.Equal(1, bMenus());
        Assert.True(b.Shown("Canvas/Lobby/OnlineNotice"));
        // Only the start of the message is compared, since the reason after the colon may vary.
        Assert.StartsWith("The connection to the room server was lost: ", b.Text("Canvas/Lobby/OnlineNotice/Box/Message"));
        Assert.Single(b.World.Log.Lines, line => line.StartsWith("lost the room server during a fight"));
        Assert.False(b.Launcher.isConnecting);
        // Told once: the next visit to the menu is quiet.
        b.World.Scenes.Load(SceneTable.MenuIndex);
        b.Menu.Step(2);
        Assert.False(b.Shown("Canvas/Lobby/OnlineNotice"));
    }

    [Theory]
    [InlineData("name taken")]
    [InlineData("refused")]
    [InlineData("fight this game lacks")]
    public void Every_outcome_that_keeps_the_player_at_the_menu_ends_the_connecting_state_and_says_why(string outcome)
    {
        // A server with a different game version turns the client away, and that case needs one
        // player only.
        using var l = new LobbyFixture(outcome == "refused" ? 1 : 2, serverVersion: outcome == "refused" ? "another" : "1");
        var a = l.Players[0];
        // Pressed by hand because GoOnline waits for the lobby, which a refused player never
        // reaches. The other cases call GoOnline later.
        a.Menu.Click("Canvas/MainMenu/Online");
        string expected;
        switch (outcome)
        {
            case "name taken":
                var b = l.Players[1];
                l.GoOnline(a, b);
                CreateFromForm(b, "duel", "");
                l.Pump(() => b.Net.InRoom);
                CreateFromForm(a, "duel", "");
                // The connecting state must begin with the press itself. Without this check the
                // wait below could pass at once and prove nothing.
                Assert.True(a.Launcher.isConnecting);
                l.Pump(() => !a.Launcher.isConnecting);
                expected = "Room creation failed: A room named \"duel\" already exists.";
                break;
            case "refused":
                l.Pump(() => !a.Launcher.isConnecting);
                // Just the beginning is given, as the final check uses StartsWith and the server's
                // reason follows.
                expected = "Not connected: ";
                break;
            default:
                // A room on a map this game does not know: the player waits in it, told why, and can leave.
                var other = l.Players[1];
                l.GoOnline(a, other);
                // The screen's own request, for a map of another version of the game.
                Assert.True(other.Launcher.BeginRoomRequest());
                other.Net.CreateRoom("far", new Net.RoomOptions { MaxPlayers = 10, CustomProperties = { ["map"] = "moon base", ["mode"] = "arena" }, PropertiesListedInLobby = { "mode", "map" } });
                l.Pump(() => a.Entry("far") != null && other.Shown(RoomBox + "Leave"));
                // The room's maker learns that the fight is missing, while a player who joins is
                // told below to wait for it to start.
                Assert.Equal("The fight \"?\" is not in this version of the game.", other.Text(RoomBox + "Note"));
                a.Menu.Click(Rooms + "RoomListing_far");
                l.Pump(() => a.Shown(RoomBox + "Leave") && other.Text(RoomBox + "Players") == "Players: 2 / 10");
                Assert.Equal("Waiting for the room's fight to start...", a.Text(RoomBox + "Note"));
                a.Menu.Click(RoomBox + "Leave");
                // Waits for both sides: the one who left is back in the lobby and still sees the
                // room, and the one who stayed sees the count fall from 2 to 1.
                l.Pump(() => a.Net.InLobby && a.Entry("far") != null && other.Text(RoomBox + "Players") == "Players: 1 / 10");
                expected = "Online as p1";
                break;
        }
        // These checks hold for the three outcomes alike: whatever was under way has ended, no
        // progress sign is left and the menu is still the active scene.
        Assert.False(a.Launcher.isConnecting);
        Assert.False(a.Shown(Box + "ProgressLabel"));
        Assert.False(a.Shown("Canvas/Lobby/ProgresPanel"));
        Assert.StartsWith(expected, a.Launcher.Status);
        Assert.Equal(SceneTable.MenuIndex, a.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void Each_online_screen_reads_on_its_plates_and_no_button_lies_over_another_piece()
    {
        using var l = new LobbyFixture();
        var (host, guest) = (l.Players[0], l.Players[1]);
        l.GoOnline(host, guest);
        // A long name with spaces and an apostrophe puts the text plates to the test wherever the
        // room's name appears.
        const string longName = "The great hall of the four banners' champions";
        Assert.True(host.Launcher.BeginRoomRequest());
        // The unknown map keeps the host on the room screen instead of in a fight, and the
        // password makes the guest's press open the prompt.
        host.Net.CreateRoom(longName, new Net.RoomOptions
        {
            MaxPlayers = 10,
            CustomProperties = { ["mode"] = "survive", ["map"] = "moon base", ["password"] = "k" },
            PropertiesListedInLobby = { "mode", "map" },
        });
        l.Pump(() => guest.Entry(longName) != null && host.Shown(RoomBox + "Leave"));

        void Check(LobbyFixture.Player p, string screen)
        {
            p.Menu.Step(2);
            Screens.ScreenReadabilityTests.AssertReadable(p.World);
            // The covered pieces are gathered into a list so that a failure names the screen and
            // what lies hidden on it.
            var covered = Hud.HudOverlapTests.Covered(p.World, p.Menu.Object(screen).Transform);
            Assert.True(covered.Count == 0, screen + ":\n" + string.Join("\n", covered));
        }
        Check(guest, "Canvas/Lobby/OnlinePanel");
        Check(host, "Canvas/Lobby/RoomPanel");
        guest.Menu.Click(Rooms + "RoomListing_" + longName);
        // Pressed with nothing typed, which brings up the alert, so the prompt is checked with
        // that text showing too.
        guest.Menu.Click(Prompt + "EnterPassBtn");
        Check(guest, "Canvas/Lobby/EnterPassPopUp");
        // The prompt must be closed before the form is opened, or the two would be on screen
        // together.
        guest.Menu.Click(Prompt + "Close");
        guest.Menu.Click(Box + "CreateRoomBtn");
        Check(guest, "Canvas/Lobby/CreateRoomPanel");
    }

    [Fact]
    public void The_keyboard_reaches_a_text_field_and_the_keys_that_end_the_typing_press_nothing_else()
    {
        using var l = new LobbyFixture(1);
        var p = l.Players[0];
        l.GoOnline(p);
        p.Menu.Click(Box + "CreateRoomBtn");
        var field = p.Menu.Object(Form + "RoomNameInput").GetComponent<InputField>()!;
        var focus = p.World.Objects.FindComponent<MenuFocus>()!;
        // Press and release fall in separate frames, because a button may react to the release and
        // the test has to see both halves.
        void Key(Key key)
        {
            p.World.Input.SetKey(key, true);
            p.Menu.Step();
            p.World.Input.SetKey(key, false);
            p.Menu.Step();
        }
        // Tabs until the focus is on the button inside the field, which is why the parent is
        // compared. The limit of 40 ends the loop if the field cannot be reached, and the check
        // after it then fails.
        for (var i = 0; i < 40 && focus.Focused?.Transform.Parent != field.Transform; i++) Key(Engine.Key.Tab);
        Assert.Same(field.Transform, focus.Focused?.Transform.Parent);

        Key(Engine.Key.Enter);
        Assert.True(field.IsFocused);
        // Typed characters wait in the input until the next frame, so a step is needed before
        // Enter ends the typing.
        foreach (var c in "duel") p.World.Input.Type(c);
        p.Menu.Step();
        Key(Engine.Key.Enter); // ends the typing; its release must not press the field's button again
        Assert.Equal("duel", field.Value);
        Assert.False(field.IsFocused);
        // The Enter that ended the typing must not have sent the form either.
        Assert.False(p.Net.InRoom);

        Key(Engine.Key.Enter);
        Assert.True(field.IsFocused);
        Key(Engine.Key.Escape); // ends the typing only: the form stays
        Assert.False(field.IsFocused);
        Assert.True(p.Shown(Form + "Create"));
        // With no typing left to end, the same key now closes the form and returns to the online
        // screen.
        Key(Engine.Key.Escape);
        Assert.False(p.Shown(Form + "Create"));
        Assert.True(p.Shown(Box + "QuickArena"));
    }

    [Fact]
    public void A_room_the_lobby_did_not_ask_for_is_left_to_whoever_asked()
    {
        using var l = new LobbyFixture(1);
        var p = l.Players[0];
        // No BeginRoomRequest comes before this call, and that is the difference from the tests
        // whose room the lobby shows on its own screen.
        l.GoOnline(p);
        // Another part of the game (a run started on a level) makes a quick-match room by itself.
        p.Net.CreateRoom(null, new Net.RoomOptions { MaxPlayers = 10, CustomProperties = { ["mode"] = 1 } });
        l.Pump(() => p.Net.InRoom);
        // Ten further frames give the lobby time to react wrongly, by loading a fight or opening
        // its room screen, before the checks.
        l.Settle(10);
        Assert.Equal(SceneTable.MenuIndex, p.World.Scenes.ActiveIndex);
        Assert.Equal("", p.Net.CurrentRoom!.Level);
        Assert.False(p.Shown(RoomBox + "Leave"));
    }

    [Fact]
    public void Every_fight_the_lobby_opens_is_an_online_row_of_the_scene_table()
    {
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        var lobby = world.Content().Load<LobbyContent>();
        var table = world.Content().Load<SceneTable>();
        // Joins the scenes of the quick-match buttons with those of the form's maps, the two
        // places from which the lobby picks a fight.
        foreach (var scene in lobby.quickMatch.Select(q => q.scene).Concat(lobby.maps.Select(m => m.scene)))
        {
            // A missing scene gives null, which fails the pattern below, and a scene listed twice
            // makes SingleOrDefault throw, so the name must be there exactly once.
            var row = table.scenes.SingleOrDefault(r => r.name == scene);
            Assert.True(row is { role: "arena" or "teamBattle" }, $"\"{scene}\" is not an online fight of the scene table");
        }
        // Order matters here: the free-for-all, mode 1, comes first and the team battle, mode 0,
        // second.
        Assert.Equal([1, 0], lobby.quickMatch.Select(q => q.mode));
    }
}
