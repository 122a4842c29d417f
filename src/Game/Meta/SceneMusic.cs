using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta;

/// <summary>
/// A scene's own music: a looping piece from the clip library on the audio source of its object (the main
/// camera, whose source the settings screen turns up and down), at the stored music volume.
/// </summary>
public sealed class SceneMusic : Component, IDumpValues
{
    public string clipName = "";
    public AudioSource? source;

    protected override void Start()
    {
        source ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        if (!World.Audio.Clips.TryGet(clipName, out var clip) && Piece(World, clipName) is { } piece)
        {
            // Rendered when a scene first plays it: worlds that never fight never pay for the music.
            clip = SoundSynth.Render(piece.name, piece.ToRecipe());
            World.Audio.Clips.Add(clip);
        }
        if (clip == null)
        {
            World.Log.Write($"scene music: no piece named '{clipName}'; the scene plays without music");
            return;
        }
        source.Clip = clip;
        source.Loop = true;
        source.Volume = World.Store.Get(SaveKeys.MusicVolume);
        source.Play();
    }

    /// <summary>The piece of that name in the fights' sound content, if there is one.</summary>
    public static Fight.MusicDefinition? Piece(World world, string name) =>
        world.Content().Load<Combat.CombatSounds>().music?.FirstOrDefault(m => m.name == name);

    public void DumpValues(DumpValues values)
    {
        values.Add("music", clipName);
        values.Add("musicPlaying", source?.IsPlaying ?? false);
    }
}
