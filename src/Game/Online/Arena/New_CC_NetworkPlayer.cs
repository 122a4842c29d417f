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

    // The owner's actions seen on any frame since the last update went out. Updates leave a few times a
    // second and a quick tap of a button lasts a frame or two: written as they stand at the moment of
    // sending, most taps would never reach the copies, whose swing (and its blow) would never start.
    private HeroActions seen;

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
            var a = seen | HeroActions.Of(input);
            seen = HeroActions.Of(input);
            // A stunned hero plays no action but its fall.
            var free = !input.Stunned;
            stream.Write(free && a.Has(HeroActions.Attack));
            stream.Write(free && a.Has(HeroActions.GetHit));
            stream.Write(free && a.Has(HeroActions.Roll));
            stream.Write(input.Death);
            stream.Write(free && a.Has(HeroActions.FirstMagic));
            stream.Write(free && a.Has(HeroActions.SecondMagic));
            stream.Write(free && a.Has(HeroActions.ThirdMagic));
            stream.Write(free && a.Has(HeroActions.Ultimate));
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

    protected override void LateUpdate()
    {
        // After every frame's input and before the frame's update may leave.
        if (!IsCopy && Player != null) seen |= HeroActions.Of(Player.Input);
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
        v.Add("owner", identity?.OwnerNickName ?? "");
        v.Add("remoteX", RemotePlayerPosition.X);
        v.Add("remoteY", RemotePlayerPosition.Y);
        v.Add("remoteZ", RemotePlayerPosition.Z);
        v.Add("refused", Refused);
    }
}

/// <summary>The momentary actions of a hero's input, as bits, so those seen between two updates add up.</summary>
internal readonly record struct HeroActions(int Bits)
{
    public static readonly HeroActions Attack = new(1), GetHit = new(2), Roll = new(4),
        FirstMagic = new(8), SecondMagic = new(16), ThirdMagic = new(32), Ultimate = new(64);

    public static HeroActions Of(HeroInput i) => new(
        (i.Attack ? Attack.Bits : 0) | (i.GetHit ? GetHit.Bits : 0) | (i.Roll ? Roll.Bits : 0) | (i.FirstMagic ? FirstMagic.Bits : 0)
        | (i.SecondMagic ? SecondMagic.Bits : 0) | (i.ThirdMagic ? ThirdMagic.Bits : 0) | (i.Ultimate ? Ultimate.Bits : 0));

    public static HeroActions operator |(HeroActions a, HeroActions b) => new(a.Bits | b.Bits);

    public bool Has(HeroActions a) => (Bits & a.Bits) == a.Bits;
}
