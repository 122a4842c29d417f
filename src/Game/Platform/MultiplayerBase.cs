using System.Numerics;
using FourBanners.Engine;
using FourBanners.Net;

namespace FourBanners.Game.Platform;

/// <summary>
/// What every form of the room service shares: the world's network objects, building them from templates,
/// running the remote calls their components declare, and the callback targets.
/// </summary>
public abstract class MultiplayerBase : IMultiplayer
{
    private readonly Dictionary<int, NetworkView> views = new();
    private readonly List<IMultiplayerCallbacks> targets = new();
    private readonly RemoteCalls calls = new();
    private World? world;
    private int localSerial;

    public World World => world ?? throw new InvalidOperationException("the room service is not bound to a world yet");
    internal bool IsBound => world != null;

    internal void Bind(World w)
    {
        if (world != null && world != w) throw new InvalidOperationException("a room service serves one world");
        world = w;
    }

    public abstract bool IsConnected { get; }
    public abstract bool InRoom { get; }
    public abstract int RoundTripTime { get; }
    public abstract string NickName { get; set; }
    public abstract void SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties);

    public virtual bool OfflineMode { get => false; set { } }
    public virtual bool InLobby => false;
    public virtual string GameVersion { get; set; } = "1";
    public virtual bool AutomaticallySyncScene { get; set; }
    public virtual int SendRate { get; set; } = 20;
    public abstract double ServerTime { get; }
    public virtual NetRoom? CurrentRoom => null;
    public NetPlayer? LocalPlayer => CurrentRoom?.LocalPlayer;
    public NetPlayer? MasterClient => CurrentRoom?.MasterClient;
    public bool IsMasterClient => CurrentRoom != null && CurrentRoom.MasterClientNumber == CurrentRoom.LocalPlayer?.Number;
    public IReadOnlyList<NetPlayer> PlayerList => CurrentRoom?.Players ?? [];
    public virtual IReadOnlyCollection<RoomInfo> RoomList => [];
    public virtual int PlayersOnline => IsConnected ? 1 : 0;

    public abstract void Connect();
    public abstract void Disconnect();
    public abstract void JoinLobby();
    public abstract void JoinRandomRoom(IReadOnlyDictionary<string, object>? expectedProperties = null, int expectedMaxPlayers = 0);
    public abstract void CreateRoom(string? name, RoomOptions options);
    public abstract void JoinRoom(string name, string? password = null);
    public abstract void JoinOrCreateRoom(string name, RoomOptions options);
    public abstract void LeaveRoom(bool becomeInactive = true);
    public abstract void SetRoomProperties(IReadOnlyDictionary<string, object> properties, IReadOnlyList<string>? listedInLobby = null);

    public NetworkView? FindView(int viewId) => views.GetValueOrDefault(viewId);
    internal Dictionary<int, NetworkView>.ValueCollection Views => views.Values;

    // ---- network objects ----

    /// <summary>Outside a room the object is created here only, owned by this player.</summary>
    public virtual GameObject Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        Build(templateName, position, rotation, group, data ?? [], NextLocalViewId(), LocalPlayer?.Number ?? 1, isMine: true);

    protected int NextLocalViewId() => Protocol.ViewIdsPerPlayer + ++localSerial;

    /// <summary>Builds the object from its template with its view set up before any of its components wake.</summary>
    protected GameObject Build(string templateName, Vector3 position, Quaternion rotation, byte group, object?[] data, int viewId, int owner, bool isMine)
    {
        var template = World.Templates.Get(templateName);
        return World.Create(template.Name, go =>
        {
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            template.Build(go);
            var view = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
            view.ViewId = viewId;
            view.OwnerNumber = owner;
            view.IsMine = isMine;
            view.Group = group;
            view.InstantiationData = data;
            view.Service = this;
            views[viewId] = view;
            go.Name = template.Name + "(Clone)";
        });
    }

    public virtual void Destroy(GameObject networkObject)
    {
        var view = networkObject.GetComponent<NetworkView>();
        if (view != null && !view.IsMine)
        {
            World.Log.Write($"only the owner destroys network object {view.ViewId} ('{networkObject.Name}')");
            return;
        }
        World.Destroy(networkObject);
    }

    /// <summary>A view's object died (or the view was removed): forget it, and tell the room when it was ours.</summary>
    internal void ViewGone(NetworkView view)
    {
        if (views.TryGetValue(view.ViewId, out var known) && known == view) views.Remove(view.ViewId);
        if (!view.Released && view.IsMine) OwnViewGone(view);
        view.Released = true;
    }

    protected virtual void OwnViewGone(NetworkView view) { }

    /// <summary>Removes the service's objects from this world without telling anyone (the room is gone).</summary>
    protected void ReleaseViews(Func<NetworkView, bool> which)
    {
        foreach (var view in views.Values.ToList())
        {
            if (!which(view)) continue;
            view.Released = true;
            views.Remove(view.ViewId);
            if (!view.IsDestroyed) World.Destroy(view.GameObject);
        }
    }

    protected void ReleaseView(int viewId)
    {
        if (!views.Remove(viewId, out var view)) return;
        view.Released = true;
        if (!view.IsDestroyed) World.Destroy(view.GameObject);
    }

    // ---- remote calls ----

    /// <summary>Outside a room a call to all runs here at once; a call to the others reaches nobody.</summary>
    internal virtual void SendRpc(NetworkView view, string name, RpcTarget target, object?[] args)
    {
        if (target == RpcTarget.All) RunHere(view, name, args);
    }

    /// <summary>This client's own call, judged by the same marks as a call from the room.</summary>
    protected bool RunHere(NetworkView view, string name, object?[] args, bool execute = true) =>
        calls.Run(World, view, name, args, new CallSender(true, LocalPlayer?.Number ?? 0, LocalPlayer), CurrentRoom, ServerTime, execute);

    /// <summary>A call from the room, as the server stamped its sender.</summary>
    protected void RunFromRoom(NetworkView view, string name, object?[] args, int sender, double sentTime) =>
        calls.Run(World, view, name, args, new CallSender(false, sender, CurrentRoom?.Find(sender)), CurrentRoom, sentTime, execute: true);

    // ---- levels ----

    public virtual void LoadLevel(string sceneName) => LoadLocally(sceneName);

    public void LoadLevel(int buildIndex)
    {
        var scene = World.Scenes.Find(buildIndex) ?? throw new KeyNotFoundException($"no scene with build index {buildIndex}");
        LoadLevel(scene.Name);
    }

    /// <summary>Loads before the next frame, so the caller's frame finishes in the old scene.</summary>
    protected void LoadLocally(string sceneName)
    {
        if (World.Scenes.Find(sceneName) == null) throw new KeyNotFoundException($"no scene '{sceneName}'");
        World.Post(() => World.Scenes.Load(sceneName));
    }

    // ---- callbacks ----

    public void AddCallbackTarget(IMultiplayerCallbacks target)
    {
        if (!targets.Contains(target)) targets.Add(target);
    }

    public void RemoveCallbackTarget(IMultiplayerCallbacks target) => targets.Remove(target);

    /// <summary>Tells every target; a target may add or remove targets while it is told.</summary>
    protected void Raise(Action<IMultiplayerCallbacks> call)
    {
        if (targets.Count == 0) return;
        foreach (var t in targets.ToArray())
        {
            if (!targets.Contains(t)) continue;
            call(t);
        }
    }

    protected static Dictionary<string, object?> ToTable(IReadOnlyDictionary<string, object>? table)
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (table != null) foreach (var (k, v) in table) d[k] = v;
        return d;
    }
}
