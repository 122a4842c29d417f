/*
 * Holds the widgets and data that AchievementsBase assigns to a row, and the single drawing
 * routine its subclasses share. Start triggers the first OnStart, the screen calls it again on
 * reopening, and the claim button calls Claim; subclasses pass their results to Draw.
 */
using System.Globalization;
using FourBanners.Engine;

namespace FourBanners.Game.Meta.Achievements;

/// <summary>The widgets every achievement row draws into, and its dump.</summary>
public abstract class AchievementsRow : Component, IDumpValues
{
    public Image? statusImage;
    public Text? statusText, description, receivedGolds, personClassText, personClassProperty;
    public Button? receiveGoldsButton;
    /// <summary>
    /// Assigned after the component is added; until then the subclasses' OnStart and Claim return
    /// without doing anything.
    /// </summary>
    public AchievementRowData? data;
    public AchievementTexts? texts;
    public AudioClip? claimSound;

    protected static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    protected override void Start() => OnStart();

    /// <summary>Reads the counter and draws the row.</summary>
    public abstract void OnStart();

    /// <summary>The row's claim button: pays only what is due, then redraws.</summary>
    public abstract void Claim();

    /// <summary>
    /// Skips any widget that is missing. The fill runs from 0 to 1, and the reward amount comes
    /// from data, not from the caller.
    /// </summary>
    protected void Draw(bool claimable, string text, float fill, string status)
    {
        if (receiveGoldsButton != null) receiveGoldsButton.Interactable = claimable;
        if (description != null) description.Content = text;
        if (statusImage != null) statusImage.FillAmount = fill;
        if (statusText != null) statusText.Content = status;
        if (receivedGolds != null && data != null) receivedGolds.Content = N(data.reward);
    }

    public virtual void DumpValues(DumpValues values)
    {
        values.Add("description", description?.Content ?? "");
        values.Add("status", statusText?.Content ?? "");
        values.Add("claimable", receiveGoldsButton?.Interactable ?? false);
    }
}
