using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Fight;

namespace FourBanners.Game.Combat;

/// <summary><c>content/combat-sounds.json</c>: the fight's own synthesised sounds, each a few voices.</summary>
[ContentFile("combat-sounds.json")]
/// <param name="music">The fights' music; a scene renders its piece when it first plays it.</param>
public sealed record CombatSounds([NotEmpty] IReadOnlyList<SoundDefinition> sounds, IReadOnlyList<Fight.MusicDefinition>? music = null) : IContentCheck
{
    public void Check(ContentChecker check, string path)
    {
        check.Unique(sounds, ContentChecker.Field(path, "sounds"), "name", s => s.name);
        if (music != null) check.Unique(music, ContentChecker.Field(path, "music"), "name", m => m.name);
    }

    /// <summary>Puts the engine's game sounds and these into the world's clip library (once).</summary>
    public static void Install(World world)
    {
        var library = world.Audio.Clips;
        SoundSynth.AddGameSounds(library);
        foreach (var s in world.Content().Load<CombatSounds>().sounds)
            if (!library.Contains(s.name)) library.Add(SoundSynth.Render(s.name, s.ToRecipe()));
    }

    /// <summary>The clip of that name; content names only clips the library has once installed.</summary>
    public static AudioClip? Clip(World world, string name) => world.Audio.Clips.TryGet(name, out var c) ? c : null;
}
