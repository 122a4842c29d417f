using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Hero.Hud;

/// <summary>
/// The overhead bar of a hero that is not the player's own (a bot, another player's copy): its name and
/// level, and its health as a bar and a number, kept over its head on screen. It sits under the HUD canvas
/// as its first child, so the player's own HUD draws over it; it goes when its hero goes. Where it sits
/// and whether it shows in a crowd is <see cref="OverheadBars"/>' to say.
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
    private OverheadBars? crowd;
    private New_CC_Player? body;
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
        crowd = OverheadBars.On(canvas.GameObject);
        crowd.Add(this);
        // Hidden until the crowd has placed it.
        if (_canvasGroup != null) _canvasGroup.Alpha = 0f;
    }

    protected override void OnDestroy() => crowd?.Remove(this);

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
        body = _target.GetComponent<New_CC_Player>();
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

    /// <summary>Where the bar would sit this frame, unmoved, in its canvas's units (top-left, size).</summary>
    internal Rect Spot { get; private set; }

    /// <summary>How far in front of the camera its hero's head is.</summary>
    internal float Depth { get; private set; }

    /// <summary>
    /// Whether the bar would show this frame: the hero is not the player's own, is active, still standing
    /// (a fallen one leaves the crowd its room) and its head is on screen. Works out where the bar would sit for <see cref="OverheadBars"/>, which decides.
    /// </summary>
    internal bool Wants(Camera cam, float canvasScale)
    {
        if (target == null || target.IsDestroyed || targetTransform == null) return false;
        targetPosition = targetTransform.Position + new Vector3(0, characterControllerHeight, 0);
        // The player's own hero never wears a bar; a hidden or off-screen hero shows none either.
        if ((target.IsMine && !target.IsBot) || !target.GameObject.ActiveInHierarchy || body is { Input.Death: true }) return false;
        var s = cam.WorldToScreen(targetPosition);
        var screen = World.Ui.ScreenSize;
        if (!(s.Z > 0 && s.X >= 0 && s.Y >= 0 && s.X <= screen.X && s.Y <= screen.Y)) return false;
        Depth = s.Z;
        var size = rect?.SizeDelta ?? Vector2.Zero;
        var centre = new Vector2(s.X, s.Y) / canvasScale + screenOffset;
        Spot = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        return true;
    }

    /// <summary>Shows the bar <paramref name="lift"/> canvas units above its spot, or hides it.</summary>
    internal void Place(bool show, float lift)
    {
        if (_canvasGroup != null) _canvasGroup.Alpha = show ? 1f : 0f;
        if (anchor != null) anchor.ScreenOffset = new Vector2(screenOffset.X, screenOffset.Y - (show ? lift : 0));
        Lift = show ? lift : 0;
    }

    /// <summary>How far the bar stands above its hero's head to stay clear of nearer bars.</summary>
    public float Lift { get; private set; }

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
