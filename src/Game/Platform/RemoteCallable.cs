namespace FourBanners.Game.Platform;

/// <summary>Who in the room may make a remote call, judged by the sender the server stamped on it.</summary>
public enum RemoteCaller
{
    /// <summary>Only the player who owns the network object the call is made on.</summary>
    Owner,

    /// <summary>Only the room's master client (at the time the call arrives).</summary>
    Master,

    /// <summary>Any player of the room.</summary>
    Anyone,
}

/// <summary>
/// Makes a component's method callable from the room by its name. Nothing else is: a peer can only reach
/// what is marked, and only as the mark allows. A handler that needs the sender takes an
/// <see cref="RpcInfo"/> as its last parameter and reads the stamped sender from it.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class RemoteCallableAttribute(RemoteCaller caller) : Attribute
{
    public RemoteCaller Caller { get; } = caller;
}
