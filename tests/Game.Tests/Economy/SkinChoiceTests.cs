using FourBanners.Game.Hero;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Economy;

/// <summary>A stored look index from an old or edited profile: the menu and every fight show a body of the chosen class.</summary>
public class SkinChoiceTests
{
    public static TheoryData<string, int, string> Cases => new()
    {
        { "warrior", 5, "Warrior" },           // one of the class's own looks
        { "rogue", 17, "Tihushnik" },          // the last look of the list
        { "warrior", 99, "Mercenary" },        // past the end: the class's default look
        { "warrior", -1, "Mercenary" },        // negative
        { "warrior", 2, "Mercenary" },         // the mage's look under the warrior's key
        { "mage", 13, "Cleric" },              // the berserk's look under the mage's key
    };

    private static FrontEndFixture Profile(string code, int stored)
    {
        var f = new FrontEndFixture();
        f.Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
        f.Store.SetString(SaveKeys.CharSpawnCode.Name, code);
        f.Store.Set(SaveKeys.CharSpawnIndex(HeroClass.FromCode(code)!), stored);
        return f;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_menu_shows_a_look_of_the_chosen_class(string code, int stored, string look)
    {
        var f = Profile(code, stored);
        f.Load(1);
        f.Step();
        var show = CharacterSpawn.Shared(f.World)._this!;
        Assert.NotNull(show.Shown);
        Assert.Equal(look + "(Clone)", show.Shown!.Name);
        Assert.Equal(1, show.Transform.ChildCount);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stage_plays_a_body_of_the_chosen_class(string code, int stored, string look)
    {
        var f = Profile(code, stored);
        f.Load(3);
        f.Step(2);
        var hero = PlayerManager.Shared(f.World).LocalPlayerInstance;
        Assert.NotNull(hero);
        Assert.Equal(look + "(Clone)", hero!.Name);
        Assert.Equal(HeroClass.FromCode(code)!.Name, hero.GetComponent<PersonProperties>()!.Class);
    }
}
