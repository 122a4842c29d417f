using FourBanners.Game.Content;
using FourBanners.Game.Economy;

namespace FourBanners.Game.Hero;

/// <summary>
/// <c>content/hero-bodies.json</c>: the looks of every hero template in template-list order, the
/// tuning of each class's body, the player's camera, and where each class's hands hold weapons.
/// </summary>
[ContentFile("hero-bodies.json")]
public sealed record HeroBodies(
    [NotEmpty] IReadOnlyList<HeroSkin> skins,
    [NotEmpty] IReadOnlyList<ClassBody> classes,
    HeroSoundSet sounds,
    CameraTuning camera,
    [NotEmpty] IReadOnlyList<ClassAttachTable> attachTables) : IContentCheck
{
    public ClassBody? ForClass(string className)
    {
        foreach (var c in classes)
            if (c.heroClass == className) return c;
        return null;
    }

    public ClassAttachTable? AttachTableOf(string className)
    {
        foreach (var t in attachTables)
            if (t.heroClass == className) return t;
        return null;
    }

    public int IndexOfSkin(string name)
    {
        for (var i = 0; i < skins.Count; i++)
            if (skins[i].name == name) return i;
        return -1;
    }

    public void Check(ContentChecker check, string path)
    {
        check.Unique(skins, ContentChecker.Field(path, "skins"), "name", s => s.name);
        check.Unique(classes, ContentChecker.Field(path, "classes"), "heroClass", c => c.heroClass);
        check.Unique(attachTables, ContentChecker.Field(path, "attachTables"), "heroClass", c => c.heroClass);
        sounds.CheckNames(check, ContentChecker.Field(path, "sounds"));
        foreach (var c in State.HeroClass.All)
        {
            if (ForClass(c.Name) == null) check.Error(ContentChecker.Field(path, "classes"), $"the class '{c.Name}' has no entry");
            if (AttachTableOf(c.Name) == null) check.Error(ContentChecker.Field(path, "attachTables"), $"the class '{c.Name}' has no attach table");
            // The default look of each class must be of that class, or a first start shows the wrong hero.
            var at = c.DefaultSpawnIndex;
            if (at >= skins.Count || skins[at].heroClass != c.Name)
                check.Error(ContentChecker.Field(path, "skins"), $"entry {at} is the {c.Name}'s default look and must be a {c.Name}");
        }
    }
}

/// <summary>The sounds every hero body plays: footsteps, the landing and the warrior's skills, by clip name.</summary>
/// <param name="clips">Sounds of the hero's own, made when the bodies are installed.</param>
public sealed record HeroSoundSet(
    [NotEmpty] IReadOnlyList<string> footsteps,
    [NotEmpty] string jumpLand,
    WarriorSoundNames warrior,
    IReadOnlyList<Fight.SoundDefinition> clips)
{
    /// <summary>Every name must be a game sound or one of <see cref="clips"/>, or that sound would be silent.</summary>
    public void CheckNames(ContentChecker check, string path)
    {
        var known = new HashSet<string>(Engine.SoundSynth.GameSounds().Keys);
        foreach (var c in clips) known.Add(c.name);
        void Need(string field, string name)
        {
            if (!known.Contains(name)) check.Error(ContentChecker.Field(path, field), $"'{name}' is neither a game sound nor one of the clips");
        }
        foreach (var f in footsteps) Need("footsteps", f);
        Need("jumpLand", jumpLand);
        foreach (var (field, name) in warrior.All) Need("warrior." + field, name);
    }
}

public sealed record WarriorSoundNames([NotEmpty] string preFirstSkill, [NotEmpty] string firstSkill, [NotEmpty] string preSecondSkill, [NotEmpty] string secondSkill, [NotEmpty] string ultimate)
{
    public IEnumerable<(string Field, string Name)> All =>
        [("preFirstSkill", preFirstSkill), ("firstSkill", firstSkill), ("preSecondSkill", preSecondSkill), ("secondSkill", secondSkill), ("ultimate", ultimate)];
}

/// <summary>One look of a hero: its class, figure and colours.</summary>
/// <param name="build">Width and height scale of the figure.</param>
/// <param name="headgear">What the head wears.</param>
/// <param name="cloak">Cloak colour, or "" for none.</param>
/// <param name="price">What the look costs on the heroes screen; 0 is free.</param>
/// <param name="priceType">"Coin" or "Crystal".</param>
public sealed record HeroSkin(
    [NotEmpty] string name,
    [OneOf("Warrior", "Mage", "Rogue", "Berserk")] string heroClass,
    [Count(2), Positive] IReadOnlyList<float> build,
    [OneOf("helmet", "hood", "horns", "hat", "bandana", "bare")] string headgear,
    string cloak,
    SkinColors colors,
    [Range(0, 1000000000)] int price,
    [OneOf("Coin", "Crystal")] string priceType) : IContentCheck
{
    public void Check(ContentChecker check, string path)
    {
        if (cloak.Length > 0 && new ColorAttribute().Check(cloak) is { } why) check.Error(ContentChecker.Field(path, "cloak"), why);
    }
}

public sealed record SkinColors([Color] string skin, [Color] string body, [Color] string trim, [Color] string legs, [Color] string accent);

/// <param name="dashForce">Side force of the berserk's dash on the ground (per physics step).</param>
/// <param name="attackReach">How far the swing ray reaches.</param>
/// <param name="comboSwings">Swings in the class's melee combo.</param>
public sealed record ClassBody(
    [OneOf("Warrior", "Mage", "Rogue", "Berserk")] string heroClass,
    [Range(0, 100000)] float dashForce,
    [Range(0.1, 100)] float attackReach,
    [Range(2, 3)] int comboSwings);

public sealed record CameraTuning(
    [Range(0, 1000)] float rotationSpeed,
    [Range(0, 1000)] float camPosLerpSpeed,
    [Range(0, 1000)] float camRotLerpSpeed,
    [Count(3)] IReadOnlyList<float> cameraPivot,
    [Range(0, 1000)] float cameraDistance,
    [Count(4)] IReadOnlyList<CameraPreset> presets,
    [Range(0.05, 0.34)] float wallMargin,
    WallTilt wallTilt,
    [Range(-10, 45)] float startPitch,
    [Range(0, 1)] float meleeSeeThroughAlpha,
    [Range(0, 5)] float meleeSeeThroughReach,
    CreepBarView creepBars);

/// <summary>How the camera tilts up over the hero when a wall stands close behind (degrees, and the share of its distance it wants free).</summary>
public sealed record WallTilt([Range(0, 45)] float step, [Range(0, 80)] float max, [Range(0, 1)] float keep);

/// <summary>When a creep's overhead bar shows: how often the wall between it and the camera is looked for, and how it fades.</summary>
/// <param name="checkSeconds">Seconds between two looks for a wall in the way.</param>
/// <param name="fadeStart">Camera distance where the bar starts to fade.</param>
/// <param name="fadeEnd">Camera distance from which the bar is gone.</param>
/// <param name="fadeSeconds">Seconds a bar takes to appear or vanish fully.</param>
public sealed record CreepBarView(
    [Range(0.02, 5)] float checkSeconds,
    [Range(0, 500)] float fadeStart,
    [Range(0.1, 500)] float fadeEnd,
    [Range(0.01, 5)] float fadeSeconds) : IContentCheck
{
    public void Check(ContentChecker check, string path)
    {
        if (fadeEnd <= fadeStart) check.Error(ContentChecker.Field(path, "fadeEnd"), "must be beyond fadeStart");
    }
}

public sealed record CameraPreset([Count(3)] IReadOnlyList<float> pivot, [Range(0, 1000)] float distance);

/// <summary>A class body's attach table, written as placements shared by several weapons.</summary>
public sealed record ClassAttachTable(
    [OneOf("Warrior", "Mage", "Rogue", "Berserk")] string heroClass,
    [NotEmpty] IReadOnlyList<AttachPlacement> placements)
{
    /// <summary>The five index-aligned lists of the body's table, one entry per weapon and hand.</summary>
    public WeaponAttachTable Expand()
    {
        var t = new WeaponAttachTable();
        foreach (var p in placements)
            foreach (var w in p.weapons)
                t.Add(w, p.hand, p.position, p.rotation, p.scale);
        return t;
    }
}

public sealed record AttachPlacement(
    [OneOf("LeftHand", "RightHand")] string hand,
    [Count(3)] IReadOnlyList<float> position,
    [Count(4)] IReadOnlyList<float> rotation,
    [Count(3), Positive] IReadOnlyList<float> scale,
    [NotEmpty] IReadOnlyList<string> weapons);
