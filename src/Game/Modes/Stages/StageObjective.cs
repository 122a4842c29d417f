using FourBanners.Engine;

namespace FourBanners.Game.Modes.Stages;

/// <summary>
/// The objective line of a stage: how many monsters still stand, then that a chest hides the way out,
/// then that the portal is open; gone once the stage has ended. Rewritten only when it changes.
/// </summary>
public sealed class StageObjective : Component, IDumpValues
{
    public const string Monsters = "monsters", ChestStep = "chest", PortalStep = "portal", Over = "over";

    public Text? text;
    /// <summary>The line's backing, hidden once the stage has ended (this component lives elsewhere, so it keeps running).</summary>
    public GameObject? panel;
    public StageProcessing? processing;
    public StageCreepRoster? roster;
    public GameObject? portal;
    public StageScreenWords? words;

    /// <summary>Which step the line shows: <see cref="Monsters"/>, <see cref="ChestStep"/>, <see cref="PortalStep"/> or <see cref="Over"/>.</summary>
    public string Step { get; private set; } = "";
    public int MonstersLeft { get; private set; } = -1;

    protected override void Update()
    {
        var left = roster?.StandingCount() ?? 0;
        var stage = StageProcessing.Shared(World);
        var defeated = processing is { GameDefeated: true };
        var step = stage.StageCompleted || defeated ? Over
            : portal is { IsDestroyed: false, ActiveSelf: true } ? PortalStep
            : left > 0 ? Monsters
            : ChestStep;
        if (step == Step && left == MonstersLeft) return;
        (Step, MonstersLeft) = (step, left);
        if (text == null || words == null) return;
        text.Content = step switch
        {
            Monsters => words.MonstersLeft(left),
            ChestStep => words.breakChest,
            PortalStep => words.enterPortal,
            _ => "",
        };
        panel?.SetActive(step != Over);
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("step", Step);
        values.Add("monstersLeft", MonstersLeft);
        values.Add("text", text?.Content ?? "");
    }
}
