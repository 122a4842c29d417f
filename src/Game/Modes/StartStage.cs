using FourBanners.Engine;
using FourBanners.Game.Meta;

namespace FourBanners.Game.Modes;

/// <summary>The start button of the stage pop-up: hands the stage's scene to the loading screen and shows it.</summary>
public sealed class StartStage : Component
{
    public int stageNumber;
    public int stageNumber1, stageNumber2, stageNumber3, stageNumber4, stageNumber5, stageNumber6, stageNumber7, stageNumber8;
    public GameObject? sceneLoader;

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(StartLevel);

    public void StartLevel()
    {
        if (sceneLoader == null) return;
        int? scene = stageNumber switch
        {
            1 => stageNumber1, 2 => stageNumber2, 3 => stageNumber3, 4 => stageNumber4,
            5 => stageNumber5, 6 => stageNumber6, 7 => stageNumber7, 8 => stageNumber8,
            _ => null,
        };
        if (scene is { } id && sceneLoader.GetComponent<SceneLoading>() is { } loading) loading.SceneID = id;
        else if (scene is { } id2 && sceneLoader.GetComponent<SceneLoadingBgloader>() is { } bg) bg.SceneID = id2;
        sceneLoader.SetActive(true);
    }

    /// <summary>Sets the eight scene indices from a table of stages 1…8.</summary>
    public void SetScenes(IReadOnlyList<int> ids)
    {
        int At(int i) => i < ids.Count ? ids[i] : -1;
        (stageNumber1, stageNumber2, stageNumber3, stageNumber4) = (At(0), At(1), At(2), At(3));
        (stageNumber5, stageNumber6, stageNumber7, stageNumber8) = (At(4), At(5), At(6), At(7));
    }
}
