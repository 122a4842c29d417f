using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Online.Lobby;
using FourBanners.Game.Platform;
using FourBanners.Game.State;
using FourBanners.Net;

namespace FourBanners.Game.Online.Arena;

/// <summary>
/// Class-wide values of the arena manager, one per world: the room's hero bodies (every player's, in the
/// order they were made; users skip and drop destroyed ones) and the current manager. It answers for the
/// room's heroes and for leaving the room from the start of the world, so a copy that arrives before any
/// arena scene has loaded is listed too.
/// </summary>
public sealed class GameManagerShared : IArenaManager, IRoomHeroes
{
    private readonly World world;

    public GameManagerShared(World world) => this.world = world;

    public readonly List<GameObject?> players = new();
    public GameManager? Instance;

    public static GameManagerShared Of(World world) => world.Services.GetOrCreate(() => new GameManagerShared(world));

    List<GameObject?> IRoomHeroes.Heroes => players;

    public void AddPlayer(GameObject hero)
    {
        if (!players.Contains(hero)) players.Add(hero);
    }

    public void LeaveRoom()
    {
        if (Instance is { IsDestroyed: false } m) m.LeaveRoom();
        else OnlineSession.Of(world).Leave();
    }

    /// <summary>The living hero body of the room player numbered <paramref name="number"/>, if it has one here.</summary>
    public GameObject? HeroOf(int number)
    {
        foreach (var hero in players)
            if (hero is { IsDestroyed: false } && hero.GetComponent<NetworkView>() is { } v && v.OwnerNumber == number) return hero;
        return null;
    }
}

/// <summary>
/// The arena manager of a free-for-all level: creates the local player's hero as a network object at a
/// random spawn point, with the creation data every other client's copy is made from, and leaves the room.
/// The way back to the menu, when the room is left or the server lost, is the online session's alone.
/// </summary>
public sealed class GameManager : MultiplayerCallbacksComponent, IMultiplayerCallbacks, IDumpValues
{
    public const int CreationDataLength = 13;

    /// <summary>Where heroes appear; one is drawn at random for the local hero.</summary>
    public List<Vector3> spawnPoints = new();

    /// <summary>The hero body templates in template-list order; the game's fight list unless set on the scene.</summary>
    public IReadOnlyList<Template> CharactersList = [];

    /// <summary>The hero this manager made, if any.</summary>
    public GameObject? Spawned { get; private set; }

    /// <summary>The spawn point the hero was made at.</summary>
    public Vector3? SpawnedAt { get; private set; }

    public static GameManager? Instance(World world) => GameManagerShared.Of(world).Instance;

    public static List<GameObject?> players(World world) => GameManagerShared.Of(world).players;

    protected override void Start()
    {
        var shared = GameManagerShared.Of(World);
        shared.Instance = this;
        // Hears the room service for this fight's end even when the game started straight on this level.
        OnlineSession.Of(World);
        if (CharactersList.Count == 0) CharactersList = HeroTemplates.FightList(World);
        var scene = World.Scenes.ActiveName;
        if (PlayerManager.Shared(World).LocalPlayerInstance != null)
        {
            World.Log.Write(string.Format(CultureInfo.InvariantCulture, "Ignoring scene load for {0}", scene));
            return;
        }
        if (!World.Multiplayer().InRoom)
        {
            // A hero made outside a room would be nobody's network object: the level waits for the room.
            World.Log.Write($"{scene}: not in a room, so no hero is created");
            return;
        }
        CreateLocalHero();
    }

    /// <summary>A level opened before its room was joined (a run given a room name) makes its hero once the room is there.</summary>
    public void OnJoinedRoom()
    {
        if (Spawned == null && PlayerManager.Shared(World).LocalPlayerInstance == null) CreateLocalHero();
    }

    /// <summary>The class a profile that never passed the menu (a run started straight in this level) plays, as the menu would set it.</summary>
    public string? fallbackClassCode = HeroClass.Warrior.Code;

    private void CreateLocalHero()
    {
        World.Log.Write(string.Format(CultureInfo.InvariantCulture, "We are Instantiating LocalPlayer from {0}", World.Scenes.ActiveName));
        var index = HeroChoice.TemplateIndex(World, HeroChoice.PlayedCode(World, fallbackClassCode), -1);
        if (index < 0) return; // "empty" or any other code creates no hero
        InstantiatePlayer(index);
    }

    protected override void OnDestroy()
    {
        var shared = GameManagerShared.Of(World);
        if (shared.Instance == this) shared.Instance = null;
    }

    /// <summary>Creates the local hero from entry <paramref name="index"/> of <see cref="CharactersList"/>.</summary>
    public GameObject InstantiatePlayer(int index)
    {
        var data = CreationData(World, GetComponent<PersonPropertiesInstantiateData>(), HeroChoice.PlayedCode(World, fallbackClassCode));
        var at = PickSpawnPoint();
        SpawnedAt = at;
        Spawned = HeroSpawning.NetworkInstantiate(World, CharactersList[index].Name, at, Quaternion.Identity, 0, data);
        return Spawned;
    }

    /// <summary>
    /// The creation values every copy of the local hero is made from: the class's stats and its two hand
    /// weapons (null when the hand is empty); all empty without the stats record.
    /// </summary>
    public static object?[] CreationData(World world, PersonPropertiesInstantiateData? record, string classCode)
    {
        if (record == null) return new object?[CreationDataLength];
        record.CharacteristicPrepare(classCode);
        var cls = record.Class;
        string? Hand(TextKey key) => world.Store.Get(key) is { Length: > 0 } w ? w : null;
        return
        [
            record.str, record.agi, record.intl, record.hp, record.mp, record.physDmg, record.magDmg, record.armor,
            record.level, record.moveSpeed, record.attackSpeed,
            Hand(SaveKeys.LeftHandWeapon(cls)), Hand(SaveKeys.RightHandWeapon(cls)),
        ];
    }

    /// <summary>Nearer than this to another hero, a spawn point counts as taken.</summary>
    public const float TakenRadius = 2f;

    /// <summary>
    /// A spawn point drawn at random among those no hero stands at. Every client draws with the same seed, so
    /// a plain draw would put two players who arrive together on one spot, inside each other.
    /// </summary>
    public Vector3 PickSpawnPoint() => spawnPoints.Count == 0 ? Vector3.Zero : PickFree(World, spawnPoints);

    /// <summary>One of <paramref name="points"/> (not empty) drawn at random among those no hero of the room stands at; any of them when all are taken.</summary>
    public static Vector3 PickFree(World world, IReadOnlyList<Vector3> points)
    {
        var heroes = GameManagerShared.Of(world).players;
        var free = points.Where(p => !heroes.Any(h => h is { IsDestroyed: false } && Vector3.Distance(h.Transform.Position, p) < TakenRadius)).ToList();
        var from = free.Count > 0 ? free : points;
        // Offset by the player's number, so players drawing at the same moment still part.
        var number = world.Multiplayer().LocalPlayer?.Number ?? 0;
        return from[(world.Random.Range(0, from.Count) + number) % from.Count];
    }

    /// <summary>Leaves the room on purpose, giving the seat up (see <see cref="OnlineSession.Leave"/>).</summary>
    public void LeaveRoom() => OnlineSession.Of(World).Leave();

    /// <summary>The level each value of the room's "map" opens.</summary>
    public static readonly IReadOnlyDictionary<string, string> LevelOfMap = new Dictionary<string, string>
    {
        ["first_map"] = "Arena", ["second_map"] = "Arena2", ["third_map"] = "Arena3",
    };

    /// <summary>Master client: loads the level the room's "map" names, for every player of the room.</summary>
    public void LoadArena() => LoadRoomLevel(World);

    /// <summary>The master's load of the level the room's "map" names; the team battle's as well.</summary>
    public static void LoadRoomLevel(World world)
    {
        var mp = world.Multiplayer();
        // Only the master's load is followed by the room; another client's would take it there alone.
        if (!mp.IsMasterClient)
        {
            world.Log.Write("only the master client loads the room's level");
            return;
        }
        world.Log.Write(string.Format(CultureInfo.InvariantCulture, "loading the room's level for {0} players", mp.CurrentRoom?.PlayerCount ?? 0));
        if (mp.CurrentRoom?.CustomProperties.GetValueOrDefault("map") is string map && LevelOfMap.TryGetValue(map, out var level))
            mp.LoadLevel(level);
    }

    public void OnPlayerEnteredRoom(NetPlayer player) => World.Log.Write(string.Format(CultureInfo.InvariantCulture, "OnPlayerEnteredRoom() {0}", player.NickName));

    public void OnPlayerLeftRoom(NetPlayer player) => World.Log.Write(string.Format(CultureInfo.InvariantCulture, "OnPlayerLeftRoom() {0}", player.NickName));

    public void DumpValues(DumpValues v)
    {
        var list = GameManagerShared.Of(World).players;
        v.Add("heroes", list.Count(h => h is { IsDestroyed: false }));
        v.Add("spawnPoints", spawnPoints.Count);
        v.Add("spawned", Spawned is { IsDestroyed: false });
        if (SpawnedAt is { } at)
        {
            v.Add("spawnX", at.X);
            v.Add("spawnZ", at.Z);
        }
    }
}
