namespace FourBanners.Engine;

/// <summary>One row of the scene table: build index, name and the builder that fills a fresh scene.</summary>
public sealed record SceneEntry(int BuildIndex, string Name, Action<World> Build);

/// <summary>A scene being loaded over several frames; <see cref="Progress"/> runs 0…1 and the scene switches at 1.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneEntry scene, int frames)
    {
        Scene = scene;
        TotalFrames = Math.Max(1, frames);
    }

    public SceneEntry Scene { get; }
    internal int TotalFrames { get; }
    internal int FramesDone { get; set; }
    public float Progress => IsDone ? 1f : Math.Min(0.9f, FramesDone / (float)TotalFrames * 0.9f);
    public bool IsDone { get; internal set; }

    /// <summary>While false, loading stops at 0.9 and waits (the loading screen can hold the switch).</summary>
    public bool AllowSceneActivation { get; set; } = true;
}

/// <summary>The scene table and the active scene of a world.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<SceneEntry> table = new();
    private SceneLoad? loading;

    internal SceneManager(World world) => this.world = world;

    public IReadOnlyList<SceneEntry> Table => table;
    public SceneEntry? Active { get; private set; }
    public string ActiveName => Active?.Name ?? "";
    public int ActiveIndex => Active?.BuildIndex ?? -1;

    /// <summary>Frames an asynchronous load takes before the switch (a stand-in for reading from disk).</summary>
    public int AsyncLoadFrames { get; set; } = 8;

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<SceneEntry>? Loaded;

    public void Add(int buildIndex, string name, Action<World> build)
    {
        if (Find(buildIndex) != null) throw new InvalidOperationException($"build index {buildIndex} is taken");
        if (Find(name) != null) throw new InvalidOperationException($"scene '{name}' is listed twice");
        table.Add(new SceneEntry(buildIndex, name, build));
        table.Sort((a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
    }

    public SceneEntry? Find(int buildIndex) => table.Find(s => s.BuildIndex == buildIndex);
    public SceneEntry? Find(string name) => table.Find(s => s.Name == name);

    /// <summary>By build index when the text is a number, else by name.</summary>
    public SceneEntry? Resolve(string nameOrIndex) =>
        int.TryParse(nameOrIndex, out var i) ? Find(i) : Find(nameOrIndex);

    public void Load(int buildIndex) => LoadNow(Find(buildIndex) ?? throw UnknownScene(buildIndex.ToString()));
    public void Load(string name) => LoadNow(Find(name) ?? throw UnknownScene(name));

    public SceneLoad LoadAsync(int buildIndex) => StartAsync(Find(buildIndex) ?? throw UnknownScene(buildIndex.ToString()));
    public SceneLoad LoadAsync(string name) => StartAsync(Find(name) ?? throw UnknownScene(name));

    public bool IsLoading => loading != null;

    private KeyNotFoundException UnknownScene(string what) =>
        new($"no scene '{what}'; known scenes: {string.Join(", ", table.Select(s => $"{s.BuildIndex} {s.Name}"))}");

    private SceneLoad StartAsync(SceneEntry entry)
    {
        loading = new SceneLoad(entry, AsyncLoadFrames);
        return loading;
    }

    /// <summary>Called once per frame by the world; switches when an asynchronous load is complete.</summary>
    internal void Advance()
    {
        if (loading == null) return;
        if (loading.FramesDone < loading.TotalFrames) loading.FramesDone++;
        if (loading.FramesDone >= loading.TotalFrames && loading.AllowSceneActivation)
        {
            var op = loading;
            loading = null;
            LoadNow(op.Scene);
            op.IsDone = true;
        }
    }

    private void LoadNow(SceneEntry entry)
    {
        world.Objects.DestroySceneObjects();
        Active = entry;
        world.Lifecycle.BeginBuild();
        try
        {
            entry.Build(world);
        }
        finally
        {
            world.Lifecycle.EndBuild();
        }
        Loaded?.Invoke(entry);
    }
}
