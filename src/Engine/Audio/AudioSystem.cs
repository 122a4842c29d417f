namespace FourBanners.Engine;

/// <summary>Clips, sources, one-shots, music and the master volume; a sink plays or records them.</summary>
public sealed class AudioSystem : IWorldSystem
{
    private readonly World world;
    public AudioSystem(World world) => this.world = world;
}
