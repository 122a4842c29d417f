using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Content;
using FourBanners.Game.Economy.Items;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Skills;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.State;
using static FourBanners.Game.Meta.Screens.ScreenParts;

namespace FourBanners.Game.Meta.Screens;

/// <summary>
/// The selected class's fighting numbers as a fight would derive them with the weapons in its hands,
/// its title, level and experience, its four skills, and the plus buttons that spend level-up points.
/// Every show and every press re-reads the store.
/// </summary>
public sealed class CharacteristicsScreen : Component, IDumpValues
{
    public const string PanelName = "CharacteristicsPanel";

    public Text? title, levelText, expText, pointsText;
    public Text? strText, agiText, intlText, hpText, mpText, physDmgText, magDmgText, armorText, moveSpeedText, attackSpeedText;
    public Image? expFill;
    public Button? plusStr, plusAgi, plusInt;
    public readonly Text?[] skillNames = new Text?[4], skillDescs = new Text?[4];

    /// <summary>The class shown and its numbers at the last refresh.</summary>
    public string Class = "";
    public FightNumbers numbers;
    public int points;

    // Read when first needed: a hidden screen has not woken yet but is still dumped.
    private ItemsContent? itemsContent;
    private ItemsContent items => itemsContent ??= Consumables.Items(World);

    protected override void OnEnable() => ChangeProperties();

    public void ChangeProperties()
    {
        var store = World.Store;
        var cls = Consumables.SelectedClass(store);
        Class = cls.Name;
        numbers = ClassNumbers.Of(World, Class);
        points = LevelPoints.Of(store, Class);
        var t = items.texts;
        Set(title, items.TitleOf(Class));
        Set(strText, t.strength + N(numbers.str));
        Set(agiText, t.agility + N(numbers.agi));
        Set(intlText, t.intelligence + N(numbers.intl));
        Set(hpText, t.health + N((int)numbers.hp));
        Set(mpText, t.mana + N((int)numbers.mp));
        Set(physDmgText, t.physDmg + N(numbers.physDmg));
        Set(magDmgText, t.magDmg + N(numbers.magDmg));
        Set(armorText, t.armor + N(numbers.armor));
        Set(moveSpeedText, t.moveSpeed + N(numbers.moveSpeed));
        Set(attackSpeedText, t.attackSpeed + N(numbers.attackSpeed));
        Set(levelText, t.level + N(numbers.level));
        var percent = ExperiencePercent(World, numbers.level, numbers.exp);
        Set(expText, t.experience + N(percent) + "%");
        if (expFill != null) expFill.FillAmount = percent / 100f;
        Set(pointsText, t.points + N(points));
        foreach (var b in new[] { plusStr, plusAgi, plusInt })
            if (b != null) b.Interactable = points > 0;

        if (World.Content().Load<SkillTuning>().ForClass(Class) is { } skills)
        {
            var list = new[] { skills.firstMagic, skills.secondMagic, skills.thirdMagic, skills.ultimate };
            for (var i = 0; i < 4; i++)
            {
                Set(skillNames[i], list[i].name);
                Set(skillDescs[i], list[i].desc);
            }
        }
    }

    /// <summary>Share of the level's requirement reached, whole percent, kept within 0…100.</summary>
    public static int ExperiencePercent(World world, int level, int exp)
    {
        var requirement = world.Content().Load<LevelUpTuning>().RequirementOf(Math.Max(1, level));
        if (requirement <= 0) return 0;
        return (int)Math.Clamp((long)Math.Max(0, exp) * 100 / requirement, 0, 100);
    }

    /// <summary>A plus button: spends one point on one more of the characteristic, then shows the new numbers.</summary>
    public void Plus(string suffix)
    {
        LevelPoints.Spend(World.Store, Consumables.SelectedClass(World.Store).Name, suffix);
        ChangeProperties();
    }

    private static void Set(Text? text, string content)
    {
        if (text != null) text.Content = content;
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("class", Class);
        values.Add("str", numbers.str);
        values.Add("agi", numbers.agi);
        values.Add("intl", numbers.intl);
        values.Add("hp", numbers.hp);
        values.Add("mp", numbers.mp);
        values.Add("physDmg", numbers.physDmg);
        values.Add("magDmg", numbers.magDmg);
        values.Add("armor", numbers.armor);
        values.Add("moveSpeed", numbers.moveSpeed);
        values.Add("attackSpeed", numbers.attackSpeed);
        values.Add("level", numbers.level);
        values.Add("exp", numbers.exp);
        values.Add("points", points);
    }

    public static GameObject Build(World world, Transform root, ItemsContent items, AudioClip? click)
    {
        var t = items.texts;
        var (panel, box) = UiKit.Popup(root, PanelName, new Vector2(1180, 640), t.characteristicsTitle);
        var s = panel.AddComponent<CharacteristicsScreen>();

        // Left: who, level and experience, points.
        var who = Card(box, "Hero", UiKit.TopLeft, new Vector2(30, 80), new Vector2(300, 470)).Transform;
        s.title = Quiet(UiKit.Label(who, "ClassTitle", "", UiKit.Top, new Vector2(0, 20), new Vector2(270, 56), 38, color: UiKit.Gold));
        s.levelText = Quiet(UiKit.Label(who, "Level", "", UiKit.Top, new Vector2(0, 96), new Vector2(270, 40), 28));
        var bar = UiKit.Panel(who, "ExpBar", UiKit.Top, new Vector2(0, 150), new Vector2(250, 24), new Color(0.2f, 0.2f, 0.26f));
        bar.RaycastTarget = false;
        var fill = world.Create("Fill", bar.Transform);
        fill.AddComponent<UiRect>().Stretch(3);
        s.expFill = fill.AddComponent<Image>(i => { i.Color = UiKit.Gold; i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false; });
        s.expText = Quiet(UiKit.Label(who, "Experience", "", UiKit.Top, new Vector2(0, 182), new Vector2(270, 36), 24));
        s.pointsText = Quiet(UiKit.Label(who, "Points", "", UiKit.Top, new Vector2(0, 250), new Vector2(270, 44), 30, color: UiKit.Gold));

        // Middle: the numbers, with a plus beside each characteristic.
        var stats = Card(box, "Numbers", UiKit.TopLeft, new Vector2(350, 80), new Vector2(380, 470)).Transform;
        Text Row(string name, int row) => Quiet(UiKit.Label(stats, name, "", UiKit.TopLeft, new Vector2(20, 14 + row * 44), new Vector2(280, 40), 24, TextAnchor.MiddleLeft));
        Button PlusButton(string name, string suffix, int row) =>
            UiKit.Button(stats, name, "+", UiKit.TopRight, new Vector2(-16, 14 + row * 44), new Vector2(48, 40), () => { BtnAudio.Play(world, click); s.Plus(suffix); }, UiKit.AccentButton, 30);
        s.strText = Row("Strength", 0);
        s.plusStr = PlusButton("PlusStr", "str", 0);
        s.agiText = Row("Agility", 1);
        s.plusAgi = PlusButton("PlusAgi", "agi", 1);
        s.intlText = Row("Intelligence", 2);
        s.plusInt = PlusButton("PlusInt", "intl", 2);
        s.hpText = Row("Health", 3);
        s.mpText = Row("Mana", 4);
        s.physDmgText = Row("PhysDmg", 5);
        s.magDmgText = Row("MagDmg", 6);
        s.armorText = Row("Armor", 7);
        s.moveSpeedText = Row("MoveSpeed", 8);
        s.attackSpeedText = Row("AttackSpeed", 9);

        // Right: the four skills.
        var skills = Card(box, "Skills", UiKit.TopLeft, new Vector2(750, 80), new Vector2(400, 470)).Transform;
        string[] names = ["FirstAbility", "SecondAbility", "ThirdAbility", "UltimateAbility"];
        for (var i = 0; i < 4; i++)
        {
            var cell = UiKit.Box(skills, names[i], UiKit.TopLeft, new Vector2(16, 12 + i * 114), new Vector2(368, 106));
            s.skillNames[i] = Quiet(UiKit.Label(cell, "Name", "", UiKit.TopLeft, Vector2.Zero, new Vector2(368, 34), 26, TextAnchor.MiddleLeft, UiKit.Gold));
            s.skillDescs[i] = Quiet(UiKit.Label(cell, "Desc", "", UiKit.TopLeft, new Vector2(0, 36), new Vector2(368, 66), 20, TextAnchor.UpperLeft));
        }
        UiKit.CloseButton(box, panel, t.close, new Vector2(0, -20));
        return panel;
    }
}

/// <summary>Level-up points: three per level gained, each spent on one more strength, agility or intelligence.</summary>
public static class LevelPoints
{
    /// <summary>The class's unspent points (a negative stored count reads as none).</summary>
    public static int Of(SettingsStore store, string className) => Of(store, SaveKeys.LevelupPoints(className));

    /// <summary>The unspent points under the class's key, spelt by a caller that keeps it.</summary>
    public static int Of(SettingsStore store, IntKey key) => Math.Max(0, store.Get(key));

    /// <summary>
    /// Spends one point on one more of the characteristic, saved once. Nothing is spent without a point
    /// left, for a suffix that is no characteristic, or when the value cannot grow.
    /// </summary>
    public static bool Spend(SettingsStore store, string className, string suffix)
    {
        var left = Of(store, className);
        if (left < 1) return false;
        IntKey? key = suffix switch
        {
            "str" => SaveKeys.Str(className),
            "agi" => SaveKeys.Agi(className),
            "intl" => SaveKeys.Intl(className),
            _ => null,
        };
        if (key is not { } k) return false;
        var value = store.Get(k);
        if (value == int.MaxValue) return false;
        store.Set(k, value + 1);
        store.Set(SaveKeys.LevelupPoints(className), left - 1);
        store.Save();
        return true;
    }
}

/// <summary>
/// The marker on the menu's characteristics button: shown while the selected class has points to spend,
/// with their number. It follows the store every frame, so a class change or a spent point shows at once.
/// </summary>
public sealed class PointsMarker : Component, ILevelPointsAlert, IDumpValues
{
    private GameObject? child;
    private Text? label;
    private int shown = -1;
    private HeroClass? shownClass;
    private IntKey pointsKey;

    protected override void Awake()
    {
        LevelPointsAlertShared.Of(World)._object = this;
        child = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        label = child?.GetComponentInChildren<Text>(true);
    }

    protected override void Start() => Check(force: true);

    protected override void Update() => Check(force: false);

    private void Check(bool force)
    {
        var cls = Consumables.SelectedClass(World.Store);
        // The class's key is spelt once per class, not every frame.
        if (cls != shownClass) pointsKey = SaveKeys.LevelupPoints(cls.Name);
        var points = LevelPoints.Of(World.Store, pointsKey);
        if (!force && points == shown && cls == shownClass) return;
        shown = points;
        shownClass = cls;
        if (label != null) label.Content = "+" + N(points);
        child?.SetActive(points > 0);
    }

    public void ShowAlert() => Check(force: true);
    public void HideAlert() => Check(force: true);

    public void DumpValues(DumpValues values)
    {
        values.Add("points", shown);
        values.Add("shown", child?.ActiveSelf == true);
    }

    /// <summary>A round gold badge at the button's top-right corner, hidden while there is nothing to spend.</summary>
    public static PointsMarker Build(Transform button)
    {
        var world = button.GameObject.World;
        var go = UiKit.Box(button, "PointsMarker", UiKit.TopRight, new Vector2(14, -14), new Vector2(44, 44));
        var badge = world.Create("Badge", go);
        badge.AddComponent<UiRect>().Stretch();
        badge.AddComponent<Image>(i => { i.Color = new Color(0.9f, 0.25f, 0.2f); i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
        Quiet(UiKit.Label(badge.Transform, "Text", "", UiKit.Center, Vector2.Zero, new Vector2(44, 40), 20));
        return go.GameObject.AddComponent<PointsMarker>();
    }
}

/// <summary>The menu's level widget: the selected class, its level and an experience bar, following the store.</summary>
public sealed class HeroLevelWidget : Component, IDumpValues
{
    public Text? personClass, personLevel;
    public Image? personExp;
    private string levelWord = "";
    private HeroClass? shownClass;
    private int shownLevel = -1, shownExp = -1;
    private IntKey levelKey, expKey;

    protected override void Awake() => levelWord = Consumables.Items(World).texts.level;

    protected override void Update()
    {
        var store = World.Store;
        var cls = Consumables.SelectedClass(store);
        // The class's keys are spelt once per class, not every frame.
        if (cls != shownClass) (levelKey, expKey) = (SaveKeys.Level(cls.Name), SaveKeys.Exp(cls.Name));
        var level = Math.Max(1, store.Get(levelKey));
        var exp = store.Get(expKey);
        if (cls == shownClass && level == shownLevel && exp == shownExp) return;
        (shownClass, shownLevel, shownExp) = (cls, level, exp);
        if (personClass != null) personClass.Content = Consumables.Items(World).TitleOf(cls.Name);
        if (personLevel != null) personLevel.Content = levelWord + N(level);
        if (personExp != null) personExp.FillAmount = CharacteristicsScreen.ExperiencePercent(World, level, exp) / 100f;
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("class", shownClass?.Name ?? "");
        values.Add("level", shownLevel);
        values.Add("exp", shownExp);
    }

    public static HeroLevelWidget Build(Transform menu)
    {
        var world = menu.GameObject.World;
        var panel = UiKit.Panel(menu, "HeroLevel", UiKit.TopLeft, new Vector2(20, 96), new Vector2(250, 76)).Transform;
        panel.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var cls = Quiet(UiKit.Label(panel, "Class", "", UiKit.TopLeft, new Vector2(14, 4), new Vector2(130, 36), 24, TextAnchor.MiddleLeft, UiKit.Gold));
        var level = Quiet(UiKit.Label(panel, "Level", "", UiKit.TopRight, new Vector2(-14, 4), new Vector2(100, 36), 22, TextAnchor.MiddleRight));
        var bar = UiKit.Panel(panel, "ExpBar", UiKit.Bottom, new Vector2(0, -12), new Vector2(222, 16), new Color(0.2f, 0.2f, 0.26f));
        bar.RaycastTarget = false;
        var fill = world.Create("Fill", bar.Transform);
        fill.AddComponent<UiRect>().Stretch(2);
        var exp = fill.AddComponent<Image>(i => { i.Color = UiKit.Gold; i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false; });
        return panel.GameObject.AddComponent<HeroLevelWidget>(w => { w.personClass = cls; w.personLevel = level; w.personExp = exp; });
    }
}
