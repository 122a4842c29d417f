using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Codes;

/// <summary>
/// A button that opens one of the game's pages and pays coins the first time. <see cref="Name"/> picks
/// the page: "instagram" the photo page, anything else the community page.
/// </summary>
public sealed class SocSeti : Component, IDumpValues
{
    public new string Name = "instagram";
    public GameObject? btn;
    public int reward;
    public string address = "";

    private IntKey Key => Name == "instagram" ? SaveKeys.Instagram : SaveKeys.Vkontakte;

    public bool Paid => World.Store.Has(Key);

    protected override void Start()
    {
        if (Paid) Hide();
    }

    public void OpenInstagram() => Open(SaveKeys.Instagram);

    public void OpenVK() => Open(SaveKeys.Vkontakte);

    private void Open(IntKey key)
    {
        if (MarkedPayout.Pay(World, key, "Coin", reward) == Economy.WalletResult.Done) Hide();
        World.Device.OpenUrl(address);
    }

    private void Hide()
    {
        btn?.SetActive(false);
        GameObject.SetActive(false);
    }

    public void DumpValues(DumpValues values) => values.Add("paid", Paid);
}
