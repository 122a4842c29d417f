using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.Modes.Stages;

namespace FourBanners.Game.Meta;

/// <summary>Installs the front end and the offline stages: scenes from the scene table, level templates, sounds and layers.</summary>
public static class FrontEnd
{
    public static void Install(World world)
    {
        SoundSynth.AddGameSounds(world.Audio.Clips);
        SceneBasics.NameLayers(world);
        world.Services.Set<Combat.ISceneLoading>(new SceneLoadingService(world));
        var content = world.Content();
        LevelTemplates.Register(world, content.Load<StageLayouts>());
        foreach (var row in content.Load<SceneTable>().scenes)
        {
            Action<World>? build = row.role switch
            {
                SceneRow.BootRole => BootScene.Build,
                SceneRow.MenuRole => LauncherScene.Build,
                SceneRow.TutorialRole => TutorialScene.Build,
                SceneRow.StageRole => StageBuilder(row.stage),
                _ => null, // reserved for a mode that is not built yet
            };
            if (build != null && world.Scenes.Find(row.buildIndex) == null) world.Scenes.Add(row.buildIndex, row.name, build);
            if (row.role == SceneRow.StageRole) Hero.OfflineFightScenes.Shared(world).Add(row.name);
        }
    }

    private static Action<World> StageBuilder(int stage) => w => StageScene.Build(w, stage);
}
