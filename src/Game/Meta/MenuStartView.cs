using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta;

/// <summary>The menu's top bar and class buttons as the menu opens: nickname, balances, the chosen class lit.</summary>
public sealed class MenuStartView : Component
{
    public Text? nickName, coins, crystals;
    public MenuChooseCharButtons? classButtons;

    protected override void Start()
    {
        var store = World.Store;
        var wallet = PersonResources.Reload(World);
        if (nickName != null) nickName.Content = store.Get(SaveKeys.PlayerName);
        if (coins != null) coins.Content = wallet.personResourcesCoins.ToString(CultureInfo.InvariantCulture);
        if (crystals != null) crystals.Content = wallet.personResourcesCrystal.ToString(CultureInfo.InvariantCulture);
        classButtons?.ChangeBtnColor(MenuChooseCharButtons.NumberOf(store.Get(SaveKeys.CharSpawnCode.Or(HeroClass.Warrior.Code))));
    }
}
