/*
 * Lays out two separate pop-ups under the same root and connects their buttons to the components
 * that act on them. The first takes a promo code through Promocode and offers two page buttons
 * handled by SocSeti; the second is the rating request run by ReviewRate. Texts, links, rewards
 * and the delay all come from the loaded codes content. Only the first panel is returned.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Meta.Codes;

/// <summary>Builds the promo code and pages pop-up, and the rating request that waits on the menu.</summary>
public static class CodesScreen
{
    public static GameObject Build(World world, Transform root, string close)
    {
        var codes = Promocode.Codes(world);
        var t = codes.texts;
        var (panel, box) = UiKit.Popup(root, "CodesPanel", new Vector2(720, 560), t.title);
        var input = UiKit.TextField(box, "PromoInput", t.placeholder, UiKit.Top, new Vector2(0, 90), new Vector2(460, 56), 40);
        var loading = UiKit.Label(box, "PromoLoading", t.loading, UiKit.Top, new Vector2(0, 160), new Vector2(460, 44), 24);
        // Success and error share one position, across the input field, and the loading label
        // shares its place with the two buttons below. Showing both of a pair would draw them over
        // each other.
        var success = UiKit.Label(box, "PromoSuccess", t.success, UiKit.Top, new Vector2(0, 96), new Vector2(600, 44), 26, color: new Color(0.5f, 0.9f, 0.5f));
        var error = UiKit.Label(box, "PromoError", "", UiKit.Top, new Vector2(0, 96), new Vector2(600, 44), 26, color: new Color(1f, 0.45f, 0.4f));
        // Added before the buttons, which need its methods as handlers; the buttons are then
        // stored back into it.
        var promo = box.GameObject.AddComponent<Promocode>(p =>
        {
            (p.inputField, p.loading, p.successMessage, p.errorMessage, p.errorText) = (input, loading.GameObject, success.GameObject, error.GameObject, error);
            p.successSound = SceneBasics.Clip(world, "click");
        });
        promo.activateBtn = UiKit.Button(box, "PromoActivate", t.activate, UiKit.Top, new Vector2(0, 160), new Vector2(240, 56), promo.Activate, UiKit.AccentButton).GameObject;
        promo.tryAgain = UiKit.Button(box, "PromoTryAgain", t.tryAgain, UiKit.Top, new Vector2(0, 160), new Vector2(240, 56), promo.Rebuild).GameObject;
        // Submitting the text field takes the same path as the button. The submitted text is
        // ignored here, since Promocode holds the field itself.
        input.OnSubmit.AddListener(_ => promo.Activate());

        // {0} in the note becomes the coin reward, the same amount both page buttons are given.
        UiKit.Label(box, "PagesNote", string.Format(System.Globalization.CultureInfo.InvariantCulture, t.pagesNote, codes.socialReward), UiKit.Top, new Vector2(0, 250), new Vector2(640, 60), 22, color: UiKit.Gold);
        Page(box, "PhotoPage", t.photoPage, new Vector2(-150, 330), "instagram", codes.links.photoPage, codes.socialReward, s => s.OpenInstagram());
        Page(box, "CommunityPage", t.communityPage, new Vector2(150, 330), "vkontakte", codes.links.communityPage, codes.socialReward, s => s.OpenVK());
        UiKit.CloseButton(box, panel, close, new Vector2(0, -24));

        var (rate, rateBox) = UiKit.Popup(root, "ReviewRatePanel", new Vector2(600, 320), t.rateTitle);
        UiKit.Label(rateBox, "Text", t.rateText, UiKit.Center, new Vector2(0, -20), new Vector2(540, 90), 24);
        // ReviewRate sits on a holder around the panel instead of on the panel, so hiding the
        // panel does not deactivate the component's own object.
        var holder = world.Create("ReviewRate", root);
        holder.AddComponent<UiRect>().Stretch();
        rate.Transform.SetParent(holder.Transform);
        var review = holder.AddComponent<ReviewRate>(r => { r.askAgainSeconds = codes.reviewSeconds; r.storePage = codes.links.storePage; });
        UiKit.Button(rateBox, "RateGame", t.rate, UiKit.Bottom, new Vector2(-130, -28), new Vector2(220, 58), review.OnClick, UiKit.AccentButton);
        // The back key answers the request as "ask me later".
        UiKit.Button(rateBox, "AskMeLater", t.askMeLater, UiKit.Bottom, new Vector2(130, -28), new Vector2(220, 58), review.AskMeLater).GameObject.AddComponent<EscapeBack>();
        return panel;
    }

    private static void Page(Transform box, string name, string word, Vector2 pos, string network, string address, int reward, Action<SocSeti> open)
    {
        // The click handler needs the SocSeti, which can only be added once the button exists. The
        // lambda captures the variable, not its value, so it sees the component assigned below by
        // the time of a press.
        SocSeti? soc = null;
        var b = UiKit.Button(box, name, word, UiKit.Top, pos, new Vector2(260, 60), () => open(soc!));
        soc = b.GameObject.AddComponent<SocSeti>(s => { s.Name = network; s.address = address; s.reward = reward; });
    }
}
