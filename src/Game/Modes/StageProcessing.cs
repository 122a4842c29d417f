using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.State;

namespace FourBanners.Game.Modes;

/// <summary>World-wide state of the running stage: the pause flag creeps obey and the battle items brought in.</summary>
public sealed class StageProcessingValues : Combat.IStagePause
{
    bool Combat.IStagePause.Paused => PauseGame;

    /// <summary>Creeps stand idle while set; the portal and the defeat summary set it.</summary>
    public bool PauseGame;
    public float PotionHpCount, PotionMpCount, Bomb, Clover;

    /// <summary>The portal was taken in this stage (a later defeat changes nothing).</summary>
    public bool StageCompleted;

    /// <summary>The stage's gold goes into the coins once per run of a stage, whichever ending pays it.</summary>
    public Economy.OncePayout GoldPayout = new();

    /// <summary>The coins the stage's gold came to when it was paid.</summary>
    public long GoldPaid;

    /// <summary>The doubled gold's extra coins, paid at most once per run of a stage.</summary>
    public Economy.OncePayout DoubledGoldPayout = new();
}

/// <summary>
/// The running stage: reads the battle items and bonuses when it starts, shows the potion counts, finds
/// the hero, and shows the defeat summary when the player gives up.
/// </summary>
public sealed class StageProcessing : Component, IDumpValues, Combat.IStageDefeat
{
    public bool GameDefeated;
    public GameObject? DefeatPopUp;
    public AudioClip? DefeatSound;
    public Text? DamageDealt, GoldFound, DefeatedMonsters;
    public Text? potionHpCountText, potionMpCountText;
    public GameObject? MyChar;
    public float TimerBonus, PhysAttackBonus, MagicAttackBonus, PotionHpBonus, PotionMpBonus;

    public static StageProcessingValues Shared(World world) => world.Services.Shared<StageProcessingValues>();

    // Creeps ask the stage's pause through the combat seam while a stage runs; other fight scenes
    // (hero defense, the cup) keep their creeps moving whatever the last stage left in the flag.
    protected override void Awake()
    {
        World.Services.Set<Combat.IStagePause>(Shared(World));
        World.Services.Set<Combat.IStageDefeat>(this);
    }

    protected override void OnDestroy()
    {
        if (World.Services.TryGet<Combat.IStagePause>(out var pause) && ReferenceEquals(pause, Shared(World)))
            World.Services.Remove<Combat.IStagePause>();
        if (World.Services.TryGet<Combat.IStageDefeat>(out var defeat) && ReferenceEquals(defeat, this))
            World.Services.Remove<Combat.IStageDefeat>();
    }

    protected override void Start()
    {
        var s = Shared(World);
        var store = World.Store;
        s.PauseGame = false;
        s.StageCompleted = false;
        s.GoldPayout = new Economy.OncePayout();
        s.GoldPaid = 0;
        s.DoubledGoldPayout = new Economy.OncePayout();
        s.PotionHpCount = store.Get(SaveKeys.BattleItemCount("HealingPotion"));
        s.PotionMpCount = store.Get(SaveKeys.BattleItemCount("ManaPotion"));
        s.Bomb = store.Get(SaveKeys.BattleItemCount("Bomb"));
        s.Clover = store.Get(SaveKeys.BattleItemCount("Clover"));

        TimerBonus = Bonus("TimerBonus", TimerBonus);
        PhysAttackBonus = Bonus("PhysAttackBonus", PhysAttackBonus);
        MagicAttackBonus = Bonus("MagicAttackBonus", MagicAttackBonus);
        PotionHpBonus = Bonus("PotionHpBonus", PotionHpBonus);
        PotionMpBonus = Bonus("PotionMpBonus", PotionMpBonus);
        if (potionHpCountText != null) potionHpCountText.Content = StageNumbers.Shortest(s.PotionHpCount + PotionHpBonus);
        if (potionMpCountText != null) potionMpCountText.Content = StageNumbers.Shortest(PotionMpBonus + s.PotionMpCount);

        if (PotionHpBonus > 0) s.PotionHpCount += PotionHpBonus;
        if (PotionMpBonus > 0) s.PotionMpCount += PotionMpBonus;
        FindHero();
    }

    /// <summary>The attack bonuses went to this hero body (once per body).</summary>
    public bool BonusGiven { get; private set; }

    // The stage starts before its spawner creates the hero, so the attack bonuses go to the hero when it is
    // first found, and ride on its body so that a re-derivation of its numbers (a weapon put in its hands,
    // a level-up) keeps them.
    private void FindHero()
    {
        if (MyChar != null && !MyChar.IsDestroyed) return;
        MyChar = World.Objects.FindWithTag("Player");
        BonusGiven = false;
        if (MyChar == null) return;
        var phys = PhysAttackBonus > 0 ? (int)MathF.Floor(PhysAttackBonus) : 0;
        var mag = MagicAttackBonus > 0 ? (int)MathF.Floor(MagicAttackBonus) : 0;
        if ((phys == 0 && mag == 0) || MyChar.GetComponent<StageAttackBonus>() != null) return;
        MyChar.AddComponent<StageAttackBonus>(b => { b.physDmg = phys; b.magDmg = mag; });
        BonusGiven = true;
    }

    private float Bonus(string name, float current)
    {
        var key = SaveKeys.StageBonus(name);
        return World.Store.Has(key) ? World.Store.Get(key) : current;
    }

    // Stops looking once the hero is found.
    protected override void Update() => FindHero();

    public void PauseGameFunction() => Shared(World).PauseGame = true;
    public void ContinueGameFunction() => Shared(World).PauseGame = false;

    /// <summary>The player gives up: the stage stops, the summary shows, and the gold found so far is kept.</summary>
    public void DefeatPopUpShow()
    {
        var s = Shared(World);
        if (GameDefeated || s.StageCompleted) return; // paying twice would double the gold
        s.PauseGame = true;
        GameDefeated = true;
        if (DefeatSound != null) World.Audio.PlayOneShot(DefeatSound);
        var stats = StageStatistics.Shared(World);
        if (DamageDealt != null) DamageDealt.Content = StageNumbers.Shortest(stats.DamageDealt);
        if (GoldFound != null) GoldFound.Content = StageNumbers.Shortest(stats.GoldFound);
        if (DefeatedMonsters != null) DefeatedMonsters.Content = StageNumbers.Shortest(stats.DefeatedMonsters);
        StageScreens.Show(World, DefeatPopUp);
        SaveResources();
    }

    public void SaveResources() => StageWallet.PayGold(World);

    void Combat.IStageDefeat.KeepGold() => SaveResources();

    public void ShowAds() => StageAdvertFlags.RequestInterstitial(World);

    public void DumpValues(DumpValues values)
    {
        values.Add("pauseGame", Shared(World).PauseGame);
        values.Add("gameDefeated", GameDefeated);
        values.Add("heroFound", MyChar != null);
        values.Add("coins", World.Store.Get(SaveKeys.Coins).ToString(CultureInfo.InvariantCulture));
        values.Add("goldPaid", Shared(World).GoldPayout.Paid);
        values.Add("doubledGoldPaid", Shared(World).DoubledGoldPayout.Paid);
        values.Add("bonusGiven", BonusGiven);
    }
}
