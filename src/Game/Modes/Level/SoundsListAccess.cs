using FourBanners.Engine;

namespace FourBanners.Game.Modes.Level;

/// <summary>Plays level sounds through the scene's sound list (the object tagged "SoundsList" and its audio source).</summary>
public static class SoundsListAccess
{
    public const string Tag = "SoundsList";

    public static void PlaySound(GameObject? soundsController, AudioClip? clip)
    {
        if (soundsController == null || clip == null) return;
        var source = soundsController.GetComponent<AudioSource>();
        if (source != null) source.PlayOneShot(clip);
        else soundsController.World.Audio.PlayOneShot(clip);
    }
}
