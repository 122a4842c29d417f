/*
 * Builds the smallest world in which hero code can run, with no scene content and the log echo
 * off. Body makes a hero, Attach gives it a weapon's bonuses, and Connect and LoadScene set the
 * network and scene state that hero code reads. The fakes below implement the interfaces of other
 * game parts and mostly just remember what they were told, so a test can set their answers or
 * inspect the calls.
 */
using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.Hero;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Tests.Hero;

/// <summary>Hero bodies in a headless world, with stand-ins for the partners other parts of the game provide.</summary>
internal sealed class HeroFixture
{
    public World World { get; } = new(new WorldOptions { Log = new Log { Echo = null } });
    public SettingsStore Store => World.Store;

    public (PersonProperties Stats, PlayerManager Record) Body(string className, Action<GameObject>? extra = null, string name = "Hero")
    {
        // The parts are added inside the create callback, the class name being set as
        // PersonProperties is added. The extra parts come last, so they can find both components
        // on the object.
        var go = World.Create(name, g =>
        {
            g.AddComponent<PersonProperties>(p => p.Class = className);
            g.AddComponent<PlayerManager>();
            extra?.Invoke(g);
        });
        return (go.GetComponent<PersonProperties>()!, go.GetComponent<PlayerManager>()!);
    }

    /// <summary>What attaching a weapon model does: fill the shared hand record, then let the body add it.</summary>
    public static void Attach(PersonProperties body, Weapon w, WeaponHand hand)
    {
        // The record is shared by the whole world and the Calc methods take no weapon, so it must
        // be filled before the call; otherwise the body would add whatever the last Attach left
        // there.
        HandBonusRecord.Shared(body.World).Of(hand).CopyFrom(w);
        if (hand == WeaponHand.LeftHand) body.CalcCharByWeaponLeftHand();
        else body.CalcCharByWeaponRightHand();
    }

    /// <summary>
    /// Sets a new room each time, so a test that keeps the earlier FakeRoom no longer controls what
    /// the world sees.
    /// </summary>
    public void Connect(bool connected = true) => World.Services.Set<IMultiplayer>(new FakeRoom { Connected = connected });

    public void LoadScene(int index, string name, Game.Modes.Running.SceneMode? mode = null)
    {
        // The mode is registered under the scene's index before the load, so that it is in place
        // when the scene starts. The scene's own builder is empty.
        if (mode != null) Game.Modes.Running.SceneModes.Of(World).Use(index, mode);
        World.Scenes.Add(index, name, _ => { });
        World.Scenes.Load(index);
    }
}

/// <summary>A room service that answers "connected" (or not) without a server.</summary>
internal sealed class FakeRoom : LocalMultiplayer
{
    /// <summary>
    /// One flag drives both IsConnected and InRoom, so this fake cannot play a client that is
    /// connected but outside a room.
    /// </summary>
    public bool Connected { get; set; }
    public int Rtt { get; set; }
    public override bool IsConnected => Connected;
    public override bool InRoom => Connected;
    public override int RoundTripTime => Rtt;
    public Dictionary<string, object> Properties => LocalPlayerProperties;
}

/// <summary>
/// MakeLocal only notes that it was called; IsMine stays as the test set it.
/// </summary>
internal sealed class FakeIdentity : Component, INetworkIdentity
{
    public bool IsMine { get; set; }
    public string OwnerNickName { get; set; } = "";
    public IReadOnlyList<object?>? InstantiationData { get; set; }
    public bool MadeLocal { get; private set; }
    public void MakeLocal() => MadeLocal = true;
}

internal sealed class FakeBot : Component, IBotBehaviour
{
}

/// <summary>
/// Keeps the last value for each parameter name, so a name that is absent was never set.
/// </summary>
internal sealed class FakeAnimator : Component, IAnimatorParameters
{
    public Dictionary<string, float> Floats { get; } = new();
    public void SetFloat(string name, float value) => Floats[name] = value;
}

internal sealed class FakeText : Component, ITextSink
{
    public string Text { get; set; } = "";
}

/// <summary>
/// Holds only the latest target, and null can mean either never set or cleared.
/// </summary>
internal sealed class FakeBar : Component, IPlayerBar
{
    public PlayerManager? Target { get; private set; }
    public void SetTarget(PlayerManager? target) => Target = target;
}

/// <summary>
/// Starts at the first stage of the Bronze league, and lists the bots in the order they were added,
/// repeats included.
/// </summary>
internal sealed class FakeBattleCup : IBattleCup
{
    public string CurrentLeague { get; set; } = "Bronze";
    public int CurrentStage { get; set; } = 1;
    public List<GameObject> Enemies { get; } = new();
    public void AddEnemy(GameObject bot) => Enemies.Add(bot);
}
