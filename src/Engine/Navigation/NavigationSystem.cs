namespace FourBanners.Engine;

/// <summary>The walkable grid of the active scene and the agents that move on it.</summary>
public sealed class NavigationSystem : IWorldSystem
{
    private readonly World world;
    public NavigationSystem(World world) => this.world = world;
}
