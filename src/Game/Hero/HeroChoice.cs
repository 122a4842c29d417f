using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.State;

namespace FourBanners.Game.Hero;

/// <summary>Which hero template follows from the stored class code and that class's chosen look.</summary>
public static class HeroChoice
{
    /// <summary>
    /// The template index of the class with code <paramref name="classCode"/>: its index key, or the
    /// class's default look when the key is absent. A stored index that names no look of that class (past
    /// the end of the list, negative, or another class's look, from an old or edited profile) also gives
    /// the default look, so the menu and the fights never show or play the wrong body.
    /// A code of no class leaves <paramref name="previous"/>.
    /// </summary>
    public static int TemplateIndex(World world, string classCode, int previous) =>
        TemplateIndex(world.Store, classCode, previous, world.Content().Load<HeroBodies>().skins);

    public static int TemplateIndex(SettingsStore store, string classCode, int previous, IReadOnlyList<HeroSkin> looks)
    {
        var c = HeroClass.FromCode(classCode);
        if (c == null) return previous;
        var index = store.Get(SaveKeys.CharSpawnIndex(c));
        return index >= 0 && index < looks.Count && looks[index].heroClass == c.Name ? index : c.DefaultSpawnIndex;
    }

    /// <summary>
    /// The class code the player plays: the stored one, or <paramref name="fallback"/> when none is stored
    /// (a run started straight on a fight, before the menu has written one). A stored "empty" stays empty.
    /// </summary>
    public static string PlayedCode(World world, string? fallback) =>
        fallback != null && !world.Store.Has(SaveKeys.CharSpawnCode) ? fallback : world.Store.Get(SaveKeys.CharSpawnCode.Or("empty"));
}
