/*
 * Checks which objects hear trigger calls, in what order and how often, as contacts start, last
 * and end. Tests place colliders, run the world for a short time, then compare the TriggerLog on
 * each side, mostly with repeated Stay calls folded into one. They cover driven bodies, moved
 * triggers without bodies, child volumes switched on and off, and objects destroyed during a
 * contact. Loggers are attached before the first step, so they catch the first Enter.
 */
using System.Numerics;
using FourBanners.Engine;
using static FourBanners.Engine.Tests.Physics.PhysicsFixture;

namespace FourBanners.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Sends a hero at 5 m/s along +X through a trap that spans x = 4 to 6. The hero is on layer 8,
    /// Character's default, which the layer test relies on. Drive leaves vertical speed alone when
    /// its own Y is 0, so gravity still acts.
    /// </summary>
    private static (World w, Rigidbody hero, TriggerLog trapLog, TriggerLog heroLog) HeroRunsThroughTrap(int trapLayer = 0)
    {
        var w = new World();
        Floor(w);
        var trap = Block(w, new Vector3(5, 0.5f, 0), new Vector3(2, 1, 2), trapLayer, "trap");
        trap.IsTrigger = true;
        var trapLog = trap.GameObject.AddComponent<TriggerLog>();
        var hero = Character(w, Vector3.Zero);
        var heroLog = hero.GameObject.AddComponent<TriggerLog>();
        hero.GameObject.AddComponent<Drive>().Velocity = new Vector3(5, 0, 0);
        return (w, hero, trapLog, heroLog);
    }

    [Fact]
    public void A_body_running_through_a_trigger_gets_enter_stays_and_one_exit_on_both_sides()
    {
        var (w, hero, trapLog, heroLog) = HeroRunsThroughTrap();
        Seconds(w, 3f);

        Assert.Equal(["Enter hero", "Stay hero", "Exit hero"], trapLog.Folded());
        Assert.Equal(["Enter trap", "Stay trap", "Exit trap"], heroLog.Folded());
        // Inside from x = 3.5 to 6.5: 3 m at 5 m/s is 0.6 s, 30 steps, the first of which is the enter.
        Assert.InRange(trapLog.Calls.Count(c => c.StartsWith("Stay")), 27, 31);
        // Three seconds at 5 m/s is about 15 m, so passing x = 10 shows the trap did not block the
        // hero.
        Assert.True(hero.Transform.Position.X > 10);
    }

    [Fact]
    public void The_layer_matrix_silences_triggers_too()
    {
        var (w, _, trapLog, heroLog) = HeroRunsThroughTrap(trapLayer: 3);
        // The pair is switched off before the first step, so not even one Enter can be logged.
        w.Physics.IgnoreLayerCollision(3, 8);
        Seconds(w, 3f);
        Assert.Empty(trapLog.Calls);
        Assert.Empty(heroLog.Calls);
    }

    [Fact]
    public void Two_triggers_without_bodies_report_each_other_when_one_is_moved()
    {
        var w = new World();
        var creep = w.Create("creep");
        var creepVolume = creep.AddComponent<CapsuleCollider>();
        creepVolume.IsTrigger = true;
        var creepLog = creep.AddComponent<TriggerLog>();
        var blade = w.Create("blade");
        blade.Transform.Position = new Vector3(3, 0, 0);
        blade.AddComponent<BoxCollider>().IsTrigger = true;
        var bladeLog = blade.AddComponent<TriggerLog>();

        Seconds(w, 0.1f);
        // Setting the position is the only cause of contact here, as neither object has a
        // Rigidbody. Each 0.1 s run is six frames, enough for an Enter and at least one Stay.
        blade.Transform.Position = new Vector3(0.6f, 0, 0);
        Seconds(w, 0.1f);
        blade.Transform.Position = new Vector3(3, 0, 0);
        Seconds(w, 0.1f);

        Assert.Equal(["Enter blade", "Stay blade", "Exit blade"], creepLog.Folded());
        Assert.Equal(["Enter creep", "Stay creep", "Exit creep"], bladeLog.Folded());
    }

    [Fact]
    public void A_static_trigger_touching_static_geometry_reports_nothing()
    {
        var w = new World();
        var floor = Floor(w);
        var floorLog = floor.GameObject.AddComponent<TriggerLog>();
        // The pad reaches from y = -0.5 to 0.5 and so overlaps the floor. It stays silent because
        // neither side has a body and only one is a trigger.
        var pad = Block(w, new Vector3(0, 0, 0), new Vector3(1, 1, 1), name: "pad");
        pad.IsTrigger = true;
        var padLog = pad.GameObject.AddComponent<TriggerLog>();
        Seconds(w, 0.5f);
        Assert.Empty(floorLog.Calls);
        Assert.Empty(padLog.Calls);
    }

    [Fact]
    public void A_hit_volume_on_a_child_of_a_body_reports_to_its_own_object_and_to_the_body()
    {
        var w = new World();
        Floor(w);
        var hero = Character(w, Vector3.Zero);
        var heroLog = hero.GameObject.AddComponent<TriggerLog>();
        // The sword has no body of its own; it is a child of the hero, so its contacts are also
        // reported to the hero's log.
        var sword = w.Create("sword", hero.Transform);
        sword.Transform.LocalPosition = new Vector3(0, 1, 1);
        sword.AddComponent<BoxCollider>().IsTrigger = true;
        var swordLog = sword.AddComponent<TriggerLog>();
        var wall = Block(w, new Vector3(0, 1.5f, 1.5f), new Vector3(4, 3, 0.2f), name: "wall");
        var wallLog = wall.GameObject.AddComponent<TriggerLog>();

        // The volume is closed before the first step, so the wall's empty log shows that an
        // inactive collider makes no contact.
        sword.SetActive(false);
        Seconds(w, 0.1f);
        Assert.Empty(wallLog.Calls);

        // An animation opens the volume for a swing, then closes it, then opens it again.
        sword.SetActive(true);
        Seconds(w, 0.1f);
        sword.SetActive(false);
        Seconds(w, 0.1f);
        sword.SetActive(true);
        // Three frames give an Enter and some Stays. The volume is still open at the end, so no
        // log finishes with an Exit.
        Seconds(w, 0.05f);

        // A closed volume hears nothing more; its body and the wall are told the contact ended,
        // and the next opening is a fresh enter.
        Assert.Equal(["Enter wall", "Stay wall", "Enter wall", "Stay wall"], swordLog.Folded());
        Assert.Equal(["Enter wall", "Stay wall", "Exit wall", "Enter wall", "Stay wall"], heroLog.Folded());
        Assert.Equal(["Enter sword", "Stay sword", "Exit sword", "Enter sword", "Stay sword"], wallLog.Folded());
        // The body's own capsule never pairs with its own sword.
        Assert.DoesNotContain(swordLog.Calls, c => c.EndsWith("hero"));
    }

    [Fact]
    public void A_trigger_destroyed_inside_another_ends_with_one_exit_for_the_survivor()
    {
        var w = new World();
        var zone = Block(w, Vector3.Zero, new Vector3(4, 4, 4), name: "zone");
        zone.IsTrigger = true;
        var zoneLog = zone.GameObject.AddComponent<TriggerLog>();
        var shot = w.Create("shot");
        var body = shot.AddComponent<Rigidbody>();
        // Without gravity the shot stays at the centre of the zone, so only its destruction can
        // end the contact.
        body.UseGravity = false;
        shot.AddComponent<SphereCollider>().IsTrigger = true;

        Seconds(w, 0.1f);
        w.Destroy(shot);
        Seconds(w, 0.2f);

        Assert.Equal(["Enter shot", "Stay shot", "Exit shot"], zoneLog.Folded());
        // The pair must also leave the world's records, or contacts with destroyed objects would
        // pile up.
        Assert.Equal(0, w.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_trigger_handler_that_removes_the_other_side_ends_the_contact_cleanly()
    {
        var w = new World();
        var wall = Block(w, Vector3.Zero, new Vector3(1, 4, 4), name: "wall");
        wall.GameObject.AddComponent<SwallowOnEnter>();
        var fireball = w.Create("fireball");
        fireball.Transform.Position = new Vector3(-3, 0, 0);
        var body = fireball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        fireball.AddComponent<SphereCollider>().IsTrigger = true;
        var fireballLog = fireball.AddComponent<TriggerLog>();
        body.AddForce(new Vector3(1500, 0, 0)); // one push, the way skills throw projectiles

        Seconds(w, 1f);
        Assert.True(fireball.IsDestroyed);
        // The fireball is destroyed during its first contact, so it gets the Enter but no Stay or
        // Exit afterwards.
        Assert.Equal(["Enter wall"], fireballLog.Calls);
    }

    private sealed class SwallowOnEnter : Component
    {
        /// <summary>
        /// Destroys the other object from inside the physics callback, so the world must cope with
        /// a collider vanishing while it reports contacts.
        /// </summary>
        public override void OnTriggerEnter(Collider other) => World.Destroy(other.GameObject);
    }
}
