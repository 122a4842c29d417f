namespace FourBanners.Engine;

/// <summary>Bodies, colliders, triggers and ray casts of one world.</summary>
public sealed class PhysicsWorld : IWorldSystem
{
    private readonly World world;
    public PhysicsWorld(World world) => this.world = world;
}
