namespace FourBanners.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();

    /// <summary>Hidden renderers stay registered but are not drawn.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Set by the window each frame it is drawn: true when its bounds were inside the camera's view.</summary>
    public bool IsVisibleOnScreen { get; set; }

    protected internal override void OnEnable() => RenderRegistry.Of(World).MeshRenderers.Add(this);

    protected internal override void OnDisable()
    {
        RenderRegistry.Of(World).MeshRenderers.Remove(this);
        IsVisibleOnScreen = false;
    }

    /// <summary>Adds an object with a renderer of <paramref name="mesh"/> under <paramref name="parent"/>.</summary>
    public static MeshRenderer Create(World world, string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = world.Create(name, parent);
        return go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
    }
}
