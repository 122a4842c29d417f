using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Modes;

namespace FourBanners.Game.Meta;

/// <summary>
/// The first-run lesson: a welcome, then the two touch areas and the jump and dash buttons pointed out,
/// then the fight widgets and one practice creep; beating it shows the way to the menu.
/// </summary>
public sealed class Tutorial : Component, IDumpValues
{
    public const float WelcomeDelay = 2f, FirstStepSeconds = 10f, KillTheEnemySeconds = 2f;
    // A light touch: the two fields show as panels, the scene stays readable through them.
    public static readonly Color AreaShown = new(1f, 1f, 1f, 0.09f);
    public static readonly Color AreaHidden = new(1f, 1f, 1f, 0f);

    public GameObject? skills, miniMap, menuCallBtn, cameraChangeBtn, heroInfo;
    public GameObject? controllerBgArrow, touchBgArrow, jumpArrow, dashArrow;
    public GameObject? welcomeText, welcomeTextBtn, killTheEnemy, goToTheMenu, controlsHint;

    /// <summary>Says which class the lesson lends ({0} in <see cref="lentHeroFormat"/>), filled in from the hero it created.</summary>
    public Text? lentHeroText;
    public string lentHeroFormat = "{0}";
    public Image? touchBg, controllerBg;
    public Template? enemy;
    public Modes.Stages.StageCreepRoster? roster;
    public Transform? spawnCube;
    public int enemyPhysDmg = 5, enemyArmor;
    public float enemyMaxHealth = 200f;

    private GameObject? creep;
    private bool creepCreated, menuShown;
    public int Step { get; private set; }

    protected override void Start()
    {
        Invoke(ShowWelcome, WelcomeDelay);
        welcomeTextBtn?.GetComponent<Button>()?.OnClick.AddListener(WelcomeTextBtnOnClick);
    }

    /// <summary>Names of the fight widgets the hero's screen brings, found when the lesson needs them.</summary>
    public static readonly IReadOnlyList<string> FightWidgetNames = ["Skills", "MiniMap", "MenuCallBtn", "CameraButton", "HeroInfo"];

    private void FindFightWidgets()
    {
        GameObject? F(GameObject? set, int i) => set ?? World.Objects.FindIncludingInactive(FightWidgetNames[i]);
        skills = F(skills, 0);
        miniMap = F(miniMap, 1);
        menuCallBtn = F(menuCallBtn, 2);
        cameraChangeBtn = F(cameraChangeBtn, 3);
        heroInfo = F(heroInfo, 4);
    }

    private void ShowWelcome()
    {
        FindFightWidgets();
        Hide(skills, miniMap, menuCallBtn, cameraChangeBtn, heroInfo, controllerBgArrow, touchBgArrow);
        Show(welcomeText, welcomeTextBtn);
        if (lentHeroText != null)
        {
            var cls = Hero.PlayerManager.Shared(World).LocalPlayerInstance?.GetComponent<Hero.PersonProperties>()?.Class;
            lentHeroText.Content = string.IsNullOrEmpty(cls) ? "" : string.Format(System.Globalization.CultureInfo.InvariantCulture, lentHeroFormat, cls);
        }
    }

    public void WelcomeTextBtnOnClick()
    {
        if (Step != 0) return;
        Step = 1;
        Hide(welcomeText, welcomeTextBtn, skills, miniMap, menuCallBtn, cameraChangeBtn, heroInfo);
        if (touchBg != null) touchBg.Color = AreaShown;
        if (controllerBg != null) controllerBg.Color = AreaShown;
        Show(controllerBgArrow, touchBgArrow, jumpArrow, dashArrow, controlsHint);
        Invoke(SecondStep, FirstStepSeconds);
    }

    private void SecondStep()
    {
        Step = 2;
        if (touchBg != null) touchBg.Color = AreaHidden;
        if (controllerBg != null) controllerBg.Color = AreaHidden;
        Hide(controllerBgArrow, touchBgArrow, jumpArrow, dashArrow, controlsHint);
        Show(skills, miniMap, menuCallBtn, cameraChangeBtn, heroInfo, killTheEnemy);
        Invoke(() => Hide(killTheEnemy), KillTheEnemySeconds);
        if (enemy == null)
        {
            // Nothing to practise on: never leave the player without a way out.
            World.Log.Fault("tutorial: no practice creep template; showing the way to the menu");
            ShowMenuButton();
            return;
        }
        creep = World.Instantiate(enemy, spawnCube?.Position ?? Vector3.Zero);
        roster?.creeps.Add(creep);
        creep.GetComponentInChildren<ICreepStats>(true)?.SetStats(enemyPhysDmg, enemyMaxHealth, enemyMaxHealth, enemyArmor);
        creepCreated = true;
    }

    protected override void Update()
    {
        if (creepCreated && !menuShown && (creep == null || creep.IsDestroyed)) ShowMenuButton();
    }

    private void ShowMenuButton()
    {
        menuShown = true;
        Step = 3;
        Show(goToTheMenu);
    }

    private static void Hide(params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }

    private static void Show(params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(true);
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("tutorialStep", Step);
        values.Add("creepAlive", creep != null && !creep.IsDestroyed);
    }
}
