using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes.Leagues;
using FourBanners.Game.State;

namespace FourBanners.Game.Modes.Cup;

/// <summary>The class-wide side of the battle cup: the running mode, while a cup scene is open.</summary>
public sealed class BattleCupShared
{
    public BattleCupMode? _this;

    public static BattleCupShared Of(World world) => world.Services.Shared<BattleCupShared>();
}

public enum CupOutcome { Fighting, Won, Lost }

/// <summary>
/// One battle of the cup: the hero against the bots of the scene. It keeps the living bots and the alive
/// and kill counts, and ends the battle once: the last bot down wins (whoever felled it), the hero's fall
/// loses, and whichever comes first holds. A win advances the league progress and pays the stage's coins
/// and crystals through the wallet in one save.
/// </summary>
public sealed class BattleCupMode : Component, IBattleCup, IBattleCupFight, IBattleCupRoster, Platform.IFightUnderway, IDumpValues
{
    public readonly List<GameObject?> enemies = new(12);
    public Text? aliveCountText, killsCountText, battleText;
    public int killsCount;
    public string _currentLeague = SaveKeys.LeagueWords[0];
    public int _currentMap, _currentStage = 1;
    public WinMode? winMode, loseMode;
    public LeagueTuning tuning = null!;

    public CupOutcome Outcome { get; private set; }

    /// <summary>The tier and what the win paid (0 before a win).</summary>
    public int Tier { get; private set; }
    public long PaidCoins { get; private set; }
    public long PaidCrystals { get; private set; }

    private IDisposable? following;
    private float aliveDelay;
    private bool hadEnemies;

    public LeagueSpot Spot => new(_currentLeague, _currentMap, _currentStage);

    string IBattleCup.CurrentLeague => _currentLeague;
    int IBattleCup.CurrentStage => _currentStage;
    public bool IsRunning => Outcome == CupOutcome.Fighting;
    public IReadOnlyList<GameObject?> Enemies => enemies;

    // Bots read the league and stage for their strength as they wake, so both are known from the start.
    protected override void Awake()
    {
        tuning ??= World.Content().Load<LeagueTuning>();
        var spot = LeagueProgress.Current(World.Store);
        (_currentLeague, _currentMap, _currentStage) = (spot.League, spot.Map, spot.Stage);
        World.Services.Set<IBattleCup>(this);
        World.Services.Set<IBattleCupFight>(this);
        World.Services.Set<IBattleCupRoster>(this);
        World.Services.Set<Platform.IFightUnderway>(this);
    }

    protected override void Start()
    {
        BattleCupShared.Of(World)._this = this;
        following = CombatNews.Of(World).Follow(this);
        aliveDelay = tuning.timing.aliveCountDelay;
        if (battleText != null)
            battleText.Content = CupTexts.Fill(tuning.texts.battle, league: _currentLeague, map: _currentMap + 1, stage: _currentStage);
        UpdateKillsCount();
    }

    protected override void OnDestroy()
    {
        following?.Dispose();
        Drop<IBattleCup>();
        Drop<IBattleCupFight>();
        Drop<IBattleCupRoster>();
        Drop<Platform.IFightUnderway>();
        var shared = BattleCupShared.Of(World);
        if (ReferenceEquals(shared._this, this)) shared._this = null;
    }

    private void Drop<T>() where T : class
    {
        if (World.Services.TryGet<T>(out var s) && ReferenceEquals(s, this)) World.Services.Remove<T>();
    }

    public void AddEnemy(GameObject bot)
    {
        if (enemies.Contains(bot)) return;
        enemies.Add(bot);
        hadEnemies = true;
        if (aliveDelay <= 0) UpdateAliveCount();
    }

    public void RemoveLivingEnemy(GameObject bot)
    {
        enemies.Remove(bot);
        UpdateAliveCount();
        CheckWin();
    }

    public void AddKill()
    {
        killsCount++;
        UpdateKillsCount();
    }

    protected override void Update()
    {
        if (aliveDelay > 0 && (aliveDelay -= World.Time.DeltaTime) <= 0) UpdateAliveCount();
        // A bot taken away without falling (gone with its object) leaves the living too.
        var gone = enemies.RemoveAll(e => e == null || e.IsDestroyed);
        if (gone > 0)
        {
            UpdateAliveCount();
            CheckWin();
        }
    }

    public int AliveCount => enemies.Count + 1;

    public void UpdateAliveCount()
    {
        if (aliveCountText != null) aliveCountText.Content = CupTexts.Fill(tuning.texts.alive, AliveCount);
    }

    public void UpdateKillsCount()
    {
        if (killsCountText != null) killsCountText.Content = CupTexts.Fill(tuning.texts.kills, killsCount);
        UpdateAliveCount();
    }

    /// <summary>Wins once no bot lives, unless the battle has already ended (a lost battle stays lost).</summary>
    public void CheckWin()
    {
        if (enemies.Count == 0 && hadEnemies && Outcome == CupOutcome.Fighting) Win();
    }

    public void Win()
    {
        if (Outcome != CupOutcome.Fighting) return;
        Outcome = CupOutcome.Won;
        var store = World.Store;
        var won = Spot;
        Tier = LeagueProgress.Tier(store, won, tuning);
        var (coins, crystals) = LeagueProgress.Reward(Tier, won.Stage, tuning.rewards);
        // A wallet at its cap takes what fits; the progress is kept whatever the wallet says.
        PaidCoins = Math.Min(coins, Wallet.Room(store, Arsenal.Coin));
        PaidCrystals = Math.Min(crystals, Wallet.Room(store, Arsenal.Crystal));
        var result = Wallet.AddAll(store, [(Arsenal.Coin, PaidCoins), (Arsenal.Crystal, PaidCrystals)], s => LeagueProgress.Advance(s, won));
        if (result != WalletResult.Done)
        {
            (PaidCoins, PaidCrystals) = (0, 0);
            LeagueProgress.Advance(store, won);
            store.Save();
        }
        winMode?.Show(coins, crystals);
    }

    /// <summary>The hero has fallen: the defeat panel with its consolation reward, which only its advert pays.</summary>
    public void Defeat()
    {
        if (Outcome != CupOutcome.Fighting) return;
        Outcome = CupOutcome.Lost;
        loseMode?.Show(tuning.rewards.defeatCoins, tuning.rewards.defeatCrystals);
    }

    /// <summary>Where "next" goes: the next map after a map's last stage, the menu after the last map, else this scene again.</summary>
    public int NextScene
    {
        get
        {
            if (!Spot.LastStage) return World.Scenes.ActiveIndex;
            return Spot.LastMap ? Meta.SceneTable.MenuIndex : tuning.MapScene(_currentMap + 1);
        }
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("league", _currentLeague);
        values.Add("map", _currentMap);
        values.Add("stage", _currentStage);
        values.Add("alive", AliveCount);
        values.Add("killsCount", killsCount);
        values.Add("outcome", Outcome.ToString());
        values.Add("tier", Tier);
        values.Add("paidCoins", PaidCoins);
        values.Add("paidCrystals", PaidCrystals);
    }
}
