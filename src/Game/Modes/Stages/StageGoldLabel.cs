using System.Globalization;
using FourBanners.Engine;

namespace FourBanners.Game.Modes.Stages;

/// <summary>The stage HUD's gold counter: the whole gold found so far, rewritten only when it changes.</summary>
public sealed class StageGoldLabel : Component
{
    public Text? text;
    private int shown = -1;

    protected override void Update()
    {
        var gold = StageNumbers.WholeGold(StageStatistics.Shared(World).GoldFound);
        if (gold == shown || text == null) return;
        shown = gold;
        text.Content = gold.ToString(CultureInfo.InvariantCulture);
    }
}
