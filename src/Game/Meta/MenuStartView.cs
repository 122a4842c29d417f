using FourBanners.Engine;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.Meta.Screens;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta;

/// <summary>
/// The menu's top bar and class buttons: nickname and the chosen class lit as the menu opens; the
/// balances follow the stored ones live (a purchase or a gift shows at once).
/// </summary>
public sealed class MenuStartView : Component, IDumpValues
{
    public Text? nickName, coins, crystals;
    public MenuChooseCharButtons? classButtons;
    private int shownCoins = int.MinValue, shownCrystals = int.MinValue;

    protected override void Start()
    {
        var store = World.Store;
        ShowNickName();
        ShowBalances();
        classButtons?.ChangeBtnColor(MenuChooseCharButtons.NumberOf(store.Get(SaveKeys.CharSpawnCode.Or(HeroClass.Warrior.Code))));
    }

    protected override void Update() => ShowBalances();

    /// <summary>The stored nickname on the bar (again after the player changed it).</summary>
    public void ShowNickName()
    {
        if (nickName != null) nickName.Content = World.Store.Get(SaveKeys.PlayerName);
    }

    private void ShowBalances()
    {
        var wallet = PersonResources.Reload(World);
        BalanceStrip.Put(coins, wallet.personResourcesCoins, ref shownCoins);
        BalanceStrip.Put(crystals, wallet.personResourcesCrystal, ref shownCrystals);
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("coins", shownCoins);
        values.Add("crystals", shownCrystals);
    }
}
