using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.State;

namespace FourBanners.Game.Modes.Stages;

/// <summary>
/// The choices of a stage's end screen: play the stage again, or go on to the next stage when the stage
/// rules have opened it (this stage finished, and a next stage exists). The rule is checked again when
/// the button is pressed. Enter (or the pad's lower face button) takes the next stage, else retries; R
/// (or the pad's left face button) retries; the back key stays with "To the menu".
/// </summary>
public sealed class StageEndChoices : Component, IDumpValues
{
    public int stageNumber;

    /// <summary>Scene build index of each stage, stage 1 first; -1 where a stage has no scene yet.</summary>
    public int[] stageScenes = [];

    public Button? nextButton, retryButton, menuButton;

    /// <summary>The key hint line and its words with and without a next stage to go to.</summary>
    public Text? keysText;
    public string keysWithNext = "", keysWithoutNext = "";

    /// <summary>Where Retry and To the menu sit with three buttons and with two (x offsets in the box).</summary>
    public float threeApart = 210, twoApart = 110;

    /// <summary>The next stage's scene when the rules open it now, else null.</summary>
    public int? NextScene =>
        stageNumber >= 1 && stageNumber < stageScenes.Length && stageScenes[stageNumber] >= 0
        && World.Store.Get(SaveKeys.Stage(stageNumber)) == 1 ? stageScenes[stageNumber] : null;

    public int? RetryScene => stageNumber >= 1 && stageNumber <= stageScenes.Length && stageScenes[stageNumber - 1] >= 0 ? stageScenes[stageNumber - 1] : null;

    /// <summary>The scene a choice started loading, if any (each screen loads once).</summary>
    public int? Chosen { get; private set; }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        Refresh();
        var input = World.Input;
        if (input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.South))
        {
            if (NextScene != null) NextStage();
            else Retry();
        }
        else if (input.GetKeyDown(Key.R) || input.GetButtonDown(GamepadButton.West)) Retry();
    }

    private bool? shownOpen;

    // With no next stage the two other buttons close up and the key hint stops promising one.
    private void Refresh()
    {
        var open = nextButton != null && NextScene != null;
        if (open == shownOpen) return;
        shownOpen = open;
        nextButton?.GameObject.SetActive(open);
        var apart = open ? threeApart : twoApart;
        Shift(retryButton, -apart);
        Shift(menuButton, apart);
        if (keysText != null) keysText.Content = open ? keysWithNext : keysWithoutNext;
    }

    private static void Shift(Button? button, float x)
    {
        if (button?.GameObject.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
    }

    public void NextStage()
    {
        if (NextScene is { } scene) Load(scene);
    }

    public void Retry()
    {
        if (RetryScene is { } scene) Load(scene);
    }

    private void Load(int scene)
    {
        if (Chosen != null) return;
        Chosen = scene;
        if (World.Services.TryGet<ISceneLoading>(out var loading)) loading.LoadScene(scene);
        else World.Scenes.LoadAsync(scene);
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("nextStage", NextScene ?? -1);
        values.Add("retry", RetryScene ?? -1);
        values.Add("chosen", Chosen ?? -1);
    }
}
