/*
 * Turns a scene's mesh renderers, particles and tracers into flat float arrays ready for instanced
 * drawing. CollectScene sends each renderer either to AddRenderer, whose batches serve both
 * passes, or to AddSeenOrCasting, which tests camera and shadow box separately and fills lit
 * batches and shadow batches through AddPart. Batches sit in tables indexed by numbers derived
 * from the mesh id and live on between frames, so their arrays are reused. BeginCollect has to run
 * before a new frame is gathered, or the last frame's instances remain. CollectParticles fills two
 * arrays of its own, split by blend mode.
 */
using System.Numerics;
using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

// Gathering what a frame draws: every copy of one mesh with one pattern into one batch of instances.
public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Mesh, texture, transparency and caster flag are set once, when the batch is made, because
    /// its table slot stands for them; only the instances change from frame to frame.
    /// </summary>
    private sealed class Batch
    {
        public Mesh Mesh = null!;
        public SurfaceTexture Texture;
        public bool Transparent;
        public bool Caster;
        public float[] Data = new float[InstanceFloats * 16];
        /// <summary>
        /// Instances written so far. Zero also means the batch is not in its used list yet, so Add
        /// and AddCaster enter it there on its first instance.
        /// </summary>
        public int Count;
        /// <summary>Already on the card this frame (the shadow pass sent it).</summary>
        public bool Uploaded;
        public readonly InstanceBuffer Buffer = new();
    }

    private void BeginCollect()
    {
        // The counts must go to zero before the list is cleared: a batch left with a count would
        // not be entered again and would drop out of later frames.
        for (int i = 0; i < _used.Count; i++) _used[i].Count = 0;
        _used.Clear();
        for (int i = 0; i < _shadowUsed.Count; i++) _shadowUsed[i].Count = 0;
        _shadowUsed.Clear();
        // Only the counts are reset; the particle arrays are overwritten from the start.
        _alphaCount = _addCount = 0;
    }

    /// <summary>
    /// The mask holds one bit per layer: an owner on layer 3 is drawn only when bit value 8 is set.
    /// Without culling, the full-detail path is taken whatever the detail setting.
    /// </summary>
    private void CollectScene(Engine engine, int mask, bool cull)
    {
        var list = engine.Index.ListOf(TypeId<MeshRenderer>.Value);
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var r = (MeshRenderer)list[i];
            if (!r.IsActiveAndEnabled || (mask & (1 << r.Owner.Layer)) == 0) continue;
            Matrix4x4 world = r.Transform.LocalToWorld;
            if (cull && DetailByDistance) AddSeenOrCasting(r, world);
            else AddRenderer(r, world, cull);
        }
    }

    // Every part at full detail into batches that the shadow pass shares: model pictures, and the frame when
    // detail by distance is off.
    private void AddRenderer(MeshRenderer r, in Matrix4x4 world, bool cull)
    {
        var model = r.model;
        if (model != null)
        {
            if (cull && !Visible(world, model.BoundingRadius)) return;
            // Part matrix first, then world: with row vectors this places the part in the model
            // and then the model in the scene.
            var parts = model.Parts;
            var matrices = model.PartMatrices;
            for (int k = 0; k < parts.Length; k++) Add(parts[k].Mesh, parts[k].Material, matrices[k] * world, r.tint, r.castShadows);
        }
        else if (r.mesh != null)
        {
            if (cull && !Visible(world, RadiusOf(r.mesh))) return;
            Add(r.mesh, r.material, world, r.tint, r.castShadows);
        }
    }

    // What the camera sees goes to the lit pass, each part in the coarsest build that keeps its outline on screen;
    // what stands in the sun's box goes to the shadow pass, sized by the map's texels, the parts smaller than a
    // couple of texels left out.
    private void AddSeenOrCasting(MeshRenderer r, in Matrix4x4 world)
    {
        var model = r.model;
        if (model == null && r.mesh == null) return;
        float reach = (model != null ? model.BoundingRadius : RadiusOf(r.mesh!)) * MaxScale(world);
        Vector3 centre = world.Translation;
        // One sphere decides for the whole model, so its parts share both answers; a model behind
        // the camera can still cast a shadow into view.
        bool seen = InFrustum(centre, reach);
        bool casts = _shadowPlanned && r.castShadows && InShadowBox(centre, reach);
        if (!seen && !casts) return;
        if (model == null)
        {
            AddPart(r.mesh!, r.material, world, r.tint, seen, casts);
            return;
        }
        var parts = model.Parts;
        var matrices = model.PartMatrices;
        for (int k = 0; k < parts.Length; k++) AddPart(parts[k].Mesh, parts[k].Material, matrices[k] * world, r.tint, seen, casts);
    }

    private void AddPart(Mesh mesh, Material material, in Matrix4x4 world, Platform.Color tint, bool seen, bool casts)
    {
        // The lengths of the matrix's first three rows are the scales along the mesh's own axes,
        // whatever its rotation.
        var scale = new Vector3(
            new Vector3(world.M11, world.M12, world.M13).Length(),
            new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        if (seen)
        {
            // Clamping to the near distance keeps the division below from blowing up when the
            // camera stands at the part's origin. With 800 pixels per metre at one metre, a part
            // 10 metres off gets 80.
            float distance = MathF.Max(Vector3.Distance(world.Translation, _eye), _near);
            Add(MeshDetail.For(mesh, scale, _pixelsPerMetre / distance), material, world, tint, caster: false);
        }
        if (!casts || material.color.A * tint.A < 0.999f || material.unlit) return;
        float radius = RadiusOf(mesh) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // The same detail choice as for the camera, but measured in shadow map texels per metre,
        // so distance from the eye plays no part.
        if (radius >= MinCasterTexels * _texelMetres) AddCaster(MeshDetail.For(mesh, scale, 1f / _texelMetres), world);
    }

    private void Add(Mesh mesh, Material material, in Matrix4x4 world, Platform.Color tint, bool caster)
    {
        bool transparent = material.color.A * tint.A < 0.999f;
        caster &= !transparent && !material.unlit;
        // Packs mesh, texture and both flags into one unique index. If there were 5 textures, mesh
        // 3 with texture 2, transparent and not a caster, would give ((3 * 5 + 2) * 2 + 1) * 2 + 0
        // = 70.
        int slot = ((mesh.Id * (int)SurfaceTexture.Count + (int)material.texture) * 2 + (transparent ? 1 : 0)) * 2 + (caster ? 1 : 0);
        if (slot >= _batches.Length) Array.Resize(ref _batches, Math.Max(slot + 1, _batches.Length * 2));
        var batch = _batches[slot] ??= new Batch { Mesh = mesh, Texture = material.texture, Transparent = transparent, Caster = caster };
        if (batch.Count == 0) _used.Add(batch);
        int o = batch.Count * InstanceFloats;
        // Doubling once is enough, as instances come one at a time: the 17th finds room for 16 and
        // makes it 32.
        if (o + InstanceFloats > batch.Data.Length) Array.Resize(ref batch.Data, batch.Data.Length * 2);
        // The matrix fills floats 0 to 15 and the material 16 to 27, so InstanceFloats must be at
        // least 28, and whatever reads the buffer must agree with this order.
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

    // The depth pass reads only the placement, so one batch per mesh holds every caster of it.
    private void AddCaster(Mesh mesh, in Matrix4x4 world)
    {
        if (mesh.Id >= _shadowBatches.Length) Array.Resize(ref _shadowBatches, Math.Max(mesh.Id + 1, _shadowBatches.Length * 2));
        var batch = _shadowBatches[mesh.Id] ??= new Batch { Mesh = mesh, Caster = true };
        if (batch.Count == 0) _shadowUsed.Add(batch);
        int o = batch.Count * InstanceFloats;
        if (o + InstanceFloats > batch.Data.Length) Array.Resize(ref batch.Data, batch.Data.Length * 2);
        // Only the first 16 floats are written, yet the step between instances stays
        // InstanceFloats, the same as in the lit batches.
        fixed (float* p = &batch.Data[o]) *(Matrix4x4*)p = world;
        batch.Count++;
    }

    /// <summary>The radius of the sphere about the mesh's origin that holds it, at unit scale.</summary>
    private float RadiusOf(Mesh mesh)
    {
        if (mesh.Id >= _radii.Length) Array.Resize(ref _radii, Math.Max(mesh.Id + 1, _radii.Length * 2));
        float r = _radii[mesh.Id];
        // Zero marks a radius not worked out yet. The floor of 1e-6 below keeps a mesh without
        // extent from being measured again on each call.
        if (r > 0f) return r;
        var (min, max) = mesh.Data.Bounds();
        return _radii[mesh.Id] = MathF.Max(Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).Length(), 1e-6f);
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
                // The seed varies the size: 0 gives 80 percent, 0.5 the full size and 1 gives 120
                // percent.
                AddParticle(additive, pos, emitter.SizeAt(life) * (0.8f + 0.4f * p.Seed), c, stretch);
            }
        }
        var lines = world.Tracers.Lines;
        for (int i = 0; i < lines.Length; i++)
        {
            ref readonly var l = ref lines[i];
            var c = l.Color;
            // A tracer is one additive particle at the line's middle, stretched by its whole
            // length: from x = 0 to x = 4 it sits at 2 with a stretch of 4. Its alpha falls evenly
            // to zero over its life.
            AddParticle(true, (l.From + l.To) * 0.5f, l.Width, new Platform.Color(c.R, c.G, c.B, c.A * (1f - l.LifeFraction)), l.To - l.From);
        }
    }

    private void AddParticle(bool additive, Vector3 pos, float size, Platform.Color c, Vector3 stretch)
    {
        // References to the fields themselves, so that the resize and the count's increment below
        // reach the chosen array and counter, not local copies.
        ref float[] data = ref additive ? ref _addParticles : ref _alphaParticles;
        ref int count = ref additive ? ref _addCount : ref _alphaCount;
        int o = count * ParticleFloats;
        if (o + ParticleFloats > data.Length) Array.Resize(ref data, data.Length * 2);
        data[o] = pos.X; data[o + 1] = pos.Y; data[o + 2] = pos.Z; data[o + 3] = size;
        data[o + 4] = c.R; data[o + 5] = c.G; data[o + 6] = c.B; data[o + 7] = c.A;
        data[o + 8] = stretch.X; data[o + 9] = stretch.Y; data[o + 10] = stretch.Z; data[o + 11] = 0f;
        count++;
    }

}
