/*
 * Checks that a component marked with Requires finds its partner on the same object, up the tree
 * or down it, and that a missing one raises MissingPartnerException. Trees supplies build steps
 * that run inside a template, where the check comes once the whole tree is built. The last test
 * adds components to objects directly, where the check comes as the component wakes.
 */
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Core;

public class PartnerTests
{
    private interface IHealth { }
    private sealed class Health : Component, IHealth { }
    private sealed class Body : Component { }

    /// <summary>
    /// The partner is named by interface, so Health satisfies it through IHealth, and the error
    /// message shows the interface name.
    /// </summary>
    [Requires(typeof(IHealth))]
    private sealed class Intake : Component { }

    [Requires(typeof(Body), PartnerPlace.SelfOrParent)]
    private sealed class Hand : Component { }

    [Requires(typeof(Health), PartnerPlace.SelfOrChildren)]
    private sealed class Bar : Component { }

    /// <summary>
    /// Carries no Requires of its own; the one on Intake2 must be found through inheritance, yet
    /// the message names LateIntake.
    /// </summary>
    private sealed class LateIntake : Intake2 { }

    [Requires(typeof(Health))]
    private class Intake2 : Component { }

    /// <summary>
    /// Each row holds a case name, the build step and the expected message, with null meaning that
    /// the tree must be accepted. Paths in the messages start at the copy, as in 'Hero(Clone)/Arm'.
    /// </summary>
    public static TheoryData<string, Action<GameObject>, string?> Trees => new()
    {
        { "partner beside it", go => { go.AddComponent<Health>(); go.AddComponent<Intake>(); }, null },
        { "partner added after it in the same build", go => { go.AddComponent<Intake>(); go.AddComponent<Health>(); }, null },
        { "partner missing", go => go.AddComponent<Intake>(), "'Hero(Clone)': Intake needs a IHealth on the same object" },
        { "partner only on a child", go => { go.AddComponent<Intake>(); new GameObjectBuilder(go).Child("Model").AddComponent<Health>(); }, "'Hero(Clone)': Intake needs a IHealth on the same object" },
        { "parent partner found up the tree", go => { go.AddComponent<Body>(); new GameObjectBuilder(go).Child("Arm").AddComponent<Hand>(); }, null },
        { "parent partner missing", go => new GameObjectBuilder(go).Child("Arm").AddComponent<Hand>(), "'Hero(Clone)/Arm': Hand needs a Body on it or a parent" },
        { "child partner on an inactive child", go => { go.AddComponent<Bar>(); var c = new GameObjectBuilder(go).Child("Model"); c.AddComponent<Health>(); c.SetActive(false); }, null },
        { "inherited declaration", go => go.AddComponent<LateIntake>(), "'Hero(Clone)': LateIntake needs a Health on the same object" },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void A_tree_is_checked_for_its_declared_partners_when_it_is_built(string _, Action<GameObject> build, string? error)
    {
        var w = new World();
        var template = w.Templates.Register("Hero", build);
        // An accepted tree is also stepped once, so an error raised as late as its first frame
        // would fail the test too.
        if (error == null)
        {
            w.Instantiate(template);
            w.Step(0.02f);
            return;
        }
        var e = Assert.Throws<MissingPartnerException>(() => w.Instantiate(template));
        Assert.Equal(error, e.Message);
    }

    [Fact]
    public void A_component_added_to_a_live_object_is_checked_when_it_wakes()
    {
        var w = new World();
        var go = w.Create("Hero");
        // The object is already active, so the component wakes inside AddComponent and the
        // exception comes out of that very call.
        Assert.Throws<MissingPartnerException>(() => go.AddComponent<Intake>());
        var ok = w.Create("Other");
        // Order matters on a live object: Health has to be there before Intake is added, whereas a
        // template build accepts either order.
        ok.AddComponent<Health>();
        ok.AddComponent<Intake>();
        // An inactive object's component is checked when it first becomes active.
        var sleeping = w.Create("Sleeping");
        sleeping.SetActive(false);
        sleeping.AddComponent<Intake>();
        Assert.Throws<MissingPartnerException>(() => sleeping.SetActive(true));
    }

    /// <summary>Children made inside a builder, as content builders make them.</summary>
    private readonly struct GameObjectBuilder(GameObject parent)
    {
        public GameObject Child(string name) => parent.World.Create(name, parent.Transform);
    }
}
