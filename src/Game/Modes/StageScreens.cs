using FourBanners.Engine;

namespace FourBanners.Game.Modes;

/// <summary>The stage's end screens share their canvas with its HUD; a defeat pop-up may have raised another canvas above it since.</summary>
public static class StageScreens
{
    /// <summary>Shows <paramref name="screen"/> with its canvas drawn over, and taking the presses of, every other canvas.</summary>
    public static void Show(World world, GameObject? screen)
    {
        if (screen == null) return;
        screen.SetActive(true);
        var own = screen.GetComponentInParent<Canvas>();
        if (own == null) return;
        own.SortOrder = Combat.RaisedCanvas.OrderOverAll(world, own);
    }
}
