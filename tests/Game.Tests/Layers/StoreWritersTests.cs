using System.Reflection;
using FourBanners.Engine;

namespace FourBanners.Game.Tests.Layers;

/// <summary>
/// The fight announces what happens and whoever keeps a count writes it: no code of the fight sets,
/// deletes or saves a stored value itself (the achievement counters and the modes subscribe to the news).
/// </summary>
public class StoreWritersTests
{
    private static bool Writes(MethodBase m)
    {
        if (!(m.Name.StartsWith("Set", StringComparison.Ordinal) || m.Name.StartsWith("Delete", StringComparison.Ordinal) || m.Name.StartsWith("Save", StringComparison.Ordinal)))
            return false;
        if (m.DeclaringType == typeof(SettingsStore)) return true;
        // The typed keys' extensions (store.Set(key, v), store.SetAndSave(key, v)) take the store first.
        return m.IsStatic && m.GetParameters() is [{ ParameterType: var first }, ..] && first == typeof(SettingsStore);
    }

    private static List<string> WritersUnder(Assembly assembly, string root)
    {
        var under = TypeReferences.Under(root);
        var found = new List<string>();
        foreach (var t in assembly.GetTypes())
            if (under(t.Namespace ?? ""))
                foreach (var m in TypeReferences.CallsOf(t))
                    if (Writes(m)) found.Add($"{t.FullName} calls {m.DeclaringType?.Name}.{m.Name}");
        return found;
    }

    [Fact]
    public void No_code_of_the_fight_writes_the_store()
    {
        var found = WritersUnder(typeof(GameWorld).Assembly, "FourBanners.Game.Combat");
        Assert.True(found.Count == 0, "the fight writes the store:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_check_sees_a_write_through_a_typed_key_and_a_plain_one()
    {
        var found = WritersUnder(typeof(StoreWritersTests).Assembly, "FourBanners.Game.Tests.Layers.StoreProbe");
        Assert.Contains(found, l => l.Contains("TypedKey", StringComparison.Ordinal) && l.EndsWith(".SetAndSave", StringComparison.Ordinal));
        Assert.Contains(found, l => l.Contains("PlainKey", StringComparison.Ordinal) && l.EndsWith("SettingsStore.SetInt", StringComparison.Ordinal));
        Assert.DoesNotContain(found, l => l.Contains("Reader", StringComparison.Ordinal));
    }
}
