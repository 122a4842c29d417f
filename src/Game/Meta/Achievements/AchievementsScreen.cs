/*
 * Assembles the pop-up from the outside in: panel, scroll view, stretching content object, then
 * the AchievementsBase that fills it with rows. It returns the panel to the caller.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Meta.Achievements;

/// <summary>Builds the achievements pop-up: a scrolling list the rows are built into, and the close button.</summary>
public static class AchievementsScreen
{
    public static GameObject Build(World world, Transform root, string close)
    {
        var texts = world.Content().Load<AchievementsContent>().texts;
        var (panel, box) = UiKit.Popup(root, "AchievementsPanel", new Vector2(1040, 560), texts.title);
        var view = UiKit.Box(box, "AchievementsList", UiKit.Top, new Vector2(0, 76), new Vector2(980, 390));
        view.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.2f)); // takes the drags that scroll it
        var content = world.Create("Content", view);
        var rect = content.AddComponent<UiRect>();
        // The anchors span the view's full width but no height, so a SizeDelta of (0, 100) means
        // as wide as the view and 100 high.
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.SizeDelta = new Vector2(0, 100);
        content.AddComponent<VerticalLayoutGroup>(l => { l.Spacing = 8; l.Padding = new Vector4(8, 8, 8, 8); });
        view.GameObject.AddComponent<ScrollRect>(s => s.Content = rect);
        // The list parent is set in the initializer because AchievementsBase builds nothing on
        // enable while it is null.
        box.GameObject.AddComponent<AchievementsBase>(b => { b._content = content.Transform; b.claimSound = SceneBasics.Clip(world, "click"); });
        UiKit.CloseButton(box, panel, close, new Vector2(0, -24));
        return panel;
    }
}
