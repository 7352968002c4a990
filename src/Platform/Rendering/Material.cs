namespace MutantSiege.Platform;

/// <summary>The patterns the renderer can lay over a surface, generated in code (see <see cref="ProceduralTextures"/>).</summary>
public enum SurfaceTexture
{
    None,
    Checker,
    Noise,
    Stripes,
    /// <summary>Brushed metal: fine streaks along one axis.</summary>
    Metal,
    Bricks,
    /// <summary>Mottled skin with veins, for the mutants.</summary>
    Skin,
    Wood,
    /// <summary>Patchy grass and earth, for the ground.</summary>
    Grass,
    Concrete,
    Count,
}

/// <summary>
/// How a surface looks: base colour, optional pattern, glow and shine. A material is a shared asset: every renderer that
/// names it changes with it, so give an object its own colour through <see cref="MeshRenderer.tint"/> instead.
/// </summary>
public sealed class Material
{
    /// <summary>The base colour; alpha below 1 draws the surface see-through.</summary>
    public Color color = Color.White;

    public SurfaceTexture texture = SurfaceTexture.None;

    /// <summary>Pattern repeats: per unit of the mesh's own texture coordinates, or per metre when <see cref="worldSpaceTexture"/>.</summary>
    public float textureScale = 1f;

    /// <summary>Lays the pattern by world position instead of the mesh's coordinates: floors and walls of any size keep one density.</summary>
    public bool worldSpaceTexture;

    /// <summary>Light the surface gives off itself, added after lighting (eyes, lamps, muzzle glow).</summary>
    public Color emissive = Color.Black;

    /// <summary>Strength of the highlight from the sun, 0 (matt) to 1 (polished).</summary>
    public float shininess = 0.15f;

    /// <summary>Ignores lighting and fog: drawn in its colour as it is.</summary>
    public bool unlit;

    public Material() { }

    public Material(Color color, SurfaceTexture texture = SurfaceTexture.None, float textureScale = 1f)
    {
        this.color = color;
        this.texture = texture;
        this.textureScale = textureScale;
    }

    public static readonly Material Default = new(new Color(0.8f, 0.8f, 0.8f));

    public bool IsTransparent => color.A < 0.999f;

    public override string ToString() => texture == SurfaceTexture.None ? $"material {color}" : $"material {color} {texture}";
}
