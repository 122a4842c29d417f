/*
 * Checks which weapon models end up in the hands of heroes, bots and menu figures, and that the
 * weapon data agrees with itself. Heroes and menu figures take their weapons from the hand keys in
 * the store, while bots get theirs by class and by the league of the current battle cup. Keys and
 * cup therefore have to be set before a body is instantiated. Held reads the result back from the
 * hand holders, and its names are looked up in the weapon catalogue. The last test needs no body
 * and compares the catalogue with the placement tables.
 */
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.Hero;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Movement;

namespace FourBanners.Game.Tests.Weapons;

public class WeaponModelTests
{
    /// <summary>
    /// Has no members of its own; its presence marks a body as a bot.
    /// </summary>
    private sealed class Bot : Component, IBotBehaviour { }

    /// <summary>
    /// Supplies the league that decides a bot's rarity. The stage is fixed and added enemies are
    /// ignored, since the weapon checks use neither.
    /// </summary>
    private sealed class Cup(string league) : IBattleCup
    {
        public string CurrentLeague => league;
        public int CurrentStage => 1;
        public void AddEnemy(GameObject bot) { }
    }

    /// <summary>
    /// Installs the hero templates so that bodies can be instantiated by skin name. The seed lets a
    /// test repeat its check under different random outcomes.
    /// </summary>
    private static World NewWorld(int seed = 1)
    {
        var world = GameWorld.Create(new WorldOptions { Seed = seed, Log = new Log { Echo = null } });
        HeroTemplates.Install(world);
        return world;
    }

    /// <summary>
    /// Gives the name of the first model in a hand, or null for an empty one. The "(Clone)" suffix
    /// is removed so that the name can be looked up in the catalogue. The body must have a holder
    /// of that name.
    /// </summary>
    private static string? Held(GameObject body, string hand)
    {
        var holder = body.Transform.FindDeep(hand)!;
        return holder.ChildCount == 0 ? null : holder.GetChild(0).Name.Replace("(Clone)", "");
    }

    [Fact]
    public void The_warrior_holds_the_shield_and_sword_of_its_hand_keys_and_adds_both()
    {
        var bare = new TrainingFixture("warrior");
        var plain = bare.Hero.GetComponent<PlayerManager>()!;
        // The training ground hands out practice weapons to empty hands, so measure on a body made directly.
        var world = NewWorld();
        var nothing = world.Instantiate("Mercenary").GetComponent<PlayerManager>()!;

        var t = new TrainingFixture("warrior", w =>
        {
            w.Store.Set(SaveKeys.LeftHandWeapon("Warrior"), "WarriorRareShield");
            w.Store.Set(SaveKeys.RightHandWeapon("Warrior"), "WarriorRareSword");
        });
        var hero = t.Hero;
        Assert.Equal("WarriorRareShield", Held(hero, HeroRig.LeftHand));
        Assert.Equal("WarriorRareSword", Held(hero, HeroRig.RightHand));

        var catalogue = t.World.Content().Load<WeaponCatalogue>();
        var shield = catalogue.ByName("WarriorRareShield")!;
        var sword = catalogue.ByName("WarriorRareSword")!;
        var record = HandBonusRecord.Shared(t.World);
        // The record keeps the hands apart: the armour is expected from the shield on the left and
        // the damage from the sword on the right.
        Assert.Equal(shield.weaponArmor, record.LeftHand.armor);
        Assert.Equal(sword.weaponPhysDmg, record.RightHand.physDmg);

        var pm = hero.GetComponent<PlayerManager>()!;
        // These are lower bounds and not equalities, so other bonuses of the training hero do not
        // break the test.
        Assert.True(pm.armor >= nothing.armor + shield.weaponArmor);
        Assert.True(pm.physDmg >= nothing.physDmg + sword.weaponPhysDmg);
        Assert.True(pm.maxHealth >= nothing.maxHealth + shield.weaponHp);
        Assert.True(plain.physDmg > nothing.physDmg, "the practice sword counts as well");

        // The melee attack got each model's hit volume and trail.
        var attack = hero.Transform.GetChild(0).GameObject.GetComponent<PersonAttack>()!;
        var leftModel = hero.Transform.FindDeep(HeroRig.LeftHand)!.GetChild(0);
        // The hit volume is the first child of the model's first child, so a weapon model must
        // keep that nesting for the attack to find it.
        Assert.Same(leftModel.GetChild(0).GetChild(0).GameObject, attack.swordTrigger);
        Assert.Equal("Axe", attack.swordTrigger!.Tag);
        Assert.NotNull(attack.weaponSimpleHit_Trail_LH);
        Assert.NotNull(attack.weaponSimpleHit_Trail_RH);
        Assert.Null(leftModel.GameObject.GetComponent<WeaponRotateAround>()); // the display spin goes when the model is in a hand
    }

    [Fact]
    public void A_weapon_listed_only_for_the_other_hand_attaches_nothing()
    {
        var world = NewWorld();
        // Both names are real weapons, each put in the hand it does not fit: the shield on the
        // right and the sword on the left.
        world.Store.Set(SaveKeys.RightHandWeapon("Warrior"), "WarriorCommonShield");
        world.Store.Set(SaveKeys.LeftHandWeapon("Warrior"), "WarriorCommonSword");
        var body = world.Instantiate("Soldier");
        Assert.Null(Held(body, HeroRig.RightHand));
        Assert.Null(Held(body, HeroRig.LeftHand));
        var arms = body.GetComponent<WeaponPositionArray>()!;
        // The refused name is not kept either; the list reports an empty hand.
        Assert.Equal("", arms.RightHandWeaponName);
    }

    /// <summary>
    /// The rows pair each league with its rarity: Bronze with common, Argent with rare, Gold with
    /// mythtical and Legendary with legendary. A league that is not known, such as "Somewhere",
    /// falls back to common.
    /// </summary>
    [Theory]
    [InlineData("Assasin", "Gold", Arsenal.Mythtical)]
    [InlineData("Brigand", "Legendary", Arsenal.Legendary)]
    [InlineData("Soldier", "Bronze", Arsenal.Common)]
    [InlineData("Warrior", "Argent", Arsenal.Rare)]
    [InlineData("Cleric", "Gold", Arsenal.Mythtical)]
    [InlineData("BerserkVandor", "Somewhere", Arsenal.Common)]
    public void A_bot_holds_weapons_of_its_leagues_rarity_in_the_hands_of_its_class(string skin, string league, string rarity)
    {
        // Six seeds, each in a new world, so the rule has to hold for more than one random pick.
        for (var seed = 1; seed <= 6; seed++)
        {
            var world = NewWorld(seed);
            world.Services.Set<IBattleCup>(new Cup(league));
            var template = world.Templates.Get(skin);
            // Wraps the skin's own template and adds the bot marker during the build, so the
            // marker is already there when the finished body picks its weapons.
            var bot = world.Instantiate(new Template("Bot" + skin, go => { template.Build(go); go.AddComponent<Bot>(); }));
            var catalogue = world.Content().Load<WeaponCatalogue>();
            var className = bot.GetComponent<PersonProperties>()!.Class;
            var left = Held(bot, HeroRig.LeftHand);
            var right = Held(bot, HeroRig.RightHand);

            Assert.NotNull(right);
            Assert.Equal(rarity, catalogue.ByName(right!)!.weaponPower);
            switch (className)
            {
                // A rogue carries a weapon of the league's rarity in both hands.
                case "Rogue":
                    Assert.Equal(rarity, catalogue.ByName(left!)!.weaponPower);
                    break;
                // A warrior needs a shield on the left and something other than a shield on the
                // right.
                case "Warrior":
                    Assert.Equal(Arsenal.Shield, catalogue.ByName(left!)!.weaponType);
                    Assert.Equal(rarity, catalogue.ByName(left!)!.weaponPower);
                    Assert.NotEqual(Arsenal.Shield, catalogue.ByName(right)!.weaponType);
                    break;
                // The remaining classes use the right hand alone.
                default:
                    Assert.Null(left);
                    break;
            }
        }
    }

    [Fact]
    public void A_menu_model_holds_the_weapons_of_its_class_keys_without_a_stats_record()
    {
        var world = NewWorld();
        world.Store.Set(SaveKeys.RightHandWeapon("Mage"), "MageRareStaff");
        var model = world.Instantiate(HeroTemplates.MenuFolder + "Sorcerer");
        Assert.Equal("MageRareStaff", Held(model, HeroRig.RightHand));
        // With no stats record on the model, the weapon name has to come from
        // WeaponsPropertiesList.
        Assert.Null(model.GetComponent<PersonProperties>());
        Assert.Equal("MageRareStaff", model.GetComponent<WeaponsPropertiesList>()!.RightHandWeaponName);
    }

    [Fact]
    public void Every_weapon_has_a_placement_for_each_hand_it_fits_and_every_placement_names_a_weapon_of_its_class()
    {
        var world = NewWorld();
        var bodies = world.Content().Load<HeroBodies>();
        var catalogue = world.Content().Load<WeaponCatalogue>();
        // Faults are collected and reported together, so one run lists every mismatch in the data.
        var faults = new List<string>();
        foreach (var w in catalogue.weapons)
        {
            var table = bodies.AttachTableOf(w.weaponClassType)!.Expand();
            // A hand counts only if the weapon fits it and the class has a save key for it; a null
            // HandKey means no placement is needed there.
            foreach (var hand in new[] { WeaponHand.LeftHand, WeaponHand.RightHand })
                if (Arsenal.Fits(w, hand) && Arsenal.HandKey(w.weaponClassType, hand) != null && table.IndexOf(w.weaponName, hand.ToString()) < 0)
                    faults.Add($"{w.weaponName} fits the {hand} of a {w.weaponClassType} but has no placement there");
            Assert.True(world.Templates.Contains(Arsenal.TemplatePath(w.weaponName)));
        }
        // The other direction: a placement is at fault if its name is not in the catalogue or
        // belongs to another class.
        foreach (var t in bodies.attachTables)
            foreach (var p in t.placements)
                foreach (var name in p.weapons)
                    if (catalogue.ByName(name) is not { } w || w.weaponClassType != t.heroClass)
                        faults.Add($"the {t.heroClass} table places '{name}', which is no {t.heroClass} weapon");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
