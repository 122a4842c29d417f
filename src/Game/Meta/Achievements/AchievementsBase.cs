/*
 * Fills the achievements list from the loaded content table. The first enable with a list to fill
 * creates a panel, its labels, a bar and a claim button for each table entry, then attaches the
 * row component chosen by the entry's kind. Later enables keep those objects and ask each row to
 * redraw itself. The rows do the counting, drawing and paying; this component only wires them up
 * and reports totals in its dump.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Meta.Achievements;

/// <summary>
/// The achievements screen: builds one row per entry of the achievement table under its list each
/// time the screen opens, so every row reads the counters as they are now.
/// </summary>
public sealed class AchievementsBase : Component, IDumpValues
{
    public const float RowHeight = 96f;
    /// <summary>
    /// Parent of the rows. While it is null nothing is built and Rows stays empty, so the next
    /// enable tries again.
    /// </summary>
    public Transform? _content;
    public AudioClip? claimSound;
    public readonly List<AchievementsRow> Rows = new();

    protected override void OnEnable()
    {
        // An empty Rows means not built yet. Fresh rows get their first drawing from their own
        // Start, so only existing ones are redrawn here.
        if (Rows.Count == 0) Build();
        else foreach (var row in Rows) row.OnStart();
    }

    private void Build()
    {
        if (_content == null) return;
        var table = World.Content().Load<AchievementsContent>();
        // Names count from 1: the first entry becomes "Achievement1" and its button
        // "Achievement1Claim".
        for (var i = 0; i < table.rows.Count; i++) Rows.Add(Row(i + 1, table.rows[i], table.texts));
    }

    private AchievementsRow Row(int n, AchievementRowData data, AchievementTexts texts)
    {
        var box = UiKit.Panel(_content!, "Achievement" + n, UiKit.TopLeft, Vector2.Zero, new Vector2(0, RowHeight), new Color(0.14f, 0.16f, 0.22f)).Transform;
        box.GameObject.GetComponent<UiRect>()!.SizeDelta = new Vector2(0, RowHeight);
        var classText = UiKit.Label(box, "PersonClass", data.classLabel, UiKit.Left, new Vector2(16, -14), new Vector2(150, 34), 22, TextAnchor.MiddleLeft, UiKit.Gold);
        var property = UiKit.Label(box, "PersonClassProperty", data.propertyLabel, UiKit.Left, new Vector2(16, 20), new Vector2(150, 30), 18, TextAnchor.MiddleLeft);
        // Left empty, like the reward label below; the row's Draw fills both.
        var description = UiKit.Label(box, "Description", "", UiKit.TopLeft, new Vector2(180, 10), new Vector2(470, 40), 20, TextAnchor.MiddleLeft);
        var (bar, status) = MetaWidgets.Bar(box, "StatusBar", "StatusText", UiKit.TopLeft, new Vector2(180, 56), new Vector2(470, 26), 18);
        var reward = UiKit.Label(box, "ReceivedGolds", "", UiKit.Right, new Vector2(-190, 0), new Vector2(110, 40), 24, TextAnchor.MiddleRight, data.priceType == "Coin" ? UiKit.Gold : new Color(0.45f, 0.8f, 1f));
        var icon = UiKit.Box(box, "RewardIcon", UiKit.Right, new Vector2(-160, 0), new Vector2(24, 24));
        icon.GameObject.AddComponent<Image>(i => { i.Color = data.priceType == "Coin" ? UiKit.Gold : new Color(0.45f, 0.8f, 1f); i.Shape = data.priceType == "Coin" ? ImageShape.Circle : ImageShape.RoundedRectangle; i.CornerRadius = 5; i.RaycastTarget = false; });
        // The last arm catches every kind not named above it. A kind newly allowed in
        // AchievementRowData therefore needs its own arm here, or it would count arena damage.
        AchievementsRow row = data.kind switch
        {
            "AchievementsLevels" => box.GameObject.AddComponent<AchievementsLevels>(),
            "AchievementsWaves" => box.GameObject.AddComponent<AchievementsWaves>(),
            "AchievementsGoldSingle" => box.GameObject.AddComponent<AchievementsGoldSingle>(),
            "AchievementsKillsCreep" => box.GameObject.AddComponent<AchievementsKillsCreep>(),
            "AchievementsDealDamage" => box.GameObject.AddComponent<AchievementsDealDamage>(),
            "AchievementsWarStr" => box.GameObject.AddComponent<AchievementsWarStr>(),
            "AchievementsHeroBuy" => box.GameObject.AddComponent<AchievementsHeroBuy>(),
            "AchievementsArenaStatistics" => box.GameObject.AddComponent<AchievementsArenaStatistics>(),
            _ => box.GameObject.AddComponent<AchievementsArenaDealDamage>(),
        };
        // Created after the row because it needs row.Claim as its handler. The row in turn needs
        // the button, so its fields are assigned only once both exist.
        var claim = UiKit.Button(box, "Achievement" + n + "Claim", texts.claim, UiKit.Right, new Vector2(-16, 0), new Vector2(130, 52), row.Claim, UiKit.AccentButton, 22);
        (row.data, row.texts, row.claimSound) = (data, texts, claimSound);
        (row.statusImage, row.statusText, row.description, row.receivedGolds, row.receiveGoldsButton) = (bar, status, description, reward, claim);
        (row.personClassText, row.personClassProperty) = (classText, property);
        return row;
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("rows", Rows.Count);
        values.Add("claimable", Rows.Count(r => r.receiveGoldsButton?.Interactable == true));
    }
}
