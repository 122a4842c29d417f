using System.Runtime.InteropServices;

namespace FourBanners.Engine;

/// <summary>
/// Which trigger volumes touch what, step to step, and the enter/stay/exit calls that follow. A pair
/// counts when at least one side is a trigger and either side moves with a body, or both are triggers;
/// colliders of one body never pair with each other. Calls go to the enabled components on both
/// objects, and to the body's object too when the collider sits on a child of a body.
/// </summary>
internal sealed class TriggerContacts
{
    private enum Kind : byte { Enter, Stay, Exit }

    private struct Pair
    {
        public Collider A, B;
        public int Seen;
        public bool Entered;
    }

    private readonly record struct Event(Kind Kind, long Key, Collider A, Collider B);

    private readonly PhysicsWorld physics;
    private readonly Dictionary<long, Pair> pairs = new();
    private readonly List<Event> events = new();
    private readonly List<long> gone = new();
    private readonly List<Collider> candidates = new();
    private int step;

    public TriggerContacts(PhysicsWorld physics) => this.physics = physics;

    public int PairCount => pairs.Count;

    public void Step(List<Collider?> colliders)
    {
        step++;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == null || !c.IsTrigger) continue;
            candidates.Clear();
            physics.Broad.Query(c.shape.Min, c.shape.Max, candidates, physics.LayersTouching(c.GameObject.Layer));
            foreach (var o in candidates)
            {
                if (o == c || !CanPair(c, o) || !Geometry.Overlaps(c.shape, o.shape)) continue;
                var (a, b) = c.id < o.id ? (c, o) : (o, c);
                ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, Key(a, b), out var existed);
                if (!existed)
                {
                    p.A = a;
                    p.B = b;
                }
                p.Seen = step;
            }
        }

        events.Clear();
        gone.Clear();
        foreach (var (key, p) in pairs)
        {
            if (p.Seen == step) events.Add(new Event(p.Entered ? Kind.Stay : Kind.Enter, key, p.A, p.B));
            else
            {
                events.Add(new Event(Kind.Exit, key, p.A, p.B));
                gone.Add(key);
            }
        }
        foreach (var key in gone) pairs.Remove(key);

        foreach (var e in events) Dispatch(e);
    }

    private bool CanPair(Collider trigger, Collider other)
    {
        if (other.GameObject == trigger.GameObject) return false;
        var tb = trigger.AttachedRigidbody;
        var ob = other.AttachedRigidbody;
        if (tb != null && tb == ob) return false;
        if (tb == null && ob == null && !other.IsTrigger) return false;
        return physics.LayersCollide(trigger.GameObject.Layer, other.GameObject.Layer);
    }

    private void Dispatch(Event e)
    {
        if (e.Kind != Kind.Exit)
        {
            ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, e.Key);
            // An earlier call this step switched one side off: the pair is over before it was told.
            if (!e.A.IsRegistered || !e.B.IsRegistered)
            {
                if (e.Kind == Kind.Enter) pairs.Remove(e.Key);
                return;
            }
            if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref p)) p.Entered = true;
        }
        Deliver(e.Kind, e.A, e.B);
        Deliver(e.Kind, e.B, e.A);
    }

    private static void Deliver(Kind kind, Collider self, Collider other)
    {
        Send(kind, self.GameObject, other);
        var body = self.AttachedRigidbody;
        if (body != null && body.GameObject != self.GameObject) Send(kind, body.GameObject, other);
    }

    private static void Send(Kind kind, GameObject target, Collider other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Most components of a body never listen for contacts: a crowd's pairs skip them cheaply.
            if ((c.hooks & ComponentHooks.Triggers) == 0 || c.IsDestroyed || !c.Enabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: c.OnTriggerEnter(other); break;
                    case Kind.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                c.World.Lifecycle.Fault(c, HookName(kind), e);
            }
        }
    }

    private static string HookName(Kind kind) => kind switch
    {
        Kind.Enter => nameof(Component.OnTriggerEnter),
        Kind.Stay => nameof(Component.OnTriggerStay),
        _ => nameof(Component.OnTriggerExit),
    };

    private static long Key(Collider a, Collider b) => ((long)a.id << 32) | (uint)b.id;
}
