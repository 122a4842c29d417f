using FourBanners.Engine;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.Meta;
using FourBanners.Game.Tests.Meta;
using static FourBanners.Game.Tests.Screens.ScreensFixture;

namespace FourBanners.Game.Tests.Screens;

/// <summary>Every label of the menu, its screens and the lesson's welcome reads on what it sits on and fits its plate, as the fight's HUD does.</summary>
public class ScreenReadabilityTests
{
    private const string Menu_ = "Canvas/MainMenu/";

    /// <summary>
    /// What the player presses to reach each view: a path for the menu's own buttons, a bare name for a
    /// shown button inside a screen (tabs, cards). Pressed cards show each rarity's details and a paid
    /// look's buy panel; a level-3 warrior sees both reachable and level-locked weapons.
    /// </summary>
    public static TheoryData<string> Views() => new()
    {
        "",
        Menu_ + "Stages",
        Menu_ + "Stages > Canvas/StagesPanel/Box/Stage1",
        Menu_ + "Stages > Canvas/StagesPanel/Box/Stage3",
        Menu_ + "Settings",
        Menu_ + "BattleCup",
        Menu_ + "Online",
        Menu_ + "Online > Canvas/Lobby/OnlinePanel/Box/CreateRoomBtn",
        Hub + "Weapons",
        Hub + "Weapons > TabWarrior",
        Hub + "Weapons > TabRogue > WeaponCard_RogueCommonDagger",
        Hub + "Weapons > WeaponCard_WarriorUncommonSword",
        Hub + "Weapons > WeaponCard_WarriorRareSword",
        Hub + "Weapons > WeaponCard_MageMythticalStaff",
        Hub + "Weapons > WeaponCard_WarriorLegendarySword",
        Hub + "Heroes",
        Hub + "Heroes > SkinCard_Sorcerer",
        Hub + "Items",
        Hub + "Items > PotionsTab",
        Hub + "Items > Info",
        Hub + "Inventory",
        Hub + "Inventory > InventoryBox_Bomb",
        Hub + "Characteristics",
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Each_views_labels_read_on_their_backgrounds(string presses)
    {
        var f = Menu(s => s.SetInt("Warriorlevel", 3));
        foreach (var press in presses.Split(" > ", StringSplitOptions.RemoveEmptyEntries))
        {
            if (press.Contains('/')) f.Click(press);
            else Press(f, press);
            f.Step(2);
        }
        AssertReadable(f.World);
    }

    [Fact]
    public void The_lessons_welcome_reads_on_the_lesson()
    {
        var f = new FrontEndFixture();
        f.Store.SetString("NickName", "Tester");
        f.Load(SceneTable.TutorialIndex);
        f.Seconds(2.1f);
        Assert.True(f.Object("TutorialCanvas/welcomeText/welcomeTextBtn").ActiveInHierarchy);
        AssertReadable(f.World);
    }

    private static void Press(FrontEndFixture f, string name)
    {
        var button = f.World.Objects.FindComponents<Button>().FirstOrDefault(b => b.Name == name && b.IsActiveAndEnabled);
        Assert.True(button != null, $"no shown button '{name}'");
        Assert.True(button.Click(), $"'{name}' did not take the click");
    }

    internal static void AssertReadable(World world)
    {
        var found = new List<string>();
        foreach (var canvas in world.Objects.FindComponents<Canvas>())
            if (canvas.Transform.Parent == null && canvas.GameObject.ActiveInHierarchy)
                found.AddRange(HudReadability.Check(canvas).Select(x => x.ToString()));
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
