using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Modes;
using FourBanners.Game.Modes.Cup;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes.Cup;

/// <summary>
/// A battle of the cup in the whole game's world: a walled field, the fight's camera and HUD, the player's
/// own hero through the offline spawner, the cup's rules from <see cref="BattleCupRules.Build"/>, and bots
/// that are real hero bodies of the game's templates driven by nobody (marked as bots, their touch
/// controller switched off), so they fall only to the blows a test deals.
/// </summary>
internal sealed class CupFixture
{
    /// <summary>The fixture's own battle scene, away from the table's indices.</summary>
    public const int Scene = 45;
    public const string SceneName = "CupTest";
    public const float Frame = FrontEndFixture.Frame;

    public FrontEndFixture F { get; }
    public World World => F.World;
    public SettingsStore Store => F.Store;

    /// <param name="periodic">The fixture's scene gets the periodic interstitial, as the cup's own scenes do.</param>
    public CupFixture(int bots = 2, Action<SettingsStore>? stored = null, int scene = Scene, bool periodic = false)
    {
        F = new FrontEndFixture();
        Store.SetString(SaveKeys.PlayerName.Name, "Ragnar");
        Store.SetString(SaveKeys.CharSpawnCode.Name, "warrior");
        stored?.Invoke(Store);
        Store.Save();
        var modes = Game.Modes.Running.SceneModes.Of(World);
        modes.Use(Scene, new BattleCupFightMode());
        World.Scenes.Add(Scene, SceneName, w => Arena(w, bots));
        // The map scenes a panel's "next" may load; the game's own arenas where they are built.
        foreach (var row in World.Content().Load<Game.Meta.SceneTable>().WithRole("battleCup"))
            if (World.Scenes.Find(row.buildIndex) == null) World.Scenes.Add(row.buildIndex, row.name, w => Arena(w, bots));
        if (periodic) Game.Platform.Adverts.Of(World).PeriodicScenes.Add(SceneName);
        F.Load(scene);
        F.Step(2);
    }

    public static void Arena(World w, int bots)
    {
        SceneBasics.Sky(w, new Color(0.5f, 0.65f, 0.85f), new Color(0.8f, 0.85f, 0.9f), new Color(0.4f, 0.4f, 0.45f));
        SceneBasics.Sun(w, new Vector3(-0.4f, -1f, 0.5f));
        var ground = w.Create("Ground");
        ground.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, -0.5f, 0); b.Size = new Vector3(60, 1, 60); });
        SceneBasics.FightHero(w, new Vector3(0, 4, -6), new Vector3(0, 1, 0));
        BattleCupRules.Build(w);
        var looks = HeroTemplates.FightList(w);
        for (var i = 0; i < bots; i++)
        {
            var look = looks[(i * 5) % looks.Count];
            var path = "test/Bot_" + look.Name;
            var template = w.Templates.Contains(path) ? w.Templates.Get(path) : w.Templates.Register(path, go =>
            {
                look.Build(go);
                go.AddComponent<TestBot>();
                if (go.GetComponent<New_CC_Controller>() is { } touch) touch.Enabled = false;
            });
            w.Instantiate(template, new Vector3(-12 + 8 * i, 0.1f, 14), Quaternion.Identity);
        }
    }

    public BattleCupMode Mode => World.Objects.FindComponent<BattleCupMode>()!;
    public WinMode WinPanel => Mode.winMode!;
    public WinMode DefeatPanel => Mode.loseMode!;
    public GameObject Hero => PlayerManager.Shared(World).LocalPlayerInstance!;
    public List<GameObject> Bots => World.Objects.FindComponents<TestBot>().Select(b => b.GameObject).ToList();

    public int Coins => Store.Get(SaveKeys.Coins);
    public int Crystals => Store.Get(SaveKeys.Crystals);

    /// <summary>The player's hero fells <paramref name="bot"/> with one blow.</summary>
    public void HeroFells(GameObject bot) =>
        bot.GetComponent<GetDamage>()!.GetDamageVoronka(Hero.GetComponent<CapsuleCollider>(), 999999, Hero.GetComponent<PlayerManager>());

    /// <summary>Something with no owner (a trap, another bot's spent skill) fells <paramref name="bot"/>.</summary>
    public static void NobodyFells(GameObject bot) => bot.GetComponent<GetDamage>()!.GetDamageVoronka(null, 999999, null);

    /// <summary>Every bot falls to nobody's hand: the battle is won.</summary>
    public void WinBattle()
    {
        foreach (var bot in Bots) NobodyFells(bot);
        Step();
    }

    public void HeroFalls() => Hero.GetComponent<GetDamage>()!.GetDamageVoronka(null, 999999, null);

    /// <summary>
    /// The mouse presses and lets go at the middle of the widget at <paramref name="path"/>, as in the
    /// window: whatever lies on top there takes it. Answers the name of what the press landed on.
    /// </summary>
    public string? PointAndClick(string path)
    {
        var at = F.Object(path).GetComponent<UiRect>()!.ScreenRect.Center;
        var hit = World.Ui.HitTest(at)?.GameObject.Name;
        World.Input.SetPointer(0, at, true);
        Step(6);
        World.Input.SetPointer(0, at, false);
        Step(6);
        return hit;
    }

    public void Step(int frames = 1) => F.Step(frames);
    public void Seconds(float s) => F.Seconds(s);
    public string Text(string path) => F.TextAt(path);
    public GameObject Object(string path) => F.Object(path);
}

/// <summary>The bot mark of a hero body the tests drive by hand.</summary>
internal sealed class TestBot : Component, IBotBehaviour
{
}
