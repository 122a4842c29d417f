using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Codes;

/// <summary>
/// The promo code field: a code pays its coins once per profile; a wrong code and a used one each get
/// their own message. The typed text is lower-cased and compared with each code's salted hash; the
/// profile remembers the code's id, never its text.
/// </summary>
public sealed class Promocode : Component, IDumpValues
{
    public InputField? inputField;
    public GameObject? activateBtn, loading, successMessage, errorMessage, tryAgain;
    public Text? errorText;
    public AudioClip? successSound, errorSound;
    public string textFromInputField = "";

    /// <summary>What the last press came to: "", "success", "wrong" or "used".</summary>
    public string Outcome { get; private set; } = "";

    /// <summary>The codes in force: the world's own when a test or a tool set them, else the content's.</summary>
    public static CodesContent Codes(World world) =>
        world.Services.TryGet<CodesContent>(out var codes) ? codes : world.Content().Load<CodesContent>();

    protected override void OnEnable() => Rebuild();

    /// <summary>The field and its button again, for the next code.</summary>
    public void Rebuild()
    {
        Outcome = "";
        if (inputField != null) { inputField.Value = ""; inputField.GameObject.SetActive(true); }
        activateBtn?.SetActive(true);
        loading?.SetActive(false);
        successMessage?.SetActive(false);
        errorMessage?.SetActive(false);
        tryAgain?.SetActive(false);
    }

    public void Activate()
    {
        textFromInputField = (inputField?.Value ?? "").ToLowerInvariant();
        activateBtn?.SetActive(false);
        inputField?.GameObject.SetActive(false);
        loading?.SetActive(true);
        var codes = Codes(World);
        var entry = codes.codes.FirstOrDefault(c => c.Matches(textFromInputField));
        var result = entry == null ? WalletResult.UnknownPriceType : MarkedPayout.Pay(World, SaveKeys.PromoCodeRedeemed(entry.id), "Coin", entry.reward);
        loading?.SetActive(false);
        tryAgain?.SetActive(true);
        if (result == WalletResult.Done)
        {
            Outcome = "success";
            BtnAudio.Play(World, successSound);
            successMessage?.SetActive(true);
            return;
        }
        Outcome = entry == null ? "wrong" : "used";
        if (errorText != null) errorText.Content = entry == null ? codes.texts.wrongCode : codes.texts.usedCode;
        BtnAudio.Play(World, errorSound);
        errorMessage?.SetActive(true);
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("outcome", Outcome);
        values.Add("typed", inputField?.Value ?? "");
    }
}
