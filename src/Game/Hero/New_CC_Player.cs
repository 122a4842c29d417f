using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Hero;

/// <summary>
/// What a hero body is asked to do this step. The touch controller writes it for the player's hero,
/// the bot behaviour for bots and the network replica for other players' copies; the damage intake
/// writes the hit, stun and death flags.
/// </summary>
public sealed class HeroInput
{
    public float LookX, LookZ;
    public float RunX, RunZ;
    public bool Jump, Roll, Attack, GetHit, FirstMagic, SecondMagic, ThirdMagic, Ultimate, Stunned, Death;
}

/// <summary>
/// The body controller of every hero body: moves the body by physics from its <see cref="Input"/>
/// and drives the model's animation parameters.
/// </summary>
public partial class New_CC_Player : Component
{
    public HeroInput Input { get; } = new();
    public float Speed = 6f;
    public float JumpForce = 7f;
    public float Force_WarriorFirstMagic = 7f;
    public float Force_WarriorSecondMagic = 7f;
    public float RollForce = 12f;
    public float DashForce;
    public Quaternion LookRotation = Quaternion.Identity;
    public PersonProperties? myClass;
    public bool mageBlink = true;
    public Template? mageBlinkEffect;
    public bool Grounded = true;
}
