using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Modes;
using FourBanners.Game.Modes.Stages;
using FourBanners.Game.Online.Chat;
using FourBanners.Game.Online.KillFeed;

namespace FourBanners.Game.Online.Team;

/// <summary>
/// Builds the team battle: a walled field with the red spawn pads at one end and the blue at the other,
/// the fight camera and controls, the two scores at the top, the kill feed, the chat, the leave button
/// and the team manager that creates the player's hero once the room has given a team.
/// </summary>
public static class TeamBattleScene
{
    public const string RedScoreName = "RedTeamPoints", BlueScoreName = "BlueTeamPoints", LeaveName = "LeaveRoom";

    public static TeamBattleGameManager Build(World world)
    {
        var tuning = world.Content().Load<TeamBattleContent>();
        var field = tuning.field;
        HeroTemplates.Install(world);
        StageScene.Setting(world, field.sky, field.fog, field.ambient);
        SceneBasics.NameLayers(world);
        Modes.Defense.DefenseScene.WalledSquare(world, field.size, field.wallHeight, field.ground, field.groundTexture, field.wall, field.wallTexture);
        var spawns = tuning.Spawns();
        Color red = Color.FromHex(tuning.red), blue = Color.FromHex(tuning.blue);
        for (var i = 0; i < spawns.Length; i++) Pad(world, spawns[i], i < 3 ? red : blue, i);

        var cam = SceneBasics.MainCamera(world, tuning.CameraAt(), Vector3.Zero);
        cam.GameObject.AddComponent<CameraRaycast>();
        cam.GameObject.AddComponent<Shake>();
        var camPos = cam.GameObject.AddComponent<ChangeCamPos>();
        TrainingHud.Build(world, camPos);
        SceneBasics.Music(world, SceneBasics.StageMusic);

        var canvas = world.Objects.FindWithTag("Canvas")!.Transform;
        var texts = tuning.texts;
        var scores = UiKit.Panel(canvas, "TeamScores", UiKit.Top, new Vector2(0, 68), new Vector2(300, 52), UiKit.HintPlate);
        UiKit.Label(scores.Transform, "RedLabel", texts.red, UiKit.Left, new Vector2(10, 0), new Vector2(70, 44), 20, TextAnchor.MiddleLeft, red);
        var redScore = UiKit.Label(scores.Transform, RedScoreName, "0", UiKit.Center, new Vector2(-40, 0), new Vector2(60, 44), 32, color: red);
        UiKit.Label(scores.Transform, "Colon", ":", UiKit.Center, Vector2.Zero, new Vector2(20, 44), 32);
        var blueScore = UiKit.Label(scores.Transform, BlueScoreName, "0", UiKit.Center, new Vector2(40, 0), new Vector2(60, 44), 32, color: blue);
        UiKit.Label(scores.Transform, "BlueLabel", texts.blue, UiKit.Right, new Vector2(-10, 0), new Vector2(70, 44), 20, TextAnchor.MiddleRight, blue);

        KillFeedPanel.Build(world, canvas);
        ChatWindow.Build(world, canvas);

        var waiting = UiKit.Hint(canvas, "ChooseTeamUi", texts.waiting, UiKit.Center, new Vector2(0, -160), new Vector2(560, 48), 24);
        var managerGo = world.Create("TeamBattleGameManager");
        managerGo.AddComponent<PersonPropertiesInstantiateData>();
        var manager = managerGo.AddComponent<TeamBattleGameManager>(m =>
        {
            m.spawnPoints = spawns;
            m.CharactersList = HeroTemplates.FightList(world);
            m._redTeamPointsText = redScore;
            m._blueTeamPointsText = blueScore;
            m.chooseTeamUi = waiting.Transform.Parent!.GameObject;
            m.cameraPosition = tuning.CameraAt();
            m.cameraEuler = tuning.CameraAngles();
        });
        // Under the balances at the top right, over the kill feed.
        UiKit.Button(canvas, LeaveName, texts.leave, UiKit.TopRight, new Vector2(-20, 66), new Vector2(120, 44), manager.LeaveRoom, UiKit.DangerButton, 22);
        return manager;
    }

    /// <summary>A flat coloured disc where a team's heroes start.</summary>
    private static void Pad(World world, Vector3 at, Color color, int index)
    {
        var pad = world.Create("SpawnPoint" + index);
        pad.Transform.Position = new Vector3(at.X, 0.02f, at.Z);
        pad.AddComponent<GroundCircle>(g => { g.Kind = GroundMarkKind.Circle; g.Radius = 1.2f; g.Color = color.WithAlpha(0.6f); });
    }
}
