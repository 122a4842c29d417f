/*
 * Shows on a menu button whether its stage can be played and answers a press with one of three
 * pop-ups. Start calls ShowLock, which works out the lock from the previous stage's entry in the
 * store and leaves the answer in stageLock, then hooks Press to the button. Press goes by that
 * remembered answer and does not read the store again, so ShowLock must run again if the entry
 * changes while the button lives.
 */
using FourBanners.Engine;
using FourBanners.Game.Meta;
using FourBanners.Game.State;

namespace FourBanners.Game.Modes;

/// <summary>
/// One stage button of the menu: shows whether its stage is open, and on a press opens the start pop-up,
/// the locked pop-up or the coming-soon pop-up.
/// </summary>
public sealed class StageController : Component
{
    public int stageNumber;
    public bool stageLock;
    public bool stageComingSoon;
    public GameObject? stagePopUp, stageLockPopUp, stageComingSoonPopUp;
    public UiLook? stageLockSprite, stageUnlockSprite;
    public Text? StageUnlockInnerStageNumber;

    /// <summary>A padlock drawn on the button; an open stage hides it.</summary>
    public GameObject? stageLockMark;
    public Text? stageUnlockPopUpTitle, stageUnlockPopUpMissionText, stageLockPopUpStageNumber, stageLockPopUpRequired;
    public StartStage? stageUnlockPopUpStartBtn;
    public AudioClip? audioClip;
    public string stageTitleText = "Stage ", requiredStageText = "Required stage ", missionText = "Defeat all monsters!";

    protected override void Start()
    {
        ShowLock();
        GetComponent<Button>()?.OnClick.AddListener(Press);
    }

    /// <summary>Reads whether the stage is open and shows it on the button.</summary>
    public void ShowLock()
    {
        // The first stage has no stage before it, so it is open without asking the store.
        if (stageNumber <= 1)
        {
            stageLock = false;
            return;
        }
        // The entry of the stage before decides: stage 4 opens when the entry of stage 3 is 1, and
        // any other value keeps it locked.
        var key = SaveKeys.Stage(stageNumber - 1);
        if (!World.Store.Has(key))
        {
            // A missing entry counts as not finished, and is written as 0 so that later reads find
            // it.
            stageLock = true;
            World.Store.SetAndSave(key, 0);
            return;
        }
        stageLock = World.Store.Get(key) != 1;
        if (stageLock)
        {
            stageLockSprite?.ApplyTo(GetComponent<Image>());
            return;
        }
        stageLockMark?.SetActive(false);
        if (StageUnlockInnerStageNumber != null)
        {
            StageUnlockInnerStageNumber.Content = StageNumbers.Shortest(stageNumber);
            StageUnlockInnerStageNumber.GameObject.SetActive(true);
        }
        stageUnlockSprite?.ApplyTo(GetComponent<Image>());
    }

    public void Press()
    {
        BtnAudio.Play(World, audioClip);
        // Tested before the lock, so a coming-soon stage shows its own pop-up whether or not it is
        // locked.
        if (stageComingSoon)
        {
            stageComingSoonPopUp?.SetActive(true);
            return;
        }
        if (stageLock)
        {
            if (stageLockPopUpStageNumber != null) stageLockPopUpStageNumber.Content = stageTitleText + StageNumbers.Shortest(stageNumber);
            // The stage to finish first is the one before: a press on locked stage 4 names stage 3
            // here.
            if (stageLockPopUpRequired != null) stageLockPopUpRequired.Content = requiredStageText + StageNumbers.Shortest(stageNumber - 1);
            stageLockPopUp?.SetActive(true);
            return;
        }
        if (stageUnlockPopUpTitle != null) stageUnlockPopUpTitle.Content = stageTitleText + StageNumbers.Shortest(stageNumber);
        if (stageUnlockPopUpMissionText != null) stageUnlockPopUpMissionText.Content = missionText;
        // The start button must carry this stage's number before the pop-up shows, since the
        // player can press it from then on.
        if (stageUnlockPopUpStartBtn != null) stageUnlockPopUpStartBtn.stageNumber = stageNumber;
        stagePopUp?.SetActive(true);
    }
}
