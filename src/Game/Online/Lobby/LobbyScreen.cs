/*
 * Creates the lobby's objects in code, wires them to each other and then steps aside: the class
 * keeps no state, and the components and click handlers carry the references from there on. Build
 * makes the popups first, then fills them one by one, since the contents of one popup open or
 * point at another. Presses go to LobbyLauncher, which answers by writing the status label and
 * switching the panels it was given. Listing is handed to RoomList as a factory for its rows, and
 * Frame is called once for each map button of the form.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.Meta;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Meta.Screens;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Online.Lobby;

/// <summary>
/// Builds the menu's way online: the "Online" button and, beside the menu, the online screen (nickname,
/// quick match, the room browser), the create-room form, the password prompt, the joining panel, the
/// room's panel and the notice of a fight that lost its server.
/// </summary>
public static class LobbyScreen
{
    public const string HolderName = "Lobby";

    /// <summary>
    /// The order matters: the launcher exists before the controls that capture it, and its label,
    /// name field and waiting panel are filled in as they are made. Until then those fields are
    /// null, and the launcher's null checks skip them without a word, so a forgotten assignment
    /// shows as a missing message rather than an error.
    /// </summary>
    public static void Build(World world, Transform root, Transform menu, AudioClip? click)
    {
        var content = world.Content().Load<LobbyContent>();
        var t = content.texts;
        // The text fields take their maximum lengths from the network layer's own limits, so typed
        // names and passwords stay within them.
        var limits = Net.NetLimits.Default;
        var holder = world.Create(HolderName, root);
        holder.AddComponent<UiRect>().Stretch();
        var at = holder.Transform;

        // The popups are declared together because handlers below cross between them: a button of
        // the online screen opens the form, and the room list needs the prompt and the joining
        // panel.
        var (panel, box) = UiKit.Popup(at, "OnlinePanel", new Vector2(1120, 640), t.title);
        var (form, formBox) = UiKit.Popup(at, "CreateRoomPanel", new Vector2(760, 560), t.createTitle);
        var (prompt, promptBox) = UiKit.Popup(at, "EnterPassPopUp", new Vector2(600, 360), t.passwordTitle);
        var (roomPanel, roomBox) = UiKit.Popup(at, "RoomPanel", new Vector2(640, 360));
        var (joining, joiningBox) = UiKit.Popup(at, "ProgresPanel", new Vector2(420, 160));
        var (notice, noticeBox) = UiKit.Popup(at, "OnlineNotice", new Vector2(640, 300), t.notice);

        // The launcher stays on while the screens come and go, so it hears every answer of the service.
        var launcher = holder.AddComponent<LobbyLauncher>(l => { l.controlPanel = box.GameObject; l.joiningPanel = joining; });

        // ---- the online screen ----
        UiKit.Label(box, "NickLabel", t.nickname, UiKit.TopLeft, new Vector2(40, 84), new Vector2(320, 32), 22, TextAnchor.MiddleLeft, UiKit.Gold);
        var nickInput = UiKit.TextField(box, "NickInput", t.nickPlaceholder, UiKit.TopLeft, new Vector2(40, 118), new Vector2(320, 52), limits.MaxNickNameLength, 24);
        var nick = nickInput.GameObject.AddComponent<PlayerNameInputField>(n => n._inputField = nickInput);
        // SetPlayerName comes first because ShowName prints the service's current nickname.
        // ShowName leaves the status alone while offline or while a request is on its way, so it
        // does not overwrite a progress message.
        nickInput.OnEndEdit.AddListener(v =>
        {
            nick.SetPlayerName(v);
            launcher.ShowName();
            world.Objects.FindComponent<MenuStartView>()?.ShowNickName();
        });
        // Keyed by the room's "mode" number, not by position in the list. A mode with no entry
        // here, such as 2, gets its scene name as the button's caption.
        var quickWords = new Dictionary<int, string> { [1] = t.quickArena, [0] = t.quickTeam };
        for (var i = 0; i < content.quickMatch.Count; i++)
        {
            // Declared inside the loop so that each button's handler captures its own mode;
            // capturing through i would read its final value when pressed.
            var q = content.quickMatch[i];
            UiKit.Button(box, q.name, quickWords.GetValueOrDefault(q.mode, q.scene), UiKit.TopLeft, new Vector2(40, 190 + i * 72), new Vector2(320, 60),
                () => launcher.ConnectToLobby(q.mode), UiKit.AccentButton, 24);
        }
        // Takes the row after the last quick-match button. With two modes those stand at 190 and
        // 262 and this one at 334, ending at 394, just above the progress label at 410; a third
        // mode would push it onto that label.
        UiKit.Button(box, "CreateRoomBtn", t.createRoom, UiKit.TopLeft, new Vector2(40, 190 + content.quickMatch.Count * 72), new Vector2(320, 60), () => form.SetActive(true));
        var progress = UiKit.Label(box, "ProgressLabel", t.connecting, UiKit.TopLeft, new Vector2(40, 410), new Vector2(320, 36), 24, color: UiKit.Gold);
        var status = UiKit.Label(box, "Status", "", UiKit.TopLeft, new Vector2(40, 452), new Vector2(320, 96), 20);
        status.GameObject.AddComponent<FitText>(f => f.maxSize = 20);
        (launcher.progressLabel, launcher.status, launcher.nameField) = (progress.GameObject, status, nick);

        UiKit.Label(box, "RoomsTitle", t.rooms, UiKit.TopLeft, new Vector2(400, 84), new Vector2(340, 32), 24, TextAnchor.MiddleLeft, UiKit.Gold);
        var online = UiKit.Label(box, "PlayersOnline", "", UiKit.TopLeft, new Vector2(750, 84), new Vector2(340, 32), 20, TextAnchor.MiddleRight);
        online.GameObject.AddComponent<PlayersOnlineLabel>(p => { p.label = online; p.format = t.playersOnline; });
        // The 670 by 76 cell is the size Listing gives its row button, so the two change together.
        var list = ScreenParts.ScrollList(box, new Vector2(400, 120), new Vector2(690, 420), new Vector2(670, 76), 1);
        var empty = UiKit.Label(box, "NoRooms", t.noRooms, UiKit.TopLeft, new Vector2(400, 300), new Vector2(690, 40), 22);
        // The note lies over the list's area, so it must not catch the pointer meant for the list.
        empty.RaycastTarget = false;
        // Closing this screen goes offline too: the launcher cancels a running quick match,
        // disconnects and clears its pending request.
        UiKit.CloseButton(box, panel, t.close, new Vector2(0, -24), launcher.DisconnectFromService);

        // ---- the password prompt ----
        var passInput = UiKit.TextField(promptBox, "PasswordInput", t.passwordPlaceholderJoin, UiKit.Top, new Vector2(0, 96), new Vector2(480, 56), limits.MaxPasswordLength);
        passInput.Masked = true;
        var alert = UiKit.Label(promptBox, "Alert", "", UiKit.Top, new Vector2(0, 170), new Vector2(540, 44), 26, color: new Color(1f, 0.45f, 0.4f));
        alert.GameObject.AddComponent<PasswordIsIncorrect>(p => p.seconds = content.alertSeconds);
        // Starts hidden because showing it is what starts its timer: EnterPassBtn switches it off
        // and on again, and PasswordIsIncorrect counts its seconds from OnEnable.
        alert.GameObject.SetActive(false);
        // Made without an action, because its handler belongs to a component that can only be
        // added once the button exists.
        var enter = UiKit.Button(promptBox, "EnterPassBtn", t.enter, UiKit.Bottom, new Vector2(-120, -28), new Vector2(200, 56), null, UiKit.AccentButton);
        var check = enter.GameObject.AddComponent<EnterPassBtn>(e => { e.alert = alert; e._password = passInput; e.prompt = prompt; e.incorrectText = t.passwordIncorrect; });
        enter.OnClick.AddListener(check.On_Click);
        // Submitting from the field runs the same check as the button, so a blank password is
        // refused either way.
        passInput.OnSubmit.AddListener(_ => check.On_Click());
        // Forgetting the room keeps later join failures out of this prompt: EnterPassBtn ignores
        // them while _currentRoom is null.
        UiKit.CloseButton(promptBox, prompt, t.close, new Vector2(120, -28), () => check._currentRoom = null);

        // ---- the browser ----
        var icons = content.maps.Select(m => new UiLook(Color.FromHex(m.color), ImageShape.Circle)).ToArray();
        list.GameObject.AddComponent<RoomList>(r =>
        {
            r.EnterPassPopUp = prompt;
            r.ProgresPanel = joining;
            r._content = list;
            r.emptyNote = empty.GameObject;
            // Rows share the one password check and launcher, so a row has to tell the prompt
            // which room it is asking about.
            r._roomListing = (parent, name) => Listing(parent, name, icons, check, launcher);
        });

        // ---- the create-room form ----
        var roomName = UiKit.TextField(formBox, "RoomNameInput", t.roomNamePlaceholder, UiKit.Top, new Vector2(0, 90), new Vector2(600, 56), limits.MaxRoomNameLength, 24);
        var roomPass = UiKit.TextField(formBox, "RoomPassInput", t.passwordPlaceholder, UiKit.Top, new Vector2(0, 162), new Vector2(600, 56), limits.MaxPasswordLength, 24);
        roomPass.Masked = true;
        var maps = new List<OneMap>();
        // MapList has three slots, so further maps of the content are not offered in the form;
        // fewer than three simply leave slots empty.
        for (var i = 0; i < content.maps.Count && i < 3; i++)
        {
            var map = content.maps[i];
            // Centres the middle button: x is -230, 0 and 230, which leaves gaps of 30 between
            // buttons 200 wide.
            var x = (i - 1) * 230f;
            var b = UiKit.Button(formBox, "Map" + (i + 1), "", UiKit.Top, new Vector2(x, 246), new Vector2(200, 130));
            var label = UiKit.Label(formBox, "MapName" + (i + 1), "", UiKit.Top, new Vector2(x, 384), new Vector2(220, 34), 22);
            var frame = Frame(b.Transform);
            // OneMap.Awake copies mapName to the label and paints levelImage, so the values are
            // given in the initializer instead of being assigned afterwards.
            var one = b.GameObject.AddComponent<OneMap>(m =>
            {
                m.mapName = map.name;
                m.levelImage = new UiLook(Color.FromHex(map.color));
                m.mapNameText = label;
                m.selectMode = frame;
            });
            b.OnClick.AddListener(one.OnClick_Button);
            maps.Add(one);
        }
        // MapList.Awake stores the first map's name as the default choice, so the slots are filled
        // in the initializer. Missing maps become null, which Maps() skips.
        var mapList = formBox.GameObject.AddComponent<MapList>(m =>
        {
            m._content = formBox;
            m.firstMap = maps.ElementAtOrDefault(0);
            m.secondMap = maps.ElementAtOrDefault(1);
            m.thirdMap = maps.ElementAtOrDefault(2);
        });
        // The maps and their list refer to each other, so this link is closed last. Without it a
        // press would not clear the other frames, and two maps would look selected.
        foreach (var m in maps) m.maplist = mapList;
        var create = UiKit.Button(formBox, "Create", t.create, UiKit.Bottom, new Vector2(-120, -24), new Vector2(200, 56), null, UiKit.AccentButton);
        var creator = create.GameObject.AddComponent<CreateRoom>(c => { c._roomName = roomName; c._roomPass = roomPass; c.launcher = launcher; });
        // The form closes as soon as the request is handed over, whatever comes of it; a refusal
        // by the service is told in the online screen's status by the launcher.
        create.OnClick.AddListener(() => { creator.OnClick_CreateRoom(); form.SetActive(false); });
        UiKit.CloseButton(formBox, form, t.close, new Vector2(120, -24));

        // ---- joining, the room, the notice ----
        UiKit.Label(joiningBox, "Text", t.joining, UiKit.Center, Vector2.Zero, new Vector2(380, 60), 30, color: UiKit.Gold);
        var roomTitle = UiKit.Label(roomBox, "Title", "", UiKit.Top, new Vector2(0, 18), new Vector2(600, 50), 32, color: UiKit.Gold);
        roomTitle.GameObject.AddComponent<FitText>(f => f.maxSize = 32);
        var players = UiKit.Label(roomBox, "Players", "", UiKit.Top, new Vector2(0, 84), new Vector2(560, 40), 26);
        var note = UiKit.Label(roomBox, "Note", "", UiKit.Top, new Vector2(0, 140), new Vector2(560, 100), 22);
        note.GameObject.AddComponent<FitText>(f => f.maxSize = 22);
        var wait = roomPanel.AddComponent<RoomWaiting>(w => { w.title = roomTitle; w.players = players; w.note = note; });
        UiKit.Button(roomBox, "Leave", t.leave, UiKit.Bottom, new Vector2(0, -24), new Vector2(220, 56), wait.Leave, UiKit.DangerButton)
            .GameObject.AddComponent<EscapeBack>();
        // The launcher explains here why a joined room's fight did not open; without this link the
        // reason would be dropped.
        launcher.waiting = wait;

        var message = UiKit.Label(noticeBox, "Message", "", UiKit.Center, new Vector2(0, -10), new Vector2(580, 140), 22);
        message.GameObject.AddComponent<FitText>(f => f.maxSize = 22);
        UiKit.CloseButton(noticeBox, notice, t.close, new Vector2(0, -24));
        // Sits on the holder rather than on the popup it controls, so it does not depend on that
        // popup being active.
        holder.AddComponent<OnlineNotice>(n => { n.popUp = notice; n.message = message; n.onlinePanel = panel; n.launcher = launcher; });

        // The menu's entry: right column, over the stages.
        UiKit.Button(menu, "Online", t.online, UiKit.Right, new Vector2(-20, -184), new Vector2(260, 56), () =>
        {
            BtnAudio.Play(world, click);
            // The screen is shown before going online, so the connecting text and progress label
            // are in view from the start.
            panel.SetActive(true);
            launcher.GoOnline();
        }, UiKit.AccentButton, 28);
    }

    /// <summary>One room's entry of the browser: lock, name and players, mode and map, the map's icon.</summary>
    private static RoomListing Listing(Transform parent, string roomName, UiLook[] icons, EnterPassBtn prompt, LobbyLauncher launcher)
    {
        // Object names are paths' steps: a room name's slashes must not split them.
        var b = UiKit.Button(parent, "RoomListing_" + roomName.Replace('/', '_'), "", UiKit.TopLeft, Vector2.Zero, new Vector2(670, 76));
        var row = b.Transform;
        var padlock = LauncherScene.Padlock(row, UiKit.Left, new Vector2(8, 0));
        // Texts let the pointer through so that a press anywhere on them reaches the row's button.
        // The columns run from 80 to 380 and from 390 to 600, clear of the icon, which begins at
        // 608 in a row 670 wide.
        Text Line(string name, float x, float y, float width, float size)
        {
            var label = UiKit.Label(row, name, "", UiKit.Left, new Vector2(x, y), new Vector2(width, 30), size, TextAnchor.MiddleLeft);
            label.RaycastTarget = false;
            label.GameObject.AddComponent<FitText>(f => f.maxSize = size);
            return label;
        }
        var name = Line("Name", 80, -17, 300, 20);
        var count = Line("Count", 80, 17, 300, 18);
        var mode = Line("Mode", 390, -17, 210, 18);
        var map = Line("Map", 390, 17, 210, 18);
        var icon = UiKit.Box(row, "MapIcon", UiKit.Right, new Vector2(-14, 0), new Vector2(48, 48));
        var iconImage = icon.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.4f, 0.42f, 0.5f); i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
        var listing = b.GameObject.AddComponent<RoomListing>(l =>
        {
            // One look for each map in the content's order, including maps beyond the three the
            // form offers.
            l.mapIconFirstLevel = icons;
            (l._textName, l._textCount, l._textMode, l._textMap) = (name, count, mode, map);
            l._lockImage = padlock;
            l._scene_MapIcon = iconImage;
            l.passwordPrompt = prompt;
            l.launcher = launcher;
        });
        b.OnClick.AddListener(listing.OnClick_Button);
        return listing;
    }

    /// <summary>Four gold edges inside a map button: the map of the next room.</summary>
    private static GameObject Frame(Transform button)
    {
        var frame = button.GameObject.World.Create("Selected", button);
        frame.AddComponent<UiRect>().Stretch();
        foreach (var (name, min, max, size) in new[]
        {
            ("Top", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 6)), ("Bottom", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 6)),
            ("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(6, 0)), ("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(6, 0)),
        })
        {
            var edge = button.GameObject.World.Create(name, frame.Transform);
            // The pivot is the midpoint of the anchors, which keeps each edge inside the button:
            // for "Top" it is (0.5, 0), so the 6 units of thickness grow downwards. The zero in
            // the size means the full length between the anchors.
            edge.AddComponent<UiRect>(r => { r.AnchorMin = min; r.AnchorMax = max; r.Pivot = (min + max) / 2; r.SizeDelta = size; });
            // The edges lie over the map button and must not take its presses.
            edge.AddComponent<Image>(i => { i.Color = UiKit.Gold; i.RaycastTarget = false; });
        }
        // Hidden until MapList.Start finds this map's name in the store or the player presses the
        // button.
        frame.SetActive(false);
        return frame;
    }
}
