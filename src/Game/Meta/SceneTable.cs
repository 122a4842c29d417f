using FourBanners.Game.Content;

namespace FourBanners.Game.Meta;

/// <summary>
/// <c>content/scenes.json</c>: every scene of the game by build index and name, with the role that
/// picks the scene's mode (and with it the builder that fills the scene). A role whose mode has no
/// builder yet keeps its index and name for that mode; nothing loads there.
/// </summary>
[ContentFile("scenes.json")]
public sealed record SceneTable([NotEmpty] IReadOnlyList<SceneRow> scenes) : IContentCheck
{
    public const int BootIndex = 0;
    public const int MenuIndex = 1;
    public const int TutorialIndex = 4;
    public const string MenuName = "Launcher";

    public SceneRow? ByIndex(int buildIndex) => scenes.FirstOrDefault(s => s.buildIndex == buildIndex);

    /// <summary>The scene row of stage <paramref name="number"/>, or null when no scene plays it.</summary>
    public SceneRow? Stage(int number) => scenes.FirstOrDefault(s => s.role == SceneRow.StageRole && s.stage == number);

    /// <summary>The rows of <paramref name="role"/>, in table order.</summary>
    public IEnumerable<SceneRow> WithRole(string role) => scenes.Where(s => s.role == role);

    /// <summary>Build indices of stages 1 to 8 in order; -1 where a stage has no scene.</summary>
    public int[] StageIndices()
    {
        var ids = new int[8];
        for (var i = 0; i < ids.Length; i++) ids[i] = Stage(i + 1)?.buildIndex ?? -1;
        return ids;
    }

    public void Check(ContentChecker check, string path)
    {
        var at = ContentChecker.Field(path, "scenes");
        check.Unique(scenes, at, "buildIndex", s => s.buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        check.Unique(scenes, at, "name", s => s.name);
        Require(check, at, BootIndex, SceneRow.BootRole, null);
        Require(check, at, MenuIndex, SceneRow.MenuRole, MenuName);
        Require(check, at, TutorialIndex, SceneRow.TutorialRole, null);
        var stages = scenes.Where(s => s.role == SceneRow.StageRole).ToList();
        check.Unique(stages, at, "stage", s => s.stage.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (var i = 0; i < scenes.Count; i++)
        {
            var s = scenes[i];
            if (s.role.Length > 0 && !Modes.Running.SceneModes.Roles.ContainsKey(s.role))
                check.Error(ContentChecker.Field(ContentChecker.Item(at, i), "role"),
                    $"no mode answers to the role \"{s.role}\" (known: {string.Join(", ", Modes.Running.SceneModes.Roles.Keys.Order())})");
            if (s.role == SceneRow.StageRole && s.stage < 1)
                check.Error(ContentChecker.Field(ContentChecker.Item(at, i), "stage"), "a stage scene needs a stage number from 1");
        }
    }

    private void Require(ContentChecker check, string at, int index, string role, string? name)
    {
        var row = ByIndex(index);
        if (row == null || row.role != role || (name != null && row.name != name))
            check.Error(at, $"build index {index} must be the {role} scene" + (name == null ? "" : $" named \"{name}\""));
    }
}

/// <param name="role">The role word of the scene's mode (boot, menu, tutorial, stage, battleCup, heroDefense, arena, teamBattle).</param>
/// <param name="stage">The stage number a stage scene plays.</param>
public sealed record SceneRow(
    [Range(0, 999)] int buildIndex,
    [NotEmpty] string name,
    [NotEmpty] string role,
    [Range(0, 8)] int stage = 0)
{
    public const string BootRole = "boot", MenuRole = "menu", TutorialRole = "tutorial", StageRole = "stage";
}
