using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.State;

namespace FourBanners.Game.Economy;

public enum SkinBuyResult
{
    Bought,
    /// <summary>Free or owned already: it was only selected.</summary>
    Selected,
    NotEnoughMoney,
    /// <summary>No look at that index.</summary>
    Unknown,
}

/// <summary>
/// Ownership and choice of hero looks. A look is owned when it is free or its "-hero" key exists; the
/// chosen look of a class is its index in the look list under the class's index key.
/// </summary>
public static class SkinShop
{
    public static bool IsOwned(SettingsStore store, HeroSkin skin) => skin.price == 0 || store.Has(SaveKeys.SkinOwned(skin.name));

    /// <summary>The look the class wears now, with the same fallback the spawners use for a bad stored index.</summary>
    public static int SelectedIndex(SettingsStore store, HeroClass c, IReadOnlyList<HeroSkin> skins) =>
        HeroChoice.TemplateIndex(store, c.Code, c.DefaultSpawnIndex, skins);

    /// <summary>Makes the look at <paramref name="index"/> its class's look (set only; the caller saves).</summary>
    private static void Choose(SettingsStore store, HeroSkin skin, int index)
    {
        if (HeroClass.FromName(skin.heroClass) is { } c) store.Set(SaveKeys.CharSpawnIndex(c), index);
    }

    /// <summary>
    /// Pressing a look: a free or owned one is chosen at once; any other is bought in its price type and
    /// chosen, paid and marked in one save. Not enough money changes nothing.
    /// </summary>
    public static SkinBuyResult Buy(SettingsStore store, IReadOnlyList<HeroSkin> skins, int index)
    {
        if (index < 0 || index >= skins.Count) return SkinBuyResult.Unknown;
        var skin = skins[index];
        if (IsOwned(store, skin))
        {
            Choose(store, skin, index);
            store.Save();
            return SkinBuyResult.Selected;
        }
        var paid = Wallet.TrySpend(store, skin.priceType, skin.price, s =>
        {
            s.Set(SaveKeys.SkinOwned(skin.name), 1);
            Choose(s, skin, index);
        });
        return paid == WalletResult.Done ? SkinBuyResult.Bought : SkinBuyResult.NotEnoughMoney;
    }
}
