/*
 * Checks that the Settings component turns stored choices into volume, quality and frame rate,
 * fills in defaults, and saves what the player changes. Tests of the real menu go through
 * FrontEndFixture and find the component with OnScreen. The others attach Settings to a bare world
 * with just the references they need. Values go into the store before the scene loads or the first
 * frame runs, because that is when Settings applies them.
 */
using FourBanners.Engine;
using FourBanners.Game.Meta;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

public class SettingsTests
{
    private static Settings OnScreen(World world)
    {
        var settings = world.Objects.FindComponent<Settings>()!;
        Assert.NotNull(settings);
        return settings;
    }

    /// <summary>
    /// With nothing but a name stored, Settings has to apply its defaults and also write them,
    /// which the key check at the end proves.
    /// </summary>
    [Fact]
    public void A_fresh_profile_gets_full_sound_quiet_music_high_quality_and_power_saving()
    {
        var f = new FrontEndFixture();
        f.Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
        f.Load(1);
        var s = OnScreen(f.World);
        Assert.Equal(1f, f.World.Audio.MasterVolume);
        Assert.Equal(1f, s.soundVolumeSlider!.Value);
        Assert.Equal(0.25f, s.musicAudio!.Value);
        Assert.Equal(0.25f, s.musicSource!.Volume);
        Assert.Equal(3, f.World.Time.QualityLevel);
        // A quality button shows its state by colour alone: the chosen one takes the colour of
        // qualitySpriteOn, the others that of qualitySpriteOff.
        Assert.Equal(s.qualitySpriteOn!.Color, s.qualityHigh!.Color);
        Assert.All(new[] { s.qualityFast, s.qualityMedium, s.qualityUltra }, i => Assert.Equal(s.qualitySpriteOff!.Color, i!.Color));
        Assert.Equal(30, f.World.Time.TargetFrameRate);
        Assert.True(s.savePowerOn!.ActiveSelf);
        Assert.False(s.savePowerOff!.ActiveSelf);
        foreach (var key in new[] { "soundVolume", "musicVolume", "qualityIndex", "savePower" }) Assert.True(f.Store.HasKey(key), key);
    }

    /// <summary>
    /// Only the value 1 means on. Both 0 and 2 give 60 frames per second and show the off object.
    /// </summary>
    [Theory]
    [InlineData(0, 60, false)]
    [InlineData(1, 30, true)]
    [InlineData(2, 60, false)]
    public void Power_saving_caps_the_frame_rate_only_when_on(int savePower, int fps, bool onShown)
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        world.Store.SetInt("savePower", savePower);
        var on = world.Create("On");
        var off = world.Create("Off");
        // The sliders, quality images and music references stay null here, so Settings has to work
        // without them.
        world.Create("Settings").AddComponent<Settings>(s => { s.savePowerOn = on; s.savePowerOff = off; });
        world.Step(1 / 60f);
        Assert.Equal(fps, world.Time.TargetFrameRate);
        Assert.Equal(onShown, on.ActiveSelf);
        Assert.Equal(!onShown, off.ActiveSelf);
    }

    /// <summary>
    /// Level 3 lights qualityHigh on a fresh profile, but 4 belongs to none of the four buttons:
    /// the level still takes effect and they all keep the off colour.
    /// </summary>
    [Fact]
    public void Quality_four_is_applied_with_no_button_lit()
    {
        var f = new FrontEndFixture();
        f.Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
        f.Store.SetInt("qualityIndex", 4);
        f.Load(1);
        var s = OnScreen(f.World);
        Assert.Equal(4, f.World.Time.QualityLevel);
        Assert.All(new[] { s.qualityFast, s.qualityMedium, s.qualityHigh, s.qualityUltra }, i => Assert.Equal(s.qualitySpriteOff!.Color, i!.Color));
    }

    /// <summary>
    /// The scene has build index 1, like the menu, but this bare world is not set up as the game's.
    /// The index alone must not be enough, so the source keeps 0.5 and the stored 0.8 is ignored.
    /// </summary>
    [Fact]
    public void Music_is_applied_only_in_the_launcher()
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        world.Store.SetFloat("musicVolume", 0.8f);
        AudioSource? music = null;
        world.Scenes.Add(1, "Elsewhere", w =>
        {
            var cam = w.Create("Main Camera");
            cam.Tag = Tags.MainCamera;
            music = cam.AddComponent<AudioSource>(a => a.Volume = 0.5f);
            w.Create("Settings").AddComponent<Settings>();
        });
        world.Scenes.Load(1);
        world.Step(1 / 60f);
        Assert.Equal(0.5f, music!.Volume);
    }

    [Fact]
    public void Choices_made_on_the_screen_survive_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("four-banners-settings-");
        try
        {
            var log = new Log { Echo = null };
            // The store is opened on a real folder because the second fixture can learn the
            // choices only from what was written there.
            var first = new FrontEndFixture(SettingsStore.Open(folder.FullName, log));
            first.Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
            first.Load(1);
            first.Click("Canvas/MainMenu/Settings");
            var s = OnScreen(first.World);
            s.soundVolumeSlider!.Value = 0.4f;
            s.musicAudio!.Value = 0.1f;
            first.Click("Canvas/SettingsPanel/Box/Quality5");
            first.Click("Canvas/SettingsPanel/Box/SavePowerOffBtn");
            first.PressBack();
            Assert.False(first.Object("Canvas/SettingsPanel").ActiveSelf);
            // Closing the panel has to flush the store; unsaved values would be missing from the
            // store opened next.
            Assert.False(first.Store.HasUnsavedChanges);

            // A new process reads the folder again: the menu opens with the same choices in force.
            var again = new FrontEndFixture(SettingsStore.Open(folder.FullName, log));
            again.Load(1);
            Assert.Equal(0.4f, again.World.Audio.MasterVolume, 3);
            Assert.Equal(0.1f, OnScreen(again.World).musicSource!.Volume, 3);
            Assert.Equal(5, again.World.Time.QualityLevel);
            Assert.Equal(60, again.World.Time.TargetFrameRate);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            folder.Delete(true);
        }
    }
}
