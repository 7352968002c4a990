using System.Numerics;
using MutantSiege.Platform;
using MutantSiege.Platform.Desktop;
using Xunit;

namespace MutantSiege.Desktop.Tests;

/// <summary>
/// What a frame hands the card, gathered without a window: one sphere placed about a camera at the origin looking
/// along +Z under the default afternoon sun, whose shadow square lies ahead of the camera.
/// </summary>
public sealed class SceneRendererPlanTests : IDisposable
{
    private readonly TestEngine _t = new(prefix: "ms-plan");
    private Engine _engine => _t.Engine;
    private HeadlessHost _host => _t.Host;
    private static readonly int Full = Mesh.Sphere.Data.TriangleCount;

    public SceneRendererPlanTests()
    {
        _engine.Scenes.Register(0, "plan", Empty);
        _engine.Scenes.LoadNow(0);
        _host.Frame();
    }

    private static IEnumerable<float> Empty(Scene scene)
    {
        new SceneObject("eye").AddComponent<Camera>();
        yield return 1f;
    }

    public void Dispose() => _t.Dispose();

    private FrameBudget PlanWithSphere(Vector3 at, float scale, bool detail)
    {
        var ball = new SceneObject("ball");
        ball.Transform.Position = at;
        ball.Transform.LocalScale = new Vector3(scale);
        MeshRenderer.Add(ball, Mesh.Sphere, Material.Default);
        _host.Frame();
        return new SceneRenderer { DetailByDistance = detail }.Plan(_engine, 1280, 720);
    }

    public enum Lit { None, Full, Coarser }

    public static TheoryData<string, Vector3, float, Lit, int> Cases => new()
    {
        // Half a metre across at 3 m fills 100 pixels: drawn whole; in the map it spans 18 texels, a coarser build.
        { "near", new Vector3(0f, 0f, 3f), 1f, Lit.Full, 1 },
        { "far", new Vector3(0f, 0f, 60f), 1f, Lit.Coarser, 0 },
        // Behind the eye but in the sun's square: unseen, yet its shadow may fall into view.
        { "behind, in the sun's square", new Vector3(0f, 0f, -3f), 1f, Lit.None, 1 },
        // Two centimetres across: seen, too small for a shadow the map could show.
        { "tiny", new Vector3(0f, 0f, 3f), 0.02f, Lit.Coarser, 0 },
        { "far aside", new Vector3(200f, 0f, 0f), 1f, Lit.None, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Detail_by_distance_sends_the_coarsest_outline_that_holds_and_only_the_shadows_that_show(string name, Vector3 at, float scale, Lit lit, int casters)
    {
        var budget = PlanWithSphere(at, scale, detail: true);
        switch (lit)
        {
            case Lit.None: Assert.True(budget.Triangles == 0, $"{name}: {budget.Triangles} lit triangles"); break;
            case Lit.Full: Assert.True(budget.Triangles == Full, $"{name}: {budget.Triangles} lit triangles"); break;
            case Lit.Coarser: Assert.InRange(budget.Triangles, 1, Full / 2); break;
        }
        Assert.True(casters == budget.ShadowCasters, $"{name}: {budget.ShadowCasters} casters");
        if (casters > 0) Assert.InRange(budget.ShadowTriangles, 1, Full / 2);
    }

    [Fact]
    public void Full_detail_draws_every_part_whole_and_casts_what_it_gathers()
    {
        var budget = PlanWithSphere(new Vector3(0f, 0f, 60f), 0.02f, detail: false);
        Assert.Equal(Full, budget.Triangles);
        Assert.Equal(1, budget.ShadowCasters);
        Assert.Equal(Full, budget.ShadowTriangles);
    }
}
