using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Meta.Scenes;

/// <summary>Builds the game's widgets in one house style: dark rounded panels, warm gold accents.</summary>
public static class UiKit
{
    public static readonly Color PanelColor = new(0.07f, 0.08f, 0.12f, 0.86f);
    public static readonly Color Overlay = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Gold = new(1f, 0.82f, 0.35f);
    public static readonly Color ButtonColor = new(0.22f, 0.32f, 0.55f);
    // Deep amber rather than bright orange: white labels keep 4.5 : 1 on it.
    public static readonly Color AccentButton = new(0.6f, 0.36f, 0.08f);
    public static readonly Color DangerButton = new(0.62f, 0.2f, 0.18f);
    public static readonly Color TextColor = new(0.96f, 0.95f, 0.92f);
    /// <summary>The "done, worn, chosen" green of marks and their buttons, dark enough for white words.</summary>
    public static readonly Color GoodColor = new(0.1f, 0.45f, 0.18f);
    /// <summary>The plate under a hint that would otherwise sit on the bright sky or the hero.</summary>
    public static readonly Color HintPlate = new(0.04f, 0.05f, 0.08f, 0.72f);

    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    public static Transform Box(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = parent.GameObject.World.Create(name, parent);
        go.AddComponent<UiRect>().Place(anchor, pos, size);
        return go.Transform;
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null)
    {
        var t = Box(parent, name, anchor, pos, size);
        return t.GameObject.AddComponent<Image>(i => { i.Color = color ?? PanelColor; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 14; });
    }

    public static Image FullScreen(Transform parent, string name, Color color)
    {
        var go = parent.GameObject.World.Create(name, parent);
        go.AddComponent<UiRect>().Stretch();
        return go.AddComponent<Image>(i => i.Color = color);
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize = 24, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Box(parent, name, anchor, pos, size);
        return t.GameObject.AddComponent<Text>(x =>
        {
            x.Content = text;
            x.FontSize = fontSize;
            x.Alignment = align;
            x.Wrap = true;
            x.Color = color ?? TextColor;
        });
    }

    /// <summary>
    /// A hint on a dark plate, for words shown over the 3D view: the object named <paramref name="name"/> is
    /// the plate, its "Text" child the words.
    /// </summary>
    public static Text Hint(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize)
    {
        var plate = Panel(parent, name, anchor, pos, size, HintPlate);
        plate.CornerRadius = 10;
        plate.RaycastTarget = false;
        var label = Label(plate.Transform, "Text", text, Center, Vector2.Zero, size - new Vector2(12, 4), fontSize);
        label.RaycastTarget = false;
        return label;
    }

    public static Button Button(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, Action? onClick = null, Color? color = null, float fontSize = 24)
    {
        var t = Box(parent, name, anchor, pos, size);
        t.GameObject.AddComponent<Image>(i => { i.Color = color ?? ButtonColor; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 12; });
        var b = t.GameObject.AddComponent<Button>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        var label = parent.GameObject.World.Create("Text", t);
        label.AddComponent<UiRect>().Stretch(4);
        label.AddComponent<Text>(x => { x.Content = text; x.FontSize = fontSize; x.Color = TextColor; });
        return b;
    }

    /// <summary>A pop-up: a dimmed screen with a centred box; hidden until something shows it.</summary>
    public static (GameObject Root, Transform Box) Popup(Transform parent, string name, Vector2 size, string? title = null)
    {
        var world = parent.GameObject.World;
        var root = world.Create(name, parent);
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<Image>(i => i.Color = Overlay); // takes the presses meant for what lies under it
        var box = Panel(root.Transform, "Box", Center, Vector2.Zero, size, PanelColor.WithAlpha(0.97f)).Transform;
        if (title != null) Label(box, "Title", title, Top, new Vector2(0, 18), new Vector2(size.X - 40, 50), 34, color: Gold);
        root.SetActive(false);
        return (root, box);
    }

    /// <summary>A close button that also answers the back key.</summary>
    public static Button CloseButton(Transform box, GameObject popup, string text, Vector2 pos, Action? also = null)
    {
        var b = Button(box, "Close", text, Bottom, pos, new Vector2(200, 56), () => { also?.Invoke(); popup.SetActive(false); }, DangerButton);
        b.GameObject.AddComponent<EscapeBack>();
        return b;
    }

    /// <summary>
    /// The not-enough-money pop-up shared by every shop screen: an optional title, a message, a close button
    /// that also answers the back key, and a sound each time it is shown. Hidden until a purchase finds the
    /// balance short.
    /// </summary>
    public static NotEnoughMoneyPopUp NotEnoughMoney(Transform parent, string name, string? title, string message, string closeText, AudioClip? sound = null)
    {
        var (root, box) = Popup(parent, name, new Vector2(520, title == null ? 260 : 280), title);
        if (title == null) Label(box, "Message", message, Top, new Vector2(0, 40), new Vector2(460, 90), 32, color: Gold);
        else Label(box, "Message", message, Center, new Vector2(0, -10), new Vector2(460, 80), 26);
        CloseButton(box, root, closeText, new Vector2(0, title == null ? -26 : -24));
        return root.AddComponent<NotEnoughMoneyPopUp>(p => p.AudioClip = sound);
    }

    /// <summary>
    /// A balance on a top bar: a dark pill, the coin's or crystal's colour dot and the value, which shrinks
    /// to stay on one line up to the largest balance. Answers the value's text.
    /// </summary>
    public static Text Balance(Transform bar, string name, Vector2 pos, Color color)
    {
        var box = Box(bar, name, Right, pos, new Vector2(170, 48));
        box.GameObject.AddComponent<Image>(i => { i.Color = new Color(0, 0, 0, 0.35f); i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 20; i.RaycastTarget = false; });
        var dot = Box(box, "Icon", Left, new Vector2(8, 0), new Vector2(30, 30));
        dot.GameObject.AddComponent<Image>(i => { i.Color = color; i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
        var value = Label(box, "Value", "0", Right, new Vector2(-12, 0), new Vector2(120, 44), 24, TextAnchor.MiddleRight);
        value.GameObject.AddComponent<Hero.Hud.FitText>(f => f.maxSize = 24f);
        return value;
    }

    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var t = Box(parent, name, anchor, pos, size);
        t.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.2f, 0.2f, 0.25f); i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = size.Y / 2; });
        var fill = parent.GameObject.World.Create("Fill", t);
        var fillRect = fill.AddComponent<UiRect>();
        fill.AddComponent<Image>(i => { i.Color = Gold; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = size.Y / 2; i.RaycastTarget = false; });
        var handle = parent.GameObject.World.Create("Handle", t);
        var handleRect = handle.AddComponent<UiRect>();
        handleRect.SizeDelta = new Vector2(size.Y + 14, size.Y + 14);
        handle.AddComponent<Image>(i => { i.Color = Color.White; i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
        return t.GameObject.AddComponent<Slider>(s => { s.FillRect = fillRect; s.HandleRect = handleRect; });
    }

    public static readonly Color FieldColor = new(0.95f, 0.95f, 0.92f), FieldText = new(0.1f, 0.1f, 0.14f), FieldHint = new(0.36f, 0.36f, 0.4f);

    /// <summary>
    /// A one-line text field: a light plate with the typed value (its "Value" child) and a hint while empty
    /// ("Placeholder"). The plate's "Edit" child is a button over the whole field, so the menu focus reaches the
    /// field like any button and a press (or Enter on it) starts the typing.
    /// </summary>
    public static InputField TextField(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 pos, Vector2 size, int limit, float fontSize = 26)
    {
        var field = Panel(parent, name, anchor, pos, size, FieldColor);
        var inner = size - new Vector2(30, 6);
        var value = Label(field.Transform, "Value", "", Center, Vector2.Zero, inner, fontSize, TextAnchor.MiddleLeft, FieldText);
        var hint = Label(field.Transform, "Placeholder", placeholder, Center, Vector2.Zero, inner, fontSize - 2, TextAnchor.MiddleLeft, FieldHint);
        var input = field.GameObject.AddComponent<InputField>(i => { i.TextComponent = value; i.Placeholder = hint; i.CharacterLimit = limit; });
        var edit = field.GameObject.World.Create("Edit", field.Transform);
        edit.AddComponent<UiRect>().Stretch();
        edit.AddComponent<Image>(i => i.Color = Color.Clear);
        edit.AddComponent<Button>().OnClick.AddListener(input.Focus);
        return input;
    }

    /// <summary>Sort order of the loading screen's own canvas: above every screen of the scene it replaces.</summary>
    public const int LoadingSortOrder = 1000;

    /// <summary>The loading screen's opaque backgrounds, one chosen at random.</summary>
    public static readonly Color LoadingBackground = new(0.05f, 0.06f, 0.1f);
    public static readonly UiLook LoadingPicture1 = new(new Color(0.05f, 0.12f, 0.08f), ImageShape.Rectangle);
    public static readonly UiLook LoadingPicture2 = new(new Color(0.12f, 0.05f, 0.14f), ImageShape.Rectangle);

    /// <summary>
    /// A loading screen over everything: a picture, a spinning ring, a bar and its percentage. It sits on a
    /// canvas of its own above every other, opaque, and its background takes every press, so nothing of
    /// the screen it replaces shows through or answers while it loads. <paramref name="canvas"/> names the
    /// screen it belongs to (the scene's canvas); the loader is built beside it.
    /// </summary>
    public static T Loader<T>(Transform canvas, int sceneId, LoadingTuning tuning, string loadingWord) where T : LoadingScreen, new()
    {
        var world = canvas.GameObject.World;
        var top = Canvas.Create(world, "LoadingCanvas");
        top.SortOrder = LoadingSortOrder;
        var root = world.Create("SceneLoader", top.Transform);
        root.AddComponent<UiRect>().Stretch();
        var bg = root.AddComponent<Image>(i => { i.Color = LoadingBackground; i.RaycastTarget = true; });
        Label(root.Transform, "Title", "Four Banners", Center, new Vector2(0, -150), new Vector2(800, 90), 64, color: Gold);
        var ring = Box(root.Transform, "Spinner", Center, new Vector2(0, 10), new Vector2(90, 90));
        ring.GameObject.AddComponent<Image>(i => { i.Color = Gold; i.Shape = ImageShape.Ring; i.CornerRadius = 10; i.FillMethod = FillMethod.Radial; i.FillAmount = 0.75f; }); // an open ring, so its turn shows
        ring.GameObject.AddComponent<RotateUiImage>(r => r.degreesSecond = tuning.spinDegreesSecond);
        var back = Panel(root.Transform, "BarBack", Center, new Vector2(0, 120), new Vector2(640, 28), new Color(0.15f, 0.15f, 0.2f));
        var fill = world.Create("Bar", back.Transform);
        fill.AddComponent<UiRect>().Stretch(4);
        var bar = fill.AddComponent<Image>(i => { i.Color = Gold; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; });
        // No figure before the load begins: a "0%" held through the wait reads as a stuck bar.
        var percent = Label(root.Transform, "Progress", "", Center, new Vector2(0, 165), new Vector2(300, 40), 26);
        var word = Label(root.Transform, "LoadingText", "", Center, new Vector2(0, 75), new Vector2(400, 36), 24);
        var screen = root.AddComponent<T>(l =>
        {
            l.SceneID = sceneId;
            l.loadingImg = bar;
            l.progressText = percent;
            l.loadingText = word;
            l.HoldSeconds = tuning.holdSeconds;
        });
        if (screen is SceneLoading full)
        {
            full.loadingBg = bg;
            full.loadingImg1 = LoadingPicture1;
            full.loadingImg2 = LoadingPicture2;
            word.Content = loadingWord;
        }
        if (screen is SceneLoadingBgloader small) small.LoadingWord = loadingWord;
        return screen;
    }
}

/// <summary>Plays its sound once each time the pop-up is shown.</summary>
public sealed class NotEnoughMoneyPopUp : Component, IDumpValues
{
    public AudioClip? AudioClip;

    /// <summary>How many times it has been shown (read in dumps and tests).</summary>
    public int Shown { get; private set; }

    public void Show()
    {
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    protected override void OnEnable()
    {
        Shown++;
        BtnAudio.Play(World, AudioClip);
    }

    public void DumpValues(DumpValues values) => values.Add("shown", Shown);
}
