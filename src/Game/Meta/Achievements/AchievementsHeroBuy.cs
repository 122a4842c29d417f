using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.Hero;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Achievements;

/// <summary>
/// The one-off row for owning a look of a class: pays once when any look of that class is owned. The
/// looks counted are every look the hero bodies list for the class, so a look of another class never counts.
/// </summary>
public sealed class AchievementsHeroBuy : AchievementsRow
{
    public int OwnedSkins { get; private set; }
    public bool Completed { get; private set; }

    private IntKey Marker => SaveKeys.AchievementHeroBuyClaimed(data?.code ?? "");

    public static IReadOnlyList<string> SkinsOf(HeroBodies bodies, string heroClass) =>
        bodies.skins.Where(s => s.heroClass == heroClass).Select(s => s.name).ToList();

    public override void OnStart()
    {
        if (data == null || texts == null) return;
        var store = World.Store;
        Completed = store.Has(Marker);
        OwnedSkins = SkinsOf(World.Content().Load<HeroBodies>(), data.heroClass).Count(s => store.Has(SaveKeys.SkinOwned(s)));
        if (Completed) Draw(false, texts.completed, 1f, texts.goodJob);
        else if (OwnedSkins == 0) Draw(false, texts.buyAtLeastOne + data.code, 0f, texts.nothingBought);
        else Draw(true, texts.getRewards, 1f, texts.goodJob);
    }

    public override void Claim()
    {
        if (data == null) return;
        // Checked again on the press: the row may have been drawn before anything changed.
        OnStart();
        if (Completed || OwnedSkins == 0) return;
        if (MarkedPayout.Pay(World, Marker, data.priceType, data.reward) == WalletResult.Done) BtnAudio.Play(World, claimSound);
        OnStart();
    }

    public override void DumpValues(DumpValues values)
    {
        base.DumpValues(values);
        values.Add("ownedSkins", OwnedSkins);
        values.Add("completed", Completed);
    }
}
