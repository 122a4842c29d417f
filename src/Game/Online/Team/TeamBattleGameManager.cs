using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Meta;
using FourBanners.Game.Platform;
using FourBanners.Game.State;
using FourBanners.Net;

namespace FourBanners.Game.Online.Team;

/// <summary>
/// The red-versus-blue battle of a room: takes the team the room's master gives this player, creates the
/// player's hero at one of that team's spawn points, keeps the other players' heroes by team, and shows
/// the two team scores. The master gives teams so the sides stay even; offline (no room) the team is
/// drawn at random. The scores change only through the master's "Points".
/// </summary>
public sealed class TeamBattleGameManager : MultiplayerCallbacksComponent, IMultiplayerCallbacks, ITeamBattleMode, IRoomHeroes, IDumpValues
{
    public readonly List<GameObject?> players = new();
    public Vector3[] spawnPoints = [];
    public IReadOnlyList<Template> CharactersList = [];
    public readonly List<GameObject?> redTeam = new(), blueTeam = new();
    public int redTeamPoints, blueTeamPoints;
    public Text? _redTeamPointsText, _blueTeamPointsText;
    public GameObject? chooseTeamUi;
    public int mode;

    /// <summary>Where the camera waits until the hero's own camera takes over.</summary>
    public Vector3 cameraPosition, cameraEuler;

    /// <summary>The other team's heroes: what the player's hero turns to.</summary>
    private readonly List<GameObject?> opponents = new();

    private bool started;

    /// <summary>The current team manager of <paramref name="world"/>, if a team battle runs.</summary>
    public static TeamBattleGameManager? Instance(World world) =>
        world.Services.TryGet<TeamBattleGameManager>(out var m) && !m.IsDestroyed ? m : null;

    int ITeamBattleMode.Mode => mode;

    bool ITeamBattleMode.SameTeam(GameObject a, GameObject b) => TeamOf(a) is var t && t != 0 && t == TeamOf(b);

    /// <summary>The team of a hero body here: this player's own hero is in the local team, the others as listed.</summary>
    public int TeamOf(GameObject hero)
    {
        if (hero == PlayerManager.Shared(World).LocalPlayerInstance) return mode;
        if (redTeam.Contains(hero)) return TeamTable.Red;
        return blueTeam.Contains(hero) ? TeamTable.Blue : 0;
    }
    // Rebuilt on every read: a searcher drops entries from the list it is given (its own body among them).
    List<GameObject?> IRoomHeroes.Heroes
    {
        get
        {
            opponents.Clear();
            if (mode == 0) return opponents;
            foreach (var h in mode == TeamTable.Red ? blueTeam : redTeam)
                if (h is { IsDestroyed: false }) opponents.Add(h);
            return opponents;
        }
    }

    // The room's own list answers for the heroes again once the battle is over.
    private IRoomHeroes? roomHeroes;

    protected override void Awake()
    {
        roomHeroes = World.Services.TryGet<IRoomHeroes>(out var before) ? before : null;
        World.Services.Set(this);
        World.Services.Set<ITeamBattleMode>(this);
        World.Services.Set<IRoomHeroes>(this);
        Lobby.OnlineSession.Of(World);
    }

    protected override void OnDestroy()
    {
        if (!World.Services.TryGet<TeamBattleGameManager>(out var m) || m != this) return;
        World.Services.Remove<TeamBattleGameManager>();
        World.Services.Remove<ITeamBattleMode>();
        if (roomHeroes != null) World.Services.Set(roomHeroes);
        else World.Services.Remove<IRoomHeroes>();
    }

    protected override void Start()
    {
        // Heroes that came from the room before this scene was loaded were made outside the team battle.
        foreach (var o in World.Objects.All())
            if (o.GetComponent<WarSoungGulchMode>() is { Enabled: false } member) member.Enabled = true;
        ChooseTeam();
    }

    /// <summary>Places the camera, then takes this player's team: the master's word in a room, a draw offline.</summary>
    public void ChooseTeam()
    {
        if (World.Objects.FindWithTag(Tags.MainCamera) is { } cam)
        {
            cam.Transform.LocalPosition = cameraPosition;
            cam.Transform.LocalRotation = MathX.FromEuler(cameraEuler);
        }
        var mp = World.Multiplayer();
        if (!mp.InRoom)
        {
            // A game that is on its way into a room waits for the room's word (OnJoinedRoom).
            if (mp is not LocalMultiplayer) return;
            if (World.Random.Range(0, 2) == 0) RedTeamChoosen();
            else BlueTeamChoosen();
            return;
        }
        // The master's own book is its word at once; the room echoes it to the others.
        TakeGivenTeam(GiveTeams());
    }

    public void RedTeamChoosen()
    {
        OnStart(TeamTable.Red);
        chooseTeamUi?.SetActive(false);
    }

    public void BlueTeamChoosen()
    {
        OnStart(TeamTable.Blue);
        chooseTeamUi?.SetActive(false);
    }

    /// <summary>Sets the team (once per stay in the scene) and creates the local hero.</summary>
    public void OnStart(int _team)
    {
        if (started) return;
        started = true;
        mode = _team;
        World.Services.Set(this);
        var scene = World.Scenes.ActiveName;
        // Other players' heroes may have arrived before this player knew its own team.
        CombineAllPlayers();
        if (PlayerManager.Shared(World).LocalPlayerInstance != null)
        {
            World.Log.Write(string.Format(CultureInfo.InvariantCulture, "Ignoring scene load for {0}", scene));
            return;
        }
        World.Log.Write(string.Format(CultureInfo.InvariantCulture, "We are Instantiating LocalPlayer from {0}", scene));
        var code = ClassCode();
        var index = HeroChoice.TemplateIndex(World, code, -1);
        if (index < 0) return; // an unknown class: the player watches
        InstantiatePlayer(index, _team);
    }

    /// <summary>The class a profile that never passed the menu (a run started straight in this scene) plays, as the menu would set it.</summary>
    public string? fallbackClassCode = HeroClass.Warrior.Code;

    private string ClassCode() => HeroChoice.PlayedCode(World, fallbackClassCode);

    /// <summary>Creates the networked hero at a random spawn point of the team (0–2 red, 3–5 blue).</summary>
    public GameObject? InstantiatePlayer(int index, int _team)
    {
        if (index < 0 || index >= CharactersList.Count || spawnPoints.Length < 6) return null;
        var data = Arena.GameManager.CreationData(World, GetComponent<PersonPropertiesInstantiateData>(), ClassCode());
        var at = PickSpawnPoint(_team);
        var facing = FacingField(at);
        var hero = HeroSpawning.NetworkInstantiate(World, CharactersList[index].Name, at, facing, 0, data);
        // The camera starts behind the hero, looking the way it faces.
        if (hero.GetComponent<New_CC_Controller>() is { } controller) controller.InputRotationX = MathX.ToEuler(facing).Y;
        // The team may come from the room frames after the scene started, when the scene's fight set-up has already run.
        if (hero.GetComponent<Hero.Hud.PersonProperUI>() == null)
        {
            if (World.Objects.Find("hpBar") == null) Hero.Hud.FightHud.Build(World);
            Combat.HeroCombat.Equip(hero);
        }
        return hero;
    }

    /// <summary>
    /// One of the team's spawn points (0–2 red, 3–5 blue), drawn at random among those no hero stands at, so
    /// two teammates who arrive together do not start inside each other.
    /// </summary>
    public Vector3 PickSpawnPoint(int _team)
    {
        var first = _team == TeamTable.Red ? 0 : 3;
        return Arena.GameManager.PickFree(World, spawnPoints[first..(first + 3)]);
    }

    /// <summary>A hero starts facing along the field towards the other end, so a team at the far end does not start facing its wall.</summary>
    private static Quaternion FacingField(Vector3 at) => at.Z > 0 ? MathX.FromEuler(0, 180, 0) : Quaternion.Identity;

    public void ChangePoints()
    {
        if (_redTeamPointsText != null) _redTeamPointsText.Content = redTeamPoints.ToString(CultureInfo.InvariantCulture);
        if (_blueTeamPointsText != null) _blueTeamPointsText.Content = blueTeamPoints.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Adds a hero body to the battle's heroes (once).</summary>
    public void AddPlayer(GameObject hero)
    {
        if (!players.Contains(hero)) players.Add(hero);
    }

    /// <summary>Puts another player's hero into a team's list (once, and out of the other list).</summary>
    public void Enlist(GameObject hero, int team)
    {
        var into = team == TeamTable.Red ? redTeam : blueTeam;
        var other = into == redTeam ? blueTeam : redTeam;
        other.Remove(hero);
        if (!into.Contains(hero)) into.Add(hero);
        CombineAllPlayers();
    }

    /// <summary>
    /// Paints every listed hero in its team's colour; the local player's teammates go to the teammate layer,
    /// where their blows do not reach this player's hero, and the others stay on the hero layer.
    /// </summary>
    public void CombineAllPlayers()
    {
        redTeam.RemoveAll(h => h == null || h.IsDestroyed);
        blueTeam.RemoveAll(h => h == null || h.IsDestroyed);
        foreach (var h in redTeam) Paint(h!, TeamTable.Red);
        foreach (var h in blueTeam) Paint(h!, TeamTable.Blue);
    }

    private void Paint(GameObject hero, int team)
    {
        var circle = hero.GetComponent<CharacterCircle>();
        if (team == TeamTable.Red) circle?.ChangeToRed();
        else circle?.ChangeToBlue();
        if (mode == 0) return; // until this player has a team nobody is a teammate
        var mate = team == mode;
        hero.Layer = mate ? TeammateLayer : HeroTemplates.BodyLayer;
    }

    public const int TeammateLayer = 14;

    /// <summary>Leaves the room on purpose, as every online fight does (the seat is given up).</summary>
    public void LeaveRoom() => Lobby.OnlineSession.Of(World).Leave();

    /// <summary>The master's level change by the room's "map", as the arena manager's (nothing calls it in the battle itself).</summary>
    public void LoadArena() => Arena.GameManager.LoadRoomLevel(World);

    // The master gives teams to whoever has none; everyone takes the team given to them.
    private int[]? GiveTeams()
    {
        var mp = World.Multiplayer();
        if (!mp.IsMasterClient || mp.CurrentRoom is not { } room) return null;
        var book = TeamTable.Assign(room);
        if (book != null) mp.SetRoomProperties(new Dictionary<string, object> { [TeamTable.RoomKey] = book });
        return book;
    }

    private void TakeGivenTeam(int[]? book = null)
    {
        if (started) return;
        var mp = World.Multiplayer();
        var me = mp.LocalPlayer?.Number ?? 0;
        var team = book != null ? TeamTable.TeamOf(book, me) : TeamTable.TeamOf(mp.CurrentRoom, me);
        if (team == 0) return;
        mp.SetLocalPlayerProperties(new Dictionary<string, object> { [TeamTable.PlayerKey] = team });
        if (team == TeamTable.Red) RedTeamChoosen();
        else BlueTeamChoosen();
    }

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changes)
    {
        if (!changes.ContainsKey(TeamTable.RoomKey)) return;
        TakeGivenTeam();
        // A team the book gives may differ from the one a hero announced: the book is the room's word.
        foreach (var list in new[] { redTeam, blueTeam })
            foreach (var h in list.ToArray())
                if (h is { IsDestroyed: false } && h.GetComponent<NetworkView>() is { } v && TeamTable.TeamOf(World.Multiplayer().CurrentRoom, v.OwnerNumber) is var t && t != 0)
                    Enlist(h, t);
    }

    public void OnJoinedRoom() => TakeGivenTeam(GiveTeams());

    public void OnPlayerEnteredRoom(NetPlayer player)
    {
        World.Log.Write($"OnPlayerEnteredRoom() {ShownText.ForLog(player.NickName)}");
        GiveTeams();
    }

    public void OnPlayerLeftRoom(NetPlayer player)
    {
        World.Log.Write($"OnPlayerLeftRoom() {ShownText.ForLog(player.NickName)}");
        GiveTeams();
    }

    // A new master also gives a team to a player that was still waiting for one.
    public void OnMasterClientSwitched(NetPlayer newMaster) => TakeGivenTeam(GiveTeams());

    // Leaving the room or losing the server takes the player to the menu through the online session alone.

    public void DumpValues(DumpValues v)
    {
        v.Add(nameof(mode), mode);
        v.Add(nameof(redTeamPoints), redTeamPoints);
        v.Add(nameof(blueTeamPoints), blueTeamPoints);
        var own = PlayerManager.Shared(World).LocalPlayerInstance;
        v.Add("hero", own == null ? "" : string.Format(CultureInfo.InvariantCulture, "{0:0.0} {1:0.0} {2:0.0}", own.Transform.Position.X, own.Transform.Position.Y, own.Transform.Position.Z));
        v.Add("red", Listed(redTeam));
        v.Add("blue", Listed(blueTeam));
    }

    /// <summary>Each listed hero as its owner's nickname and the layer it is on here ("Ann@14").</summary>
    private static List<string> Listed(List<GameObject?> team) =>
        team.Where(h => h is { IsDestroyed: false }).Select(h => (h!.GetComponent<NetworkView>()?.OwnerNickName ?? h.Name) + "@" + h.Layer.ToString(CultureInfo.InvariantCulture)).ToList();
}
