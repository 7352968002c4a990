using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>One piece of a composed model: a mesh placed inside the model, with its own material.</summary>
public readonly record struct ModelPart(Mesh Mesh, Material Material, Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>Where the part sits inside the model.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>
/// A model composed of primitive parts (a gun of boxes and cylinders, a crate, a lamp). It is an immutable asset that
/// many renderers share; the renderer batches its parts by mesh with every other copy in the scene. Parts that must move
/// on their own (a mutant's arms) belong on child objects with renderers of their own instead.
/// </summary>
public sealed class Model : IAssetReference
{
    private readonly ModelPart[] _parts;
    private readonly Matrix4x4[] _localMatrices;

    public string Name { get; }
    public ReadOnlySpan<ModelPart> Parts => _parts;
    public int PartCount => _parts.Length;

    public Model(string name, IEnumerable<ModelPart> parts)
    {
        Name = name;
        _parts = parts.ToArray();
        if (_parts.Length == 0) throw new ArgumentException($"model {name} has no parts", nameof(parts));
        _localMatrices = new Matrix4x4[_parts.Length];
        for (int i = 0; i < _parts.Length; i++) _localMatrices[i] = _parts[i].LocalMatrix;
        var (min, max) = Bounds();
        BoundingRadius = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).Length();
    }

    /// <summary>Each part's placement inside the model, in the order of <see cref="Parts"/>.</summary>
    public ReadOnlySpan<Matrix4x4> PartMatrices => _localMatrices;

    /// <summary>A sphere around the model's origin that holds every part.</summary>
    public float BoundingRadius { get; }

    public string AssetName => Name;

    /// <summary>The box around every part, in the model's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in _parts)
        {
            var (pMin, pMax) = part.Mesh.Data.Bounds();
            var m = part.LocalMatrix;
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? pMin.X : pMax.X, (corner & 2) == 0 ? pMin.Y : pMax.Y, (corner & 4) == 0 ? pMin.Z : pMax.Z);
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    public static ModelBuilder Build(string name) => new(name);

    public override string ToString() => $"{Name} ({_parts.Length} parts)";
}

/// <summary>Composes a model part by part: <c>Model.Build("crate").Box(Vector3.Zero, Vector3.One, wood).Done()</c>.</summary>
public sealed class ModelBuilder
{
    private readonly string _name;
    private readonly List<ModelPart> _parts = new();

    internal ModelBuilder(string name) => _name = name;

    public ModelBuilder Part(Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        _parts.Add(new ModelPart(mesh, material, position, rotation ?? Quaternion.Identity, scale));
        return this;
    }

    /// <summary>A part turned by Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public ModelBuilder Part(Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 eulerDegrees) =>
        Part(mesh, material, position, scale, Rotation(eulerDegrees));

    public ModelBuilder Box(Vector3 position, Vector3 size, Material material) => Part(Mesh.Box, material, position, size);

    public ModelBuilder Sphere(Vector3 position, float diameter, Material material) => Part(Mesh.Sphere, material, position, new Vector3(diameter));

    /// <summary>A cylinder of the given diameter and length, lying along the axis the rotation turns +Y onto.</summary>
    public ModelBuilder Cylinder(Vector3 position, float diameter, float length, Material material, Vector3 eulerDegrees = default) =>
        Part(Mesh.Cylinder, material, position, new Vector3(diameter, length, diameter), eulerDegrees);

    public int Count => _parts.Count;

    public Model Done() => new(_name, _parts);

    public static Quaternion Rotation(Vector3 eulerDegrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * toRadians, eulerDegrees.X * toRadians, eulerDegrees.Z * toRadians);
    }
}
