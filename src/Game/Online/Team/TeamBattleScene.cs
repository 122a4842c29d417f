using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Online.Arena;

namespace FourBanners.Game.Online.Team;

/// <summary>
/// Builds the team battle: the online level of its layout (red spawns at the near end, blue at the far
/// end), the fight camera and controls, the room's buttons with the chat and the kill feed, the two scores
/// at the top, and the team manager that creates the player's hero once the room has given a team.
/// </summary>
public static class TeamBattleScene
{
    public const string RedScoreName = "RedTeamPoints", BlueScoreName = "BlueTeamPoints";

    /// <summary>Spawn points per team, as the manager holds them: red's three, then blue's.</summary>
    public const int SpawnsPerTeam = 3;

    /// <summary>A team's three spawn points of its front row, which leave a new hero's camera room before the end wall.</summary>
    private static IEnumerable<Vector3> Front(IReadOnlyList<Vector3> spawns) =>
        spawns.OrderBy(p => MathF.Abs(p.Z)).ThenBy(p => p.X).Take(SpawnsPerTeam);

    public static TeamBattleGameManager Build(World world, string layoutName)
    {
        var tuning = world.Content().Load<TeamBattleContent>();
        var place = OnlineArenaBuilder.Build(world, layoutName);
        if (place.RedSpawns.Count < SpawnsPerTeam || place.BlueSpawns.Count < SpawnsPerTeam)
            throw new InvalidOperationException($"the layout \"{layoutName}\" needs {SpawnsPerTeam} red and {SpawnsPerTeam} blue spawn points");
        SceneBasics.FightHero(world, tuning.CameraAt(), Vector3.Zero, offlineSpawner: false);
        SceneBasics.Music(world, SceneBasics.StageMusic);
        ArenaScene.RoomHud(world);

        var canvas = world.Objects.FindWithTag("Canvas")!.Transform;
        var texts = tuning.texts;
        Color red = Color.FromHex(tuning.red), blue = Color.FromHex(tuning.blue);
        var scores = UiKit.Panel(canvas, "TeamScores", UiKit.Top, new Vector2(0, 68), new Vector2(300, 52), UiKit.HintPlate);
        UiKit.Label(scores.Transform, "RedLabel", texts.red, UiKit.Left, new Vector2(10, 0), new Vector2(70, 44), 20, TextAnchor.MiddleLeft, red);
        var redScore = UiKit.Label(scores.Transform, RedScoreName, "0", UiKit.Center, new Vector2(-40, 0), new Vector2(60, 44), 32, color: red);
        UiKit.Label(scores.Transform, "Colon", ":", UiKit.Center, Vector2.Zero, new Vector2(20, 44), 32);
        var blueScore = UiKit.Label(scores.Transform, BlueScoreName, "0", UiKit.Center, new Vector2(40, 0), new Vector2(60, 44), 32, color: blue);
        UiKit.Label(scores.Transform, "BlueLabel", texts.blue, UiKit.Right, new Vector2(-10, 0), new Vector2(70, 44), 20, TextAnchor.MiddleRight, blue);

        var waiting = UiKit.Hint(canvas, "ChooseTeamUi", texts.waiting, UiKit.Center, new Vector2(0, -160), new Vector2(560, 48), 24);
        var managerGo = world.Create("TeamBattleGameManager");
        managerGo.AddComponent<PersonPropertiesInstantiateData>();
        return managerGo.AddComponent<TeamBattleGameManager>(m =>
        {
            m.spawnPoints = [.. Front(place.RedSpawns), .. Front(place.BlueSpawns)];
            m.CharactersList = HeroTemplates.FightList(world);
            m._redTeamPointsText = redScore;
            m._blueTeamPointsText = blueScore;
            m.chooseTeamUi = waiting.Transform.Parent!.GameObject;
            m.cameraPosition = tuning.CameraAt();
            m.cameraEuler = tuning.CameraAngles();
        });
    }
}
