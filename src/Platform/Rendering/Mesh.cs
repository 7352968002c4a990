namespace MutantSiege.Platform;

/// <summary>The primitive shapes the engine can build; each is made at unit size and placed by its object's scale.</summary>
public enum MeshShape
{
    /// <summary>A cube of side 1, centred on the origin.</summary>
    Box,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A cylinder of diameter 1 and height 1 along +Y, centred.</summary>
    Cylinder,
    /// <summary>A capsule of diameter 1 and total height 2 along +Y, centred: the usual body of a character.</summary>
    Capsule,
    /// <summary>A square of side 1 in the XZ plane, facing +Y.</summary>
    Plane,
    /// <summary>A cone of base diameter 1 and height 1 along +Y, base at y = -0.5.</summary>
    Cone,
    /// <summary>Geometry made by the game's own code.</summary>
    Custom,
}

/// <summary>
/// A shape to draw: one of the shared unit primitives, or geometry of the game's own. Meshes are assets shared by
/// every renderer that names them, and the renderer draws all copies of one mesh in one instanced batch, so prefer the
/// shared primitives scaled by the object's transform over making new meshes.
/// </summary>
public sealed class Mesh : IAssetReference
{
    private static int _nextId;
    private MeshData? _data;
    private readonly Func<MeshData>? _build;

    public static readonly Mesh Box = new("Box", MeshShape.Box, () => MeshFactory.Box());
    public static readonly Mesh Sphere = new("Sphere", MeshShape.Sphere, () => MeshFactory.Sphere(16, 12));
    public static readonly Mesh Cylinder = new("Cylinder", MeshShape.Cylinder, () => MeshFactory.Cylinder(20));
    public static readonly Mesh Capsule = new("Capsule", MeshShape.Capsule, () => MeshFactory.Capsule(16, 6));
    public static readonly Mesh Plane = new("Plane", MeshShape.Plane, () => MeshFactory.Plane());
    public static readonly Mesh Cone = new("Cone", MeshShape.Cone, () => MeshFactory.Cone(20));

    /// <summary>A small number unique to this mesh in the process: the renderer's batch slot.</summary>
    public int Id { get; }
    public string Name { get; }
    public MeshShape Shape { get; }

    private Mesh(string name, MeshShape shape, Func<MeshData> build)
    {
        Id = Interlocked.Increment(ref _nextId) - 1;
        Name = name;
        Shape = shape;
        _build = build;
    }

    /// <summary>A mesh of the game's own geometry.</summary>
    public Mesh(string name, MeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Id = Interlocked.Increment(ref _nextId) - 1;
        Name = name;
        Shape = MeshShape.Custom;
        _data = data;
    }

    /// <summary>The primitive of a shape.</summary>
    public static Mesh Of(MeshShape shape) => shape switch
    {
        MeshShape.Box => Box,
        MeshShape.Sphere => Sphere,
        MeshShape.Cylinder => Cylinder,
        MeshShape.Capsule => Capsule,
        MeshShape.Plane => Plane,
        MeshShape.Cone => Cone,
        _ => throw new ArgumentException("custom meshes are made with their own geometry", nameof(shape)),
    };

    /// <summary>Number of meshes made so far in the process; every <see cref="Id"/> is below it.</summary>
    public static int Count => Volatile.Read(ref _nextId);

    /// <summary>The geometry, built on first use.</summary>
    public MeshData Data
    {
        get
        {
            if (_data != null) return _data;
            lock (this) return _data ??= _build!();
        }
    }

    public string AssetName => Name;

    public override string ToString() => Name;
}
