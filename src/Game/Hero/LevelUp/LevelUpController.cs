using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero;
using FourBanners.Game.State;

namespace FourBanners.Game.Hero.LevelUp;

/// <summary>
/// Experience and levels of the hero body it sits on (next to its <see cref="PlayerManager"/>): kills pay
/// in through <see cref="GetExp"/>, a reached requirement runs the level-up (class growth, fresh numbers,
/// a burst and a chime, three points for the class, running boosts put back).
/// </summary>
[Requires(typeof(PlayerManager))]
public sealed class LevelUpController : Component, IExperienceReceiver, IDumpValues
{
    /// <summary>The fight record of the same body (the name the rest of the game knows it by).</summary>
    public PlayerManager? personProperties;

    public int _currentLevel, _currentExp, _currentMaxExp;
    public string _class = "";

    /// <summary>The level-up burst; from content when the template leaves it unset.</summary>
    public Template? effect_LvlUp;
    public AudioClip? sound_LvlUp;

    private LevelUpTuning tuning = null!;
    private readonly List<IReapplyAfterLevelUp> boosts = new();

    protected override void Awake() => tuning = World.Content().Load<LevelUpTuning>();

    protected override void Start()
    {
        personProperties = GetComponent<PlayerManager>();
        if (personProperties != null) _class = personProperties.personProperties?.Class ?? _class;
        effect_LvlUp ??= World.Templates.Load(tuning.effect);
        if (sound_LvlUp == null && !World.Audio.Clips.TryGet(tuning.sound, out sound_LvlUp!))
        {
            SoundSynth.AddGameSounds(World.Audio.Clips);
            sound_LvlUp = World.Audio.Clips.TryGet(tuning.sound, out var clip) ? clip : null;
        }
        GetLevelANDExp();
    }

    /// <summary>Experience the current level asks for.</summary>
    public int Requirement => _currentMaxExp;

    /// <summary>Reloads level, experience and requirement from the fight record.</summary>
    public void GetLevelANDExp()
    {
        if (personProperties == null) return;
        _currentLevel = personProperties.Level;
        _currentExp = personProperties.exp;
        _currentMaxExp = tuning.RequirementOf(_currentLevel);
    }

    /// <summary>
    /// Adds a kill's experience, scaled down by the hero's level. Every requirement the total reaches is a
    /// level-up, and what is left over carries into the next level. The result is saved at once, carried
    /// experience included, so quitting right after a level-up loses nothing.
    /// </summary>
    public void GetExp(int exp)
    {
        var pm = personProperties;
        if (pm == null || exp <= 0) return;
        GetLevelANDExp();
        _currentExp += tuning.Scale(exp, _currentLevel);

        while (_currentMaxExp > 0 && _currentExp >= _currentMaxExp)
        {
            _currentExp -= _currentMaxExp;
            _currentLevel += 1;
            // The level-up re-derives and saves the profile from the stats record: give it the carried
            // experience first, or it would store the experience the scene started with.
            pm.exp = _currentExp;
            if (pm.personProperties != null) pm.personProperties.exp = _currentExp;
            LevelUp();
            _currentMaxExp = tuning.RequirementOf(_currentLevel);
        }

        pm.exp = _currentExp;
        pm.Level = _currentLevel;
        if (pm.personProperties != null)
        {
            pm.personProperties.exp = _currentExp;
            pm.personProperties.SaveExp();
        }
        GetLevelANDExp();
    }

    /// <summary>The level-up: growth and fresh numbers, the show, the points, and the boosts put back.</summary>
    public void LevelUp()
    {
        var pm = personProperties;
        pm?.personProperties?.LevelUp_ChangeCharacteristics();
        if (pm != null) pm.Level = _currentLevel;

        if (effect_LvlUp != null)
        {
            var burst = World.Instantiate(effect_LvlUp, Transform.Position, parent: Transform);
            World.Destroy(burst, tuning.effectLifetime);
        }
        var model = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        if (sound_LvlUp != null) model?.GetComponent<AudioSource>()?.PlayOneShot(sound_LvlUp);

        if (_class.Length > 0)
        {
            var key = SaveKeys.LevelupPoints(_class);
            World.Store.Set(key, World.Store.Get(key) + tuning.pointsPerLevel);
            World.Store.Save();
        }
        LevelPointsAlertShared.Of(World)._object?.ShowAlert();

        pm?.CheckAnimationSpeed();

        boosts.Clear();
        GameObject.GetComponents(boosts);
        model?.GetComponents(boosts);
        foreach (var b in boosts) b.ReapplyAfterLevelUp();
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("level", _currentLevel);
        values.Add("exp", _currentExp);
        values.Add("requirement", _currentMaxExp);
    }
}
