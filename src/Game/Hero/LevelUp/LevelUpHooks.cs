using FourBanners.Engine;

namespace FourBanners.Game.Hero.LevelUp;

/// <summary>
/// A temporary boost that a level-up's fresh numbers would wipe out (a running ultimate, a rune's double
/// damage). Components on the hero body or its model that carry one put it back when told.
/// </summary>
public interface IReapplyAfterLevelUp
{
    void ReapplyAfterLevelUp();
}

/// <summary>The unspent-points marker: the fight's level-up shows it.</summary>
public interface ILevelPointsAlert
{
    void ShowAlert();
    void HideAlert();
}

/// <summary>Class-wide link to the one unspent-points marker of the world (set by the marker itself).</summary>
public sealed class LevelPointsAlertShared
{
    private ILevelPointsAlert? alert;

    /// <summary>The marker; one that has been destroyed reads as none.</summary>
    public ILevelPointsAlert? _object
    {
        get => alert is Component { IsDestroyed: true } ? null : alert;
        set => alert = value;
    }

    public static LevelPointsAlertShared Of(World world) => world.Services.Shared<LevelPointsAlertShared>();
}
