using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta;

/// <summary>The class choice of the main menu: stores the class code of the hero the player plays.</summary>
public sealed class MenuManager : Component
{
    protected override void Awake()
    {
        if (!World.Store.Has(SaveKeys.CharSpawnCode)) World.Store.SetAndSave(SaveKeys.CharSpawnCode, HeroClass.Warrior.Code);
    }

    public void KnightSelect() => Select(HeroClass.Warrior);
    public void MageSelect() => Select(HeroClass.Mage);
    public void NinjaSelect() => Select(HeroClass.Rogue);
    public void BerserkSelect() => Select(HeroClass.Berserk);

    private void Select(HeroClass c) => World.Store.SetAndSave(SaveKeys.CharSpawnCode, c.Code);
}

/// <summary>Highlights the chosen class button (1 warrior, 2 mage, 3 rogue, 4 berserk) and dims the others.</summary>
public sealed class MenuChooseCharButtons : Component
{
    public static readonly Color Chosen = new(1f, 1f, 1f, 1f);
    public static readonly Color Other = new(1f, 1f, 1f, 145f / 255f);

    public Image?[] buttons = new Image?[4];

    public void ChangeBtnColor(int _number)
    {
        if (_number is < 1 or > 4) return;
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i] != null) buttons[i]!.Color = i == _number - 1 ? Chosen : Other;
    }

    /// <summary>The button number of a class code, 0 for none.</summary>
    public static int NumberOf(string code) => HeroClass.FromCode(code) is { } c ? IndexOf(c) + 1 : 0;

    private static int IndexOf(HeroClass c) => c == HeroClass.Warrior ? 0 : c == HeroClass.Mage ? 1 : c == HeroClass.Rogue ? 2 : 3;
}
