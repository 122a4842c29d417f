/*
 * Checks when a world calls the hooks of its components: on creation, during a step, on switching
 * off and on, and on destruction. A test builds a world and a journal list, hands the list to the
 * Probe components it adds, drives the world with Step or StepFrames, and compares the journal
 * with the expected sequence. Because probes of one test share a list, entries from different
 * objects stand in true call order. SelfRemover counts its own updates instead, to show what
 * happens when an update pass changes the objects it runs over.
 */
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Core;

public class LifecycleTests
{
    private static (World world, List<string> journal) NewWorld() => (new World(), new List<string>());

    [Fact]
    public void Hooks_run_created_enabled_started_then_steps_in_frame_order()
    {
        var (world, journal) = NewWorld();
        var go = world.Create("hero");
        // The setup callback runs before Awake, which is why the very first entry already carries
        // the label and lands in the shared list.
        go.AddComponent<Probe>(p => { p.Label = "a"; p.Journal = journal; });
        Assert.Equal(new[] { "a:awake", "a:enable" }, journal);

        world.Step(0.02f);
        Assert.Equal(new[] { "a:awake", "a:enable", "a:start", "a:fixed", "a:update", "a:late" }, journal);
    }

    [Fact]
    public void A_tree_built_at_once_wakes_every_part_before_any_start()
    {
        var (world, journal) = NewWorld();
        world.Templates.Register("Body", root =>
        {
            root.AddComponent<Probe>(p => { p.Label = "root"; p.Journal = journal; });
            var child = world.Create("Model", root.Transform);
            child.AddComponent<Probe>(p => { p.Label = "child"; p.Journal = journal; });
            Assert.Empty(journal); // nothing wakes while the tree is still being built
        });
        var copy = world.Instantiate("Body");
        Assert.Equal("Body(Clone)", copy.Name);
        Assert.Equal(new[] { "root:awake", "root:enable", "child:awake", "child:enable" }, journal);
        world.Step(1 / 60f);
        // The four wake entries are skipped, and the next two must both be starts, so no part is
        // stepped before its sibling or child has started.
        Assert.Equal(new[] { "root:start", "child:start" }, journal.Skip(4).Take(2));
    }

    [Fact]
    public void Disabled_components_and_inactive_objects_get_no_steps()
    {
        var (world, journal) = NewWorld();
        var go = world.Create("a");
        var probe = go.AddComponent<Probe>(p => { p.Label = "a"; p.Journal = journal; });
        // This step uses up the one start, so the sequences checked below hold only what the later
        // switches cause.
        world.Step(0.02f);
        journal.Clear();

        probe.Enabled = false;
        world.Step(0.02f);
        Assert.Equal(new[] { "a:disable" }, journal);

        // The probe is already disabled, so switching its object off adds no second "disable"
        // entry.
        go.SetActive(false);
        probe.Enabled = true;
        world.Step(0.02f);
        Assert.Equal(new[] { "a:disable" }, journal); // enabling on an inactive object does nothing yet

        journal.Clear();
        go.SetActive(true);
        world.Step(0.02f);
        Assert.Equal(new[] { "a:enable", "a:fixed", "a:update", "a:late" }, journal); // no second start
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_activated()
    {
        var (world, journal) = NewWorld();
        var parent = world.Create("parent");
        parent.SetActive(false);
        // The child is never switched off itself; it sleeps only because its parent is inactive.
        var child = world.Create("child", parent.Transform);
        child.AddComponent<Probe>(p => { p.Label = "c"; p.Journal = journal; });
        world.Step(0.02f);
        Assert.Empty(journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:awake", "c:enable" }, journal);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_delayed_destruction_for_its_time()
    {
        var (world, journal) = NewWorld();
        var go = world.Create("a");
        go.AddComponent<Probe>(p => { p.Label = "a"; p.Journal = journal; });
        var later = world.Create("b");
        world.Step(1 / 60f);

        world.Destroy(go);
        Assert.False(go.IsDestroyed);
        world.Step(1 / 60f);
        Assert.True(go.IsDestroyed);
        // Only the last two entries count here, as the step may also have journalled update hooks
        // before the destruction.
        Assert.Equal(new[] { "a:disable", "a:destroy" }, journal.TakeLast(2));
        Assert.Null(world.Objects.Find("a"));

        world.Destroy(later, 0.5f);
        // Half a second is 30 frames of 1/60 s: after 29 frames (0.483 s) the object must live,
        // and 31 frames leave one spare for rounding.
        world.StepFrames(29);
        Assert.False(later.IsDestroyed);
        world.StepFrames(2);
        Assert.True(later.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_children_first()
    {
        var (world, journal) = NewWorld();
        var parent = world.Create("p");
        parent.AddComponent<Probe>(p => { p.Label = "p"; p.Journal = journal; });
        var child = world.Create("c", parent.Transform);
        child.AddComponent<Probe>(p => { p.Label = "c"; p.Journal = journal; });
        world.Step(1 / 60f);
        journal.Clear();
        world.Destroy(parent);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "c:disable", "c:destroy", "p:disable", "p:destroy" }, journal.Where(j => j.EndsWith("destroy") || j.EndsWith("disable")));
        Assert.True(child.IsDestroyed);
    }

    private sealed class SelfRemover : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            Updates++;
            // Destruction waits for the end of the frame, while SetActive takes effect at once, so
            // the object leaves the active set in the middle of the update pass.
            World.Destroy(GameObject);
            GameObject.SetActive(false);
        }
    }

    [Fact]
    public void A_component_that_removes_itself_mid_update_does_not_skip_the_next_one()
    {
        var world = new World();
        var a = world.Create("a").AddComponent<SelfRemover>();
        var b = world.Create("b").AddComponent<SelfRemover>();
        world.Step(1 / 60f);
        Assert.Equal(1, a.Updates);
        // If removing the first object shifted the rest along under the running loop, this count
        // would be 0.
        Assert.Equal(1, b.Updates);
    }
}
