using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Fight;

namespace FourBanners.Game.Hero.Hud;

/// <summary>
/// What a hero model plays by itself, for every hero body alike: a footstep and a dust puff on each foot's
/// clip event, the landing, and the warrior's skill sounds. The sounds are named in the hero bodies'
/// content; the dust is the fight's "particle" and "landParticle" effects.
/// </summary>
public static class HeroFeedback
{
    /// <summary>Footsteps and dust at <paramref name="leftFoot"/> and <paramref name="rightFoot"/>; the landing puff rises at <paramref name="landing"/>.</summary>
    public static void AddStepsAndDust(GameObject model, Transform leftFoot, Transform rightFoot, Transform landing)
    {
        var world = model.World;
        var set = Install(world);
        if (model.GetComponent<AudioSource>() == null) model.AddComponent<AudioSource>();
        var steps = new List<AudioClip>(set.footsteps.Count);
        foreach (var name in set.footsteps)
            if (Clip(world, name) is { } c) steps.Add(c);
        var land = Clip(world, set.jumpLand);
        model.AddComponent<FootStepSound>(f => { f.footstepSounds = steps; f._JumpLandSound = land; });
        model.AddComponent<WalkDustEffect>(d =>
        {
            d.leftFoot = leftFoot;
            d.rightFoot = rightFoot;
            d.jumpLand = landing;
            d.particle = Effect(world, "particle");
            d.landParticle = Effect(world, "landParticle");
        });
    }

    /// <summary>The warrior's skill sounds, which its skill clips call; once per model.</summary>
    public static WarriorSounds AddWarriorSounds(GameObject model)
    {
        if (model.GetComponent<WarriorSounds>() is { } existing) return existing;
        var world = model.World;
        var names = Install(world).warrior;
        if (model.GetComponent<AudioSource>() == null) model.AddComponent<AudioSource>();
        return model.AddComponent<WarriorSounds>(s =>
        {
            s.preFirstSkill = Clip(world, names.preFirstSkill);
            s.firstSkill = Clip(world, names.firstSkill);
            s.preSecondSkill = Clip(world, names.preSecondSkill);
            s.secondSkill = Clip(world, names.secondSkill);
            s.ultimate = Clip(world, names.ultimate);
        });
    }

    /// <summary>The hero's own clips, added to the world's library beside the fight's sounds.</summary>
    private static HeroSoundSet Install(World world)
    {
        var set = world.Content().Load<HeroBodies>().sounds;
        var library = world.Audio.Clips;
        foreach (var c in set.clips)
            if (!library.Contains(c.name)) library.Add(SoundSynth.Render(c.name, c.ToRecipe()));
        return set;
    }

    /// <summary>A sound of the world's library; the fight puts its sounds there when a world is made.</summary>
    private static AudioClip? Clip(World world, string name) => world.Audio.Clips.TryGet(name, out var c) ? c : null;

    /// <summary>One of the fight's effect templates, which a world registers when it is made; missing is an error naming it.</summary>
    private static Template Effect(World world, string name) => world.Templates.Get(FightEffects.Prefix + name);
}
