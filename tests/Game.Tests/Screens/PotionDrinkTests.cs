/*
 * Plays a real stage and drinks from its flasks, by clicking them or by calling Drink directly.
 * Stage prepares the store, loads the scene and hands back the fixture with the local hero. The
 * tests then set the hero's health or mana and compare the bar, the flask's count and the stored
 * potions after each attempt.
 */
using FourBanners.Engine;
using FourBanners.Game.Economy.Items;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes;
using FourBanners.Game.Modes.Stages;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Screens;

/// <summary>Drinking the potions brought into a stage from the stage's flasks.</summary>
public class PotionDrinkTests
{
    private const string Flasks = "StageCanvas/Potions/";

    /// <summary>
    /// The callback runs after the warrior is chosen and before the scene loads, so the stage
    /// starts with the potions it stores.
    /// </summary>
    private static (FrontEndFixture F, PlayerManager Hero) Stage(Action<SettingsStore> stored)
    {
        var f = new FrontEndFixture();
        f.Store.SetString("charSpawnCode", "warrior");
        stored(f.Store);
        f.Load(3);
        f.Step(3);
        return (f, PlayerManager.Shared(f.World).LocalPlayerInstance!.GetComponent<PlayerManager>()!);
    }

    [Fact]
    public void A_flask_press_restores_its_share_spends_the_stages_bonus_potions_first_then_the_stored_ones()
    {
        // One stored potion and a bonus of one make the flask show 2.
        var (f, hero) = Stage(s => { s.SetInt("HealingPotion", 1); s.SetFloat("PotionHpBonus", 1); });
        var share = Consumables.Items(f.World).drink.healing;
        Assert.Equal("2", f.TextAt(Flasks + "HealingPotion/Count"));
        hero.Health = 10;
        f.Click(Flasks + "HealingPotion");
        // The share is a fraction of the maximum, not a number of points.
        Assert.InRange(hero.Health, 10 + share * hero.maxHealth, 10 + share * hero.maxHealth + 1); // plus a frame of regeneration
        Assert.Equal("1", f.TextAt(Flasks + "HealingPotion/Count"));
        Assert.Equal(1, f.Store.GetInt("HealingPotion")); // the stage's gift went first

        // Only one point is missing, so a full share would overshoot and the cap is put to the
        // test.
        hero.Health = hero.maxHealth - 1;
        f.Click(Flasks + "HealingPotion");
        Assert.Equal(hero.maxHealth, hero.Health); // never above the maximum
        Assert.Equal("0", f.TextAt(Flasks + "HealingPotion/Count"));
        Assert.Equal(0, f.Store.GetInt("HealingPotion"));
        Assert.False(f.Store.HasUnsavedChanges);

        hero.Health = 10;
        f.Click(Flasks + "HealingPotion");
        Assert.InRange(hero.Health, 10, 11); // none left: only a frame of regeneration
    }

    [Fact]
    public void Nothing_is_drunk_at_a_full_bar_by_a_fallen_hero_or_once_the_stage_stopped()
    {
        var (f, hero) = Stage(s => s.SetInt("ManaPotion", 3));
        var drink = f.Object(Flasks + "ManaPotion").GetComponent<StagePotionDrink>()!;
        Assert.Equal(hero.maxMana, hero.Mana);
        Assert.False(drink.Drink());

        // With mana at 0 a full bar no longer explains the refusal, which leaves the hero's zero
        // health as the reason.
        hero.Mana = 0;
        hero.Health = 0;
        Assert.False(drink.Drink());

        // Health is back and mana still empty, so only the paused stage can refuse now.
        hero.Health = hero.maxHealth;
        StageProcessing.Shared(f.World).PauseGame = true;
        Assert.False(drink.Drink());
        StageProcessing.Shared(f.World).PauseGame = false;

        f.Click(Flasks + "ManaPotion");
        var restored = Consumables.Items(f.World).drink.mana * hero.maxMana;
        Assert.InRange(hero.Mana, restored, restored + 1);
        // The three refusals cost nothing: of 3 potions only this drink is gone.
        Assert.Equal(2, f.Store.GetInt("ManaPotion"));
        Assert.Equal("2", f.TextAt(Flasks + "ManaPotion/Count"));
    }
}
