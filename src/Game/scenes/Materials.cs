/*
 * Holds one instance of each material, created once and used by both the arena and the mutant
 * templates, so an edit here changes each object that shows it. Colour, texture and texture scale
 * are set in one place, and the builders pick an entry by name.
 */
using MutantSiege.Platform;

/// <summary>The play scene's surfaces, shared by every object that shows them.</summary>
public static class Materials
{
    /// <summary>
    /// The texture follows world position instead of the object's scale, so the large ground box is
    /// not covered by one stretched picture. Walls and concrete blocks of different sizes rely on
    /// the same setting.
    /// </summary>
    public static readonly Material Ground = new(new Color(0.36f, 0.33f, 0.27f), SurfaceTexture.Grass, 0.25f) { worldSpaceTexture = true };
    public static readonly Material Wall = new(new Color(0.5f, 0.42f, 0.38f), SurfaceTexture.Bricks, 0.5f) { worldSpaceTexture = true };
    public static readonly Material Concrete = new(new Color(0.58f, 0.56f, 0.52f), SurfaceTexture.Concrete, 0.5f) { worldSpaceTexture = true };
    /// <summary>
    /// White on purpose: each container block brings its own tint, and a coloured base would
    /// distort it.
    /// </summary>
    public static readonly Material Container = new(new Color(1f, 1f, 1f), SurfaceTexture.Metal, 1f) { shininess = 0.35f };
    public static readonly Material Crate = new(new Color(0.6f, 0.43f, 0.25f), SurfaceTexture.Wood, 1f);
    public static readonly Material Steel = new(new Color(0.3f, 0.31f, 0.33f), SurfaceTexture.Metal, 1f) { shininess = 0.5f };
    public static readonly Material Warning = new(new Color(0.85f, 0.68f, 0.1f), SurfaceTexture.Stripes, 2f);
    /// <summary>
    /// Unlit and emissive, so the lamp heads look bright at dusk although no light source is
    /// attached to them.
    /// </summary>
    public static readonly Material LampGlow = new(new Color(1f, 0.85f, 0.55f)) { emissive = new Color(1f, 0.8f, 0.45f), unlit = true };

    public static readonly Material SkinPale = new(new Color(0.62f, 0.7f, 0.52f), SurfaceTexture.Skin, 1f);
    public static readonly Material SkinGrey = new(new Color(0.5f, 0.52f, 0.46f), SurfaceTexture.Skin, 1f);
    public static readonly Material SkinRed = new(new Color(0.55f, 0.3f, 0.26f), SurfaceTexture.Skin, 1f);
    public static readonly Material Cloth = new(new Color(0.24f, 0.22f, 0.2f), SurfaceTexture.Noise, 2f);
    public static readonly Material Eyes = new(new Color(1f, 0.9f, 0.2f)) { emissive = new Color(1f, 0.75f, 0.1f), unlit = true };
    public static readonly Material EyesRed = new(new Color(1f, 0.25f, 0.15f)) { emissive = new Color(1f, 0.2f, 0.1f), unlit = true };
    public static readonly Material Mouth = new(new Color(0.25f, 0.04f, 0.04f));
    public static readonly Material Bone = new(new Color(0.85f, 0.82f, 0.72f));
}
