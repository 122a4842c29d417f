using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta;

/// <summary>
/// A loading screen: shown by setting <see cref="SceneID"/> and activating its object. After a moment it
/// starts loading the scene over several frames and shows the progress until the new scene takes over.
/// </summary>
public abstract class LoadingScreen : Component, IDumpValues
{
    public float HoldSeconds = 1f;

    public int SceneID;
    public Image? loadingImg;
    public Text? progressText, loadingText;
    public int asd = 1;
    public float TimedeltaTime;

    public SceneLoad? Operation { get; private set; }

    protected override void Update()
    {
        // Unscaled: a pause left over from a fight must not hold the loading screen for ever.
        TimedeltaTime += World.Time.UnscaledDeltaTime;
        if (TimedeltaTime > HoldSeconds && asd == 1)
        {
            Operation = World.Scenes.LoadAsync(SceneID);
            asd++;
            OnLoadingStarted();
        }
        if (Operation == null) return;
        var fill = Math.Clamp(Operation.Progress / 0.9f, 0f, 1f);
        if (loadingImg != null) loadingImg.FillAmount = fill;
        if (progressText != null) progressText.Content = string.Format(CultureInfo.InvariantCulture, "{0:0}%", fill * 100);
    }

    protected virtual void OnLoadingStarted() { }

    public void DumpValues(DumpValues values)
    {
        values.Add("sceneId", SceneID);
        values.Add("progress", progressText?.Content ?? "");
    }
}

/// <summary>The full loading screen with a background picture; it sends a profile without a nickname to the first-run scene.</summary>
public sealed class SceneLoading : LoadingScreen
{
    public Image? loadingBg;
    public UiLook? loadingImg1, loadingImg2;

    protected override void Start()
    {
        if (!World.Store.Has(SaveKeys.PlayerName)) SceneID = SceneTable.TutorialIndex;
        var picture = World.LooksRandom.Range(0, 2) == 0 ? loadingImg1 : loadingImg2;
        picture?.ApplyTo(loadingBg);
        TimedeltaTime = 0;
    }
}

/// <summary>The small loading screen over a running scene: no background choice, no first-run redirect.</summary>
public sealed class SceneLoadingBgloader : LoadingScreen
{
    public string LoadingWord = "Loading...";

    protected override void Start() => TimedeltaTime = 0;

    protected override void OnLoadingStarted()
    {
        if (loadingText != null) loadingText.Content = LoadingWord;
    }
}

/// <summary>The world's record of the running scene's name.</summary>
public sealed class SceneGameManagerShared
{
    public string sceneName = "";
}

/// <summary>Records the active scene's name when its scene is built.</summary>
public sealed class SceneGameManager : Component
{
    public static SceneGameManagerShared Shared(World world) => world.Services.Shared<SceneGameManagerShared>();

    protected override void Awake() => Shared(World).sceneName = World.Scenes.ActiveName;
}

/// <summary>
/// The loading screen as the fights reach it (the defeat pop-up's Home): the running scene's own loader
/// is given the scene and shown; a scene without one loads directly.
/// </summary>
public sealed class SceneLoadingService(World world) : Combat.ISceneLoading
{
    private LoadingScreen? loader;

    /// <summary>Called by a scene's builder for the loader it puts on screen.</summary>
    public static void Use(World world, LoadingScreen screen)
    {
        if (world.Services.TryGet<Combat.ISceneLoading>(out var s) && s is SceneLoadingService service) service.loader = screen;
    }

    public void LoadScene(int buildIndex)
    {
        if (loader == null || loader.GameObject.IsDestroyed)
        {
            if (world.Scenes.Find(buildIndex) != null) world.Scenes.LoadAsync(buildIndex);
            return;
        }
        if (loader.asd != 1) return; // already loading
        loader.SceneID = buildIndex;
        loader.GameObject.SetActive(true);
    }
}
