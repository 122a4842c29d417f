namespace FourBanners.Engine;

/// <summary>Routes pointers to widgets and keeps the canvases laid out.</summary>
public sealed class UiSystem : IWorldSystem
{
    private readonly World world;
    public UiSystem(World world) => this.world = world;
}
