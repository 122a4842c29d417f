/*
 * Applies and stores the player's sound, music, quality and power saving choices. Start reads the
 * store, pushes each value into the engine and its widget, saves, and only then listens to the
 * sliders. The public setters handle later changes and save at once. Widgets are optional: a
 * missing one is skipped while the setting itself still takes effect.
 */
using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta;

/// <summary>
/// The settings screen: sound and music volume, the four quality buttons and power saving. It applies
/// the saved choices when it starts, so they hold from the first frame after a restart.
/// </summary>
public sealed class Settings : Component
{
    /// <summary>
    /// These are engine quality levels, not button positions: the numbers skip from 3 to 5.
    /// </summary>
    public const int FastQuality = 1, MediumQuality = 2, HighQuality = 3, UltraQuality = 5;
    public const int PowerSavingFrameRate = 30, FullFrameRate = 60;

    public Slider? soundVolumeSlider, musicAudio;
    public Image? qualityFast, qualityMedium, qualityHigh, qualityUltra;
    public UiLook? qualitySpriteOn, qualitySpriteOff;
    public GameObject? savePowerOn, savePowerOff;

    /// <summary>The music source on the main camera; found when the screen starts.</summary>
    public AudioSource? musicSource;

    protected override void Start()
    {
        var store = World.Store;
        if (store.Has(SaveKeys.SoundVolume))
        {
            // Set without notifying, so showing the saved value does not count as a change by the
            // player.
            var v = store.Get(SaveKeys.SoundVolume);
            soundVolumeSlider?.SetValueWithoutNotify(v);
            World.Audio.MasterVolume = v;
        }
        else
        {
            World.Audio.MasterVolume = 1f;
            soundVolumeSlider?.SetValueWithoutNotify(1f);
        }
        // Stores what the audio engine reports, so a first run also leaves a saved volume of 1.
        store.Set(SaveKeys.SoundVolume, World.Audio.MasterVolume);

        SetQuality(store.Get(SaveKeys.QualityIndex));
        SetSavePower(store.Get(SaveKeys.SavePower));

        // Where the mode does not control music, the source, slider and saved music volume are
        // left alone here.
        if (Modes.Running.SceneMode.Of(World).SettingsControlMusic)
        {
            musicSource ??= World.Objects.FindWithTag(Tags.MainCamera)?.GetComponent<AudioSource>();
            var music = store.Get(SaveKeys.MusicVolume);
            if (musicSource != null) musicSource.Volume = music;
            musicAudio?.SetValueWithoutNotify(music);
            store.Set(SaveKeys.MusicVolume, music);
        }
        store.Save();

        soundVolumeSlider?.OnValueChanged.AddListener(SetSoundVolume);
        musicAudio?.OnValueChanged.AddListener(SetMusicVolume);
    }

    public void SetSoundVolume(float volume)
    {
        World.Audio.MasterVolume = volume;
        World.Store.SetAndSave(SaveKeys.SoundVolume, World.Audio.MasterVolume);
    }

    public void SetMusicVolume(float musicVolume)
    {
        // Looked up again because Start may have skipped the search; a source already found is
        // kept.
        musicSource ??= World.Objects.FindWithTag(Tags.MainCamera)?.GetComponent<AudioSource>();
        // Keeps the volume from 0 to 1, so 1.4 is applied and saved as 1.
        var v = Math.Clamp(musicVolume, 0f, 1f);
        if (musicSource != null) musicSource.Volume = v;
        World.Store.SetAndSave(SaveKeys.MusicVolume, v);
    }

    public void SetQuality(int qualityIndex)
    {
        World.Time.QualityLevel = qualityIndex;
        // All four go off first, so at most one stays lit. A level without a button, such as 4,
        // lights none but is still applied and saved.
        foreach (var b in new[] { qualityFast, qualityMedium, qualityHigh, qualityUltra }) qualitySpriteOff?.ApplyTo(b);
        var on = qualityIndex switch
        {
            FastQuality => qualityFast,
            MediumQuality => qualityMedium,
            HighQuality => qualityHigh,
            UltraQuality => qualityUltra,
            _ => null,
        };
        qualitySpriteOn?.ApplyTo(on);
        World.Store.SetAndSave(SaveKeys.QualityIndex, qualityIndex);
    }

    public void SetSavePower(int savePowerIndex)
    {
        // Only 1 means saving, at 30 frames; any other number gives 60 and is stored as it came.
        var saving = savePowerIndex == 1;
        World.Time.TargetFrameRate = saving ? PowerSavingFrameRate : FullFrameRate;
        savePowerOn?.SetActive(saving);
        savePowerOff?.SetActive(!saving);
        World.Store.SetAndSave(SaveKeys.SavePower, savePowerIndex);
    }
}
