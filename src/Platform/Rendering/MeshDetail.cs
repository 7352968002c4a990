using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// Coarser builds of the round primitives, for copies that are seen small. A ring of n straight segments falls
/// inside its circle by at most r·(1 − cos(π/n)); a level is good for a copy while that gap stays under
/// <see cref="MaxErrorPixels"/> at the copy's size on screen (or in the shadow map's texels), so the outline moves by
/// less than a pixel when a copy changes level. The full build serves every copy too big for its coarser ones.
/// </summary>
public static class MeshDetail
{
    /// <summary>How far a coarser outline may fall inside the full one, in pixels.</summary>
    public const float MaxErrorPixels = 1f;

    private readonly record struct Level(Mesh Mesh, float MaxRadiusPixels);

    private static readonly Level[]?[] Levels = Build();

    private static Level[]?[] Build()
    {
        var levels = new Level[]?[Mesh.Count + 16];
        // Coarsest first: the first level whose limit holds the copy's size is the one drawn.
        levels[Mesh.Sphere.Id] =
        [
            Make("Sphere 4", 4, MeshFactory.Sphere(4, 3)),
            Make("Sphere 6", 6, MeshFactory.Sphere(6, 4)),
            Make("Sphere 10", 10, MeshFactory.Sphere(10, 7)),
        ];
        levels[Mesh.Capsule.Id] =
        [
            Make("Capsule 5", 5, MeshFactory.Capsule(5, 2)),
            Make("Capsule 8", 8, MeshFactory.Capsule(8, 3)),
            Make("Capsule 11", 11, MeshFactory.Capsule(11, 4)),
        ];
        levels[Mesh.Cylinder.Id] =
        [
            Make("Cylinder 6", 6, MeshFactory.Cylinder(6)),
            Make("Cylinder 12", 12, MeshFactory.Cylinder(12)),
        ];
        levels[Mesh.Cone.Id] =
        [
            Make("Cone 6", 6, MeshFactory.Cone(6)),
            Make("Cone 12", 12, MeshFactory.Cone(12)),
        ];
        return levels;
    }

    private static Level Make(string name, int segments, MeshData data) =>
        new(new Mesh(name, data), MaxErrorPixels / (1f - MathF.Cos(MathF.PI / segments)));

    /// <summary>
    /// The build of <paramref name="mesh"/> to draw for a copy stretched by <paramref name="scale"/> along the mesh's
    /// own axes and seen at <paramref name="pixelsPerMetre"/>. The rings of a capsule, cylinder or cone go round its
    /// long axis, so only their width counts; a sphere's rings go both ways.
    /// </summary>
    public static Mesh For(Mesh mesh, Vector3 scale, float pixelsPerMetre)
    {
        float across = MathF.Max(scale.X, scale.Z);
        float ring = 0.5f * (mesh.Shape == MeshShape.Sphere ? MathF.Max(across, scale.Y) : across);
        return For(mesh, ring * pixelsPerMetre);
    }

    /// <summary>
    /// The build of <paramref name="mesh"/> to draw for a copy whose rings have a radius of
    /// <paramref name="radiusPixels"/> pixels: a coarser one while its outline stays within the error, else the mesh
    /// itself (always for boxes, planes and the game's own meshes).
    /// </summary>
    public static Mesh For(Mesh mesh, float radiusPixels)
    {
        if ((uint)mesh.Id >= (uint)Levels.Length || Levels[mesh.Id] is not { } levels) return mesh;
        for (int i = 0; i < levels.Length; i++)
            if (radiusPixels <= levels[i].MaxRadiusPixels) return levels[i].Mesh;
        return mesh;
    }
}
