using System.Numerics;
using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// Draws the scene's meshes, composed models, particles and tracers from the main camera with the game's own
/// shaders. Every copy of one mesh with one pattern is drawn in a single instanced call, whichever renderer or model
/// it came from, so a hundred mutants of ten parts each cost a handful of draw calls.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int InstanceVec4s = 7;      // model matrix (4), colour, emissive, parameters
    private const int InstanceFloats = InstanceVec4s * 4;
    private const int ParticleVec4s = 3;      // centre and size, colour, stretch
    private const int ParticleFloats = ParticleVec4s * 4;

    private sealed class Batch
    {
        public int MeshId;
        public SurfaceTexture Texture;
        public bool Transparent;
        public bool Caster;
        public float[] Data = new float[InstanceFloats * 16];
        public int Count;
        /// <summary>Already on the card this frame (the shadow pass sent it).</summary>
        public bool Uploaded;
        public readonly InstanceBuffer Buffer = new();
    }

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

        for (var kind = SurfaceTexture.None; kind < SurfaceTexture.Count; kind++) _patterns[(int)kind] = MakePattern(kind);
        var quad = new MeshData(
            [-0.5f, -0.5f, 0, 0, 0, 1, 0, 1, 0.5f, -0.5f, 0, 0, 0, 1, 1, 1, 0.5f, 0.5f, 0, 0, 0, 1, 1, 0, -0.5f, 0.5f, 0, 0, 0, 1, 0, 0],
            [0, 1, 2, 0, 2, 3]);
        _quad = new GpuMesh(quad);
        _loaded = true;
        Active = this;
    }

    private void LoadShadowMap()
    {
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthLightViewProj = Raylib.GetShaderLocation(_depth, "lightViewProj");
        int size = ShadowMapSize;
        _shadowFbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_shadowFbo);
        _shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        // A colour target too, so the target is complete everywhere; the pass never writes colour.
        _shadowColour = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedGrayscale, 1);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowColour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // Without a shadow target the scene is drawn without shadows.
            Rlgl.UnloadFramebuffer(_shadowFbo);
            _shadowFbo = 0;
        }
    }

    private static Texture2D MakePattern(SurfaceTexture kind)
    {
        int size = kind == SurfaceTexture.None ? 8 : ProceduralTextures.DefaultSize;
        byte[] pixels = kind == SurfaceTexture.None ? Enumerable.Repeat((byte)255, size * size * 4).ToArray() : ProceduralTextures.Generate(kind, size);
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref texture);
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
            return;
        }
        Raylib.ClearBackground(ToRaylib(camera.clearColor));
        var t = camera.Transform;
        Vector3 eye = t.Position;
        Matrix4x4 view = camera.ViewMatrix;
        Matrix4x4 proj = Perspective(camera.fieldOfView, (float)width / height, camera.nearClip, camera.farClip);
        Matrix4x4 viewProj = view * proj;
        ExtractPlanes(viewProj);
        BeginCollect();
        var light = SceneLighting.Current(engine);
        // Casters just outside the view still throw shadows into it: with shadows, what stands in the shadowed
        // square is kept as well as what the camera sees.
        _shadowFocus = ShadowFocus(eye, t.Forward);
        _cullToShadows = _shadowFbo != 0 && light.sunIntensity > 0f;
        CollectScene(engine, camera.cullingMask, cull: true);
        CollectParticles(engine);
        _shadowReady = _shadowFbo != 0 && light.sunIntensity > 0f && RenderShadowMap(eye, t.Forward, light, width, height);
        Render(viewProj, eye, t.Right, t.Up, light, cullFront: false);
        _shadowReady = false;
    }

    private void BeginCollect()
    {
        for (int i = 0; i < _used.Count; i++) _used[i].Count = 0;
        _used.Clear();
        _alphaCount = _addCount = 0;
    }

    private void CollectScene(Engine engine, int mask, bool cull)
    {
        var list = engine.Index.ListOf(TypeId<MeshRenderer>.Value);
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var r = (MeshRenderer)list[i];
            if (!r.IsActiveAndEnabled || (mask & (1 << r.Owner.Layer)) == 0) continue;
            Matrix4x4 world = r.Transform.LocalToWorld;
            AddRenderer(r, world, cull);
        }
    }

    private void AddRenderer(MeshRenderer r, in Matrix4x4 world, bool cull)
    {
        var model = r.model;
        if (model != null)
        {
            if (cull && !Visible(world, model.BoundingRadius)) return;
            var parts = model.Parts;
            var matrices = model.PartMatrices;
            for (int k = 0; k < parts.Length; k++) Add(parts[k].Mesh, parts[k].Material, matrices[k] * world, r.tint, r.castShadows);
        }
        else if (r.mesh != null)
        {
            if (cull && !Visible(world, MeshOf(r.mesh).Radius)) return;
            Add(r.mesh, r.material, world, r.tint, r.castShadows);
        }
    }

    private void Add(Mesh mesh, Material material, in Matrix4x4 world, Platform.Color tint, bool caster)
    {
        bool transparent = material.color.A * tint.A < 0.999f;
        caster &= !transparent && !material.unlit;
        int slot = ((mesh.Id * (int)SurfaceTexture.Count + (int)material.texture) * 2 + (transparent ? 1 : 0)) * 2 + (caster ? 1 : 0);
        if (slot >= _batches.Length) Array.Resize(ref _batches, Math.Max(slot + 1, _batches.Length * 2));
        var batch = _batches[slot] ??= new Batch { MeshId = mesh.Id, Texture = material.texture, Transparent = transparent, Caster = caster };
        MeshOf(mesh);
        if (batch.Count == 0) _used.Add(batch);
        int o = batch.Count * InstanceFloats;
        if (o + InstanceFloats > batch.Data.Length) Array.Resize(ref batch.Data, batch.Data.Length * 2);
        fixed (float* p = &batch.Data[o])
        {
            *(Matrix4x4*)p = world;
            var c = material.color;
            p[16] = c.R * tint.R;
            p[17] = c.G * tint.G;
            p[18] = c.B * tint.B;
            p[19] = c.A * tint.A;
            p[20] = material.emissive.R;
            p[21] = material.emissive.G;
            p[22] = material.emissive.B;
            p[23] = 0f;
            p[24] = material.shininess;
            p[25] = material.unlit ? 1f : 0f;
            p[26] = material.textureScale;
            p[27] = material.worldSpaceTexture ? 1f : 0f;
        }
        batch.Count++;
    }

    private GpuMesh MeshOf(Mesh mesh)
    {
        if (mesh.Id >= _meshes.Length) Array.Resize(ref _meshes, Math.Max(mesh.Id + 1, _meshes.Length * 2));
        return _meshes[mesh.Id] ??= new GpuMesh(mesh.Data);
    }

    private void CollectParticles(Engine engine)
    {
        var world = engine.FindService<ParticleWorld>();
        if (world == null) return;
        var emitters = world.Emitters;
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            var particles = emitter.Particles;
            if (particles.Length == 0) continue;
            bool additive = emitter.blend == ParticleBlend.Additive;
            Matrix4x4 local = emitter.localSpace ? emitter.Transform.LocalToWorld : Matrix4x4.Identity;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float life = p.LifeFraction;
                var c = emitter.ColorAt(life);
                Vector3 pos = emitter.localSpace ? Vector3.Transform(p.Position, local) : p.Position;
                Vector3 stretch = emitter.stretch > 0f ? p.Velocity * emitter.stretch : Vector3.Zero;
                AddParticle(additive, pos, emitter.SizeAt(life) * (0.8f + 0.4f * p.Seed), c, stretch);
            }
        }
        var lines = world.Tracers.Lines;
        for (int i = 0; i < lines.Length; i++)
        {
            ref readonly var l = ref lines[i];
            var c = l.Color;
            AddParticle(true, (l.From + l.To) * 0.5f, l.Width, new Platform.Color(c.R, c.G, c.B, c.A * (1f - l.LifeFraction)), l.To - l.From);
        }
    }

    private void AddParticle(bool additive, Vector3 pos, float size, Platform.Color c, Vector3 stretch)
    {
        ref float[] data = ref additive ? ref _addParticles : ref _alphaParticles;
        ref int count = ref additive ? ref _addCount : ref _alphaCount;
        int o = count * ParticleFloats;
        if (o + ParticleFloats > data.Length) Array.Resize(ref data, data.Length * 2);
        data[o] = pos.X; data[o + 1] = pos.Y; data[o + 2] = pos.Z; data[o + 3] = size;
        data[o + 4] = c.R; data[o + 5] = c.G; data[o + 6] = c.B; data[o + 7] = c.A;
        data[o + 8] = stretch.X; data[o + 9] = stretch.Y; data[o + 10] = stretch.Z; data[o + 11] = 0f;
        count++;
    }

    private void Render(in Matrix4x4 viewProj, Vector3 eye, Vector3 right, Vector3 up, SceneLighting light, bool cullFront)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        if (cullFront) Rlgl.SetCullFace(0);
        int draws = 0, instances = 0;

        _lit = _shadowReady ? _litShadowed : _litPlain;
        ref readonly var loc = ref _litLocs[_shadowReady ? 1 : 0];
        Rlgl.EnableShader(_lit.Id);
        Rlgl.SetUniformMatrix(loc.ViewProj, Matrix4x4.Transpose(viewProj));
        Vector3 toSun = light.sunDirection.LengthSquared() > 1e-8f ? -Vector3.Normalize(light.sunDirection) : Vector3.UnitY;
        SetVec3(loc.ToSun, toSun);
        SetVec3(loc.SunColor, Rgb(light.sunColor) * light.sunIntensity);
        SetVec3(loc.Sky, Rgb(light.skyAmbient));
        SetVec3(loc.Ground, Rgb(light.groundAmbient));
        SetVec3(loc.FogColor, Rgb(light.fogColor));
        SetVec2(loc.FogRange, light.fog ? new Vector2(light.fogStart, light.fogEnd) : Vector2.Zero);
        SetVec3(loc.Camera, eye);
        int unit = 0;
        Rlgl.SetUniform(loc.Pattern, &unit, (int)ShaderUniformDataType.Int, 1);
        float strength = _shadowReady ? 0.72f : 0f;
        Rlgl.SetUniform(loc.ShadowStrength, &strength, (int)ShaderUniformDataType.Float, 1);
        if (_shadowReady)
        {
            int shadowUnit = 1;
            float texel = 1f / ShadowMapSize;
            Rlgl.SetUniform(loc.ShadowMap, &shadowUnit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(loc.ShadowTexel, &texel, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniformMatrix(loc.LightViewProj, Matrix4x4.Transpose(_lightViewProj));
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_shadowDepth);
        }
        Rlgl.ActiveTextureSlot(0);
        // Solid surfaces first, then the see-through ones over them without writing depth.
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1) Rlgl.DisableDepthMask();
            for (int i = 0; i < _used.Count; i++)
            {
                var b = _used[i];
                if (b.Transparent != (pass == 1)) continue;
                var mesh = _meshes[b.MeshId]!;
                Rlgl.EnableTexture(_patterns[(int)b.Texture].Id);
                Rlgl.EnableVertexArray(mesh.Vao);
                if (!b.Uploaded) b.Buffer.Upload(b.Data, b.Count * InstanceFloats);
                b.Uploaded = false;
                b.Buffer.Bind(Shaders.InstanceLocation, InstanceVec4s);
                Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, b.Count);
                draws++;
                instances += b.Count;
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        if (_shadowReady)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }

        if (_alphaCount + _addCount > 0)
        {
            Rlgl.EnableShader(_particles.Id);
            Rlgl.SetUniformMatrix(_pViewProj, Matrix4x4.Transpose(viewProj));
            SetVec3(_pCamera, eye);
            SetVec3(_pRight, right);
            SetVec3(_pUp, up);
            SetVec3(_pFogColor, Rgb(light.fogColor));
            SetVec2(_pFogRange, light.fog ? new Vector2(light.fogStart, light.fogEnd) : Vector2.Zero);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            draws += DrawParticles(_alphaParticles, _alphaCount, _alphaBuffer, additive: false);
            draws += DrawParticles(_addParticles, _addCount, _addBuffer, additive: true);
            instances += _alphaCount + _addCount;
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        LastDrawCalls = draws;
        LastInstances = instances;
    }

    /// <summary>
    /// Draws the shadow casters' depth as the sun sees them, over a square around the part of the scene in front of
    /// the camera. The square moves in whole texels so that shadow edges do not crawl as the camera moves.
    /// </summary>
    private bool RenderShadowMap(Vector3 eye, Vector3 forward, SceneLighting light, int width, int height)
    {
        if (light.sunDirection.LengthSquared() < 1e-8f) return false;
        Vector3 sun = Vector3.Normalize(light.sunDirection);
        float range = ShadowRange;
        Vector3 focus = ShadowFocus(eye, forward);
        Vector3 up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        float depth = range * 4f;
        Matrix4x4 lightView = Matrix4x4.CreateLookAt(focus - sun * depth * 0.5f, focus, up);
        float texel = 2f * range / ShadowMapSize;
        Vector3 inLight = Vector3.Transform(focus, lightView);
        Matrix4x4 snap = Matrix4x4.CreateTranslation(
            MathF.Round(inLight.X / texel) * texel - inLight.X, MathF.Round(inLight.Y / texel) * texel - inLight.Y, 0f);
        _lightViewProj = lightView * snap * Orthographic(range, range, 0.5f, depth);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Back faces into the map: the lit front faces then sit clear of their own shadow.
        Rlgl.SetCullFace(0);
        Rlgl.EnableShader(_depth.Id);
        Rlgl.SetUniformMatrix(_depthLightViewProj, Matrix4x4.Transpose(_lightViewProj));
        for (int i = 0; i < _used.Count; i++)
        {
            var b = _used[i];
            if (!b.Caster) continue;
            var mesh = _meshes[b.MeshId]!;
            Rlgl.EnableVertexArray(mesh.Vao);
            b.Buffer.Upload(b.Data, b.Count * InstanceFloats);
            b.Uploaded = true;
            b.Buffer.Bind(Shaders.InstanceLocation, InstanceVec4s);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, b.Count);
        }
        Rlgl.DisableVertexArray();
        Rlgl.SetCullFace(1);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return true;
    }

    private int DrawParticles(float[] data, int count, InstanceBuffer buffer, bool additive)
    {
        if (count == 0) return 0;
        // Changing the blend mode flushes Raylib's batch, which leaves no program bound: choose the program after it.
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.EnableShader(_particles.Id);
        float flag = additive ? 1f : 0f;
        Rlgl.SetUniform(_pAdditive, &flag, (int)ShaderUniformDataType.Float, 1);
        Rlgl.EnableVertexArray(_quad!.Vao);
        buffer.Upload(data, count * ParticleFloats);
        buffer.Bind(Shaders.InstanceLocation, ParticleVec4s);
        Rlgl.DrawVertexArrayElementsInstanced(0, _quad.IndexCount, null, count);
        return 1;
    }

    // ------------------------------------------------------------------ model pictures

    /// <summary>
    /// Draws a model template (an object tree with mesh renderers, active or not) into a square-ish picture, turned
    /// by <paramref name="yawDegrees"/> about the vertical axis and fitted to the picture, lit as in a studio, on a
    /// clear background. The picture comes out upright.
    /// </summary>
    internal void DrawModelPicture(SceneObject root, float yawDegrees, int width, int height)
    {
        BeginCollect();
        Matrix4x4 turn = Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        CollectTree(root, Matrix4x4.Identity, turn, ref min, ref max, isRoot: true);
        if (_used.Count == 0) return;
        Vector3 centre = (min + max) * 0.5f;
        Vector3 extent = Vector3.Max(max - min, new Vector3(1e-3f));
        float aspect = (float)width / height;
        float halfH = MathF.Max(extent.Y * 0.5f, extent.X * 0.5f / aspect) * 1.12f;
        float halfW = halfH * aspect;
        float depth = extent.Z + 2f;
        // Seen from the front (looking along +Z), so a model turned 90 degrees shows its right side.
        Vector3 eye = centre - new Vector3(0, 0, depth);
        Matrix4x4 view = Matrix4x4.CreateLookAt(eye, centre, Vector3.UnitY);
        // Render targets store rows bottom-up; flipping the projection makes the picture upright (and the winding turn).
        Matrix4x4 proj = Orthographic(halfW, halfH, 0.01f, depth * 2f) * Matrix4x4.CreateScale(1f, -1f, 1f);
        var studio = new SceneLighting
        {
            sunDirection = Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.6f)),
            sunIntensity = 1.0f,
            skyAmbient = new Platform.Color(0.55f, 0.57f, 0.62f),
            groundAmbient = new Platform.Color(0.3f, 0.3f, 0.32f),
            fog = false,
        };
        Render(view * proj, eye, -Vector3.UnitX, Vector3.UnitY, studio, cullFront: true);
    }

    private void CollectTree(SceneObject obj, Matrix4x4 parent, Matrix4x4 turn, ref Vector3 min, ref Vector3 max, bool isRoot)
    {
        if (!isRoot && !obj.ActiveSelf) return;
        var t = obj.Transform;
        // The root's own placement is left out: the picture shows the model at the origin.
        Matrix4x4 local = isRoot ? Matrix4x4.CreateScale(t.LocalScale) : t.LocalMatrix;
        Matrix4x4 world = local * parent;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer r || !r.Enabled) continue;
            Matrix4x4 placed = world * turn;
            AddRenderer(r, placed, cull: false);
            Grow(r, placed, ref min, ref max);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i].Owner, world, turn, ref min, ref max, isRoot: false);
    }

    private static void Grow(MeshRenderer r, in Matrix4x4 world, ref Vector3 min, ref Vector3 max)
    {
        if (r.model != null)
        {
            var parts = r.model.Parts;
            var matrices = r.model.PartMatrices;
            for (int k = 0; k < parts.Length; k++) GrowBox(parts[k].Mesh.Data.Bounds(), matrices[k] * world, ref min, ref max);
        }
        else if (r.mesh != null)
        {
            GrowBox(r.mesh.Data.Bounds(), world, ref min, ref max);
        }
    }

    private static void GrowBox((Vector3 Min, Vector3 Max) box, in Matrix4x4 m, ref Vector3 min, ref Vector3 max)
    {
        for (int c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) == 0 ? box.Min.X : box.Max.X, (c & 2) == 0 ? box.Min.Y : box.Max.Y, (c & 4) == 0 ? box.Min.Z : box.Max.Z);
            var w = Vector3.Transform(p, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }

    /// <summary>Where the lit program's uniforms are, in one of its two builds.</summary>
    private readonly struct LitLocations(Shader s)
    {
        public readonly int ViewProj = Raylib.GetShaderLocation(s, "viewProj");
        public readonly int ToSun = Raylib.GetShaderLocation(s, "toSun");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int Sky = Raylib.GetShaderLocation(s, "skyAmbient");
        public readonly int Ground = Raylib.GetShaderLocation(s, "groundAmbient");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogRange = Raylib.GetShaderLocation(s, "fogRange");
        public readonly int Camera = Raylib.GetShaderLocation(s, "cameraPos");
        public readonly int Pattern = Raylib.GetShaderLocation(s, "pattern");
        public readonly int LightViewProj = Raylib.GetShaderLocation(s, "lightViewProj");
        public readonly int ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        public readonly int ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
        public readonly int ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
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

    /// <summary>The middle of the shadowed square: on the ground ahead of the eye, where most of the view is.</summary>
    private Vector3 ShadowFocus(Vector3 eye, Vector3 forward)
    {
        Vector3 flat = new(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        Vector3 focus = eye + flat * (ShadowRange * 0.6f);
        focus.Y = MathF.Min(eye.Y, 2f);
        return focus;
    }

    private bool Visible(in Matrix4x4 world, float radius)
    {
        if (_cullToShadows)
        {
            // Anything in the shadowed square may throw a shadow into view; leave it to the card to clip.
            var c = world.Translation;
            float dx = c.X - _shadowFocus.X, dz = c.Z - _shadowFocus.Z;
            float reach = ShadowRange * 1.45f + radius * MaxScale(world);
            if (dx * dx + dz * dz <= reach * reach) return true;
        }
        return InFrustum(world, radius);
    }

    private static float MaxScale(in Matrix4x4 world) =>
        MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));

    private bool InFrustum(in Matrix4x4 world, float radius)
    {
        var centre = world.Translation;
        float r = radius * MaxScale(world);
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
        _alphaBuffer.Dispose();
        _addBuffer.Dispose();
        foreach (var t in _patterns) Raylib.UnloadTexture(t);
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
