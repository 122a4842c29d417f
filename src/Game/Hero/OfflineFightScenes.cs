using FourBanners.Engine;

namespace FourBanners.Game.Hero;

/// <summary>
/// The scenes in which a hero body is purely local: build indices 3 and 4, the first stage and the
/// battle cups by name, and every scene a mode registers as an offline fight (the other stages, the
/// training ground).
/// </summary>
public sealed class OfflineFightScenes
{
    private readonly HashSet<string> names = ["Level_1", "BattleCup", "BattleCup1", "BattleCup2", "BattleCup3"];

    public static OfflineFightScenes Shared(World world) => world.Services.Shared<OfflineFightScenes>();

    public void Add(string sceneName) => names.Add(sceneName);

    public bool IsActive(SceneManager scenes) => scenes.ActiveIndex is 3 or 4 || names.Contains(scenes.ActiveName);
}
