/*
 * Checks small skill components in bare worlds, with no scene and no hero: the magics held in the
 * hands, the cooldown alert and the spell info texts. The second class takes the real skills.json,
 * spoils one fragment of its text and expects the loader to throw with a message that names the
 * fault.
 */
using FourBanners.Engine;
using FourBanners.Game.Hero.Skills;

namespace FourBanners.Game.Tests.Skills;

public class SkillWidgetTests
{
    private static World NewWorld() => new(new WorldOptions { Log = new Log { Echo = null } });

    [Fact]
    public void A_hand_magic_replaces_what_each_hand_holder_held()
    {
        var w = NewWorld();
        var right = w.Create(Magics.RightHolder);
        var left = w.Create(Magics.LeftHolder);
        // Just the right hand holds something, so the test covers both a holder to clear and an
        // empty one.
        w.Create("OldMagic", right.Transform);
        var spark = w.Templates.Register("magic/Spark", _ => { });
        var magics = w.Create("Magics").AddComponent<Magics>();
        magics.magics.Add(spark);
        w.Step(1 / 60f);

        magics.CreateMagic(0);
        magics.CreateMagic(7); // no such entry: nothing changes
        w.Step(1 / 60f);
        foreach (var holder in new[] { right, left })
        {
            // One clone per hand shows that OldMagic is gone, that entry 0 filled both hands and
            // that the call with 7 added nothing.
            Assert.Equal(["Spark(Clone)"], holder.Transform.Children.Select(c => c.Name));
            Assert.Equal(System.Numerics.Vector3.Zero, holder.Transform.GetChild(0).LocalPosition);
        }
    }

    [Fact]
    public void The_cooldown_panel_shows_once_in_red_for_two_seconds()
    {
        var w = NewWorld();
        var canvas = Canvas.Create(w);
        var alert = w.Create("CooldownAlert").AddComponent<CooldownAlert>();
        // The alert needs an Image to tint and a Text below it for its message, and the test reads
        // both back.
        alert.cooldown = w.Templates.Register("ui/Cooldown", go =>
        {
            go.AddComponent<UiRect>();
            go.AddComponent<Image>();
            w.Create("Label", go.Transform).AddComponent<Text>();
        });
        w.Step(1 / 60f);
        alert.ShowAlert();
        // A second call while the first panel still shows must not add another panel.
        alert.ShowAlert();
        var panels = canvas.Transform.Children.Where(c => c.Name == "Cooldown(Clone)").ToList();
        Assert.Single(panels);
        var panel = panels[0].GameObject;
        Assert.Equal((CooldownAlert.AlertTag, CooldownAlert.CooldownText), (panel.Tag, panel.GetComponentInChildren<Text>()!.Content));
        Assert.Equal(new Color(1, 0, 0), panel.GetComponent<Image>()!.Color);
        // 125 frames are about 2.08 s, just past the two seconds the panel stays.
        w.StepFrames(125);
        Assert.True(panel.IsDestroyed);
    }

    [Fact]
    public void Spell_info_writes_the_skills_name_and_description()
    {
        var w = NewWorld();
        var name = w.Create("Name").AddComponent<Text>();
        var desc = w.Create("Desc").AddComponent<Text>();
        var info = w.Create("Icon").AddComponent<SetSpellInfo>(s => { s.name = "Fireball"; s.desc = "Burns."; s.abilityName = name; s.abilityDesc = desc; });
        info.SetInfo();
        Assert.Equal(("Fireball", "Burns."), (name.Content, desc.Content));
    }
}

public class SkillContentTests
{
    /// <summary>
    /// The first fragment must match the file's text exactly, spacing included. In the second row
    /// the event moves from 0.35 to 3.5 and so falls behind the end of its clip.
    /// </summary>
    [Theory]
    [InlineData("\"operation\": \"MageFirstMagicActive\"", "\"operation\": \"MageFireballActive\"", "no operation 'MageFireballActive'")]
    [InlineData("\"time\": 0.35, \"operation\": \"MageFirstMagicActive\"", "\"time\": 3.5, \"operation\": \"MageFirstMagicActive\"", "past the clip's end")]
    [InlineData("\"manaFactor\": 0.5", "\"manaFactor\": -1", "out of range")]
    public void A_broken_skills_file_names_the_fault(string good, string bad, string message)
    {
        var text = File.ReadAllText(Path.Combine(FourBanners.Game.Content.ContentFolder.Find(), "skills.json"));
        // Guards the test itself: if skills.json changes and the fragment is gone, Replace alters
        // nothing, and this line says so instead of a puzzling missing exception.
        Assert.Contains(good, text);
        var e = Assert.Throws<FourBanners.Game.Content.ContentException>(() =>
            FourBanners.Game.Content.ContentLoader.Parse<SkillTuning>(text.Replace(good, bad), "skills.json"));
        Assert.Contains(message, e.Message);
    }
}
