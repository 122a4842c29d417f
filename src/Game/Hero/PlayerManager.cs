using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Hero;

/// <summary>Class-wide values of the fight record, one per world.</summary>
public sealed class PlayerManagerShared
{
    private GameObject? localPlayerInstance;

    /// <summary>
    /// The local player's hero body: set by the local hero, never cleared. A body that has been destroyed
    /// (an offline hero dies with its stage) reads as none, so the next stage spawns a hero again.
    /// </summary>
    public GameObject? LocalPlayerInstance
    {
        get => localPlayerInstance is { IsDestroyed: false } ? localPlayerInstance : null;
        set => localPlayerInstance = value;
    }
}

/// <summary>
/// The live fight numbers of one hero body (the player's, a bot's or another player's copy): what
/// damage, skills, the HUD and level-up read and change during a fight. It regenerates health and
/// mana every frame, names bots, and publishes the owner's numbers to the room.
/// </summary>
public sealed class PlayerManager : Component, IDumpValues, INetworkObserved
{
    public const string OverheadBarMissingWarning = "<Color=Red><a>Missing</a></Color> PlayerUiPrefab reference on player Prefab.";
    public const string PingObjectName = "ping";

    public PersonProperties? personProperties;
    public ITextSink? ping;
    public string NickName = "";
    public readonly Dictionary<string, object> _myCustomProperties = new();

    public int Level;
    public int str, agi, intl;
    public float Mana, maxMana;
    public int physDmg, magDmg, armor, exp;
    public float Health, maxHealth;
    public float attackSpeed;

    /// <summary>The overhead bar; when absent, a warning is logged and no bar is made.</summary>
    public Template? PlayerUiPrefab;

    /// <summary>Extra regeneration added every frame (100 while a healing rune is active).</summary>
    public float healingPoint;

    public string AI_name = "";

    /// <summary>Display names for bots; from content unless set on the template.</summary>
    public IReadOnlyList<string> AI_Names_List = [];

    private INetworkIdentity? identity;
    private bool isBot;
    private int shownPing = int.MinValue;

    public static PlayerManagerShared Shared(World world) => world.Services.Shared<PlayerManagerShared>();

    /// <summary>Asks the room's arena manager to leave the room.</summary>
    public static void LeaveRoomFunction(World world)
    {
        if (world.Services.TryGet<IArenaManager>(out var arena)) arena.LeaveRoom();
    }

    /// <summary>The owner's copy of an online hero, or any body without a network object.</summary>
    public bool IsMine => identity?.IsMine ?? true;

    public bool IsBot => isBot;

    protected override void Awake()
    {
        identity = GetComponent<INetworkIdentity>();
        isBot = GetComponent<IBotBehaviour>() != null;
        // Every body keeps the link, so whoever holds the fight record can reach the stats record.
        personProperties = GetComponent<PersonProperties>();
        var shared = Shared(World);

        if (World.Multiplayer().IsConnected)
        {
            if (IsMine) shared.LocalPlayerInstance = GameObject;
            if (World.Services.TryGet<IArenaManager>(out var arena)) arena.AddPlayer(GameObject);
            if (identity != null) NickName = identity.OwnerNickName;
        }

        // In an offline fight the body is purely local and goes with its scene.
        if (!Modes.Running.SceneMode.Of(World).HeroIsNetworkObject)
        {
            if (!isBot)
            {
                shared.LocalPlayerInstance = GameObject;
                identity?.MakeLocal();
                identity = null;
            }
        }
        else
        {
            World.Objects.DontDestroyOnLoad(GameObject);
        }
    }

    protected override void Start()
    {
        var connected = World.Multiplayer().IsConnected;
        if (isBot)
        {
            if (AI_Names_List.Count == 0) AI_Names_List = World.Content().Load<HeroTuning>().botNames;
            AI_name = AI_Names_List[World.Random.Range(0, AI_Names_List.Count)];
            if (Modes.Running.SceneMode.Of(World).BotsJoinCup && World.Services.TryGet<IBattleCup>(out var cup))
                cup.AddEnemy(GameObject);
        }

        if (connected && IsMine)
            ping = World.Objects.Find(PingObjectName)?.GetComponent<ITextSink>();

        CheckAnimationSpeed();

        if (connected)
        {
            if (IsMine)
            {
                SetCustomProperties();
                return;
            }
            CreateOverheadBar();
        }
        else if (isBot)
        {
            CreateOverheadBar();
        }
    }

    private void CreateOverheadBar()
    {
        if (PlayerUiPrefab == null)
        {
            World.Log.Write(OverheadBarMissingWarning);
            return;
        }
        var bar = World.Instantiate(PlayerUiPrefab);
        bar.GetComponent<IPlayerBar>()?.SetTarget(this);
    }

    /// <summary>Publishes "level", "health" and "dmg" as the local player's custom properties.</summary>
    public void SetCustomProperties()
    {
        _myCustomProperties["level"] = Level;
        _myCustomProperties["health"] = maxHealth;
        _myCustomProperties["dmg"] = physDmg;
        World.Multiplayer().SetLocalPlayerProperties(_myCustomProperties);
    }

    /// <summary>
    /// The owner streams the hero's health; a copy shows what it hears, held between none and the most any
    /// hero can have, and keeps its last value when an update brings anything else.
    /// </summary>
    public void OnSerializeView(NetworkStream stream, StreamInfo info)
    {
        if (stream.IsWriting)
        {
            stream.Write(Health);
            return;
        }
        if (!stream.TryRead(out float health)) return;
        Health = Math.Clamp(health, 0f, CopyLimits.Of(World).MaxHealth);
    }

    /// <summary>Sets the model's "attackSpeed" animation parameter from the attack speed stat.</summary>
    public void CheckAnimationSpeed()
    {
        var children = Transform.Children;
        if (children.Count == 0) return;
        children[0].GameObject.GetComponent<IAnimatorParameters>()?.SetFloat("attackSpeed", attackSpeed / 100f + 1f);
    }

    public void DumpValues(DumpValues v)
    {
        v.Add(nameof(Health), Health); v.Add(nameof(maxHealth), maxHealth);
        v.Add(nameof(Mana), Mana); v.Add(nameof(maxMana), maxMana);
        v.Add(nameof(Level), Level); v.Add(nameof(exp), exp);
        v.Add(nameof(str), str); v.Add(nameof(agi), agi); v.Add(nameof(intl), intl);
        v.Add(nameof(physDmg), physDmg); v.Add(nameof(magDmg), magDmg); v.Add(nameof(armor), armor);
    }

    protected override void Update()
    {
        var mp = World.Multiplayer();
        if (mp.IsConnected)
        {
            if (!IsMine) return;
            if (ping != null && mp.RoundTripTime != shownPing)
            {
                // Rebuilt only when the round trip changes, so a steady connection allocates nothing.
                shownPing = mp.RoundTripTime;
                ping.Text = "PING: " + shownPing.ToString(CultureInfo.InvariantCulture);
            }
        }

        // Neither value is clamped to its maximum: one frame's gain may pass it.
        var dt = World.Time.DeltaTime;
        if (Mana < maxMana) Mana = Mana + healingPoint + dt * (intl / 10 * 0.5f);
        if (Health > 0 && Health < maxHealth) Health = Health + healingPoint + dt * (str / 10 * 0.7f);
        if (Health < 0) Health = 0;
    }
}
