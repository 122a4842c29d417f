using System.Globalization;
using FourBanners.Engine;

namespace FourBanners.Game.Hero.Hud;

/// <summary>
/// The player's own bars: health, mana and experience with their texts, and the level label. It finds
/// the pieces by name when created and refreshes them after every frame; a missing piece is skipped.
/// </summary>
public sealed class PersonProperUI : Component
{
    public Image? hpBar, mpBar, expBar;
    public Text? hpBarText, mpBarText, expText, levelText;
    public PlayerManager? target;

    private bool isBot;
    private readonly Shown hp = new(), mp = new(), xp = new();
    private int shownLevel = int.MinValue;

    protected override void Awake()
    {
        InterfaceDetection();
        target = GetComponent<PlayerManager>();
        isBot = GetComponent<IBotBehaviour>() != null;
    }

    protected override void Start() => SetLevelText();

    public void InterfaceDetection()
    {
        hpBar ??= Find<Image>("hpBar");
        hpBarText ??= Find<Text>("hpText");
        mpBar ??= Find<Image>("mpBar");
        mpBarText ??= Find<Text>("mpText");
        expBar ??= Find<Image>("exp and avatar");
        expText ??= Find<Text>("expText");
        levelText ??= Find<Text>("lvlText");
    }

    private T? Find<T>(string name) where T : class => World.Objects.Find(name)?.GetComponent<T>();

    protected override void LateUpdate()
    {
        if (isBot || target == null) return;
        if (target.Health < 0) target.Health = 0;
        SetHpText();
        SetMpText();
        SetExpText();
        SetLevelText();
    }

    public void SetHpText() => Bar(hpBar, hpBarText, target!.Health, target.maxHealth, hp);
    public void SetMpText() => Bar(mpBar, mpBarText, target!.Mana, target.maxMana, mp);


    public void SetExpText()
    {
        var need = target!.Level * 100;
        if (expBar != null) expBar.FillAmount = need > 0 ? target.exp / (float)need : 0f;
        if (expText != null && xp.Changed(target.exp, need)) expText.Content = ExpText(target.exp, need);
    }

    public void SetLevelText()
    {
        if (levelText == null || target == null || target.Level == shownLevel) return;
        shownLevel = target.Level;
        levelText.Content = LevelText(target.Level);
    }

    private void Bar(Image? bar, Text? text, float value, float max, Shown shown)
    {
        if (bar != null) bar.FillAmount = max > 0 ? value / max : 0f;
        if (text != null && shown.Changed(MathF.Truncate(value), max)) text.Content = World.NumberTexts.OutOf((long)MathF.Truncate(value), max);
    }

    /// <summary>The value cut to a whole number, " / ", the maximum in its shortest form (734 / 1250.5).</summary>
    public static string BarText(float value, float max) => NumberTexts.FormatOutOf((long)MathF.Truncate(value), max);

    public static string ExpText(int exp, int need) =>
        exp.ToString(CultureInfo.InvariantCulture) + " / " + need.ToString(CultureInfo.InvariantCulture);

    public static string LevelText(int level) => level.ToString(CultureInfo.InvariantCulture) + "lvl";

    /// <summary>The last pair written, so a text is rebuilt only when what it shows changes.</summary>
    private sealed class Shown
    {
        private float a = float.NaN, b = float.NaN;

        public bool Changed(float x, float y)
        {
            if (x == a && y == b) return false;
            a = x;
            b = y;
            return true;
        }
    }
}
