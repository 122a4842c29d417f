/*
 * Checks the menu's hero choice: pressing a class button must update the saved code, the button
 * colours and the displayed hero together, and dragging must turn that hero. Two tests load scene
 * 1 through FrontEndFixture with a stored player name and act by clicks or pointer moves. The
 * third builds a bare world with only the chooser and four images, so that bad button numbers can
 * be passed in directly.
 */
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Meta;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

public class ClassChoiceTests
{
    [Fact]
    public void A_class_button_stores_the_code_lights_its_button_and_shows_that_hero()
    {
        var f = new FrontEndFixture();
        f.Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
        f.Load(1);
        var chooser = f.World.Objects.FindComponent<MenuChooseCharButtons>()!;
        Assert.Equal(MenuChooseCharButtons.Chosen, chooser.buttons[0]!.Color);
        var show = CharacterSpawn.Shared(f.World)._this!;
        Assert.Equal(HeroClass.Warrior.DefaultSpawnIndex, show.charSpawnIndex);

        f.Click("Canvas/MainMenu/HeroesList/Mage");
        Assert.Equal("mage", f.Store.Get(SaveKeys.CharSpawnCode));
        // The click itself must save; a choice left pending could be lost when the game closes.
        Assert.False(f.Store.HasUnsavedChanges);
        Assert.Equal([MenuChooseCharButtons.Other, MenuChooseCharButtons.Chosen, MenuChooseCharButtons.Other, MenuChooseCharButtons.Other], chooser.buttons.Select(b => b!.Color));
        Assert.Equal(HeroClass.Mage.DefaultSpawnIndex, show.charSpawnIndex);
        // The children are counted after a frame, when just one hero may remain on the stand.
        f.Step();
        Assert.Equal(1, show.Transform.ChildCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_button_number_outside_one_to_four_changes_nothing(int n)
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        // Red marks the images as untouched, so a repaint to another colour would show. The
        // numbers 0 and 5 sit just outside the valid 1 to 4.
        var images = Enumerable.Range(0, 4).Select(i => world.Create("B" + i).AddComponent<Image>(x => x.Color = Color.Red)).ToArray();
        var c = world.Create("Chooser").AddComponent<MenuChooseCharButtons>(x => x.buttons = images);
        c.ChangeBtnColor(n);
        Assert.All(images, i => Assert.Equal(Color.Red, i.Color));
    }

    [Fact]
    public void Dragging_over_the_hero_turns_it_and_hides_the_hero_list_until_let_go()
    {
        var f = new FrontEndFixture();
        f.Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
        f.Load(1);
        var target = CharacterSpawn.Shared(f.World)._this!.Transform;
        var before = target.EulerAngles.Y;
        // Proves that the drag area is what the pointer hits at this point; otherwise the moves
        // below would test something else.
        Assert.Equal("HeroDrag", f.World.Ui.HitTest(new System.Numerics.Vector2(640, 400))?.GameObject.Name);
        f.World.Input.SetPointer(0, new System.Numerics.Vector2(640, 400), true);
        f.Step();
        f.World.Input.SetPointer(0, new System.Numerics.Vector2(700, 400), true);
        f.Step();
        Assert.False(f.Object("Canvas/MainMenu/HeroesList").ActiveSelf);
        // Moving 60 pixels right gives -(60 × 20 × π / 180), about -20.94. The wrap is needed
        // because a turn across the 0/360 seam would otherwise read as about 339.06.
        var turned = MathX.Wrap180(target.EulerAngles.Y - before);
        Assert.Equal(-(60 * 20 * MathF.PI / 180f), turned, 2);
        f.World.Input.SetPointer(0, new System.Numerics.Vector2(700, 400), false);
        f.Step();
        Assert.True(f.Object("Canvas/MainMenu/HeroesList").ActiveSelf);
    }
}
