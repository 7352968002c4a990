using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// What part of an image's rectangle a fill shows, worked out apart from any drawing so that hosts share it and tests
/// can check it. Coordinates are the rectangle's own, y up.
/// </summary>
public static class FillGeometry
{
    /// <summary>Most points a radial fan can have: the start, a cut at each of the four corners, the end.</summary>
    public const int MaxRadialPoints = 6;

    /// <summary>
    /// The part of <paramref name="r"/> that a horizontal or vertical fill shows: from the left or bottom edge, or
    /// with <paramref name="fromFar"/> from the right or top edge. Zero-sized for a fill of 0.
    /// </summary>
    public static RectF Linear(RectF r, bool horizontal, bool fromFar, float fill)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        return horizontal
            ? new RectF(fromFar ? r.XMax - r.Width * fill : r.X, r.Y, r.Width * fill, r.Height)
            : new RectF(r.X, fromFar ? r.YMax - r.Height * fill : r.Y, r.Width, r.Height * fill);
    }

    /// <summary>
    /// The outline of a radial fill, as a fan about the centre: points on the square [-1, 1]² in sweep order, from
    /// the origin's direction (0 top, 1 right, 2 bottom, 3 left) round by <paramref name="fill"/> of a turn, with a
    /// point at every corner passed so that the fan's edges run along the square's. Returns how many points were
    /// written to <paramref name="points"/> (at least <see cref="MaxRadialPoints"/> long); 0 for an empty fill.
    /// </summary>
    public static int RadialFan(float fill, int origin, bool clockwise, Span<Vector2> points)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f) return 0;
        float start = (origin & 3) * (MathF.PI / 2f);
        float sweep = fill * MathF.PI * 2f;
        Span<float> cuts = stackalloc float[MaxRadialPoints];
        int n = 0;
        cuts[n++] = 0f;
        for (int k = 0; k < 4; k++)
        {
            float corner = MathF.PI / 4f + k * MathF.PI / 2f;
            float along = clockwise ? corner - start : start - corner;
            along = ((along % (2f * MathF.PI)) + 2f * MathF.PI) % (2f * MathF.PI);
            if (along > 0f && along < sweep) cuts[n++] = along;
        }
        cuts[n++] = sweep;
        cuts[..n].Sort();
        for (int i = 0; i < n; i++) points[i] = OnSquare(start, cuts[i], clockwise);
        return n;
    }

    // A point on the boundary of the square, at an angle from the top that turns clockwise on screen.
    private static Vector2 OnSquare(float start, float along, bool clockwise)
    {
        float a = clockwise ? start + along : start - along;
        Vector2 d = new(MathF.Sin(a), MathF.Cos(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }
}
