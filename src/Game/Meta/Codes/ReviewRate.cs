using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Codes;

/// <summary>
/// The rating request: once the first league map is finished it asks the player to rate the game, and
/// asks again a while after "ask me later" while the menu stays open, until the store page was opened.
/// Its first child is the request panel.
/// </summary>
public sealed class ReviewRate : Component, IDumpValues
{
    public int done;
    public bool askMeLater;
    public float timer;
    public float askAgainSeconds = 300f;
    public string storePage = "";

    private GameObject? Panel => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    protected override void Start()
    {
        var store = World.Store;
        done = store.Get(SaveKeys.ReviewRate);
        if (store.Get(SaveKeys.LeagueMap("Bronze", 0)) == SaveKeys.MapFinished && done == 0) Ask();
        if (store.Get(SaveKeys.AskMeLater) == 1) askMeLater = true;
    }

    protected override void Update()
    {
        if (!askMeLater || done != 0) return;
        timer += World.Time.UnscaledDeltaTime;
        if (timer <= askAgainSeconds) return;
        timer = 0;
        Ask();
    }

    private void Ask()
    {
        Panel?.SetActive(true);
        askMeLater = false;
        World.Store.SetAndSave(SaveKeys.AskMeLater, 0);
    }

    public void OnClick()
    {
        World.Device.OpenUrl(storePage);
        done = 1;
        World.Store.SetAndSave(SaveKeys.ReviewRate, 1);
        Panel?.SetActive(false);
    }

    public void AskMeLater()
    {
        askMeLater = true;
        timer = 0;
        World.Store.SetAndSave(SaveKeys.AskMeLater, 1);
        Panel?.SetActive(false);
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("asking", Panel?.ActiveSelf ?? false);
        values.Add("askMeLater", askMeLater);
        values.Add("timer", timer);
    }
}
