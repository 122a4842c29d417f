using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Hero;

/// <summary>Which hero template follows from the stored class code and that class's chosen look.</summary>
public static class HeroChoice
{
    /// <summary>
    /// The template index of the class with code <paramref name="classCode"/>: its index key, or the
    /// class's default look when the key is absent. A code of no class leaves <paramref name="previous"/>.
    /// </summary>
    public static int TemplateIndex(SettingsStore store, string classCode, int previous)
    {
        var c = HeroClass.FromCode(classCode);
        return c == null ? previous : store.Get(SaveKeys.CharSpawnIndex(c));
    }
}
