using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Hero.Hud;

/// <summary>
/// The overhead bar of a hero that is not the player's own (a bot, another player's copy): its name and
/// level, and its health as a bar and a number, kept over its head on screen. It sits under the HUD canvas
/// as its first child, so the player's own HUD draws over it; it goes when its hero goes.
/// </summary>
public sealed class PlayerUI : Component, IPlayerBar, IDumpValues
{
    public const string TemplateName = "ui/PlayerBar";
    public const string CanvasTag = "Canvas";
    public const string MissingTargetError = "PlayerUI: no PlayerManager target to show";

    public PlayerManager? target;
    public float maxHealth;
    public float characterControllerHeight = 2.4f;
    public Transform? targetTransform;
    public MeshRenderer? targetRenderer;
    public CanvasGroup? _canvasGroup;
    public Vector3 targetPosition;
    public Text? playerCurrentHealthText, playerNameAndLevelText;
    public Image? playerHealthSlider;
    public Vector2 screenOffset;

    private WorldAnchor? anchor;
    private UiRect? rect;
    private float shownHealth = float.NaN, shownMax = float.NaN;
    private int shownLevel = int.MinValue;
    private string shownName = "";

    protected override void Awake()
    {
        var canvas = World.Objects.FindWithTag(CanvasTag)?.Transform ?? Canvas.Create(World).Transform;
        Transform.SetParent(canvas, keepWorld: false);
        Transform.SetSiblingIndex(0);
        _canvasGroup = GetComponent<CanvasGroup>();
        anchor = GetComponent<WorldAnchor>();
        rect = GetComponent<UiRect>();
    }

    public void SetTarget(PlayerManager? _target)
    {
        if (_target == null)
        {
            World.Log.Write(MissingTargetError);
            return;
        }
        target = _target;
        maxHealth = _target.maxHealth;
        targetTransform = _target.Transform;
        targetRenderer = _target.GetComponentInChildren<MeshRenderer>();
        if (anchor != null)
        {
            anchor.Target = targetTransform;
            anchor.WorldOffset = new Vector3(0, characterControllerHeight, 0);
            anchor.ScreenOffset = screenOffset;
        }
        Refresh();
    }

    /// <summary>The name the bar shows: a bot's own name, else the owner's nickname.</summary>
    public string ShownName => target == null ? "" : target.AI_name.Length > 0 ? target.AI_name : target.NickName;

    /// <summary>Whether the bar is on screen this frame.</summary>
    public bool Showing => _canvasGroup is { Alpha: > 0f } && rect is { Hidden: false };

    protected override void Update()
    {
        if (target == null) return;
        if (target.IsDestroyed)
        {
            World.Destroy(GameObject);
            return;
        }
        Refresh();
    }

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed || targetTransform == null) return;
        targetPosition = targetTransform.Position + new Vector3(0, characterControllerHeight, 0);
        // The player's own hero never wears a bar; a hidden or off-screen hero shows none either.
        var own = target.IsMine && !target.IsBot;
        var onScreen = OnScreen(targetPosition);
        if (_canvasGroup != null) _canvasGroup.Alpha = !own && target.GameObject.ActiveInHierarchy && onScreen ? 1f : 0f;
    }

    private bool OnScreen(Vector3 point)
    {
        var cam = RenderRegistry.Of(World).MainCamera;
        if (cam == null) return false;
        var s = cam.WorldToScreen(point);
        var screen = World.Ui.ScreenSize;
        return s.Z > 0 && s.X >= 0 && s.Y >= 0 && s.X <= screen.X && s.Y <= screen.Y;
    }

    private void Refresh()
    {
        if (target == null) return;
        var health = Math.Max(0f, target.Health);
        var max = target.maxHealth;
        if (playerHealthSlider != null) playerHealthSlider.FillAmount = max > 0 ? Math.Clamp(health / max, 0f, 1f) : 0f;
        // Texts are rebuilt only when what they say changes.
        if ((int)health != (int)shownHealth || max != shownMax)
        {
            shownHealth = health;
            shownMax = max;
            if (playerCurrentHealthText != null)
                playerCurrentHealthText.Content = World.NumberTexts.OutOf((long)health, max);
        }
        var name = ShownName;
        if (target.Level != shownLevel || !ReferenceEquals(name, shownName))
        {
            shownLevel = target.Level;
            shownName = name;
            if (playerNameAndLevelText != null)
                playerNameAndLevelText.Content = name + " (" + target.Level.ToString(CultureInfo.InvariantCulture) + " lvl )";
        }
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("name", ShownName);
        values.Add("showing", Showing);
    }

    /// <summary>The bar's template: a dark plate with the name line over a health bar with its number.</summary>
    public static void Build(GameObject root, HudOverheadBar look)
    {
        var world = root.World;
        var size = new Vector2(look.size[0], look.size[1]);
        root.AddComponent<UiRect>(r => r.SizeDelta = size);
        root.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        root.AddComponent<WorldAnchor>();
        root.AddComponent<Image>(i => { i.Color = Color.FromHex(look.back); i.Shape = ImageShape.RoundedRectangle; i.RaycastTarget = false; });
        var half = size.Y / 2;
        var name = world.Create("NameAndLevel", root.Transform);
        name.AddComponent<UiRect>(r => { r.AnchorMin = new Vector2(0, 0); r.AnchorMax = new Vector2(1, 0); r.Pivot = new Vector2(0.5f, 0); r.SizeDelta = new Vector2(-6, half); r.AnchoredPosition = new Vector2(0, 1); });
        var nameText = name.AddComponent<Text>(t => { t.FontSize = look.nameFontSize; t.Color = Color.FromHex(look.nameColor); });
        var barBack = world.Create("HealthBar", root.Transform);
        barBack.AddComponent<UiRect>(r => { r.AnchorMin = new Vector2(0, 1); r.AnchorMax = new Vector2(1, 1); r.Pivot = new Vector2(0.5f, 1); r.SizeDelta = new Vector2(-8, half - 4); r.AnchoredPosition = new Vector2(0, -3); });
        barBack.AddComponent<Image>(i => { i.Color = Color.FromHex(look.back); i.RaycastTarget = false; });
        var fill = world.Create("Fill", barBack.Transform);
        fill.AddComponent<UiRect>().Stretch(1);
        var fillImage = fill.AddComponent<Image>(i => { i.Color = Color.FromHex(look.fill); i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false; });
        var health = world.Create("Health", barBack.Transform);
        health.AddComponent<UiRect>().Stretch();
        var healthText = health.AddComponent<Text>(t => { t.FontSize = look.healthFontSize; t.Color = Color.FromHex(look.healthColor); });
        root.AddComponent<PlayerUI>(p =>
        {
            p.characterControllerHeight = look.height;
            p.screenOffset = new Vector2(look.screenOffset[0], look.screenOffset[1]);
            p.playerNameAndLevelText = nameText;
            p.playerCurrentHealthText = healthText;
            p.playerHealthSlider = fillImage;
        });
    }
}
