namespace FourBanners.Engine;

/// <summary>
/// Everything the window draws, kept up to date by the components themselves as they are enabled
/// and disabled, so drawing never searches the hierarchy. One per world:
/// world.Services.Shared&lt;RenderRegistry&gt;().
/// </summary>
public sealed class RenderRegistry
{
    public List<MeshRenderer> MeshRenderers { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public List<DirectionalLight> Lights { get; } = new();
    public List<ParticleEmitter> Emitters { get; } = new();
    public List<TrailRenderer> Trails { get; } = new();
    public List<GroundCircle> GroundCircles { get; } = new();

    /// <summary>Share of particles emitted, 0…1; the window lowers it at low quality levels.</summary>
    public float ParticleDetail { get; set; } = 1f;

    /// <summary>False at the lowest quality level: blob shadows are not drawn.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The camera drawing the scene: the enabled one tagged MainCamera, else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in Cameras)
            {
                if (c.GameObject.CompareTag(Tags.MainCamera)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The light of the scene: the first enabled one.</summary>
    public DirectionalLight? Light => Lights.Count > 0 ? Lights[0] : null;

    public static RenderRegistry Of(World world) => world.Services.Shared<RenderRegistry>();
}
