using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Modes;
using FourBanners.Game.Modes.Running;
using FourBanners.Game.Modes.Stages;

namespace FourBanners.Game.Meta;

/// <summary>
/// Installs the front end and the scenes of the scene table: each row's role picks its mode, and the
/// mode's builder fills the scene. A role whose mode has no builder yet registers no scene.
/// </summary>
public static class FrontEnd
{
    public static void Install(World world)
    {
        SoundSynth.AddGameSounds(world.Audio.Clips);
        SceneBasics.NameLayers(world);
        world.Services.Set<Combat.ISceneLoading>(new SceneLoadingService(world));
        Missions.MissionProgress.Install(world);
        Platform.Adverts.Of(world);
        var content = world.Content();
        LevelTemplates.Register(world, content.Load<StageLayouts>());
        var modes = SceneModes.Of(world);
        foreach (var row in content.Load<SceneTable>().scenes)
        {
            // The table was checked when it loaded: every role has its mode.
            var mode = SceneModes.Create(row.role)!;
            modes.Use(row.buildIndex, mode);
            var build = (mode as IBuildsScene)?.Builder(row);
            if (build != null && world.Scenes.Find(row.buildIndex) == null) world.Scenes.Add(row.buildIndex, row.name, build);
        }
    }
}
