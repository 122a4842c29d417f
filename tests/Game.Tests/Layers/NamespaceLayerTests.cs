namespace FourBanners.Game.Tests.Layers;

/// <summary>
/// The game's namespaces stack: the fight knows the hero, the modes know the fight, and the small seam
/// namespaces under them know neither. A lower namespace naming a type of an upper one, anywhere in its
/// compiled code, brings a cycle back.
/// </summary>
public class NamespaceLayerTests
{
    private const string Game = "FourBanners.Game";

    public static TheoryData<string, string, string> Layers() => new()
    {
        // lower, upper, upper's namespaces the lower may still name
        { Game + ".Hero", Game + ".Combat", "" },
        { Game + ".Combat", Game + ".Modes", Game + ".Modes.Running" },
        { Game + ".Combat", Game + ".Meta", "" },
        { Game + ".Fight", Game + ".Hero", "" },
        { Game + ".Fight", Game + ".Combat", "" },
        { Game + ".Fight", Game + ".Modes", "" },
        { Game + ".Modes.Running", Game + ".Hero", "" },
        { Game + ".Modes.Running", Game + ".Combat", "" },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_lower_namespace_names_no_type_of_an_upper_one(string lower, string upper, string allowed)
    {
        var except = allowed.Length == 0 ? [] : new[] { allowed };
        var found = TypeReferences.Between(typeof(GameWorld).Assembly, TypeReferences.Under(lower), TypeReferences.Under(upper, except));
        Assert.True(found.Count == 0, $"{lower} reaches {upper}:\n" + string.Join("\n", found));
    }

    /// <summary>The probes below name their lower type in one way each, and only there.</summary>
    [Theory]
    [InlineData(nameof(Probe.Upper.InAField))]
    [InlineData(nameof(Probe.Upper.InAGenericCall))]
    [InlineData(nameof(Probe.Upper.InALambda))]
    [InlineData(nameof(Probe.Upper.InACast))]
    [InlineData(nameof(Probe.Upper.InAnIterator))]
    [InlineData(nameof(Probe.Upper.InAStaticCall))]
    public void A_reference_is_found_wherever_the_code_makes_it(string probe)
    {
        var found = TypeReferences.Between(typeof(NamespaceLayerTests).Assembly,
            TypeReferences.Under("FourBanners.Game.Tests.Layers.Probe.Upper"), TypeReferences.Under("FourBanners.Game.Tests.Layers.Probe.Lower"));
        Assert.Contains(found, line => line.StartsWith("FourBanners.Game.Tests.Layers.Probe.Upper." + probe, StringComparison.Ordinal));
        Assert.DoesNotContain(found, line => line.StartsWith("FourBanners.Game.Tests.Layers.Probe.Upper.Clean", StringComparison.Ordinal));
    }
}
