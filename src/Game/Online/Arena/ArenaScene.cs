using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Meta;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Online.Players;

namespace FourBanners.Game.Online.Arena;

/// <summary>
/// Builds a free-for-all level: its layout, the fight camera and controls, the arena manager that makes
/// the local hero at one of the layout's spawn points, and the room's own buttons (the player list, leave).
/// </summary>
public static class ArenaScene
{
    public const string PlayerRowTemplate = "online/PlayerListing";

    public static void Build(World world, string layoutName)
    {
        var place = OnlineArenaBuilder.Build(world, layoutName);
        SceneBasics.FightHero(world, new Vector3(0, 4, -6), new Vector3(0, 1, 0), offlineSpawner: false);
        SceneBasics.Music(world, SceneBasics.StageMusic);

        var manager = world.Create("GameManager");
        manager.AddComponent<PersonPropertiesInstantiateData>();
        manager.AddComponent<GameManager>(m => m.spawnPoints.AddRange(place.AllSpawns));
        RoomHud(world);
    }

    /// <summary>The buttons and labels of an online level over the fight controls: the round trip, the player list, leave, the kill feed and the chat.</summary>
    public static void RoomHud(World world)
    {
        var texts = world.Content().Load<OnlineArenaLayouts>().texts;
        var canvas = world.Objects.FindWithTag("Canvas")!.Transform;
        UiKit.Label(canvas, PlayerManager.PingObjectName, "", UiKit.TopRight, new Vector2(-90, 128), new Vector2(160, 30), 20, TextAnchor.MiddleRight, UiKit.TextColor)
            .GameObject.AddComponent<PingLabel>();
        UiKit.Button(canvas, "BtnLeaveRoom", texts.leave, UiKit.TopRight, new Vector2(-85, 82), new Vector2(150, 44), () => PlayerManager.LeaveRoomFunction(world), UiKit.DangerButton, 22);
        var list = PlayerList(world, canvas, texts);
        UiKit.Button(canvas, "BtnPlayers", texts.players, UiKit.TopRight, new Vector2(-245, 82), new Vector2(150, 44), () => list.SetActive(!list.ActiveSelf), UiKit.ButtonColor, 22);
        KillFeed.KillFeedPanel.Build(world, canvas);
        Chat.ChatWindow.Build(world, canvas);
        // Over everything of the level's screen, the room's buttons and the feeds included.
        list.Transform.SetAsLastSibling();
    }

    private static GameObject PlayerList(World world, Transform canvas, OnlineArenaTexts texts)
    {
        if (!world.Templates.Contains(PlayerRowTemplate)) world.Templates.Register(PlayerRowTemplate, PlayerRow);
        var (root, box) = UiKit.Popup(canvas, "PlayerListingMenu", new Vector2(760, 560), texts.listTitle);
        var header = UiKit.Box(box, "Header", UiKit.Top, new Vector2(0, 76), new Vector2(720, 30));
        Columns(header, texts.level, texts.health, texts.damage, UiKit.Gold);
        var content = UiKit.Box(box, "Rows", UiKit.Top, new Vector2(0, 110), new Vector2(720, 340));
        content.GameObject.AddComponent<VerticalLayoutGroup>(l => l.Spacing = 4);
        root.AddComponent<PlayerListingMenu>(m => { m._content = content; m._playerListing = world.Templates.Load(PlayerRowTemplate); });

        var me = UiKit.Label(box, "NickName", "", UiKit.BottomLeft, new Vector2(200, -130), new Vector2(360, 30), 22, TextAnchor.MiddleLeft, UiKit.Gold);
        me.GameObject.AddComponent<SetName>();
        UiKit.Label(box, "DeviceIdTitle", texts.deviceId, UiKit.BottomLeft, new Vector2(90, -92), new Vector2(140, 30), 18, TextAnchor.MiddleLeft, UiKit.TextColor);
        var id = UiKit.Label(box, "DeviceId", "", UiKit.BottomLeft, new Vector2(380, -92), new Vector2(400, 30), 14, TextAnchor.MiddleLeft, UiKit.TextColor);
        var holder = id.GameObject.AddComponent<PersonUniqueId>(p => p.gameId = id);
        UiKit.Button(box, "CopyDeviceId", texts.copy, UiKit.BottomLeft, new Vector2(670, -92), new Vector2(100, 36), holder.SetIdToBuffer, UiKit.ButtonColor, 18);
        UiKit.CloseButton(box, root, texts.close, new Vector2(0, -40));
        return root;
    }

    /// <summary>The level, health and damage columns, at the same places in the header and in every row.</summary>
    private static (Text Level, Text Health, Text Dmg) Columns(Transform row, string level, string health, string damage, Color colour, float height = 30) =>
    (
        UiKit.Label(row, "Level", level, UiKit.Left, new Vector2(390, 0), new Vector2(90, height), 20, color: colour),
        UiKit.Label(row, "Health", health, UiKit.Left, new Vector2(490, 0), new Vector2(90, height), 20, color: colour),
        UiKit.Label(row, "Dmg", damage, UiKit.Left, new Vector2(590, 0), new Vector2(90, height), 20, color: colour)
    );

    /// <summary>One row of the player list: background, number, name, the three numbers and the (idle) friend button.</summary>
    private static void PlayerRow(GameObject go)
    {
        go.AddComponent<UiRect>().Place(UiKit.TopLeft, Vector2.Zero, new Vector2(720, 40));
        var bg = go.AddComponent<Image>(i => { i.Color = new Color(0.16f, 0.18f, 0.26f, 0.9f); i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 6; });
        var t = go.Transform;
        var number = UiKit.Label(t, "Number", "", UiKit.Left, new Vector2(30, 0), new Vector2(50, 36), 20, color: UiKit.TextColor);
        var name = UiKit.Label(t, "Name", "", UiKit.Left, new Vector2(200, 0), new Vector2(260, 36), 20, TextAnchor.MiddleLeft, UiKit.TextColor);
        var (level, health, dmg) = Columns(t, "", "", "", UiKit.TextColor, 36);
        var friend = UiKit.Box(t, "AddFriend", UiKit.Right, new Vector2(-20, 0), new Vector2(30, 30)).GameObject;
        friend.AddComponent<Image>(i => { i.Color = UiKit.GoodColor; i.Shape = ImageShape.Circle; });
        go.AddComponent<PlayerListing>(l =>
        {
            l.bg = bg;
            l._textNumber = number;
            l._textName = name;
            l._textLevel = level;
            l._textHealth = health;
            l._textDmg = dmg;
            l.addFriendButton = friend;
        });
    }
}

/// <summary>The round-trip label: the hero's fight record writes the text, the label shows it.</summary>
public sealed class PingLabel : Component, ITextSink
{
    private Text? text;

    protected override void Awake() => text = GetComponent<Text>();

    public string Text
    {
        set
        {
            if (text != null) text.Content = value;
        }
    }
}
