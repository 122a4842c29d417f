using System.Collections.Concurrent;
using System.Numerics;

namespace FourBanners.Engine;

/// <summary>Choices a world is made with; tests pass their own clock, store or seed.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public IClock? Clock { get; init; }
    public SettingsStore? Store { get; init; }
    public IDevice? Device { get; init; }
    public Log? Log { get; init; }

    /// <summary>
    /// A fault logged during a step makes that step throw once the frame has finished (the default, for
    /// tests and tools). The game's window turns it off so one broken component does not stop the game.
    /// </summary>
    public bool FaultsFailStep { get; init; } = true;
}

/// <summary>
/// One running game: its objects and scenes, clock, physics, navigation, animation, audio, input, UI,
/// settings store, random sources and services. Nothing in the engine or the game is static and mutable;
/// everything hangs off a world, so a test can run several side by side.
/// </summary>
public sealed class World
{
    private readonly List<IWorldSystem> systems = new();
    private readonly ConcurrentQueue<Action> posted = new();

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = options.Clock ?? new SystemClock();
        Store = options.Store ?? new SettingsStore();
        Device = options.Device ?? new RecordingDevice();
        Log = options.Log ?? new Log();
        FaultsFailStep = options.FaultsFailStep;
        Random = new RandomSource(options.Seed);
        LooksRandom = new RandomSource(options.Seed ^ 0x5EED);
        Reflection = new TypeInfoCache();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Objects = new ObjectRegistry(this);
        Pools = new TemplatePools(this);
        Scenes = new SceneManager(this);

        Input = AddSystem(new InputState());
        Ui = AddSystem(new UiSystem(this));
        Physics = AddSystem(new PhysicsWorld(this));
        Navigation = AddSystem(new NavigationSystem(this));
        Animation = AddSystem(new AnimationSystem(this));
        Audio = AddSystem(new AudioSystem(this));
    }

    public WorldTime Time { get; } = new();
    public IClock Clock { get; set; }
    public SettingsStore Store { get; }
    public IDevice Device { get; set; }
    public Log Log { get; }

    /// <summary>See <see cref="WorldOptions.FaultsFailStep"/>; a test that expects a fault turns it off.</summary>
    public bool FaultsFailStep { get; set; }

    /// <summary>Random numbers for game rules (seeded; the same sequence for the same seed).</summary>
    public RandomSource Random { get; }

    /// <summary>Random numbers for looks only (particles, footstep choice), so looks never shift the rules.</summary>
    public RandomSource LooksRandom { get; }

    public ServiceRegistry Services { get; } = new();
    public TemplateRegistry Templates { get; } = new();
    public SceneManager Scenes { get; }
    public ObjectRegistry Objects { get; }
    public TemplatePools Pools { get; }

    /// <summary>Texts of whole numbers, made once each, for numbers shown every frame.</summary>
    public NumberTexts NumberTexts { get; } = new();

    public InputState Input { get; }
    public UiSystem Ui { get; }
    public PhysicsWorld Physics { get; }
    public NavigationSystem Navigation { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }

    internal TypeInfoCache Reflection { get; }
    internal Lifecycle Lifecycle { get; }
    internal Scheduler Scheduler { get; }

    /// <summary>The subsystems in their step order.</summary>
    internal IReadOnlyList<IWorldSystem> Systems => systems;

    /// <summary>Adds a subsystem stepped after the built-in ones (the game may add its own).</summary>
    public T AddSystem<T>(T system) where T : IWorldSystem
    {
        systems.Add(system);
        return system;
    }

    /// <summary>Creates an empty active object, a root unless a parent is given.</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name) { SceneIndex = Scenes.ActiveIndex };
        if (parent == null) Objects.AddRoot(go);
        else go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Creates an object tree with a builder; its components wake once the whole tree exists.</summary>
    public GameObject Create(string name, Action<GameObject> build, Transform? parent = null)
    {
        Lifecycle.BeginBuild();
        try
        {
            var go = Create(name, parent);
            build(go);
            return go;
        }
        finally
        {
            Lifecycle.EndBuild();
        }
    }

    /// <summary>A fresh copy of a template, named "&lt;template&gt;(Clone)"; an idle one when the template is pooled.</summary>
    public GameObject Instantiate(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        if (template.Pooled && Pools.TryTake(template, out var idle))
        {
            Pools.Reuse(idle, position, rotation, parent);
            return idle;
        }
        Lifecycle.BeginBuild();
        try
        {
            var go = Create(template.Name, parent);
            if (position.HasValue) go.Transform.Position = position.Value;
            if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
            template.Build(go);
            go.Name = template.Name + "(Clone)";
            if (template.Pooled)
            {
                go.pooledFrom = template;
                go.pooledScale = go.Transform.LocalScale;
            }
            return go;
        }
        finally
        {
            Lifecycle.EndBuild();
        }
    }

    public GameObject Instantiate(string templatePath, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Instantiate(Templates.Get(templatePath), position, rotation, parent);

    public void Destroy(GameObject? go, float seconds = 0f)
    {
        if (go != null) Objects.Destroy(go, seconds);
    }

    public void Destroy(Component? c)
    {
        if (c != null) Objects.Destroy(c);
    }

    /// <summary>Queues work from another thread (network callbacks) to run on the main loop before the next frame.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Step(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) throw new ArgumentOutOfRangeException(nameof(unscaledDelta));
        unscaledDelta = Math.Min(unscaledDelta, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.UnscaledTime += unscaledDelta;
        Time.DeltaTime = unscaledDelta * Time.TimeScale;
        Time.Time += Time.DeltaTime;

        RunPosted();
        Scenes.Advance();
        foreach (var s in systems) s.BeginFrame(unscaledDelta);
        Lifecycle.FlushStarts();

        Time.accumulator += Time.DeltaTime;
        var fixedDt = Time.FixedDeltaTime;
        Time.InFixedStep = true;
        try
        {
            while (Time.accumulator >= fixedDt - 1e-6f)
            {
                Time.accumulator -= fixedDt;
                Lifecycle.Run(Lifecycle.fixedUpdaters, ComponentHooks.FixedUpdate);
                foreach (var s in systems) s.FixedStep(fixedDt);
                Lifecycle.FlushStarts();
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }
        if (Time.accumulator < 0) Time.accumulator = 0;

        Lifecycle.FlushStarts();
        Lifecycle.Run(Lifecycle.updaters, ComponentHooks.Update);
        Scheduler.Run();
        foreach (var s in systems) s.Frame(Time.DeltaTime);
        Lifecycle.FlushStarts();
        Lifecycle.Run(Lifecycle.lateUpdaters, ComponentHooks.LateUpdate);
        foreach (var s in systems) s.EndFrame();
        Objects.EndOfFrame();
        ThrowNewFaults();
    }

    private int faultsSeen;

    /// <summary>Faults logged since the last step (between steps too, e.g. by a press) fail this one.</summary>
    private void ThrowNewFaults()
    {
        var count = Log.FaultCount;
        if (count == faultsSeen) return;
        var fresh = Log.FaultsSince(faultsSeen);
        faultsSeen = count;
        if (FaultsFailStep) throw new FaultLoggedException(fresh);
    }

    private void RunPosted()
    {
        while (posted.TryDequeue(out var work))
        {
            // Posted work is a callback from outside the frame (a network event): one that throws is
            // logged, and the rest of the queue and the frame still run.
            try { work(); }
            catch (Exception e) { Log.Fault($"posted work threw: {e}"); }
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed length (1/60 s by default).</summary>
    public void StepFrames(int frames, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 6000, float delta = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step(delta);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"condition not met within {maxFrames} frames");
    }
}
