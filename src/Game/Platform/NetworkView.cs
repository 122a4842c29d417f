using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Net;

namespace FourBanners.Game.Platform;

/// <summary>
/// Marks a networked object: its id, its owner, the data it was created with, and the way to call remote
/// operations on every copy of it. Created by <see cref="IMultiplayer.Instantiate"/>; a template may carry one already.
/// It is the body's network identity: a hero copy of another player's knows it is not this player's own from here.
/// </summary>
public sealed class NetworkView : Component, INetworkIdentity
{
    private readonly List<INetworkObserved> observed = new();
    private bool observedFound;

    public int ViewId { get; internal set; }

    /// <summary>This client owns the object (its copy is the one driven here).</summary>
    public bool IsMine { get; internal set; } = true;

    public int OwnerNumber { get; internal set; }
    public byte Group { get; internal set; }

    /// <summary>The values given at creation, handed to every copy.</summary>
    public object?[] InstantiationData { get; internal set; } = [];

    internal MultiplayerBase? Service { get; set; }

    /// <summary>Set when the object goes away because the service said so, so nothing is sent back.</summary>
    internal bool Released { get; set; }

    /// <summary>The owner as the room knows it (null outside a room).</summary>
    public NetPlayer? Owner => Service?.CurrentRoom?.Find(OwnerNumber);

    public string OwnerNickName => Owner?.NickName ?? (IsMine ? Service?.NickName ?? "" : "");

    /// <summary>The components whose state this object streams, in component order.</summary>
    public IReadOnlyList<INetworkObserved> Observed
    {
        get
        {
            if (!observedFound) FindObserved();
            return observed;
        }
    }

    private void FindObserved()
    {
        observedFound = true;
        observed.Clear();
        GameObject.GetComponents(observed);
    }

    protected override void Start() => FindObserved();

    IReadOnlyList<object?>? INetworkIdentity.InstantiationData => InstantiationData;

    /// <summary>
    /// Leaves a purely local body: the service forgets the object (the room is told it is gone when it was
    /// this player's), and the view and its replicas go, so nothing of it is sent or received again.
    /// </summary>
    public void MakeLocal()
    {
        if (Released) return;
        Service?.ViewGone(this);
        Released = true;
        IsMine = true;
        foreach (var replica in GameObject.GetComponents<INetworkReplica>())
            if (replica is Component c) World.Destroy(c);
        World.Destroy(this);
    }

    /// <summary>
    /// Runs the operation <paramref name="name"/> on every component of this object's copies that marks it
    /// <see cref="RemoteCallableAttribute"/>, where the mark admits this player as the caller.
    /// </summary>
    public void RPC(string name, RpcTarget target, params object?[] args) => (Service ?? (MultiplayerBase)World.Multiplayer()).SendRpc(this, name, target, args);

    protected override void OnDestroy() => Service?.ViewGone(this);
}
