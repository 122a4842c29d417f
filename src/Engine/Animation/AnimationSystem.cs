namespace FourBanners.Engine;

/// <summary>Advances every animator once per frame, after the updates.</summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly World world;
    public AnimationSystem(World world) => this.world = world;
}
