using System.Numerics;
using BenchmarkDotNet.Attributes;
using FourBanners.Engine;

namespace FourBanners.Benchmarks.Physics;

/// <summary>
/// One simulated frame of a busy fight: 30 running capsule bodies each carrying a hit volume that opens
/// and closes like a swing (five steps open, five shut, staggered), 30 fixed
/// trigger zones, 300 static boxes, and 20 agents that each re-plan once a second (staggered).
/// Each frame is 0.02 s, so it holds exactly one physics step. <see cref="Bodies"/> 2 and 4 run twice and
/// four times the runners and zones on the same circle: a denser crowd, where a cost that grows with
/// the square of the bodies shows.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Step = 0.02f;
    private World world = null!;
    private NavMeshAgent[] agents = null!;
    private readonly Vector3[] goals = new Vector3[8];

    [Params(1, 2, 4)]
    public int Bodies { get; set; } = 1;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var box = 0;
        Static(new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), "floor");
        for (var x = -34; x <= 34 && box < 299; x += 4)
            for (var z = -34; z <= 34 && box < 299; z += 4)
            {
                if (Math.Abs(x) < 8 && Math.Abs(z) < 8) continue; // an open middle for the runners
                var size = 0.6f + (box % 5) * 0.3f;
                Static(new Vector3(x + 1, size * 0.5f, z + 1), new Vector3(size, size, size), "crate" + box++);
            }

        var runners = 30 * Bodies;
        for (var i = 0; i < runners; i++)
        {
            var angle = i * MathF.Tau / runners;
            var go = world.Create("runner" + i);
            go.Layer = 8;
            go.Transform.Position = new Vector3(MathF.Cos(angle) * 6, 0, MathF.Sin(angle) * 6);
            go.AddComponent<Rigidbody>().FreezeRotation = true;
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0, 1, 0);
            var runner = go.AddComponent<Circle>();
            runner.Phase = i;
            var sword = world.Create("sword", go.Transform);
            runner.Sword = sword;
            sword.Transform.LocalPosition = new Vector3(0, 1, 0.8f);
            var blade = sword.AddComponent<BoxCollider>();
            blade.IsTrigger = true;
            blade.Size = new Vector3(0.2f, 0.2f, 1f);
            sword.AddComponent<CountContacts>();
        }
        for (var i = 0; i < runners; i++)
        {
            var angle = i * MathF.Tau / runners;
            var zone = Static(new Vector3(MathF.Cos(angle) * 5, 0.5f, MathF.Sin(angle) * 5), new Vector3(1, 1, 1), "zone" + i);
            zone.IsTrigger = true;
            zone.GameObject.AddComponent<CountContacts>();
        }

        for (var i = 0; i < goals.Length; i++)
        {
            var a = i * MathF.Tau / goals.Length;
            goals[i] = new Vector3(MathF.Cos(a) * 30, 0, MathF.Sin(a) * 30);
        }
        world.Navigation.Bake();
        agents = new NavMeshAgent[20];
        for (var i = 0; i < agents.Length; i++)
        {
            var go = world.Create("creep" + i);
            go.Transform.Position = goals[i % goals.Length] * 0.9f;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.Speed = 4;
            var wander = go.AddComponent<Replan>();
            wander.Goals = goals;
            wander.Offset = i * 50 / agents.Length; // one second is 50 frames; spread the plans over it
            wander.Index = i;
            agents[i] = agent;
        }
        // Warm up: grid cells, pair tables and path buffers reach their working sizes.
        for (var i = 0; i < 500; i++) world.Step(Step);
    }

    private BoxCollider Static(Vector3 center, Vector3 size, string name)
    {
        var go = world.Create(name);
        go.Transform.Position = center;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    [Benchmark(Description = "frame: 30 bodies (× Bodies), 60 triggers (× Bodies), 300 boxes, 20 agents")]
    public void Frame() => world.Step(Step);

    [Benchmark(Description = "one path across the arena")]
    public int PlanOnePath()
    {
        var a = agents[0];
        a.SetDestination(goals[(int)(world.Time.FrameCount % goals.Length)]);
        world.Step(Step);
        return a.Corners.Count;
    }

    private sealed class Circle : Component
    {
        public GameObject? Sword;
        public int Phase;
        private int steps;

        protected override void FixedUpdate()
        {
            if (Sword != null && (steps++ + Phase) % 5 == 0) Sword.SetActive(!Sword.ActiveSelf);
            // Run round a 6 m circle, steering back onto it after every bump.
            var body = GetComponent<Rigidbody>()!;
            var p = Transform.Position;
            var flat = new Vector3(p.X, 0, p.Z);
            var r = MathF.Max(flat.Length(), 0.1f);
            var outward = flat / r;
            var tangent = new Vector3(-outward.Z, 0, outward.X);
            var v = tangent * 6f - outward * (r - 6f);
            body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z);
        }
    }

    private sealed class CountContacts : Component
    {
        public int Count;
        public override void OnTriggerEnter(Collider other) => Count++;
        public override void OnTriggerStay(Collider other) => Count++;
    }

    private sealed class Replan : Component
    {
        public Vector3[] Goals = [];
        public int Offset;
        public int Index;
        private NavMeshAgent agent = null!;

        protected override void Start() => agent = GetComponent<NavMeshAgent>()!;

        protected override void Update()
        {
            if ((World.Time.FrameCount + Offset) % 50 != 0) return;
            Index = (Index + 3) % Goals.Length;
            agent.SetDestination(Goals[Index]);
        }
    }
}
