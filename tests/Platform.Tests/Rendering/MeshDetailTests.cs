using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.Rendering;

public class MeshDetailTests
{
    public static TheoryData<MeshShape, float, string> BySize => new()
    {
        { MeshShape.Sphere, 2f, "Sphere 4" },
        { MeshShape.Sphere, 5f, "Sphere 6" },
        { MeshShape.Sphere, 15f, "Sphere 10" },
        { MeshShape.Sphere, 100f, "Sphere" },
        { MeshShape.Capsule, 0.1f, "Capsule 5" },
        { MeshShape.Capsule, 60f, "Capsule" },
        { MeshShape.Cylinder, 20f, "Cylinder 12" },
        { MeshShape.Cone, 3f, "Cone 6" },
        // Flat-faced shapes have nothing to lose.
        { MeshShape.Box, 0.1f, "Box" },
        { MeshShape.Plane, 0.1f, "Plane" },
    };

    [Theory]
    [MemberData(nameof(BySize))]
    public void A_copy_gets_the_coarsest_build_whose_outline_stays_within_a_pixel(MeshShape shape, float ringPixels, string expected)
    {
        var chosen = MeshDetail.For(Mesh.Of(shape), ringPixels);
        Assert.Equal(expected, chosen.Name);
        Assert.True(chosen == Mesh.Of(shape) || chosen.Data.TriangleCount < Mesh.Of(shape).Data.TriangleCount);
    }

    [Fact]
    public void Only_the_width_of_a_long_shape_counts_and_the_games_own_meshes_stay_as_made()
    {
        // A pole 10 m long and 10 cm wide, 100 pixels to the metre: its rings are 5 pixels across.
        Assert.Equal("Capsule 5", MeshDetail.For(Mesh.Capsule, new Vector3(0.1f, 10f, 0.1f), 100f).Name);
        // A sphere's rings go every way, so its longest axis counts.
        Assert.Equal("Sphere", MeshDetail.For(Mesh.Sphere, new Vector3(0.1f, 10f, 0.1f), 100f).Name);
        var own = new Mesh("own", MeshFactory.Sphere(16, 12));
        Assert.Same(own, MeshDetail.For(own, 0.1f));
    }
}
