using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// The shot effects drawn by the renderer: a muzzle flash, tracers, sparks, blood and bullet marks, each from a small
/// pool made once and reused in turn, so that shooting never makes or destroys objects. Put one in the play scene;
/// it serves every gun while it is enabled.
/// </summary>
public class ShotEffectsPool : Component, IShotEffects
{
    public int sparkCount = 8;
    public int fleshCount = 6;
    public int markCount = 48;

    /// <summary>Diameter of a bullet mark in metres.</summary>
    public float markSize = 0.09f;

    public Color tracerColor = new(1f, 0.86f, 0.5f, 0.85f);
    public Color markColor = new(0.06f, 0.05f, 0.05f, 1f);

    private ParticleEmitter? _flash;
    private ParticleEmitter[] _sparks = Array.Empty<ParticleEmitter>();
    private ParticleEmitter[] _flesh = Array.Empty<ParticleEmitter>();
    private SceneObject[] _marks = Array.Empty<SceneObject>();
    private int _nextSpark, _nextFlesh, _nextMark;
    private Material? _markMaterial;

    /// <summary>Effects shown so far, by kind (for the HUD's tests and the tools).</summary>
    public int Flashes { get; private set; }

    public int Sparks { get; private set; }
    public int FleshHits { get; private set; }
    public int Marks { get; private set; }

    protected internal override void OnCreated()
    {
        _flash = Emitter("MuzzleFlash", ParticlePresets.MuzzleFlash);
        _sparks = new ParticleEmitter[Math.Max(1, sparkCount)];
        for (int i = 0; i < _sparks.Length; i++) _sparks[i] = Emitter("Sparks", ParticlePresets.Sparks);
        _flesh = new ParticleEmitter[Math.Max(1, fleshCount)];
        for (int i = 0; i < _flesh.Length; i++) _flesh[i] = Emitter("Flesh", ParticlePresets.FleshHit);
        _markMaterial = new Material(markColor) { shininess = 0f };
        _marks = new SceneObject[Math.Max(1, markCount)];
        for (int i = 0; i < _marks.Length; i++) _marks[i] = NewMark();
    }

    private SceneObject NewMark()
    {
        var mark = new SceneObject("BulletMark", Transform);
        var r = MeshRenderer.Add(mark, Mesh.Plane, _markMaterial!);
        r.castShadows = false;
        mark.Transform.LocalScale = new Vector3(markSize, 1f, markSize);
        mark.SetActive(false);
        return mark;
    }

    private ParticleEmitter Emitter(string name, ParticlePreset look)
    {
        var obj = new SceneObject(name, Transform);
        var e = obj.AddComponent<ParticleEmitter>();
        e.playOnEnable = false;
        return look.ApplyTo(e);
    }

    protected internal override void OnEnabled() => ShotEffects.Of(Engine).Current = this;

    protected internal override void OnDisabled()
    {
        var effects = ShotEffects.Of(Engine);
        if (ReferenceEquals(effects.Current, this)) effects.Current = null;
    }

    public void MuzzleFlash(Weapon weapon, Vector3 position, Vector3 direction)
    {
        Flashes++;
        if (_flash == null) return;
        Place(_flash, position, direction);
        _flash.Play();
    }

    public void Tracer(Weapon weapon, Vector3 from, Vector3 to)
    {
        ParticleWorld.Of(Engine).Tracers.Add(from, to, tracerColor, 0.02f, 0.06f);
    }

    public void FleshImpact(Vector3 point, Vector3 normal)
    {
        FleshHits++;
        var e = _flesh[_nextFlesh];
        _nextFlesh = (_nextFlesh + 1) % _flesh.Length;
        Place(e, point, normal);
        e.Play();
    }

    public void SurfaceImpact(Vector3 point, Vector3 normal)
    {
        Sparks++;
        var e = _sparks[_nextSpark];
        _nextSpark = (_nextSpark + 1) % _sparks.Length;
        Place(e, point, normal);
        e.Play();
    }

    public void BulletMark(Vector3 point, Vector3 normal, Collider surface)
    {
        Marks++;
        var mark = _marks[_nextMark];
        // A mark rides with what it struck, and goes when that is destroyed.
        if (!mark.IsAlive) mark = _marks[_nextMark] = NewMark();
        _nextMark = (_nextMark + 1) % _marks.Length;
        var t = mark.Transform;
        // Marks on something that moves ride along with it; on the still level they stay with the pool.
        var parent = surface.IsStatic ? Transform : surface.Transform;
        if (t.Parent != parent) t.SetParent(parent);
        Vector3 n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        t.Position = point + n * 0.004f;
        // The plane faces +Y: turn +Y onto the normal, with a random spin so the marks do not line up.
        var turn = FromTo(Vector3.UnitY, n) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Engine.Random.Value * MathF.Tau);
        t.Rotation = turn;
        var s = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(markSize / SafeScale(s.X), 1f / SafeScale(s.Y), markSize / SafeScale(s.Z));
        if (!mark.ActiveSelf) mark.SetActive(true);
    }

    private static float SafeScale(float v) => MathF.Abs(v) > 1e-4f ? v : 1f;

    private static void Place(ParticleEmitter e, Vector3 position, Vector3 direction)
    {
        e.Transform.Position = position;
        if (direction.LengthSquared() > 1e-8f) e.direction = Vector3.Normalize(direction);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Vector3 axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
