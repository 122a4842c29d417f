using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Meta;

/// <summary>Spins its widget steadily about the screen's forward axis (the loading wheel).</summary>
public sealed class RotateUiImage : Component
{
    public float degreesSecond = 180f;
    public Vector3 rotationEuler;

    protected override void Update()
    {
        rotationEuler -= Axis.Forward * degreesSecond * World.Time.UnscaledDeltaTime;
        Transform.LocalRotation = MathX.FromEuler(rotationEuler);
    }
}
