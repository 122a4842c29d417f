/*
 * Presses skill buttons and checks the gate behind them: a press needs enough mana, pays for
 * itself once, holds the button for half a second and then blocks it while the cooldown runs. A
 * test sets the hero's mana through SkillFixture, taps a button and reads three results:
 * FixedButton.Pressed for the hold, ButtonCD.cdBool for the cooldown and Pm.Mana for the charge.
 * Time moves only when the fixture or the world is stepped, so waits are written as seconds just
 * short of a limit and just past it. The remaining tests cover the cost lookup by class and skill
 * name, and which class's buttons a name search finds.
 */
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Skills;

namespace FourBanners.Game.Tests.Skills;

public class ButtonGateTests
{
    /// <summary>
    /// The need grows with level: a level 3 rogue's SecondMagic takes 3 × 30 × 0.5 = 45, so 200
    /// mana drops to 155. The first two rows pin the limit itself, where exactly 100 fires and 99.5
    /// does not. A refused press must leave the mana untouched.
    /// </summary>
    [Theory]
    // class, level, mana, button, fires, mana left
    [InlineData("Warrior", 10, 100f, "FirstMagic", true, 0f)]      // level 10 × cost 20 × 0.5
    [InlineData("Warrior", 10, 99.5f, "FirstMagic", false, 99.5f)]
    [InlineData("Rogue", 3, 200f, "SecondMagic", true, 200f - 3 * 30 * 0.5f)]
    [InlineData("Warrior", 7, 0f, "ThirdMagic", true, 0f)]         // free
    [InlineData("Mage", 40, 0f, "ThirdMagic", true, 0f)]           // free
    [InlineData("Rogue", 1, 0f, "ThirdMagic", false, 0f)]
    [InlineData("Berserk", 2, 0f, "Roll", true, 0f)]               // the roll always passes
    public void A_press_fires_only_with_the_mana_and_charges_exactly_the_need(string cls, int level, float mana, string button, bool fires, float left)
    {
        var f = new SkillFixture(cls, level);
        f.Pm.Mana = mana;
        // The roll button is looked up without a class, while the other buttons are found under
        // their class's group.
        var b = button == SkillHud.RollButton ? f.Button(button) : f.Button(button, cls);
        f.Tap(b);
        var gate = b.GetComponent<ButtonCD>()!;
        Assert.Equal(fires, b.GetComponent<FixedButton>()!.Pressed);
        Assert.Equal(fires, gate.cdBool);
        Assert.Equal(left, f.Pm.Mana, 3);
    }

    [Fact]
    public void Too_little_mana_shows_the_alert_for_two_seconds_and_starts_no_cooldown()
    {
        var f = new SkillFixture("Mage", 10);
        f.Pm.Mana = 10;
        var gate = f.Gate("SecondMagic", "Mage");
        f.Tap(gate.GameObject);

        var panel = f.World.Objects.FindIncludingInactive("Alert")!.Transform.GetChild(0).GameObject;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(ButtonCD.NotEnoughManaText, panel.GetComponentInChildren<Text>()!.Content);
        Assert.False(gate.cdBool);
        Assert.False(gate.fixedButton!.Pressed);
        // 1.9 s and then 2.1 s in total bracket the alert's two seconds.
        f.Seconds(1.9f);
        Assert.True(panel.ActiveSelf);
        f.Seconds(0.2f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_tap_holds_the_skill_for_half_a_second_and_taps_during_the_cooldown_do_nothing()
    {
        var f = new SkillFixture("Rogue", 2);
        f.Pm.Mana = 500;
        var gate = f.Gate("FirstMagic", "Rogue");
        var fixedButton = gate.fixedButton!;
        f.Tap(gate.GameObject);
        var afterFirst = f.Pm.Mana;
        // At level 2 the charge is 2 × 20 × 0.5 = 20, leaving 480.
        Assert.Equal(500f - 2 * 20 * 0.5f, afterFirst);

        // Letting go did not release it: held for exactly 0.5 s.
        f.Seconds(0.45f);
        Assert.True(fixedButton.Pressed);
        f.Seconds(0.1f);
        Assert.False(fixedButton.Pressed);

        // Cooling down (4 s): the fill grows, the button is not interactable, a tap charges nothing and holds nothing.
        Assert.InRange(gate.image!.FillAmount, 0.1f, 0.2f);
        Assert.False(gate.Btn!.Interactable);
        f.Tap(gate.GameObject);
        Assert.False(fixedButton.Pressed);
        // Compared at whole numbers: a little regeneration passes, but a second charge of 20 would
        // fail.
        Assert.Equal(afterFirst, f.Pm.Mana, 0); // only regeneration since
        // This brings the clock to about 3.95 s, still inside the cooldown; the next 0.1 s crosses
        // its end.
        f.Seconds(3.4f);
        Assert.True(gate.cdBool);

        f.Seconds(0.1f);
        Assert.False(gate.cdBool);
        Assert.Equal(1f, gate.image.FillAmount);
        Assert.True(gate.Btn.Interactable);
        // Mana is read afresh because it has regenerated during the cooldown.
        var before = f.Pm.Mana;
        f.Tap(gate.GameObject);
        Assert.True(fixedButton.Pressed);
        Assert.Equal(before - 20, f.Pm.Mana, 3);
    }

    [Fact]
    public void A_held_key_is_released_at_half_a_second_too()
    {
        var f = new SkillFixture("Berserk", 1);
        var gate = f.Gate("FirstMagic", "Berserk");
        // Pressed without a release, so the button can only come up through the half-second limit.
        // The late release afterwards must change nothing.
        f.World.Ui.Press(gate.GameObject);
        f.Seconds(0.55f);
        Assert.False(gate.fixedButton!.Pressed);
        f.World.Ui.Release(gate.GameObject);
        Assert.False(gate.fixedButton.Pressed);
    }

    [Fact]
    public void Without_a_hero_the_skill_buttons_stay_unpressed()
    {
        // SkillFixture would bring a hero, so the world, canvas and HUD are put together by hand.
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        var canvas = Canvas.Create(world);
        SkillHud.Build(world, canvas.Transform, "Warrior");
        world.Step(SkillFixture.Frame);
        var first = canvas.Transform.Find("Skills/WarriorSkills/FirstMagic")!.GameObject;
        world.Ui.Press(first);
        Assert.False(first.GetComponent<FixedButton>()!.Pressed);
        Assert.False(first.GetComponent<ButtonCD>()!.cdBool);
    }

    /// <summary>
    /// An expected cost of 0 marks a row that must be refused; Warrior's Ultimate is the valid one
    /// for contrast.
    /// </summary>
    [Theory]
    [InlineData("Warrior", "Ultimate", 60f)]
    [InlineData("Mage", "Nova", 0f)]
    [InlineData("Knight", "FirstMagic", 0f)]
    public void Unknown_classes_and_skills_fail_the_mana_test(string cls, string skill, float expectedCost)
    {
        var f = new SkillFixture("Warrior", 1);
        var mc = f.World.Objects.Find(PersonMagicController.ObjectName)!.GetComponent<PersonMagicController>()!;
        // Ample mana, so a refusal can only come from the unknown name.
        f.Pm.Mana = 10000;
        Assert.Equal(expectedCost > 0, mc.MagicMpCheck2(cls, skill));
        Assert.Equal(expectedCost > 0, mc.TryCost(cls, skill, out var cost) && cost == expectedCost);
    }

    [Fact]
    public void Only_the_heros_class_group_shows_and_name_lookups_meet_its_buttons_first()
    {
        var f = new SkillFixture("Mage", 1);
        Assert.True(f.Button(SkillHud.GroupName("Mage")).ActiveSelf);
        foreach (var other in (ReadOnlySpan<string>)["Warrior", "Rogue", "Berserk"])
            Assert.False(f.Button(SkillHud.GroupName(other)).ActiveSelf);
        // Key bindings search the canvas by name, hidden objects included: the shown group's come first.
        Assert.Equal("MageSkills", f.Canvas.Transform.FindDeep("FirstMagic")!.Parent!.Name);
        Assert.Equal("MageSkills", f.World.Objects.FindIncludingInactive(SkillHud.UltimateButton)!.Transform.Parent!.Name);
    }
}
