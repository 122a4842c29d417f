using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Combat.Bots;

/// <summary>A fighter of the scene: its body and its fight record, looked up once when it joins.</summary>
public readonly record struct Fighter(GameObject Body, PlayerManager? Record)
{
    public bool Alive => !Body.IsDestroyed && Record is { Health: > 0 };
}

/// <summary>
/// The scene's bot fight: sends the bots in at the first spawn points (one bot a point, at most
/// <see cref="BotTuning.botCount"/>), each of a template drawn from <see cref="enemyList"/> with the
/// world's game random, and keeps the list of fighters — bots and the player's hero — among which each
/// bot picks its target. Bodies that are gone leave the list on their own.
/// </summary>
public sealed class AIController : Component, IDumpValues
{
    public readonly List<Fighter> players = new(12);

    /// <summary>Where wandering bots head; a bot draws among the first ones.</summary>
    public readonly List<Vector3> patrolPoints = new();
    public readonly List<Template> enemyList = new();
    public readonly List<Vector3> spawn = new();

    /// <summary>The bots this controller sent in, in spawn-point order.</summary>
    public readonly List<GameObject> bots = new(10);

    /// <summary>The scene's controller, or null when the scene has none.</summary>
    public static AIController? Of(World world) =>
        world.Services.TryGet<AIController>(out var c) && !c.IsDestroyed ? c : null;

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        if (World.Services.TryGet<AIController>(out var c) && ReferenceEquals(c, this)) World.Services.Remove<AIController>();
    }

    protected override void Start()
    {
        if (enemyList.Count == 0)
        {
            if (spawn.Count > 0) World.Log.Fault($"'{GameObject.Name}': {spawn.Count} spawn points and no bot templates to send");
            return;
        }
        var count = Math.Min(World.Content().Load<BotTuning>().botCount, spawn.Count);
        for (var i = 0; i < count; i++)
        {
            var template = enemyList[World.Random.Range(0, enemyList.Count)];
            bots.Add(World.Instantiate(template, spawn[i], Quaternion.Identity));
        }
    }

    /// <summary>The fighters still in the scene (gone bodies are dropped first).</summary>
    public IReadOnlyList<Fighter> Fighters
    {
        get
        {
            Prune();
            return players;
        }
    }

    public void AddPlayerToList(GameObject _playerGO)
    {
        if (_playerGO.IsDestroyed) return;
        foreach (var f in players)
            if (f.Body == _playerGO) return;
        players.Add(new Fighter(_playerGO, _playerGO.GetComponent<PlayerManager>()));
    }

    public void RemovePlayerFromList(GameObject _playerGO)
    {
        for (var i = players.Count - 1; i >= 0; i--)
            if (players[i].Body == _playerGO) players.RemoveAt(i);
    }

    private void Prune()
    {
        for (var i = players.Count - 1; i >= 0; i--)
            if (players[i].Body.IsDestroyed) players.RemoveAt(i);
    }

    public void DumpValues(DumpValues v)
    {
        v.Add("fighters", Fighters.Count);
        var alive = 0;
        foreach (var f in players)
            if (f.Alive) alive++;
        v.Add("alive", alive);
        v.Add("sent", bots.Count);
    }
}
