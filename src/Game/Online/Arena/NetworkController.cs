using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Online.Arena;

/// <summary>
/// The online replica of a body moved by physics: the owner streams where it is, how it faces and how fast it
/// goes; a copy moves toward where the body will be by now, given how long the update travelled.
/// </summary>
[Requires(typeof(Rigidbody))]
public sealed class NetworkController : Component, INetworkReplica
{
    /// <summary>Degrees a copy turns per second toward the reported rotation.</summary>
    public const float TurnRate = 200f;

    public Rigidbody? rb;
    public Vector3 networkPosition;
    public Quaternion networkRotation = Quaternion.Identity;
    public float lag;

    private INetworkIdentity? identity;
    private bool IsCopy => identity is { IsMine: false };

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        identity = GetComponent<INetworkIdentity>();
        networkPosition = Transform.Position;
        networkRotation = Transform.Rotation;
    }

    public void OnSerializeView(NetworkStream stream, StreamInfo info)
    {
        if (stream.IsWriting)
        {
            stream.Write(Transform.Position);
            stream.Write(Transform.Rotation);
            stream.Write(rb?.Velocity ?? Vector3.Zero);
            return;
        }
        if (!stream.TryRead(out Vector3 position) || !stream.TryRead(out Quaternion rotation) || !stream.TryRead(out Vector3 velocity)
            || rotation.LengthSquared() < 1e-6f)
            return;
        // An update cannot have travelled for long; a clock that says otherwise must not throw the body far.
        lag = Math.Min(MathF.Abs((float)(World.Multiplayer().ServerTime - info.SentServerTime)), 1f);
        networkPosition = position + velocity * lag;
        networkRotation = Quaternion.Normalize(rotation);
        if (rb != null) rb.Velocity = velocity;
    }

    protected override void FixedUpdate()
    {
        if (!IsCopy) return;
        var dt = World.Time.FixedDeltaTime;
        Transform.Position = MathX.MoveTowards(Transform.Position, networkPosition, dt);
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, networkRotation, TurnRate * dt);
    }
}
