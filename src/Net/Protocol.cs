namespace FourBanners.Net;

/// <summary>Wire constants shared by the server and the client.</summary>
public static class Protocol
{
    /// <summary>Bumped on any change to the messages below; a mismatch is refused at connection with a reason.</summary>
    public const int Version = 2;

    /// <summary>Player n's network objects take view ids n × this + 1 … so a client can name its objects at once.</summary>
    public const int ViewIdsPerPlayer = 100_000;

    public const int DefaultPort = 27640;
}

/// <summary>Client to server.</summary>
internal enum ClientOp : byte
{
    SetNickName = 1,
    JoinLobby,
    LeaveLobby,
    CreateRoom,
    JoinRoom,
    JoinOrCreateRoom,
    JoinRandomRoom,
    LeaveRoom,
    SetRoomProperties,
    SetPlayerProperties,
    Instantiate,
    Destroy,
    Stream,
    Rpc,
    LoadLevel,
    Ping,

    /// <summary>A ticket handed out by another server's lobby, with the room password when the room asks for one.</summary>
    UseTicket,
}

/// <summary>Server to client.</summary>
internal enum ServerOp : byte
{
    Welcome = 1,
    RoomList,
    Joined,
    CreateFailed,
    JoinFailed,
    JoinRandomFailed,
    Left,
    PlayerEntered,
    PlayerLeft,
    PlayerProperties,
    PlayerNickName,
    RoomProperties,
    MasterChanged,
    Instantiated,
    Destroyed,
    Stream,
    Rpc,
    LoadLevel,
    Pong,

    /// <summary>The room asked for lives on another server: its address and a one-time ticket.</summary>
    Redirect,

    /// <summary>Players connected and servers running, over every server of the directory (or this one alone).</summary>
    Online,
}

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every player of the room, the sender included (the sender runs it at once).</summary>
    All = 0,

    /// <summary>Every other player of the room.</summary>
    Others = 1,
}

/// <summary>Why a room could not be created or joined.</summary>
public enum RoomError : byte
{
    None = 0,
    NotConnected,
    AlreadyInRoom,
    InvalidRequest,
    NameTaken,
    RoomNotFound,
    RoomFull,
    RoomClosed,
    WrongPassword,
    NoMatchFound,
    TooManyRooms,

    /// <summary>Too many joins or wrong passwords in a short time; the message says how long to wait.</summary>
    TooManyRequests,

    /// <summary>The shared directory of servers does not answer, so the room cannot be found or named.</summary>
    DirectoryUnavailable,

    /// <summary>A ticket from another server that is used, expired or not this player's.</summary>
    InvalidTicket,
}

/// <summary>Why the connection to the server ended.</summary>
public enum DisconnectCause
{
    None = 0,

    /// <summary>This client asked to disconnect.</summary>
    ClientRequest,

    /// <summary>No server answered at the address.</summary>
    ConnectionFailed,

    /// <summary>The server refused the connection (version mismatch, server full); the reason says which.</summary>
    Refused,

    /// <summary>The server ended the session (malformed data, flooding, shutdown); the reason says which.</summary>
    DroppedByServer,

    Timeout,
    NetworkError,
}
