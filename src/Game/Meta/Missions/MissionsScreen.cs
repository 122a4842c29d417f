/*
 * Builds the daily mission pop-up from loaded content and hands its widgets to a Missions
 * component, which redraws progress and claim state from the store each frame. That component sits
 * on its own card under the root, outside the pop-up, so closing the pop-up does not stop it from
 * updating the menu marker.
 */
using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Meta.Missions;

/// <summary>Builds the daily mission pop-up and the always-on card logic that also lights the menu marker.</summary>
public static class MissionsScreen
{
    public static GameObject Build(World world, Transform root, string close, GameObject menuMarker)
    {
        var m = world.Content().Load<MissionsContent>();
        var (panel, box) = UiKit.Popup(root, "MissionsPanel", new Vector2(680, 400), m.texts.title);
        UiKit.Label(box, "Goal", string.Format(CultureInfo.InvariantCulture, m.texts.goal, m.missionsGoal), UiKit.Top, new Vector2(0, 80), new Vector2(620, 40), 26);
        // The fill and label start empty and Missions.Draw sets them: 5 kills of a goal of 20 give
        // a fill of 0.25 and "5 / 20".
        var (bar, progress) = MetaWidgets.Bar(box, "MissionBar", "MissionProgress", UiKit.Top, new Vector2(0, 140), new Vector2(520, 34), 22);
        UiKit.Label(box, "Reward", string.Format(CultureInfo.InvariantCulture, m.texts.reward, m.rewardedCoin, m.rewardedCrystal), UiKit.Top, new Vector2(0, 192), new Vector2(620, 36), 22, color: UiKit.Gold);
        // This panel, the claimed panel and the claim button share one place; Missions.Draw keeps
        // just one of them active.
        var off = UiKit.Panel(box, "ClaimOff", UiKit.Bottom, new Vector2(0, -96), new Vector2(240, 56), new Color(0.3f, 0.3f, 0.34f));
        UiKit.Label(off.Transform, "Text", m.texts.claimOff, UiKit.Center, Vector2.Zero, new Vector2(230, 50), 22);
        var done = UiKit.Panel(box, "Claimed", UiKit.Bottom, new Vector2(0, -96), new Vector2(240, 56), new Color(0.2f, 0.45f, 0.25f));
        UiKit.Label(done.Transform, "Text", m.texts.claimed, UiKit.Center, Vector2.Zero, new Vector2(230, 50), 22);
        var card = world.Create("Missions", root);
        card.AddComponent<UiRect>();
        card.AddComponent<MissionsEveryDayUpdate>();
        var missions = card.AddComponent<Missions>(c =>
        {
            (c.missionsGoal, c.rewardedCoin, c.rewardedCrystal) = (m.missionsGoal, m.rewardedCoin, m.rewardedCrystal);
            (c.missionProcess, c.missionProcessText, c.Alert) = (bar, progress, menuMarker);
            (c.claimOff, c.claimed) = (off.GameObject, done.GameObject);
            c.claimSound = SceneBasics.Clip(world, "click");
        });
        // Created after the component because the click handler is its method; Draw skips claimOn
        // while it is null.
        missions.claimOn = UiKit.Button(box, "MissionClaim", m.texts.claimOn, UiKit.Bottom, new Vector2(0, -96), new Vector2(240, 56), missions.ClaimOn, UiKit.AccentButton, 24).GameObject;
        UiKit.CloseButton(box, panel, close, new Vector2(0, -24));
        return panel;
    }
}
