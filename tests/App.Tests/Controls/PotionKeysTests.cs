/*
 * Wounds a hero in a loaded stage, taps the key or pad button through the control mapper, and
 * checks that health rises and one of two stored potions is used.
 */
using FourBanners.Desktop;
using FourBanners.Engine;
using FourBanners.Game;
using FourBanners.Game.Hero;

namespace FourBanners.App.Tests.Controls;

/// <summary>The stage's flasks answer their key and gamepad button as they answer the mouse.</summary>
public class PotionKeysTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Q_and_the_pads_left_drink_a_healing_potion_in_a_stage(bool key)
    {
        var world = GameWorld.Create(new WorldOptions { Seed = 3, Log = new Log { Echo = null } });
        world.Store.SetString("charSpawnCode", "warrior");
        world.Store.SetInt("HealingPotion", 2);
        world.Scenes.Load(3);
        world.StepFrames(4, 1f / 60f);
        var hero = PlayerManager.Shared(world).LocalPlayerInstance!.GetComponent<PlayerManager>()!;
        // Ten is far below the 100 asserted at the end, so one tap has to restore more than 90.
        hero.Health = 10;

        var mapper = new ControlMapper();
        var raw = new InputState();
        void Set(bool down)
        {
            if (key) raw.SetKey(Key.Q, down);
            else raw.SetGamepadButton(GamepadButton.DPadLeft, down);
            // The mapper hands the raw state to the world before the frame runs, so press and
            // release each get a frame.
            mapper.Apply(world, raw);
            world.StepFrames(1, 1f / 60f);
        }
        Set(true);
        Set(false);

        Assert.True(hero.Health > 100, $"health {hero.Health}");
        Assert.Equal(1, world.Store.GetInt("HealingPotion"));
    }
}
