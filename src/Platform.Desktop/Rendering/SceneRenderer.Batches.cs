using System.Numerics;
using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

// Gathering what a frame draws: every copy of one mesh with one pattern into one batch of instances.
public sealed unsafe partial class SceneRenderer
{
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

}
