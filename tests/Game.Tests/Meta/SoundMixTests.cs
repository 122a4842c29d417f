/*
 * Loads scenes through FrontEndFixture and reads the audio recorder to check what is heard. One
 * test looks for a looping music voice at the stored volume. The others share
 * EveryButtonClicksOnce, which presses buttons and compares the click-sound count before and after
 * each press. Save values are stored before the scene loads, so the scene starts with them.
 */
using FourBanners.Engine;
using FourBanners.Game.Meta;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Meta;

public class SoundMixTests
{
    [Theory]
    [InlineData("Tutorial", SceneBasics.LessonMusic)]
    [InlineData("Level_1", SceneBasics.StageMusic)]
    [InlineData("Level_2", SceneBasics.StageMusic)]
    public void The_lesson_and_the_stages_loop_their_own_music_at_the_stored_music_volume(string scene, string piece)
    {
        var f = new FrontEndFixture();
        f.Store.Set(SaveKeys.MusicVolume, 0.4f);
        f.Store.Set(SaveKeys.CharSpawnCode, "warrior");
        f.World.Scenes.Load(scene);
        f.Step(3);
        // Assert.Single fails on two matches as well as on none, so a piece started twice is
        // caught too.
        var music = Assert.Single(f.World.Audio.Recorder!.Voices.Values, v => v.Loop && v.Clip.Name == piece);
        Assert.Equal(0.4f, music.Volume, 4);
        Assert.True(music.Clip.Length > 5f, "a piece, not a jingle");
        Assert.Contains(music.Clip.Samples, s => MathF.Abs(s) > 0.1f);
    }

    /// <summary>
    /// Clicks every button on screen in turn, then those the clicks opened, and hears one click for each,
    /// fight controls aside. Returns the buttons clicked.
    /// </summary>
    private static HashSet<Button> EveryButtonClicksOnce(FrontEndFixture f, int rounds = 4)
    {
        var recorder = f.World.Audio.Recorder!;
        var done = new HashSet<Button>();
        // A click may open a panel whose buttons were not there to press before; the fresh search
        // of the next round picks them up.
        for (var round = 0; round < rounds; round++)
        {
            var buttons = f.World.Objects.FindComponents<Button>().Where(b => b.GetComponent<FourBanners.Game.Hero.FixedButton>() == null && !done.Contains(b)).ToList();
            foreach (var b in buttons)
            {
                // An earlier click of the same round may have destroyed, hidden or disabled this
                // button. It stays out of the done set, so a later round can still press it.
                if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy || !b.IsInteractable()) continue;
                var before = recorder.CountOf(SceneBasics.ClickSound);
                Assert.True(b.Click());
                // Counted before the world steps, so the sound must start within Click itself.
                Assert.Equal(before + 1, recorder.CountOf(SceneBasics.ClickSound));
                done.Add(b);
                f.Step();
            }
        }
        Assert.NotEmpty(done);
        return done;
    }

    [Fact]
    public void Every_button_of_the_lesson_and_the_menu_clicks_once_and_the_fight_controls_do_not()
    {
        var f = new FrontEndFixture();
        f.Load(4);
        f.Seconds(2.05f);
        var recorder = f.World.Audio.Recorder!;
        f.Click("TutorialCanvas/welcomeText/welcomeTextBtn"); // the lesson's Start
        Assert.Equal(1, recorder.CountOf(SceneBasics.ClickSound));
        f.Seconds(10.05f);
        EveryButtonClicksOnce(f);

        var skill = f.World.Objects.FindComponents<FourBanners.Game.Hero.FixedButton>().Select(x => x.GetComponent<Button>()).First(b => b != null)!;
        var clicks = recorder.CountOf(SceneBasics.ClickSound);
        skill.Click();
        Assert.Equal(clicks, recorder.CountOf(SceneBasics.ClickSound));

        var menu = new FrontEndFixture();
        menu.Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
        menu.Load(1);
        var clicked = EveryButtonClicksOnce(menu);
        // WholeGameTests reaches this Start by way of Stages and Stage1, so finding it here shows
        // the rounds went that deep.
        Assert.Contains(clicked, b => b.Transform.IsChildOf(menu.World.Objects.FindIncludingInactive("StagePopUp")!.Transform) && b.Name == "Start");
    }

    [Theory]
    [InlineData("Level_1")]
    [InlineData(FourBanners.Game.Modes.TrainingGround.SceneName)]
    public void The_fight_screens_buttons_click_too(string scene)
    {
        var f = new FrontEndFixture();
        f.Store.Set(SaveKeys.CharSpawnCode, "warrior");
        f.World.Scenes.Load(scene);
        f.Step(3);
        EveryButtonClicksOnce(f);
    }
}
