/*
 * Tests the two singleton bases over scene changes in a headless engine. SingletonScenes registers
 * two scenes whose probes can be left out one by one; a test loads scene 0, reads Instance, loads
 * scene 1 and looks at who is left. Reading Instance is not neutral: it stores what it finds, and
 * for Single the second read marks the object to survive, so the number and order of reads matter
 * in each test.
 */
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Foundation;

/// <summary>
/// Stands for the persistent kind, which can outlive its scene.
/// </summary>
public sealed class KeptProbe : Single<KeptProbe> { }

/// <summary>
/// Stands for the kind that ends with its scene, however often it is read.
/// </summary>
public sealed class SceneProbe : Singlton<SceneProbe> { }

/// <summary>Two scenes, each optionally holding a probe of each kind.</summary>
public sealed class SingletonScenes : IDisposable
{
    private readonly TestEngine _t = new(prefix: "ms-single");

    public Engine Engine => _t.Engine;
    public HeadlessHost Host => _t.Host;

    /// <summary>Whether scene 0 and scene 1 hold a probe of each kind; tests change them before a load.</summary>
    public bool[] HoldsKept = { true, true };
    public bool[] HoldsScene = { true, true };

    public SingletonScenes()
    {
        for (int i = 0; i < 2; i++)
        {
            // The lambda captures this copy. It would otherwise share i, which is 2 by the time a
            // scene is built, outside both arrays.
            int index = i;
            Engine.Scenes.Register(index, "scene " + index, _ => Build(index));
        }
    }

    /// <summary>
    /// Runs when the scene is loaded, so the flags count as they stand then and not as they stood
    /// at registration.
    /// </summary>
    private IEnumerable<float> Build(int index)
    {
        if (HoldsKept[index]) new SceneObject("kept " + index).AddComponent<KeptProbe>();
        if (HoldsScene[index]) new SceneObject("scene " + index).AddComponent<SceneProbe>();
        yield return 1f;
    }

    /// <summary>Loads a scene the way the game does: requested during a frame, taking effect at its end.</summary>
    public void Load(int index)
    {
        Engine.Scenes.Load(index);
        Host.Frame();
    }

    public void Dispose() => _t.Dispose();
}

public class SingleTests
{
    [Fact]
    public void Scene_singleton_finds_the_new_scenes_instance_after_a_scene_change()
    {
        using var s = new SingletonScenes();
        s.Engine.Scenes.LoadNow(0);
        var first = SceneProbe.Instance!;
        Assert.Equal("scene 0", first.Name);
        Assert.Same(first, SceneProbe.Instance);

        s.Load(1);

        var second = SceneProbe.Instance!;
        Assert.False(first.IsAlive);
        Assert.Equal("scene 1", second.Name);
        Assert.True(second.IsAlive);
        Assert.False(s.Engine.IsKeptAcrossLoads(second.Owner));
    }

    [Fact]
    public void No_active_instance_gives_none()
    {
        // The nested initialiser sets only index 0 of the existing arrays; scene 1 keeps its true
        // values.
        using var s = new SingletonScenes { HoldsKept = { [0] = false }, HoldsScene = { [0] = false } };
        s.Engine.Scenes.LoadNow(0);
        Assert.Null(KeptProbe.Instance);
        Assert.Null(SceneProbe.Instance);
    }

    [Theory]
    [InlineData(1, false)] // found once: it ends with its scene
    [InlineData(2, true)]  // its second access marks it to survive
    [InlineData(5, true)]
    public void Persistent_singleton_survives_the_next_load_from_its_second_access(int accesses, bool survives)
    {
        // Scene 1 brings no probe of its own, so an instance read after the load can only be the
        // survivor.
        using var s = new SingletonScenes { HoldsKept = { [1] = false } };
        s.Engine.Scenes.LoadNow(0);
        KeptProbe? found = null;
        for (int i = 0; i < accesses; i++) found = KeptProbe.Instance;

        s.Load(1);

        Assert.Equal(survives, found!.IsAlive);
        Assert.Equal(survives ? found : null, KeptProbe.Instance);
    }

    [Fact]
    public void A_copy_brought_by_a_new_scene_loses_its_component_and_the_stored_instance_stays()
    {
        using var s = new SingletonScenes();
        s.Engine.Scenes.LoadNow(0);
        var kept = KeptProbe.Instance!;
        // The second read, which marks the instance to survive the load.
        _ = KeptProbe.Instance;

        s.Load(1);
        // Both probes are alive here and FindFirst may return either, so the one that is not kept
        // has to be picked out.
        var copy = s.Engine.FindFirst<KeptProbe>() == kept ? FindOther(s.Engine, kept) : s.Engine.FindFirst<KeptProbe>()!;
        Assert.NotSame(kept, copy);

        Assert.Same(kept, KeptProbe.Instance);
        Assert.False(copy.IsActiveAndEnabled); // it does nothing more in this frame
        // Removal is checked only after a frame; until then the copy is merely switched off.
        s.Host.Frame();

        Assert.False(copy.IsAlive);
        Assert.True(copy.Owner.IsAlive); // the component goes, its object stays
        Assert.Equal(1, s.Engine.CountOf<KeptProbe>());
        Assert.Same(kept, KeptProbe.Instance);
        Assert.True(kept.IsAlive);
    }

    [Fact]
    public void A_second_scene_singleton_in_the_same_scene_is_removed()
    {
        using var s = new SingletonScenes();
        s.Engine.Scenes.LoadNow(0);
        var first = SceneProbe.Instance!;
        // Added after first was read and stored, so the newcomer is the one that must go.
        var extra = new SceneObject("extra").AddComponent<SceneProbe>();

        Assert.Same(first, SceneProbe.Instance);
        s.Host.Frame();

        Assert.False(extra.IsAlive);
        Assert.True(first.IsAlive);
        Assert.False(s.Engine.IsKeptAcrossLoads(first.Owner));
    }

    [Fact]
    public void An_instance_from_an_engine_no_longer_running_is_not_returned()
    {
        KeptProbe old;
        // This block disposes the first engine before the second starts, while the reference in
        // old lives on for the comparison.
        using (var s = new SingletonScenes())
        {
            s.Engine.Scenes.LoadNow(0);
            old = KeptProbe.Instance!;
        }
        using var next = new SingletonScenes();
        next.Engine.Scenes.LoadNow(0);
        var now = KeptProbe.Instance!;
        Assert.NotSame(old, now);
        Assert.Same(next.Engine, now.Engine);
    }

    private static KeptProbe FindOther(Engine engine, KeptProbe not)
    {
        var all = new List<KeptProbe>();
        engine.FindAll(all);
        // First throws if the kept probe is alone, so a missing copy fails the test here.
        return all.First(p => p != not);
    }
}
