using System.Numerics;
using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// Draws the scene's meshes, composed models, particles and tracers from the main camera with the game's own
/// shaders. Every copy of one mesh with one pattern is drawn in a single instanced call, whichever renderer or model
/// it came from, so a hundred mutants of ten parts each cost a handful of draw calls.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int InstanceVec4s = 7;      // model matrix (4), colour, emissive, parameters
    private const int InstanceFloats = InstanceVec4s * 4;
    private const int ParticleVec4s = 3;      // centre and size, colour, stretch
    private const int ParticleFloats = ParticleVec4s * 4;

    // The lit program in use, and its two builds: without and with the sun's shadow.
    private Shader _lit;
    private Shader _litPlain;
    private Shader _litShadowed;
    private readonly LitLocations[] _litLocs = new LitLocations[2];
    private Shader _particles;
    private Shader _depth;
    private int _depthLightViewProj;
    private uint _shadowFbo;
    private uint _shadowDepth;
    private uint _shadowColour;
    private Matrix4x4 _lightViewProj;
    private bool _shadowReady;
    private bool _cullToShadows;
    private Vector3 _shadowFocus;
    private int _pViewProj, _pCamera, _pRight, _pUp, _pFogColor, _pFogRange, _pAdditive;

    private GpuMesh?[] _meshes = new GpuMesh?[16];
    private readonly Texture2D[] _patterns = new Texture2D[(int)SurfaceTexture.Count];
    private Batch?[] _batches = new Batch?[64];
    private readonly List<Batch> _used = new();
    private Batch?[] _shadowBatches = new Batch?[16];
    private readonly List<Batch> _shadowUsed = new();
    private float[] _radii = new float[16];
    private Vector3 _eye;
    private float _near;
    private float _pixelsPerMetre;
    private float _texelMetres;
    private bool _shadowPlanned;
    private float _shadowNear, _shadowFar;
    private GpuMesh? _quad;
    private float[] _alphaParticles = new float[ParticleFloats * 256];
    private float[] _addParticles = new float[ParticleFloats * 256];
    private int _alphaCount, _addCount;
    private readonly InstanceBuffer _alphaBuffer = new();
    private readonly InstanceBuffer _addBuffer = new();
    private readonly Vector4[] _planes = new Vector4[6];
    private bool _loaded;

    /// <summary>The renderer of the open window, for the UI's model pictures.</summary>
    internal static SceneRenderer? Active { get; private set; }

    /// <summary>Side of the square shadow map in texels; 0 draws no shadows.</summary>
    public int ShadowMapSize { get; init; } = 2048;

    /// <summary>Half the width of the square around the view, in metres, in which the sun casts shadows.</summary>
    public float ShadowRange { get; set; } = 28f;

    /// <summary>
    /// Whether far and small parts are drawn in coarser builds and the shadow pass takes only the casters in the sun's
    /// reach that are big enough to show in its map; off draws every part at full detail, as a measure to compare.
    /// </summary>
    public bool DetailByDistance { get; set; } = true;

    /// <summary>Casters whose radius spans fewer texels of the shadow map than this throw no shadow worth drawing.</summary>
    public const float MinCasterTexels = 1.5f;

    /// <summary>The vertex work of the last frame gathered.</summary>
    public FrameBudget LastBudget { get; private set; }

    /// <summary>Instances and draw calls of the last frame, for the benchmark and the FPS overlay.</summary>
    public int LastInstances { get; private set; }
    public int LastDrawCalls { get; private set; }

    /// <summary>Compiles the shaders and makes the pattern textures; needs the window's graphics context.</summary>
    public void Load()
    {
        _litPlain = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _litShadowed = Raylib.LoadShaderFromMemory(Shaders.WithShadows(Shaders.LitVertex, true), Shaders.WithShadows(Shaders.LitFragment, true));
        _lit = _litPlain;
        _litLocs[0] = new LitLocations(_litPlain);
        _litLocs[1] = new LitLocations(_litShadowed);
        _particles = Raylib.LoadShaderFromMemory(Shaders.ParticleVertex, Shaders.ParticleFragment);
        if (_litPlain.Id == Rlgl.GetShaderIdDefault() || _litShadowed.Id == Rlgl.GetShaderIdDefault() || _particles.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the scene shaders did not compile (OpenGL 3.3 is needed)");
        _pViewProj = Raylib.GetShaderLocation(_particles, "viewProj");
        _pCamera = Raylib.GetShaderLocation(_particles, "cameraPos");
        _pRight = Raylib.GetShaderLocation(_particles, "cameraRight");
        _pUp = Raylib.GetShaderLocation(_particles, "cameraUp");
        _pFogColor = Raylib.GetShaderLocation(_particles, "fogColor");
        _pFogRange = Raylib.GetShaderLocation(_particles, "fogRange");
        _pAdditive = Raylib.GetShaderLocation(_particles, "additive");
        if (ShadowMapSize > 0) LoadShadowMap();

        PaintPatterns();
        var quad = new MeshData(
            [-0.5f, -0.5f, 0, 0, 0, 1, 0, 1, 0.5f, -0.5f, 0, 0, 0, 1, 1, 1, 0.5f, 0.5f, 0, 0, 0, 1, 1, 0, -0.5f, 0.5f, 0, 0, 0, 1, 0, 0],
            [0, 1, 2, 0, 2, 3]);
        _quad = new GpuMesh(quad);
        _loaded = true;
        Active = this;
    }

    private static Task<byte[]>[]? _painting;

    /// <summary>
    /// Starts painting the surface patterns on other threads, once per process: a few hundred milliseconds of noise
    /// that can run while the window opens. Each is put on the card when a frame first draws with it.
    /// </summary>
    public static void PaintPatterns()
    {
        if (Volatile.Read(ref _painting) != null) return;
        var tasks = new Task<byte[]>[(int)SurfaceTexture.Count];
        for (int k = 0; k < tasks.Length; k++)
        {
            var kind = (SurfaceTexture)k;
            tasks[k] = new Task<byte[]>(() =>
            {
                int size = kind == SurfaceTexture.None ? 8 : ProceduralTextures.DefaultSize;
                byte[] pixels = kind == SurfaceTexture.None ? Enumerable.Repeat((byte)255, size * size * 4).ToArray() : ProceduralTextures.Generate(kind, size);
                return MipChain.Build(pixels, size, size, out _);
            });
        }
        if (Interlocked.CompareExchange(ref _painting, tasks, null) != null) return;
        foreach (var t in tasks) t.Start();
    }

    /// <summary>The texture of a pattern, waiting for its painting the first time.</summary>
    private Texture2D Pattern(SurfaceTexture kind)
    {
        ref var texture = ref _patterns[(int)kind];
        if (texture.Id == 0)
        {
            PaintPatterns();
            texture = MakePattern(kind, _painting![(int)kind].Result);
        }
        return texture;
    }

    private static Texture2D MakePattern(SurfaceTexture kind, byte[] chain)
    {
        int size = kind == SurfaceTexture.None ? 8 : ProceduralTextures.DefaultSize;
        fixed (byte* p = chain)
        {
            var image = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1 + BitOperations.Log2((uint)size), Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }
    }

    // ------------------------------------------------------------------ the frame

    /// <summary>Draws the scene from its main camera into the current target; with no camera it only clears.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        var camera = Camera.Main(engine);
        if (camera == null || width <= 0 || height <= 0)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(16, 18, 22, 255));
            LastInstances = LastDrawCalls = 0;
            LastBudget = default;
            return;
        }
        Raylib.ClearBackground(ToRaylib(camera.clearColor));
        var light = SceneLighting.Current(engine);
        Matrix4x4 viewProj = Collect(engine, camera, light, width, height);
        _shadowReady = _shadowPlanned && RenderShadowMap();
        var t = camera.Transform;
        Render(viewProj, t.Position, t.Right, t.Up, light, cullFront: false);
        _shadowReady = false;
    }

    /// <summary>
    /// Gathers what a frame from the main camera would draw, without drawing it or needing a window: the benchmark's
    /// count of the vertex work.
    /// </summary>
    public FrameBudget Plan(Engine engine, int width, int height)
    {
        var camera = Camera.Main(engine);
        if (camera == null || width <= 0 || height <= 0) return LastBudget = default;
        Collect(engine, camera, SceneLighting.Current(engine), width, height);
        return LastBudget;
    }

    private Matrix4x4 Collect(Engine engine, Camera camera, SceneLighting light, int width, int height)
    {
        var t = camera.Transform;
        Vector3 eye = t.Position;
        Matrix4x4 viewProj = camera.ViewMatrix * Perspective(camera.fieldOfView, (float)width / height, camera.nearClip, camera.farClip);
        ExtractPlanes(viewProj);
        _eye = eye;
        _near = MathF.Max(camera.nearClip, 1e-3f);
        _pixelsPerMetre = height * 0.5f / MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        BeginCollect();
        // Casters just outside the view still throw shadows into it: with shadows, what stands in the shadowed
        // square is kept as well as what the camera sees.
        _shadowFocus = ShadowFocus(eye, t.Forward);
        _cullToShadows = ShadowMapSize > 0 && (_shadowFbo != 0 || !_loaded) && light.sunIntensity > 0f;
        _shadowPlanned = _cullToShadows && PlanShadow(eye, t.Forward, light);
        CollectScene(engine, camera.cullingMask, cull: true);
        CollectParticles(engine);
        LastBudget = Count();
        return viewProj;
    }

    private FrameBudget Count()
    {
        int triangles = 0, draws = 0, casters = 0, shadowTriangles = 0;
        for (int i = 0; i < _used.Count; i++)
        {
            var b = _used[i];
            int perCopy = b.Mesh.Data.Indices.Length / 3;
            triangles += perCopy * b.Count;
            draws++;
            if (!DetailByDistance && b.Caster && _shadowPlanned)
            {
                casters += b.Count;
                shadowTriangles += perCopy * b.Count;
                draws++;
            }
        }
        for (int i = 0; i < _shadowUsed.Count; i++)
        {
            var b = _shadowUsed[i];
            casters += b.Count;
            shadowTriangles += b.Mesh.Data.Indices.Length / 3 * b.Count;
            draws++;
        }
        triangles += 2 * (_alphaCount + _addCount);
        draws += (_alphaCount > 0 ? 1 : 0) + (_addCount > 0 ? 1 : 0);
        return new FrameBudget(triangles, draws, casters, shadowTriangles);
    }

    // ------------------------------------------------------------------ maths

    /// <summary>An OpenGL perspective (depth from -1 to 1) for row vectors, as System.Numerics composes them.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    private static Matrix4x4 Orthographic(float halfW, float halfH, float near, float far) =>
        new(1f / halfW, 0, 0, 0,
            0, 1f / halfH, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    private void ExtractPlanes(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            _planes[i] = p / new Vector3(p.X, p.Y, p.Z).Length();
        }
    }

    private static float MaxScale(in Matrix4x4 world) =>
        MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));

    private bool InFrustum(in Matrix4x4 world, float radius) => InFrustum(world.Translation, radius * MaxScale(world));

    private bool InFrustum(Vector3 centre, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -r) return false;
        }
        return true;
    }

    private static Vector3 Rgb(Platform.Color c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRaylib(Platform.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetVec2(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);

    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        if (Active == this) Active = null;
        foreach (var m in _meshes) m?.Dispose();
        _quad?.Dispose();
        foreach (var b in _batches) b?.Buffer.Dispose();
        foreach (var b in _shadowBatches) b?.Buffer.Dispose();
        _alphaBuffer.Dispose();
        _addBuffer.Dispose();
        for (int i = 0; i < _patterns.Length; i++)
        {
            if (_patterns[i].Id != 0) Raylib.UnloadTexture(_patterns[i]);
            _patterns[i] = default;
        }
        if (_shadowFbo != 0)
        {
            Rlgl.UnloadFramebuffer(_shadowFbo);
            Rlgl.UnloadTexture(_shadowDepth);
            Rlgl.UnloadTexture(_shadowColour);
        }
        if (_depth.Id != 0) Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_litPlain);
        Raylib.UnloadShader(_litShadowed);
        Raylib.UnloadShader(_particles);
    }
}
