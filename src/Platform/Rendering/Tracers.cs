using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>A short-lived bright line: a bullet's path from the muzzle to where it struck.</summary>
public struct Tracer
{
    public Vector3 From;
    public Vector3 To;
    public Color Color;
    public float Width;
    public float Age;
    public float Lifetime;

    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// The tracer lines alive now, in a fixed ring: when it is full the oldest line gives way. Reach it with
/// <c>ParticleWorld.Of(engine).Tracers</c> or the static <see cref="Fire(Vector3, Vector3)"/>.
/// </summary>
public sealed class Tracers
{
    public const int Capacity = 64;
    private readonly Tracer[] _lines = new Tracer[Capacity];
    private int _count;

    public ReadOnlySpan<Tracer> Lines => new(_lines, 0, _count);
    public int Count => _count;

    public void Add(Vector3 from, Vector3 to, Color color, float width = 0.025f, float lifetime = 0.07f)
    {
        if (_count == Capacity)
        {
            // Drop the oldest: the one with the greatest age.
            int oldest = 0;
            for (int i = 1; i < _count; i++)
                if (_lines[i].Age > _lines[oldest].Age) oldest = i;
            _lines[oldest] = _lines[--_count];
        }
        _lines[_count++] = new Tracer { From = from, To = to, Color = color, Width = width, Lifetime = lifetime };
    }

    internal void Advance(float dt)
    {
        int i = 0;
        while (i < _count)
        {
            _lines[i].Age += dt;
            if (_lines[i].Age >= _lines[i].Lifetime) _lines[i] = _lines[--_count];
            else i++;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>A warm yellow tracer in the running engine.</summary>
    public static void Fire(Vector3 from, Vector3 to) =>
        ParticleWorld.Of(Engine.Current).Tracers.Add(from, to, new Color(1f, 0.85f, 0.45f, 0.9f));
}
