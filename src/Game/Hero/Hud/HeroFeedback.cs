using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Content;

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
            if (CombatSounds.Clip(world, name) is { } c) steps.Add(c);
        var land = CombatSounds.Clip(world, set.jumpLand);
        model.AddComponent<FootStepSound>(f => { f.footstepSounds = steps; f._JumpLandSound = land; });
        model.AddComponent<WalkDustEffect>(d =>
        {
            d.leftFoot = leftFoot;
            d.rightFoot = rightFoot;
            d.jumpLand = landing;
            d.particle = CombatTemplates.Effect(world, "particle");
            d.landParticle = CombatTemplates.Effect(world, "landParticle");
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
            s.preFirstSkill = CombatSounds.Clip(world, names.preFirstSkill);
            s.firstSkill = CombatSounds.Clip(world, names.firstSkill);
            s.preSecondSkill = CombatSounds.Clip(world, names.preSecondSkill);
            s.secondSkill = CombatSounds.Clip(world, names.secondSkill);
            s.ultimate = CombatSounds.Clip(world, names.ultimate);
        });
    }

    /// <summary>The fight's effects and sounds, with the hero's own clips added to the world's library.</summary>
    private static HeroSoundSet Install(World world)
    {
        CombatTemplates.Install(world);
        var set = world.Content().Load<HeroBodies>().sounds;
        var library = world.Audio.Clips;
        foreach (var c in set.clips)
            if (!library.Contains(c.name)) library.Add(SoundSynth.Render(c.name, c.ToRecipe()));
        return set;
    }
}
