using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes;

namespace FourBanners.Game.Tests.Movement;

/// <summary>The training ground with a hero of one class, driven through the same controls a player uses.</summary>
internal sealed class TrainingFixture
{
    public const float Frame = 1f / 60f;

    public World World { get; }

    public TrainingFixture(string? classCode = "warrior", Action<World>? beforeLoad = null)
    {
        World = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        if (classCode != null) World.Store.SetString("charSpawnCode", classCode);
        beforeLoad?.Invoke(World);
        World.Scenes.Load(TrainingGround.SceneName);
        Step(40); // the hero drops from the spawn point onto the sand
    }

    public GameObject Hero => PlayerManager.Shared(World).LocalPlayerInstance ?? throw new InvalidOperationException("no hero");
    public New_CC_Player Body => Hero.GetComponent<New_CC_Player>()!;
    public New_CC_Controller Controller => Hero.GetComponent<New_CC_Controller>()!;
    public Rigidbody Rigidbody => Hero.GetComponent<Rigidbody>()!;
    public PersonAttack Attack => Hero.Transform.GetChild(0).GameObject.GetComponent<PersonAttack>()!;
    public Animator Animator => Hero.Transform.GetChild(0).GameObject.GetComponent<Animator>()!;
    public GameObject Dummy(int n) => World.Objects.Find("Dummy" + n)!;

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Stick(float x, float y) => ((IScriptableStick)World.Objects.FindComponent<Joystick>()!).SetScriptedValue(new Vector2(x, y));

    public void Hold(string button, bool down = true)
    {
        var go = World.Objects.Find(button)!;
        if (down) World.Ui.Press(go);
        else World.Ui.Release(go);
    }

    public void Drag(float x, float y) => ((IScriptableDrag)World.Objects.FindComponent<TouchField>()!).ScriptedDrag(new Vector2(x, y));

    public Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Moves every dummy far out of reach, so a test places only the ones it needs.</summary>
    public void ClearDummies()
    {
        for (var i = 1; i <= TrainingGround.DummySpots.Length; i++) Dummy(i).Transform.Position = new Vector3(15 + i, 0, 15);
    }
}
