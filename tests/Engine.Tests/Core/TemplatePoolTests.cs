/*
 * Checks that destroying a copy of a pooled template switches it off and keeps it, and that the
 * next Instantiate hands the same object out again in a fresh state. Sparks builds a world and one
 * template with a particle burst and a child Fader, whose age, reuse count and timer reveal
 * anything left from an earlier life. The tests then vary how a copy ends: after a delay, early,
 * with its carrier, or through a scene load. The last one fills the pool ahead with Warm and
 * limits the memory spent on handing copies out.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Core;

/// <summary>
/// Copies of a pooled template come back from destruction to be used again, and a reused copy must look
/// and behave as a fresh one: its particles, its timers and its place start over.
/// </summary>
public class TemplatePoolTests
{
    /// <summary>Keeps a fade age like a floating number does, and a delayed call of its own.</summary>
    private sealed class Fader : Component, IPoolable
    {
        public float Age;
        public int Reuses, Fired;
        /// <summary>
        /// Start covers the first life only. A reused copy does not start again, so OnReuse has to
        /// arm the timer anew; if both ran in one life, Fired would reach 2.
        /// </summary>
        protected internal override void Start() => Invoke(nameof(Fire), 0.8f);
        protected internal override void Update() => Age += World.Time.DeltaTime;
        public void OnReuse()
        {
            Reuses++;
            // The component instance is kept between lives, so its own fields hold their old
            // values until they are reset here.
            Age = 0;
            Invoke(nameof(Fire), 0.8f);
        }
        private void Fire() => Fired++;
    }

    private static (World, Template) Sparks(bool pooled = true)
    {
        var w = new World(new WorldOptions { Log = new Log { Echo = null } });
        var t = w.Templates.Register("effects/sparks", go =>
        {
            go.Transform.LocalScale = new Vector3(0.5f);
            // With a rate of 0 the burst is the only source, so a fresh emitter counts exactly 12.
            // Lifetimes of 2 s outlast the short first life, so particles left over from it would
            // show in the count.
            go.AddComponent<ParticleEmitter>(p => { p.Rate = 0; p.Burst = 12; p.Duration = 0.05f; p.LifetimeMin = p.LifetimeMax = 2f; });
            // The Fader sits on a child, so reuse has to reach below the root of the copy.
            w.Create("glow", go.Transform).AddComponent<Fader>();
        });
        // Pooling is switched on after registering and before the first copy is made.
        t.Pooled = pooled;
        return (w, t);
    }

    [Fact]
    public void A_destroyed_copy_waits_switched_off_and_comes_back_as_fresh_at_its_new_place()
    {
        var (w, t) = Sparks();
        var first = w.Instantiate(t, new Vector3(1, 0, 0));
        w.Destroy(first, 0.5f);
        // 20 frames are 0.33 s, inside the 0.5 s delay; the 15 frames further down bring it to
        // 0.58 s, past it.
        w.StepFrames(20);
        var fader = first.GetComponentInChildren<Fader>()!;
        Assert.True(fader.Age > 0.3f);
        first.Transform.LocalScale = new Vector3(3f); // a user of the copy changed it while it lived
        w.StepFrames(15);

        Assert.False(first.ActiveSelf);
        Assert.True(first.IsDestroyed, "whoever still holds the copy sees it gone");
        Assert.True(first.GetComponent<ParticleEmitter>()!.IsDestroyed);
        Assert.Equal(1, w.Pools.IdleCount(t));
        // An idle copy still exists but must not turn up in a search by name.
        Assert.Null(w.Objects.Find("sparks(Clone)"));

        var again = w.Instantiate(t, new Vector3(-4, 2, 0));
        Assert.Same(first, again);
        Assert.Equal(0, w.Pools.IdleCount(t));
        Assert.Equal("sparks(Clone)", again.Name);
        // A reference kept from the first life points to this same object, so it reads as alive
        // again from here on.
        Assert.False(again.IsDestroyed);
        Assert.Equal(new Vector3(-4, 2, 0), again.Transform.Position);
        // The scale comes back from the template, not from the 3 that was set during the first
        // life.
        Assert.Equal(new Vector3(0.5f), again.Transform.LocalScale);
        var emitter = again.GetComponent<ParticleEmitter>()!;
        Assert.Equal(12, emitter.Count); // one fresh burst, none of the first life's particles
        foreach (var p in emitter.Particles) Assert.Equal(new Vector3(-4, 2, 0), p.Position);
        Assert.Equal((1, 0f), (fader.Reuses, fader.Age));

        // The first life's delayed call died with it (it would have fired at 0.8 s); the new life's fires once.
        w.StepFrames(40);
        // 40 frames are 0.67 s into the new life, but 1.25 s after the first copy was made, so the
        // first timer would have fired by now.
        Assert.Equal(0, fader.Fired);
        w.StepFrames(10);
        // At 50 frames, 0.83 s, the new life's own 0.8 s timer has gone off.
        Assert.Equal(1, fader.Fired);
        Assert.True(fader.Age > 0.8f);
    }

    [Fact]
    public void An_unpooled_template_still_builds_a_new_copy_every_time()
    {
        var (w, t) = Sparks(pooled: false);
        var first = w.Instantiate(t);
        w.Destroy(first);
        w.Step(1 / 60f);
        Assert.NotSame(first, w.Instantiate(t));
        Assert.Equal(0, w.Pools.IdleCount(t));
    }

    [Fact]
    public void A_copy_destroyed_early_is_not_taken_back_later_by_its_old_timer()
    {
        var (w, t) = Sparks();
        var copy = w.Instantiate(t);
        // Two destructions are pending for one life. The second takes effect first, and the
        // one-second timer must not touch the life that follows.
        w.Destroy(copy, 1f);
        w.Destroy(copy);
        w.Step(1 / 60f);
        var again = w.Instantiate(t);
        Assert.Same(copy, again);
        // 90 frames are 1.5 s, so the old timer would have run out during the copy's second life.
        w.StepFrames(90); // past the first timer's second
        Assert.True(again.ActiveSelf);
        Assert.False(again.IsDestroyed);
    }

    [Fact]
    public void A_copy_riding_on_an_object_returns_to_the_pool_when_its_carrier_is_destroyed()
    {
        var (w, t) = Sparks();
        var creep = w.Create("creep");
        creep.Transform.Position = new Vector3(5, 0, 0);
        var copy = w.Instantiate(t, parent: creep.Transform);
        w.Destroy(creep);
        w.Step(1 / 60f);
        Assert.True(creep.IsDestroyed);
        // The copy must be taken off its carrier before the carrier goes, or it would be destroyed
        // as one of its children.
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(1, w.Pools.IdleCount(t));

        var other = w.Create("other");
        other.Transform.Position = new Vector3(0, 0, 7);
        var again = w.Instantiate(t, parent: other.Transform);
        Assert.Same(copy, again);
        Assert.Same(other.Transform, again.Transform.Parent);
        // Without a given position the reused copy sits at its new parent's origin, with no offset
        // left from the old one.
        Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 7), again.Transform.Position);
    }

    [Fact]
    public void A_scene_load_destroys_idle_copies_for_good()
    {
        var (w, t) = Sparks();
        w.Scenes.Add(0, "one", _ => { });
        w.Scenes.Add(1, "two", _ => { });
        w.Scenes.Load(0);
        var copy = w.Instantiate(t);
        w.Destroy(copy);
        w.Step(1 / 60f);
        // Loading empties the pool, so the copy made afterwards has to be a new object.
        w.Scenes.Load(1);
        w.Step(1 / 60f);
        Assert.Equal(0, w.Pools.IdleCount(t));
        Assert.DoesNotContain(copy.Transform, w.Objects.Roots);
        var fresh = w.Instantiate(t);
        Assert.NotSame(copy, fresh);
        var emitter = fresh.GetComponent<ParticleEmitter>()!;
        w.Step(1 / 60f);
        Assert.Equal(12, emitter.Count);
    }

    [Fact]
    public void A_warmed_pool_hands_out_copies_made_ahead_that_start_fresh_where_used_and_build_or_grow_nothing()
    {
        var (w, t) = Sparks();
        w.Pools.Warm(t, 3);
        // The number is the idle count to reach, not how many to add; adding would give 5.
        w.Pools.Warm(t, 2); // already warm enough: nothing more is made
        Assert.Equal(3, w.Pools.IdleCount(t));
        Assert.Null(w.Objects.Find("sparks(Clone)"));
        Assert.Throws<ArgumentException>(() => w.Pools.Warm(Sparks(pooled: false).Item2, 1));

        w.StepFrames(2);
        HandOutOnce(); // the first time through, the runtime compiles and allocates for itself
        // The list gets its full size before measuring starts, so it cannot grow inside the
        // measured stretch.
        var copies = new List<GameObject>(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++) copies.Add(w.Instantiate(t, new Vector3(i, 0, 0)));
        w.StepFrames(3);
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(3, copies.Distinct().Count());
        Assert.Equal(0, w.Pools.IdleCount(t));
        for (var i = 0; i < 3; i++)
        {
            var emitter = copies[i].GetComponent<ParticleEmitter>()!;
            Assert.Equal(12, emitter.Count);
            // Three frames have passed since the burst, so particles may have drifted a little;
            // half a unit still tells neighbouring copies, one unit apart, from a burst at the
            // wrong place.
            foreach (var p in emitter.Particles) Assert.InRange(Vector3.Distance(new Vector3(i, 0, 0), p.Position), 0f, 0.5f);
            Assert.True(copies[i].GetComponentInChildren<Fader>()!.Age > 0, "a warmed copy starts and runs where it is first used");
        }
        // No copy was built, no particle array sized.
        Assert.True(garbage < 1024, $"{garbage} bytes while handing out warmed copies");
    }

    /// <summary>
    /// Repeats the measured steps in a world of its own, so the three warmed copies of the calling
    /// test stay unused.
    /// </summary>
    private static void HandOutOnce()
    {
        var (w, t) = Sparks();
        w.Pools.Warm(t, 3);
        w.StepFrames(2);
        for (var i = 0; i < 3; i++) w.Instantiate(t, new Vector3(i, 0, 0));
        w.StepFrames(3);
    }
}
