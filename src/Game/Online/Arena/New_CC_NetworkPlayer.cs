using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Hud;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Online.Arena;

/// <summary>
/// The online replica of a hero body. The owner streams where the hero is, how it faces and which of its
/// eight actions it plays; another player's copy walks, jumps and turns toward that through the same body
/// controller as the owner's hero, so it plays the same actions and animations.
/// </summary>
[Requires(typeof(New_CC_Player))]
public sealed class New_CC_NetworkPlayer : Component, INetworkReplica, IDumpValues
{
    /// <summary>Farther than this from the reported place, a copy is put there at once instead of walking.</summary>
    public const float TeleportDistance = 5f;

    /// <summary>Nearer than this, a copy stands still.</summary>
    public const float StandDistance = 0.1f;

    /// <summary>A reported place this much higher makes the copy jump.</summary>
    public const float JumpHeight = 0.3f;

    public const float LookSmoothTime = 0.1f;
    public const float TurnAngle = 0.1f;
    public const float TurnRate = 10f;

    public New_CC_Player? Player;
    public Vector3 RemotePlayerPosition;
    public Quaternion RemotePlayerRotation = Quaternion.Identity;

    /// <summary>Not carried by the stream: a copy's look input settles on what the template sets.</summary>
    public float RemoteLookX, RemoteLookZ;

    public float LookXVel, LookZVel;

    private INetworkIdentity? identity;
    private Rigidbody? body;
    private bool heard;

    /// <summary>Stream updates this copy refused (a value of the wrong type, a number that is not finite, a rotation of no length).</summary>
    public int Refused { get; private set; }

    private bool IsCopy => identity is { IsMine: false };

    protected override void Awake()
    {
        Player = GetComponent<New_CC_Player>();
        body = GetComponent<Rigidbody>();
        identity = GetComponent<INetworkIdentity>();
        RemotePlayerPosition = Transform.Position;
        RemotePlayerRotation = Transform.Rotation;
        if (!IsCopy || !World.Multiplayer().IsConnected) return;
        // Another player drives this body: the local touch controls and the HUD must not.
        Drop(GetComponent<New_CC_Controller>());
        Drop(GetComponent<PersonProperUI>());
    }

    private void Drop(Component? c)
    {
        if (c == null) return;
        c.Enabled = false;
        World.Destroy(c);
    }

    public void OnSerializeView(NetworkStream stream, StreamInfo info)
    {
        var input = Player?.Input;
        if (input == null) return;
        if (stream.IsWriting)
        {
            stream.Write(Transform.Position);
            stream.Write(Transform.Rotation);
            // A stunned hero plays no action but its fall.
            var free = !input.Stunned;
            stream.Write(free && input.Attack);
            stream.Write(free && input.GetHit);
            stream.Write(free && input.Roll);
            stream.Write(input.Death);
            stream.Write(free && input.FirstMagic);
            stream.Write(free && input.SecondMagic);
            stream.Write(free && input.ThirdMagic);
            stream.Write(free && input.Ultimate);
            return;
        }

        // The whole update or nothing: a copy never takes half of one.
        if (!stream.TryRead(out Vector3 position) || !stream.TryRead(out Quaternion rotation)
            || !stream.TryRead(out bool attack) || !stream.TryRead(out bool getHit) || !stream.TryRead(out bool roll)
            || !stream.TryRead(out bool death) || !stream.TryRead(out bool first) || !stream.TryRead(out bool second)
            || !stream.TryRead(out bool third) || !stream.TryRead(out bool ultimate)
            || rotation.LengthSquared() < 1e-6f)
        {
            Refused++;
            return;
        }
        RemotePlayerPosition = position;
        RemotePlayerRotation = Quaternion.Normalize(rotation);
        heard = true;
        (input.Attack, input.GetHit, input.Roll, input.Death) = (attack, getHit, roll, death);
        (input.FirstMagic, input.SecondMagic, input.ThirdMagic, input.Ultimate) = (first, second, third, ultimate);
    }

    protected override void FixedUpdate()
    {
        if (!IsCopy || Player == null) return;
        Steer(Player.Input, World.Time.FixedDeltaTime);
    }

    /// <summary>One physics step of a copy: run, jump and turn toward what the owner last reported.</summary>
    public void Steer(HeroInput input, float dt)
    {
        var here = Transform.Position;
        var d = RemotePlayerPosition - here;
        var distance = d.Length();
        if (distance > TeleportDistance)
        {
            Transform.Position = RemotePlayerPosition;
            if (body != null) body.Velocity = Vector3.Zero;
            input.RunX = input.RunZ = 0;
        }
        else if (distance < StandDistance)
        {
            input.RunX = input.RunZ = 0;
        }
        else
        {
            var n = d / distance;
            input.RunX = n.X;
            input.RunZ = n.Z;
        }
        input.Jump = RemotePlayerPosition.Y - here.Y > JumpHeight;
        input.LookX = MathX.SmoothDamp(input.LookX, RemoteLookX, ref LookXVel, LookSmoothTime, dt);
        input.LookZ = MathX.SmoothDamp(input.LookZ, RemoteLookZ, ref LookZVel, LookSmoothTime, dt);
        if (heard && MathX.Angle(Transform.Rotation, RemotePlayerRotation) > TurnAngle)
            Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, RemotePlayerRotation, Math.Clamp(World.Time.DeltaTime * TurnRate, 0f, 1f)));
    }

    public void DumpValues(DumpValues v)
    {
        v.Add("copy", IsCopy);
        if (!IsCopy) return;
        v.Add("remoteX", RemotePlayerPosition.X);
        v.Add("remoteY", RemotePlayerPosition.Y);
        v.Add("remoteZ", RemotePlayerPosition.Z);
        v.Add("refused", Refused);
    }
}
