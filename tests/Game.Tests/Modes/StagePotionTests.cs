/*
 * Checks the potion counts of stage 1 from stored profile to screen. Each test stores its values,
 * loads the real scene and lets it run a few frames. One compares the shown texts with the amounts
 * the stage carries; the other checks that the potion panel is on screen, clear of other graphics,
 * and that a press on a count reaches its flask.
 */
using FourBanners.Engine;
using FourBanners.Game.Modes;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

/// <summary>The potions the hero carries into stage 1, as the stage screen shows them from the stored profile.</summary>
public class StagePotionTests
{
    private const string Healing = "StageCanvas/Potions/HealingPotion/Count", Mana = "StageCanvas/Potions/ManaPotion/Count";

    /// <summary>
    /// The stored callback runs before the load because the stage reads potions and bonuses when it
    /// starts.
    /// </summary>
    private static FrontEndFixture Stage1(Action<SettingsStore> stored)
    {
        var f = new FrontEndFixture();
        f.Store.SetString("charSpawnCode", "warrior");
        stored(f.Store);
        f.Load(3);
        f.Step(3);
        return f;
    }

    /// <summary>
    /// A null means the key is not written at all, while 0 is stored as a zero; both must count as
    /// nothing. Sums keep their fraction, as 4 + 2.25 shows "6.25", but a whole sum has no
    /// decimals, as 7 + 10 shows "17".
    /// </summary>
    public static TheoryData<int?, float?, int?, float?, string, string> Profiles => new()
    {
        // healing potions, their bonus, mana potions, their bonus -> the two counts shown
        { null, null, null, null, "0", "0" },
        { 3, null, 2, null, "3", "2" },
        { 3, 1.5f, 2, null, "4.5", "2" },
        { null, null, 4, 2.25f, "0", "6.25" },
        { 1, 0f, 0, 0.5f, "1", "0.5" },
        { 7, 10f, 5, 100f, "17", "105" },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void The_counts_show_the_stored_potions_plus_their_bonuses(int? hp, float? hpBonus, int? mp, float? mpBonus, string shownHp, string shownMp)
    {
        var f = Stage1(store =>
        {
            if (hp is { } h) store.SetInt("HealingPotion", h);
            if (hpBonus is { } hb) store.SetFloat("PotionHpBonus", hb);
            if (mp is { } m) store.SetInt("ManaPotion", m);
            if (mpBonus is { } mb) store.SetFloat("PotionMpBonus", mb);
        });
        Assert.Equal(shownHp, f.TextAt(Healing));
        Assert.Equal(shownMp, f.TextAt(Mana));
        // What the stage carries matches what it shows.
        var carried = StageProcessing.Shared(f.World);
        // The carried amounts are formatted the same way as the screen's, so the check compares
        // values and not two styles of writing them.
        Assert.Equal(shownHp, StageNumbers.Shortest(carried.PotionHpCount));
        Assert.Equal(shownMp, StageNumbers.Shortest(carried.PotionMpCount));
    }

    [Fact]
    public void The_counts_sit_where_nothing_else_on_screen_is_drawn_and_a_press_on_them_reaches_the_flask()
    {
        var f = Stage1(store => store.SetInt("HealingPotion", 2));
        var potions = f.Object("StageCanvas/Potions");
        var area = potions.GetComponent<UiRect>()!.ScreenRect;
        var screen = f.World.Ui.ScreenSize;
        Assert.True(area.X >= 0 && area.Y >= 0 && area.XMax <= screen.X && area.YMax <= screen.Y, $"the potions at {area} leave the screen");

        var overlaps = new List<string>();
        foreach (var g in f.World.Objects.FindComponents<Graphic>())
        {
            var go = g.GameObject;
            // Hidden graphics cannot cover anything, and the panel's own parts naturally lie
            // inside its area.
            if (!go.ActiveInHierarchy || go.Transform.IsChildOf(potions.Transform)) continue;
            if (go.GetComponentInParent<WorldAnchor>() != null) continue; // creep bars follow the creeps about the screen
            var r = go.GetComponent<UiRect>()?.ScreenRect;
            // Anything without a screen rectangle is skipped, as is anything larger than a quarter
            // of the screen. A new large panel over the potions would therefore go unnoticed by
            // this loop.
            if (r is not { } rect || rect.Width * rect.Height > screen.X * screen.Y / 4) continue; // backdrops
            var cut = rect.Intersect(area);
            // Both sides must be positive, so rectangles that merely touch at an edge do not count
            // as overlapping.
            if (cut.Width > 0 && cut.Height > 0) overlaps.Add($"{go.Name} {rect}");
        }
        Assert.Empty(overlaps);
        // A press on a count goes to its flask (which drinks), not to what lies beneath.
        var hit = f.World.Ui.HitTest(f.Object("StageCanvas/Potions/HealingPotion/Count").GetComponent<UiRect>()!.ScreenRect.Center);
        // The press is aimed at the centre of the count text, yet the object hit must be the flask
        // that holds it.
        Assert.Equal("HealingPotion", hit?.GameObject.Name);
    }
}
