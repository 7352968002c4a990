/*
 * Checks the built-in meshes and models composed from them: size, centring, winding, normals, ids,
 * and the rejection of bad geometry. The geometry checks read the raw vertex and index data, so
 * they hold for whatever tessellation a shape uses.
 */
using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The sizes that differ from a unit cube are the capsule, 2 high, and the plane, which has no
    /// thickness.
    /// </summary>
    public static TheoryData<MeshShape, Vector3> Shapes => new()
    {
        { MeshShape.Box, new Vector3(1, 1, 1) },
        { MeshShape.Sphere, new Vector3(1, 1, 1) },
        { MeshShape.Cylinder, new Vector3(1, 1, 1) },
        { MeshShape.Capsule, new Vector3(1, 2, 1) },
        { MeshShape.Plane, new Vector3(1, 0, 1) },
        { MeshShape.Cone, new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_have_unit_size_centred_and_face_outward(MeshShape shape, Vector3 size)
    {
        var data = Mesh.Of(shape).Data;
        var (min, max) = data.Bounds();
        Assert.True(Vector3.Distance(max - min, size) < 1e-4f, $"{shape} spans {max - min}");
        Assert.True((min + max).Length() < 1e-4f, $"{shape} is centred at {(min + max) / 2}");
        for (int t = 0; t < data.TriangleCount; t++)
        {
            int a = data.Indices[t * 3], b = data.Indices[t * 3 + 1], c = data.Indices[t * 3 + 2];
            // The cross product of two edges points to the side from which a, b, c run
            // counter-clockwise, and its length is twice the triangle's area. A near-zero length
            // therefore means there is no direction to test.
            Vector3 face = Vector3.Cross(data.Position(b) - data.Position(a), data.Position(c) - data.Position(a));
            if (face.LengthSquared() < 1e-12f) continue; // a sliver at a pole
            // The sum of the corner normals stands for the smooth surface direction; only the sign
            // of its dot product matters, so it need not be normalised.
            Vector3 normal = data.Normal(a) + data.Normal(b) + data.Normal(c);
            // Counter-clockwise from outside: the winding agrees with the normals the lighting uses.
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape} triangle {t} is wound inward");
            Assert.InRange(data.Normal(a).Length(), 0.999f, 1.001f);
        }
    }

    [Fact]
    public void Each_mesh_has_its_own_id_and_custom_geometry_is_checked()
    {
        Assert.NotEqual(Mesh.Box.Id, Mesh.Sphere.Id);
        Assert.All(new[] { Mesh.Box, Mesh.Sphere, Mesh.Cylinder, Mesh.Capsule, Mesh.Plane, Mesh.Cone }, m => Assert.InRange(m.Id, 0, Mesh.Count - 1));
        // Two vertices allow the indices 0 and 1, so index 2 points past the end. Custom names no
        // built-in shape, so asking for it must throw as well.
        Assert.Throws<ArgumentException>(() => new MeshData(new float[MeshData.Stride * 2], [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => Mesh.Of(MeshShape.Custom));
    }

    [Fact]
    public void A_composed_model_spans_its_placed_parts()
    {
        var steel = new Material(Color.Gray, SurfaceTexture.Metal);
        var model = Model.Build("gun")
            .Box(new Vector3(0, 0, 0.1f), new Vector3(0.1f, 0.15f, 0.5f), steel)
            .Cylinder(new Vector3(0, 0.03f, 0.55f), 0.04f, 0.4f, steel, new Vector3(90, 0, 0))
            .Done();
        Assert.Equal(2, model.PartCount);
        var (min, max) = model.Bounds();
        // The barrel turned onto +Z reaches 0.55 + 0.2 forward; the body reaches 0.35 down to -0.15.
        Assert.Equal(0.75f, max.Z, 3);
        Assert.Equal(-0.15f, min.Z, 3);
        // Half of the body's 0.15 height. The barrel reaches 0.03 + 0.04 = 0.07 at most, so it
        // does not raise the top.
        Assert.Equal(0.075f, max.Y, 3);
        // A model needs at least one part before Done.
        Assert.Throws<ArgumentException>(() => Model.Build("empty").Done());
    }
}
