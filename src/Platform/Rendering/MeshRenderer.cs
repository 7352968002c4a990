namespace MutantSiege.Platform;

/// <summary>
/// Draws a mesh or a composed model at its object's placement. Only objects active in a live scene are drawn; the
/// headless host keeps the settings and draws nothing.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The single mesh to draw with <see cref="material"/>; ignored when <see cref="model"/> is set.</summary>
    public Mesh? mesh;

    /// <summary>A composed model, each part with its own material.</summary>
    public Model? model;

    public Material material = Material.Default;

    /// <summary>This object's own colour, multiplied into every material it draws (a hit flash, a team colour).</summary>
    public Color tint = Color.White;

    /// <summary>Whether the object darkens the ground under it (a soft round shadow under characters and props).</summary>
    public bool castShadows = true;

    /// <summary>Drawn only by cameras whose <see cref="Camera.cullingMask"/> holds this object's layer.</summary>
    public int Layer => Owner.Layer;

    public static MeshRenderer Add(SceneObject obj, Mesh mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }

    public static MeshRenderer Add(SceneObject obj, Model model)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.model = model;
        return r;
    }
}
