/*
 * Sets up one world with many systems running, then drives it with a local Frame function whose
 * input depends on the frame number alone. The first 600 frames warm it up; the next 600 are
 * measured by the bytes this thread allocated. Numbering runs on from one stretch to the next, so
 * the measured frames repeat work already seen. The closing checks make sure the zero was not
 * reached because nothing ran.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Engine.Tests.Animation;

namespace FourBanners.Engine.Tests.Core;

/// <summary>
/// Once warm, a frame with every built-in system busy makes no garbage: a hero HUD held and dragged,
/// an animated model firing clip events, bodies touching triggers, an agent walking, music, particles,
/// a repeating delayed call and a waiting routine.
/// </summary>
public class FrameGarbageTests
{
    private sealed class Mover : Component
    {
        /// <summary>
        /// Must be set before the first step, because FixedUpdate uses it without a check.
        /// </summary>
        public Rigidbody Body = null!;
        public int Ticks;
        /// <summary>
        /// Pulls towards z = 0 in proportion to the distance: 10 units per second squared at the
        /// start, z = -10. The body therefore swings to and fro and keeps moving.
        /// </summary>
        protected internal override void FixedUpdate() => Body.AddForce(new Vector3(0, 0, -Transform.Position.Z), ForceMode.Acceleration); // swings through the zones
        protected internal override void Update() => Ticks++;
        protected internal override void LateUpdate() => Ticks++;
        public override void OnTriggerStay(Collider other) => Ticks++;
        public void Tick() => Ticks++;
    }

    private static System.Collections.IEnumerator Pulse(Mover m)
    {
        // Made once and yielded again each round, so the routine itself creates nothing while it
        // runs.
        var wait = Wait.Seconds(0.25f);
        while (true)
        {
            m.Ticks++;
            yield return wait;
        }
    }

    [Fact]
    public void A_warm_busy_frame_allocates_nothing()
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        world.Ui.ScreenSize = new Vector2(1280, 720);

        // HUD: a stick held and dragged, a button, a slider, texts in a scrolled list.
        var canvas = Canvas.Create(world);
        var stickRect = world.Create("stick", canvas.Transform).AddComponent<UiRect>();
        stickRect.Place(Vector2.Zero, new Vector2(100, 400), new Vector2(200, 200));
        stickRect.GameObject.AddComponent<Image>();
        stickRect.GameObject.AddComponent<Joystick>();
        var button = world.Create("attack", canvas.Transform).AddComponent<UiRect>();
        button.Place(Vector2.Zero, new Vector2(1000, 500), new Vector2(120, 120));
        button.GameObject.AddComponent<Image>();
        button.GameObject.AddComponent<Button>();
        var list = world.Create("list", canvas.Transform).AddComponent<UiRect>();
        list.Place(Vector2.Zero, new Vector2(600, 50), new Vector2(300, 300));
        list.GameObject.AddComponent<Image>();
        var content = world.Create("content", list.Transform).AddComponent<UiRect>();
        content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.GameObject.AddComponent<ScrollRect>().Content = content;
        for (var i = 0; i < 6; i++)
        {
            var card = world.Create("card" + i, content.Transform).AddComponent<UiRect>();
            card.SizeDelta = new Vector2(0, 60);
            // The strings are joined here during setup, so they do not count in the measured
            // frames.
            card.GameObject.AddComponent<Text>(t => { t.Content = "card number " + i; t.Wrap = true; });
        }

        // An animated creep whose attack clip opens and closes its hit volume.
        var creep = world.Create("Creep", root =>
        {
            root.AddComponent<RootReceiver>();
            var model = world.Create("Model", root.Transform);
            var body = world.Create("Body", model.Transform);
            world.Create("ArmR", body.Transform);
            model.AddComponent<CallRecorder>();
            model.AddComponent<Animator>(a => a.Controller = AnimationFixture.Creep());
        });
        // The animator sits on the model below the root, hence the search in children. It is
        // looked up once, outside the frames.
        var animator = creep.GetComponentInChildren<Animator>()!;

        // Bodies running through trigger zones over a floor, and an agent walking between two points.
        var floor = world.Create("floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(60, 1, 60);
        // The box is one unit high, so its top lies at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        Mover? first = null;
        for (var i = 0; i < 4; i++)
        {
            var go = world.Create("runner" + i);
            go.Transform.Position = new Vector3(i * 2 - 3, 0.5f, -10);
            var m = go.AddComponent<Mover>();
            m.Body = go.AddComponent<Rigidbody>();
            go.AddComponent<SphereCollider>();
            var zone = world.Create("zone" + i).AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(1, 2, 30);
            // Zones stand at x = -3, -1, 1 and 3 and are one unit wide, which leaves gaps between
            // them. Each reaches from z = -15 to 15, beyond the runner's starting point at -10.
            zone.Transform.Position = new Vector3(i * 2 - 3, 1, 0);
            first ??= m;
        }
        // Baked after the floor is in place and before the agent is added.
        world.Navigation.Bake();
        var agent = world.Create("walker").AddComponent<NavMeshAgent>();
        agent.Speed = 3;

        var music = world.Create("music").AddComponent<AudioSource>();
        // 4410 samples at 44100 a second last a tenth of a second, so the loop wraps about every
        // six frames and the wrap is measured too.
        music.Clip = new AudioClip("loop", new float[4410], 44100);
        music.Loop = true;
        music.Play();
        world.Create("sparks").AddComponent<ParticleEmitter>(p => p.Rate = 30);

        first!.InvokeRepeating(nameof(Mover.Tick), 0.1f, 0.1f);
        first.StartCoroutine(Pulse(first));

        world.Input.SetPointer(0, new Vector2(200, 500), true);
        void Frame(int i)
        {
            // Moves the held pointer from 200 to 239 and back to 200, without letting go, so the
            // drag has something to do on each frame.
            world.Input.SetPointer(0, new Vector2(200 + (i % 40), 500), true);
            if (i % 60 == 0) animator.SetTrigger("attack");
            // Swaps the target every 120 frames: x = 10 at frame 0, -10 at 120, 10 at 240. The
            // agent keeps having new paths to find.
            if (i % 120 == 0) agent.SetDestination(new Vector3(i % 240 == 0 ? 10 : -10, 0, 5));
            world.Step(1f / 60f);
        }
        // Ten seconds of play, in which the attack fires ten times and the target changes five
        // times. One-time costs such as compiling methods and growing buffers are meant to fall in
        // here.
        for (var i = 0; i < 600; i++) Frame(i);

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 600; i < 1200; i++) Frame(i);
        // Taken before the asserts, which may allocate themselves.
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, garbage);
        Assert.True(first!.Ticks > 600, "the runner was stepped");
        // Frame sets the attack trigger 20 times over the 1200 frames; ten openings are enough to
        // show that the events were firing.
        Assert.True(creep.GetComponentInChildren<CallRecorder>()!.Opens >= 10, "the clip events fired");
    }
}
