/*
 * Builds the column that lists kills in an online fight and returns its DeathList, set up with the
 * row limits and fallback name from the chat content. Build registers Row under RowTemplate, and
 * DeathList later instantiates that template under the "Content" object for each fall.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Online.Chat;

namespace FourBanners.Game.Online.KillFeed;

/// <summary>Builds the kill feed of an online fight at the top right: the "DeathList" column its rows are made in.</summary>
public static class KillFeedPanel
{
    public const string RowTemplate = "ui/DeathOne";
    private const float RowHeight = 34, Width = 440;

    public static DeathList Build(World world, Transform canvas)
    {
        var chat = world.Content().Load<ChatContent>();
        // A second Build in the same world finds the template already there and skips this; it has
        // to come before the Load below.
        if (!world.Templates.Contains(RowTemplate)) world.Templates.Register(RowTemplate, Row);
        var feed = world.Create(DeathList.ObjectName, canvas);
        // A row is 30 high plus 4 of spacing, so five rows fill 166 of a column 34 * 5 + 8 = 178
        // high.
        feed.AddComponent<UiRect>().Place(UiKit.TopRight, new Vector2(-20, 160), new Vector2(Width, RowHeight * chat.killRowsShown + 8));
        var content = world.Create("Content", feed.Transform);
        content.AddComponent<UiRect>().Stretch();
        content.AddComponent<VerticalLayoutGroup>(l => { l.Spacing = 4; l.FitHeight = false; });
        return feed.AddComponent<DeathList>(d =>
        {
            d._content = content.Transform;
            d._deathOne = world.Templates.Load(RowTemplate);
            d.rowSeconds = chat.killRowSeconds;
            d.maxRows = chat.killRowsShown;
            d.unknownKiller = chat.texts.unknownKiller;
        });
    }

    private static void Row(GameObject go)
    {
        var world = go.World;
        go.AddComponent<UiRect>().SizeDelta = new Vector2(0, RowHeight - 4);
        go.AddComponent<Image>(i => { i.Color = UiKit.HintPlate; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 8; i.RaycastTarget = false; });
        var label = world.Create("Text", go.Transform);
        label.AddComponent<UiRect>().Stretch(6);
        var text = label.AddComponent<Text>(t => { t.FontSize = 20; t.Alignment = TextAnchor.MiddleRight; t.Color = new Color(1f, 0.72f, 0.6f); t.RaycastTarget = false; });
        // DeathOne writes its sentence through this reference; left null, the row would show no
        // text and its Line would be empty.
        go.AddComponent<DeathOne>(d => d._deathText = text);
    }
}
