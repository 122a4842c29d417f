using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.State;

namespace FourBanners.Game.Hero.LevelUp;

/// <summary>
/// The fight HUD's unspent-points marker: a badge that shows after a level-up, says how many points the
/// class has to spend, and goes again after <see cref="showSeconds"/> so it does not cover the fight for
/// good. It is the world's level-points alert while it exists.
/// </summary>
public sealed class LevelPointsMarker : Component, ILevelPointsAlert
{
    public const string ObjectName = "LevelPointsAlert";

    /// <summary>Class whose points are counted.</summary>
    public string className = "";

    /// <summary>How long the badge stays after a level-up; 0 keeps it until it is hidden.</summary>
    public float showSeconds = 4f;

    private GameObject? child;
    private Text? label;
    private float shown;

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
        shown = 0f;
    }

    public void HideAlert() => child?.SetActive(false);

    protected override void Update()
    {
        if (child is not { ActiveSelf: true } || showSeconds <= 0) return;
        shown += World.Time.DeltaTime;
        if (shown >= showSeconds) HideAlert();
    }

    /// <summary>The marker under a HUD canvas, beside the level plate, hidden until a level-up.</summary>
    public static LevelPointsMarker Build(World world, Transform canvas, string className)
    {
        var hud = world.Content().Load<Hero.Hud.HudLayout>();
        var box = hud.levelPoints;
        var go = world.Create(ObjectName, canvas);
        go.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(box.position[0], box.position[1]), new Vector2(box.size[0], box.size[1]));
        var badge = world.Create("Badge", go.Transform);
        badge.AddComponent<UiRect>().Stretch();
        badge.AddComponent<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.Color = new Color(0.95f, 0.75f, 0.2f, 0.92f); i.RaycastTarget = false; });
        var text = world.Create("Text", badge.Transform);
        text.AddComponent<UiRect>().Stretch();
        text.AddComponent<Text>(t => { t.FontSize = box.fontSize; t.Color = Color.FromHex(box.color); });
        var seconds = hud.levelPointsSeconds;
        return go.AddComponent<LevelPointsMarker>(m => { m.className = className; m.showSeconds = seconds; });
    }
}
