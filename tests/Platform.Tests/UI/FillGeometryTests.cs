/*
 * Checks how a partly filled shape is cut, either as a straight strip of a rectangle or as a fan
 * of points swept round the square from -1 to 1. Tables pin exact results for chosen fills, and a
 * loop over forty fills tests the fan by its area. RadialFan writes into a span that the caller
 * owns and returns how many points count, so the tests read no further than that.
 */
using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.UI;

public class FillGeometryTests
{
    private static readonly RectF Bar = new(10f, 20f, 100f, 40f);

    /// <summary>
    /// The far edge lies at 10 + 100 = 110, so a quarter fill from there starts at 110 - 25 = 85. A
    /// fill of 1.5 must give the whole bar and not reach past it.
    /// </summary>
    public static TheoryData<bool, bool, float, RectF> LinearCases => new()
    {
        // horizontal, from the far edge, fill, part shown
        { true, false, 0.25f, new RectF(10f, 20f, 25f, 40f) },
        { true, true, 0.25f, new RectF(85f, 20f, 25f, 40f) },
        { false, false, 0.5f, new RectF(10f, 20f, 100f, 20f) },
        { false, true, 0.5f, new RectF(10f, 40f, 100f, 20f) },
        { true, false, 0f, new RectF(10f, 20f, 0f, 40f) },
        { true, true, 1.5f, Bar },
    };

    [Theory]
    [MemberData(nameof(LinearCases))]
    public void A_linear_fill_shows_its_share_of_the_rectangle_from_the_chosen_edge(bool horizontal, bool fromFar, float fill, RectF expected)
    {
        Assert.Equal(expected, FillGeometry.Linear(Bar, horizontal, fromFar, fill));
    }

    /// <summary>
    /// A tenth of a turn is 36 degrees, so from (0, -1) the fan ends tan 36° = 0.7265 along that
    /// edge. The centre is not among the points, and a full turn repeats its start after the four
    /// corners, which makes six.
    /// </summary>
    public static TheoryData<int, bool, float, Vector2[]> RadialCases => new()
    {
        // origin, clockwise, fill, the fan's points on the unit square
        { 0, true, 0.25f, [new(0f, 1f), new(1f, 1f), new(1f, 0f)] },
        { 0, false, 0.25f, [new(0f, 1f), new(-1f, 1f), new(-1f, 0f)] },
        { 1, true, 0.5f, [new(1f, 0f), new(1f, -1f), new(-1f, -1f), new(-1f, 0f)] },
        { 2, true, 0.1f, [new(0f, -1f), new(-0.7265f, -1f)] },
        { 3, true, 1f, [new(-1f, 0f), new(-1f, 1f), new(1f, 1f), new(1f, -1f), new(-1f, -1f), new(-1f, 0f)] },
        { 0, true, 0f, [] },
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void A_radial_fill_sweeps_from_its_origin_with_a_point_at_each_corner_passed(int origin, bool clockwise, float fill, Vector2[] expected)
    {
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        int n = FillGeometry.RadialFan(fill, origin, clockwise, fan);
        Assert.Equal(expected.Length, n);
        for (int i = 0; i < n; i++)
            Assert.True(Vector2.Distance(expected[i], fan[i]) < 1e-4f, $"point {i}: {fan[i]}, expected {expected[i]}");
    }

    [Fact]
    public void A_radial_fan_grows_with_its_fill_and_covers_its_share_of_the_square_at_each_eighth()
    {
        // The sweep is by angle, so the area is the fill's share of the square at the corners and the edge middles.
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        for (int origin = 0; origin < 4; origin++)
        foreach (bool clockwise in new[] { true, false })
        {
            float last = 0f;
            // Starts at 1 because an empty fan has no area and could not exceed the first value of
            // last.
            for (int step = 1; step <= 40; step++)
            {
                float fill = step / 40f;
                int n = FillGeometry.RadialFan(fill, origin, clockwise, fan);
                float area = 0f;
                // Each pair of neighbours forms a triangle with the centre (0, 0), and half their
                // cross product is its area. The absolute value lets both directions count alike.
                for (int i = 0; i + 1 < n; i++) area += MathF.Abs(fan[i].X * fan[i + 1].Y - fan[i + 1].X * fan[i].Y) * 0.5f;
                string at = $"origin {origin}, clockwise {clockwise}, fill {fill}: area {area}";
                Assert.True(area > last, at);
                // Every fifth step is an eighth of a turn: fill 0.125 gives one triangle of area
                // 0.5, which is 4 * 0.125.
                if (step % 5 == 0) Assert.True(MathF.Abs(area - 4f * fill) < 1e-3f, at);
                last = area;
            }
        }
    }
}
