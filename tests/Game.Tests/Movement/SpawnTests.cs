/*
 * Checks which hero body appears for a stored class code and look index, in the training ground,
 * the first-run lesson and the class showcase. The save values must be written before the scene
 * loads, because the hero is made from them during loading and the first frames. Tests of the
 * fight hero go through TrainingFixture, whose beforeLoad callback runs at that point; the others
 * build a bare world and load or register the scene they need. Looks are identified by their index
 * in one list, which the content and the templates must keep in the same order.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Movement;

public class SpawnTests
{
    /// <summary>
    /// A null stored value means the profile has no look saved, and the class falls back to its own
    /// default index, such as 6 for the warrior. A saved index, here 11 or 15, takes its place.
    /// </summary>
    [Theory]
    [InlineData("warrior", null, 6, "Mercenary", "Warrior")]
    [InlineData("mage", null, 4, "Cleric", "Mage")]
    [InlineData("rogue", null, 3, "Brigand", "Rogue")]
    [InlineData("berserk", null, 13, "BerserkBarbarian", "Berserk")]
    [InlineData("warrior", 11, 11, "Soldier", "Warrior")]
    [InlineData("berserk", 15, 15, "BerserkVandor", "Berserk")]
    public void The_fight_hero_is_the_template_of_the_stored_class_and_look(string code, int? stored, int index, string skin, string className)
    {
        var t = new TrainingFixture(code, w =>
        {
            if (stored is { } s) w.Store.Set(SaveKeys.CharSpawnIndex(HeroClass.FromCode(code)!), s);
        });
        // The last argument is the index handed back when the code names no class. As -1 matches
        // no expected value, a failed lookup cannot pass.
        Assert.Equal(index, HeroChoice.TemplateIndex(t.World, code, -1));
        Assert.StartsWith(skin, t.Hero.Name);
        Assert.Equal(className, t.Hero.GetComponent<PersonProperties>()!.Class);
        Assert.Equal("Player", t.Hero.Tag);
        Assert.Equal(8, t.Hero.Layer);
    }

    [Fact]
    public void A_code_of_no_class_creates_no_hero_and_keeps_the_previous_index()
    {
        var t = new TrainingFixture("paladin");
        // Reads the shared instance directly because the fixture's Hero property throws when there
        // is none.
        Assert.Null(PlayerManager.Shared(t.World).LocalPlayerInstance);
        Assert.Equal(7, HeroChoice.TemplateIndex(t.World, "paladin", 7));
    }

    [Fact]
    public void Every_look_is_a_body_of_its_class_in_content_order()
    {
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        var skins = world.Content().Load<HeroBodies>().skins;
        var list = HeroTemplates.FightList(world);
        Assert.Equal(18, list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            // A saved index picks a look by position, so the two lists must agree entry by entry;
            // a shifted entry would give players a different body.
            Assert.Equal(skins[i].name, list[i].Name);
            var body = world.Instantiate(list[i]);
            Assert.Equal(skins[i].heroClass, body.GetComponent<PersonProperties>()!.Class);
            Assert.NotNull(body.Transform.GetChild(0).GameObject.GetComponent<PersonAttack>());
            Assert.NotNull(body.Transform.GetChild(0).GameObject.GetComponent<GetCurrentAnimState>());
            world.Destroy(body);
        }
        world.Step(TrainingFixture.Frame);
    }

    [Fact]
    public void The_first_run_scene_creates_hero_13_whatever_is_stored()
    {
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        // The mage's default look is 4, so a spawner that read the store would make a Cleric here.
        world.Store.SetString("charSpawnCode", "mage");
        world.Scenes.Load(4); // the first-run lesson, whose spawner this is
        world.Step(TrainingFixture.Frame);
        var spawner = world.Objects.FindComponent<GameManager_OfflineMode>()!;
        Assert.StartsWith("BerserkBarbarian", spawner.Spawned!.Name);
    }

    [Fact]
    public void The_showcase_shows_the_berserk_first_and_replaces_its_model_when_a_class_is_picked()
    {
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        world.Scenes.Add(30, "ShowcaseOnly", w => w.Create("Showcase").AddComponent<CharacterSpawn>());
        world.Scenes.Load(30);
        world.Step(TrainingFixture.Frame);
        var show = world.Objects.FindComponent<CharacterSpawn>()!;
        Assert.Same(show, CharacterSpawn.Shared(world)._this);
        Assert.Equal("berserk", show.charSpawnCode);
        Assert.Equal(13, show.charSpawnIndex);
        Assert.StartsWith("BerserkBarbarian", show.Shown!.Name);
        Assert.Equal(new Vector3(0.65f), show.Shown.Transform.LocalScale);
        Assert.Equal(new Vector3(0, -0.85f, 0), show.Shown.Transform.LocalPosition);

        // The store now says warrior while the pick is mage, so the result shows that the argument
        // decides. Picking twice before a frame runs checks that neither the berserk nor the first
        // mage model is left as a second child.
        world.Store.SetString("charSpawnCode", "warrior");
        show.CreateCharacterForChooseClass("mage");
        show.CreateCharacterForChooseClass("mage");
        world.Step(TrainingFixture.Frame);
        Assert.Equal(1, show.Transform.ChildCount);
        Assert.StartsWith("Cleric", show.Shown!.Name);
        Assert.Equal(4, show.charSpawnIndex);
    }
}
