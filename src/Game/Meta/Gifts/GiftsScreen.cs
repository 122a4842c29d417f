/*
 * Builds the calendar's objects once from the loaded gift content and hands back the panel with
 * its DailyGifts component. Build makes the pop-up, attaches the calendar to its box, then stores
 * one Card per day in the calendar's days array. What a card looks like afterwards is up to
 * DailyGifts, which finds the parts by child position and redraws them, so creation order here and
 * the indexes there must change together.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Meta.Gifts;

/// <summary>Builds the gift calendar pop-up: seven day cards in a row and the close button.</summary>
public static class GiftsScreen
{
    private static readonly Color CoinColor = UiKit.Gold, CrystalColor = new(0.45f, 0.8f, 1f);
    private static readonly Color SkinColor = new(0.85f, 0.45f, 0.75f), WeaponColor = new(0.8f, 0.82f, 0.86f);

    public static (GameObject Panel, DailyGifts Calendar) Build(World world, Transform root, string close)
    {
        var gifts = world.Content().Load<DailyGiftsContent>();
        var (panel, box) = UiKit.Popup(root, "DailyGiftsPanel", new Vector2(1140, 470), gifts.texts.title);
        var calendar = box.GameObject.AddComponent<DailyGifts>(c => { c.gifts = gifts; c.getSound = SceneBasics.Clip(world, "click"); });
        // The content check keeps entry i as day i + 1, so slot, card and gift agree.
        for (var i = 0; i < GiftCalendar.Days; i++) calendar.days[i] = Card(world, box, gifts, gifts.days[i], calendar);
        calendar.message = UiKit.Label(box, "GiftMessage", "", UiKit.Bottom, new Vector2(0, -84), new Vector2(900, 28), 20, color: UiKit.Gold);
        UiKit.CloseButton(box, panel, close, new Vector2(0, -24));
        return (panel, calendar);
    }

    private static GameObject Card(World world, Transform box, DailyGiftsContent gifts, GiftDay day, DailyGifts calendar)
    {
        var n = day.day;
        // Cards are 145 wide on a step of 155, leaving gaps of 10: day 1 starts at 30, day 7 at
        // 960 and ends at 1105, inside the 1140 box.
        var card = UiKit.Panel(box, "GiftDay" + n, UiKit.TopLeft, new Vector2(30 + (n - 1) * 155, 86), new Vector2(145, 270), new Color(0.14f, 0.16f, 0.22f)).Transform;
        // Children by position: 0 picture, 1 claim button, 2 shade, 3 waiting clock.
        var picture = UiKit.Box(card, "Picture", UiKit.Top, new Vector2(0, 56), new Vector2(125, 120));
        var color = day.kind switch { "Coin" => CoinColor, "Crystal" => CrystalColor, "Skins" => SkinColor, _ => WeaponColor };
        var icon = UiKit.Box(picture, "Icon", UiKit.Top, Vector2.Zero, new Vector2(70, 70));
        icon.GameObject.AddComponent<Image>(i => { i.Color = color; i.Shape = day.kind == "Crystal" ? ImageShape.RoundedRectangle : ImageShape.Circle; i.CornerRadius = 12; i.RaycastTarget = false; });
        UiKit.Label(picture, "Reward", gifts.texts.RewardOf(day), UiKit.Bottom, Vector2.Zero, new Vector2(125, 44), 18);
        // The handler passes the 1-based day number, as GetGift subtracts one itself. Text and
        // colour are the blocked look until the calendar draws.
        var claim = UiKit.Button(card, "GiftDay" + n + "Claim", gifts.texts.blocked, UiKit.Bottom, new Vector2(0, -14), new Vector2(125, 48), () => calendar.GetGift(n), DailyGifts.Grey, 20);
        claim.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Color = DailyGifts.LabelDark;
        // Must be created after the button and before the clock to become child 2.
        var shade = world.Create("Shade", card);
        shade.AddComponent<UiRect>().Place(UiKit.Top, new Vector2(0, 44), new Vector2(145, 150));
        shade.AddComponent<Image>(i => { i.Color = new Color(0, 0, 0, 0.35f); i.RaycastTarget = false; });
        var clock = UiKit.Box(card, "WaitClock", UiKit.Top, new Vector2(44, 50), new Vector2(34, 34));
        clock.GameObject.AddComponent<Image>(i => { i.Color = UiKit.Gold; i.Shape = ImageShape.Ring; i.CornerRadius = 5; i.RaycastTarget = false; });
        clock.GameObject.SetActive(false);
        // Added last so that children 0 to 3 keep their positions.
        UiKit.Label(card, "DayTitle", gifts.texts.day + " " + n, UiKit.Top, new Vector2(0, 10), new Vector2(135, 34), 22, color: UiKit.Gold);
        return card.GameObject;
    }
}
