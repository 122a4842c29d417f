/*
 * Runs the wave loop of hero defense as a small state machine driven by Update. CreateTimer starts
 * a countdown, its end raises the alert, the alert's end spawns the creeps, and an emptied creep
 * list pays the reward, saves progress, drops a rune and starts the next countdown. The flags
 * timerBool, waveRaised and enemiesCreated say which step is active. The wave number and the
 * unsaved damage tally live in HeroDefenseShared, outside the component, while the difficulty
 * multiplier belongs to the mode itself. Start must run before the wave is read, since it fetches
 * that shared object.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Combat;
using FourBanners.Game.Economy;
using FourBanners.Game.State;

namespace FourBanners.Game.Modes.Defense;

/// <summary>The class-wide numbers of hero defense: they live in the world and survive scene loads.</summary>
public sealed class HeroDefenseShared
{
    /// <summary>The wave being fought or counted down to.</summary>
    public long currentWaveNumber = 1;

    /// <summary>Tenths of the damage dealt to creeps since the last cleared wave (saved for achievements when a wave is cleared).</summary>
    public long achievementsDealDamage;

    /// <summary>The running mode, when a hero-defense scene is open.</summary>
    public HeroDefenseMode? _thisClassModel;

    public static HeroDefenseShared Of(World world) => world.Services.Shared<HeroDefenseShared>();
}

/// <summary>
/// Hero defense's waves: the countdown before each wave, the wave's creeps strengthened by the difficulty,
/// the reward and a rune when the last one falls, a boss alone every tenth wave that raises the difficulty
/// for good, and the choice between starting again and continuing from the best wave cleared.
/// </summary>
public sealed class HeroDefenseMode : Component, IHeroDefenseMode, Hero.ICreepRoster, IDumpValues
{
    public DefenseTuning? tuning;
    public Transform? _canvasTransform;
    public readonly List<Vector3> spawnCube = new();
    public readonly List<Vector3> runesSpawnPoints = new();
    /// <summary>
    /// The current wave's creeps. Destroyed ones stay listed until WatchWave removes them, so
    /// readers must check IsDestroyed.
    /// </summary>
    public readonly List<GameObject> createdEnemiesList = new(16);
    public GameObject? continueOrNot;
    public Text? continueButtonText;
    public Text? timerCanvas, alertUi, goldAlert, earnedGolds, currentWave;
    public GameObject? sceneLoaderForDeathPopUp;
    public Template? healingRune, damageRune, speedRune;

    /// <summary>
    /// timerFloat is the time left; the shadow copy is the threshold below which the countdown text
    /// is next written.
    /// </summary>
    public float timerFloat, timeBeforeWaveArrivalShadowCopy;
    public bool timerBool, enemiesCreated, specificWave;
    /// <summary>
    /// The difficulty. Boss waves multiply it and it carries over to later waves;
    /// StartFromTheBeginning resets it and ContinueFromLastLevel works it out again.
    /// </summary>
    public long multipleByWaveNumber = 1;
    public long earnedGoldsHolder;

    /// <summary>A wave's alert is showing and its creeps are about to come.</summary>
    public bool waveRaised;

    private HeroDefenseShared shared = null!;
    private IDisposable? following;
    private float alertLeft, goldAlertLeft;

    /// <summary>The wave's creeps are the enemies the hero's attack turns to.</summary>
    public bool IsRunning => true;
    public IReadOnlyList<GameObject?> Enemies => createdEnemiesList;

    private DefenseWaves Waves => tuning!.waves;
    private DefenseTexts Texts => tuning!.texts;
    public long Wave => shared.currentWaveNumber;

    // Found by the hero and the defeat pop-up from the moment the scene is made.
    protected override void Awake()
    {
        World.Services.Set<IHeroDefenseMode>(this);
        World.Services.Set<Hero.ICreepRoster>(this);
    }

    protected override void Start()
    {
        tuning ??= World.Content().Load<DefenseTuning>();
        shared = HeroDefenseShared.Of(World);
        shared._thisClassModel = this;
        // The shared number outlives the scene, so a newly opened mode has to set it back. The
        // damage tally is left as it is.
        shared.currentWaveNumber = 1;
        earnedGoldsHolder = 0;
        following = CombatNews.Of(World).Follow(this);
        ShowEarnedGolds();
        alertUi?.GameObject.SetActive(false);
        goldAlert?.GameObject.SetActive(false);
        timerCanvas?.GameObject.SetActive(false);
        // With a saved best wave no countdown starts here: the mode waits until
        // StartFromTheBeginning or ContinueFromLastLevel is called.
        if (World.Store.Has(SaveKeys.AchievementsWaves) && continueOrNot != null)
        {
            if (continueButtonText != null) continueButtonText.Content = DefenseTexts.Fill(Texts.continueFrom, BestWave);
            continueOrNot.SetActive(true);
        }
        else
        {
            ShowCurrentWaveNumber();
            CreateTimer();
        }
    }

    protected override void OnDestroy()
    {
        following?.Dispose();
        // Removes the service only while it still points here, so a mode that registered later
        // keeps its place.
        if (World.Services.TryGet<IHeroDefenseMode>(out var mode) && ReferenceEquals(mode, this)) World.Services.Remove<IHeroDefenseMode>();
        if (World.Services.TryGet<Hero.ICreepRoster>(out var roster) && ReferenceEquals(roster, this)) World.Services.Remove<Hero.ICreepRoster>();
        if (shared != null && ReferenceEquals(shared._thisClassModel, this)) shared._thisClassModel = null;
    }

    public void AddDamageCounter(int tenths)
    {
        if (tenths <= 0) return;
        var total = shared.achievementsDealDamage;
        // Compares with the room left instead of adding first, which could overflow: with room for
        // 3, a hit of 5 gives long.MaxValue.
        shared.achievementsDealDamage = tenths > long.MaxValue - total ? long.MaxValue : total + tenths;
    }

    /// <summary>The highest wave cleared on this profile (0 before the first).</summary>
    public int BestWave => World.Store.Get(SaveKeys.AchievementsWaves);

    public void StartFromTheBeginning()
    {
        continueOrNot?.SetActive(false);
        shared.currentWaveNumber = 1;
        multipleByWaveNumber = 1;
        ShowCurrentWaveNumber();
        CreateTimer();
    }

    /// <summary>Plays the best wave cleared again, at the difficulty the boss waves before it would have left.</summary>
    public void ContinueFromLastLevel()
    {
        continueOrNot?.SetActive(false);
        shared.currentWaveNumber = Math.Max(1, BestWave);
        // CreateEnemies applies a boss wave's own multiplier when it spawns, so when the wave
        // resumed is a boss wave, its step must not be counted here already.
        multipleByWaveNumber = WaveStrength.MultiplierBefore(shared.currentWaveNumber, Waves);
        ShowCurrentWaveNumber();
        CreateTimer();
    }

    public void CreateTimer()
    {
        // Both start equal, so the first frame that takes time off falls below the threshold and
        // fills the empty text.
        timerFloat = timeBeforeWaveArrivalShadowCopy = Waves.countdownSeconds;
        // The countdown runs only with a canvas to show it on; without one, timerBool is false and
        // Update skips it.
        timerBool = timerCanvas != null;
        if (timerCanvas == null) return;
        timerCanvas.Content = "";
        timerCanvas.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (timerBool) Countdown(dt);
        // The time is taken off inside the condition, so the text is hidden once, in the frame
        // that crosses zero.
        if (alertLeft > 0 && (alertLeft -= dt) <= 0) alertUi?.GameObject.SetActive(false);
        if (goldAlertLeft > 0 && (goldAlertLeft -= dt) <= 0) goldAlert?.GameObject.SetActive(false);
        // Checked after the alert's time is reduced, so the creeps come in the frame the alert
        // ends, or in the frame it is raised when alertSeconds is 0.
        if (waveRaised && alertLeft <= 0) CreateEnemies();
        if (enemiesCreated) WatchWave();
    }

    private void Countdown(float dt)
    {
        // Zero is acted on one frame after it is reached, so the last text is still shown for a
        // frame.
        if (timerFloat <= 0)
        {
            timerBool = false;
            timerFloat = timeBeforeWaveArrivalShadowCopy = Waves.countdownSeconds;
            timerCanvas?.GameObject.SetActive(false);
            CreateWaveNumberAlert();
            return;
        }
        timerFloat -= dt;
        // Writes the text about once a second, not every frame. From 5 s, a frame of 0.1 leaves
        // 4.9, below 5: the threshold drops to 4 and the text says 4; the next write comes below 4
        // and says 3.
        if (timerFloat < timeBeforeWaveArrivalShadowCopy)
        {
            timeBeforeWaveArrivalShadowCopy -= 1;
            if (timerCanvas != null)
                timerCanvas.Content = DefenseTexts.Fill(Texts.countdown, Wave, (long)MathF.Truncate(Math.Max(0, timerFloat)));
        }
    }

    /// <summary>Shows "Wave #n" for the alert's seconds; the wave's creeps come when it goes.</summary>
    public void CreateWaveNumberAlert()
    {
        if (alertUi != null)
        {
            alertUi.Content = DefenseTexts.Fill(Texts.alert, Wave);
            alertUi.GameObject.SetActive(true);
        }
        alertLeft = Waves.alertSeconds;
        waveRaised = true;
    }

    public void CreateEnemies()
    {
        // Cleared first, or Update would spawn the wave again in the next frame.
        waveRaised = false;
        var wave = Wave;
        specificWave = WaveStrength.IsBossWave(wave, Waves.bossEvery);
        if (specificWave)
        {
            // Raised before Place, so the boss itself already has the new difficulty.
            multipleByWaveNumber = WaveStrength.Multiply(multipleByWaveNumber, Waves.bossMultiplier);
            Place(Waves.bosses[World.Random.Range(0, Waves.bosses.Count)], Waves.boss);
        }
        else
        {
            var count = WaveStrength.CreepCount(wave, Waves.maxCreeps);
            for (var i = 0; i < count; i++) Place(Waves.creeps[World.Random.Range(0, Waves.creeps.Count)], Waves.creep);
        }
        enemiesCreated = true;
    }

    private void Place(string kind, WaveGrowth growth)
    {
        // With no spawn points the creep appears at the world's origin.
        var at = spawnCube.Count > 0 ? spawnCube[World.Random.Range(0, spawnCube.Count)] : Vector3.Zero;
        var creep = CreepTemplates.Spawn(World, kind, at);
        if (creep.GetComponent<Enemy>() is { } enemy) WaveStrength.Strengthen(enemy, growth, multipleByWaveNumber, Wave);
        createdEnemiesList.Add(creep);
    }

    private void WatchWave()
    {
        // Goes backwards so that RemoveAt does not shift an entry that is still to be checked.
        for (var i = createdEnemiesList.Count - 1; i >= 0; i--)
            if (createdEnemiesList[i].IsDestroyed) createdEnemiesList.RemoveAt(i);
        if (createdEnemiesList.Count == 0) WaveCleared();
    }

    private void WaveCleared()
    {
        // Kept in a local because Wave reads the shared number, which moves on further down while
        // the save and the reward need the cleared one.
        var cleared = Wave;
        SaveWaveForAvhievements(cleared);
        var gold = WaveStrength.Multiply(cleared, Waves.goldPerWave);
        ShowGoldAlert(gold);
        // Only the coins are cut to the room under the cap: with room for 30, a reward of 50 adds
        // 30, while the alert, the saved gold total and the earned sum count 50.
        if (gold > 0) Wallet.Add(World, Arsenal.Coin, Math.Min(gold, SaveKeys.BalanceCap - (long)World.Store.Get(SaveKeys.Coins)));
        var store = World.Store;
        store.Set(SaveKeys.AchievementsGoldSingle, ClampInt((long)store.Get(SaveKeys.AchievementsGoldSingle) + gold));
        store.Save();
        earnedGoldsHolder = gold > long.MaxValue - earnedGoldsHolder ? long.MaxValue : earnedGoldsHolder + gold;
        ShowEarnedGolds();

        // Without this the empty list would count as another cleared wave in the next frame.
        enemiesCreated = false;
        shared.currentWaveNumber = cleared + 1;
        // Wave is already the next one here: with interstitialEvery at 5, clearing wave 4 asks for
        // the advert.
        if (Wave % Waves.interstitialEvery == 0) StageAdvertFlags.RequestInterstitial(World);
        ShowCurrentWaveNumber();
        CreateTimer();
        CreateRunes();
    }

    public void SaveWaveForAvhievements(long cleared)
    {
        var store = World.Store;
        // Widened to long before adding, so the sum cannot wrap before ClampInt limits it. The
        // tally is then zeroed, so the next cleared wave adds only new damage.
        store.Set(SaveKeys.AchievementsDealDamage, ClampInt((long)store.Get(SaveKeys.AchievementsDealDamage) + shared.achievementsDealDamage));
        shared.achievementsDealDamage = 0;
        // The best wave only goes up: clearing wave 3 after a best of 12 leaves 12.
        if (!store.Has(SaveKeys.AchievementsWaves) || store.Get(SaveKeys.AchievementsWaves) < cleared)
            store.Set(SaveKeys.AchievementsWaves, ClampInt(cleared));
        store.Save();
    }

    private static int ClampInt(long value) => (int)Math.Clamp(value, 0, int.MaxValue);

    public void ShowGoldAlert(long gold)
    {
        if (goldAlert == null) return;
        goldAlert.Content = DefenseTexts.Fill(Texts.goldAlert, gold: gold);
        goldAlert.GameObject.SetActive(true);
        goldAlertLeft = Waves.alertSeconds;
    }

    public void ShowEarnedGolds()
    {
        if (earnedGolds != null) earnedGolds.Content = DefenseTexts.Fill(Texts.earnedGold, gold: earnedGoldsHolder);
    }

    public void ShowCurrentWaveNumber()
    {
        if (currentWave != null) currentWave.Content = DefenseTexts.Fill(Texts.currentWave, Wave);
    }

    /// <summary>One rune of a random kind at a random rune point.</summary>
    public void CreateRunes()
    {
        if (runesSpawnPoints.Count == 0) return;
        var point = runesSpawnPoints[World.Random.Range(0, runesSpawnPoints.Count)];
        // The upper end is exclusive, as in the index draws above, so the draw is 1, 2 or 3 and
        // the last arm takes 3.
        var template = World.Random.Range(1, 4) switch { 1 => healingRune, 2 => damageRune, _ => speedRune };
        // The point gives only X and Z; the height comes from the tuning. A kind without a
        // template leaves no rune this time.
        if (template != null) World.Instantiate(template, new Vector3(point.X, tuning!.runes.height, point.Z), Quaternion.Identity);
    }

    public void WinModeOn() => SetWinPose(true);

    public void WinModeOff() => SetWinPose(false);

    private void SetWinPose(bool on)
    {
        foreach (var creep in createdEnemiesList)
        {
            if (creep.IsDestroyed) continue;
            // The animator is looked for on the creep's first child; a creep without that child or
            // without an animator there is passed over.
            var model = creep.Transform.ChildCount > 0 ? creep.Transform.GetChild(0).GameObject.GetComponent<Animator>() : null;
            model?.SetBool("winpose", on);
        }
    }

    /// <summary>
    /// Returns false when there is no loader to switch on, so the caller can tell that nothing was
    /// shown.
    /// </summary>
    public bool ActivateDeathPopUpLoader()
    {
        if (sceneLoaderForDeathPopUp == null) return false;
        sceneLoaderForDeathPopUp.SetActive(true);
        return true;
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("currentWaveNumber", Wave);
        values.Add("multipleByWaveNumber", multipleByWaveNumber);
        values.Add("specificWave", specificWave);
        values.Add("timerBool", timerBool);
        values.Add("timerFloat", timerFloat);
        values.Add("enemiesCreated", enemiesCreated);
        values.Add("enemiesLeft", createdEnemiesList.Count);
        values.Add("earnedGoldsHolder", earnedGoldsHolder);
        values.Add("achievementsDealDamage", shared?.achievementsDealDamage ?? 0);
        values.Add("bestWave", BestWave);
    }
}
