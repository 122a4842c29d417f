using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Combat.LevelUp;

/// <summary>
/// The fight HUD's unspent-points marker: a badge that shows after a level-up and says how many points
/// the class has to spend. It is the world's level-points alert while it exists.
/// </summary>
public sealed class LevelPointsMarker : Component, ILevelPointsAlert
{
    public const string ObjectName = "LevelPointsAlert";

    /// <summary>Class whose points are counted.</summary>
    public string className = "";

    private GameObject? child;
    private Text? label;

    protected override void Awake()
    {
        LevelPointsAlertShared.Of(World)._object = this;
        child = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        label = child?.GetComponentInChildren<Text>(true);
        HideAlert();
    }

    public void ShowAlert()
    {
        if (child == null) return;
        var points = className.Length == 0 ? 0 : World.Store.Get(SaveKeys.LevelupPoints(className));
        if (label != null) label.Content = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture) + " points";
        child.SetActive(true);
    }

    public void HideAlert() => child?.SetActive(false);

    /// <summary>The marker under a HUD canvas, top centre, hidden until a level-up.</summary>
    public static LevelPointsMarker Build(World world, Transform canvas, string className)
    {
        var go = world.Create(ObjectName, canvas);
        go.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(220, 44));
        var badge = world.Create("Badge", go.Transform);
        badge.AddComponent<UiRect>().Stretch();
        badge.AddComponent<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.Color = new Color(0.95f, 0.75f, 0.2f, 0.92f); i.RaycastTarget = false; });
        var text = world.Create("Text", badge.Transform);
        text.AddComponent<UiRect>().Stretch();
        text.AddComponent<Text>(t => { t.FontSize = 22; t.Color = new Color(0.15f, 0.08f, 0f); });
        return go.AddComponent<LevelPointsMarker>(m => m.className = className);
    }
}
