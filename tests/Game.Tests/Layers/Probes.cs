/*
 * Supplies small compiled samples for the layer checks, which read their code by reflection. The
 * Upper types reach Target through different constructs, with Clean as the counterexample, while
 * the StoreProbe types write or read the settings store. The checks match on namespaces and type
 * names, so renaming either changes what they find.
 */
namespace FourBanners.Game.Tests.Layers.Probe.Lower
{
    public sealed class Target
    {
        public static int Count() => 1;
    }
}

namespace FourBanners.Game.Tests.Layers.Probe.Upper
{
    using FourBanners.Game.Tests.Layers.Probe.Lower;

    // Each names the lower namespace's type in one place only.
    internal sealed class InAField { public Target? target = null; }

    internal sealed class InAGenericCall
    {
        public object Make() => Activator.CreateInstance<Target>();
    }

    internal sealed class InALambda
    {
        public Func<object> Make() => () => new Target();
    }

    internal sealed class InACast
    {
        public bool Is(object o) => o is Target;
    }

    internal sealed class InAnIterator
    {
        public IEnumerable<object> Make()
        {
            // The constructor call ends up in a nested iterator class, so it is found only if
            // nested types are scanned too.
            yield return new Target();
        }
    }

    internal sealed class InAStaticCall
    {
        public int Count() => Target.Count();
    }

    internal sealed class Clean
    {
        public object Make() => new object();
    }
}

namespace FourBanners.Game.Tests.Layers.StoreProbe
{
    using FourBanners.Engine;
    using FourBanners.Game.State;

    internal static class TypedKey
    {
        public static void Count(SettingsStore store) => store.SetAndSave(SaveKeys.AchievementsKillsCreep, 1);
    }

    internal static class PlainKey
    {
        /// <summary>
        /// Calls an instance method of the store itself, whereas TypedKey goes through a static
        /// extension taking the store first.
        /// </summary>
        public static void Count(World world) => world.Store.SetInt("x", 1);
    }

    internal static class Reader
    {
        public static int Read(SettingsStore store) => store.Get(SaveKeys.AchievementsKillsCreep);
    }
}
