using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes;

namespace FourBanners.Game.Tests.Movement;

/// <summary>Any offline fight scene of the game (a stage, the lesson, the training ground) with the player's hero in it.</summary>
internal sealed class FightSceneFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>Every scene the player's hero fights in offline: the stages of the scene table, the battle-cup arenas, the lesson and the training ground.</summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var row in new ContentLoader(ContentFolder.Find()).Load<SceneTable>().scenes)
            if (row.role is SceneRow.StageRole or SceneRow.TutorialRole or "battleCup") data.Add(row.name);
        data.Add(TrainingGround.SceneName);
        return data;
    }

    public FightSceneFixture(string scene, string classCode = "warrior", bool settle = true)
    {
        World = GameWorld.Create(new WorldOptions { Seed = 3, Log = new Log { Echo = null } });
        World.Store.SetString("charSpawnCode", classCode);
        World.Scenes.Load(scene);
        if (settle) Step(40); // the hero drops from the spawn point onto the floor
    }

    public World World { get; }
    public GameObject Hero => PlayerManager.Shared(World).LocalPlayerInstance ?? throw new InvalidOperationException("no hero");
    public New_CC_Controller Controller => Hero.GetComponent<New_CC_Controller>()!;
    public Transform Camera => World.Objects.FindWithTag(Tags.MainCamera)!.Transform;
    public int WallMask => 1 << World.Physics.NameToLayer("Wall");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Drag(float x, float y) => ((IScriptableDrag)World.Objects.FindComponent<TouchField>()!).ScriptedDrag(new Vector2(x, y));

    /// <summary>Drags the camera field sideways, frame by frame, until the camera's yaw is <paramref name="yaw"/>; each frame's state goes to <paramref name="each"/>.</summary>
    public void TurnTo(float yaw, Action? each = null, float pixelsPerFrame = 60)
    {
        for (var i = 0; i < 600; i++)
        {
            var left = MathX.Wrap180(yaw - Controller.InputRotationX);
            if (MathF.Abs(left) < 2f) return;
            Drag(MathF.Sign(left) * MathF.Min(pixelsPerFrame, MathF.Abs(left) * 2), 0);
            Step();
            each?.Invoke();
        }
        throw new InvalidOperationException($"the camera never turned to {yaw}");
    }
}
