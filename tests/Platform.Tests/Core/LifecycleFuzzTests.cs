/*
 * Drives the engine with seeded random operations and checks it against a simple model after each
 * frame. Act performs one operation, called either between frames by the test or within a frame
 * through MidFrame, from update hooks and running tasks. Check then works out from the object tree
 * which probes ought to be active, compares that with the find index, and passes each probe's
 * recorded events to CheckGrammar. All random choices come from _rng, so a seed and frame in a
 * failure message are enough to find the case again.
 */
using Xunit;

namespace MutantSiege.Platform.Tests.Core;

/// <summary>
/// Random creation, activation, destruction, reparenting, cloning and scene loads, between frames and in the middle
/// of them; after every frame each probe's calls must read as a lawful lifecycle and the find index must hold exactly
/// the components of active objects.
/// </summary>
public sealed class LifecycleFuzzTests : IDisposable
{
    private readonly TestEngine _t = new();
    /// <summary>
    /// Nothing in this class adds to the list directly; it is handed to Probe.Made and read back by
    /// Check. Dead probes stay in it so that their full event history is still checked.
    /// </summary>
    private readonly List<Probe> _made = new();
    private readonly List<SceneObject> _objects = new();
    private Random _rng = new(1);

    public LifecycleFuzzTests()
    {
        Probe.Journal.Clear();
        Probe.Made = _made;
        _t.Scene(0, _ => Empty());
        _t.Scene(1, _ => Empty());
        _t.Engine.Scenes.LoadNow(0);
    }

    private static IEnumerable<float> Empty()
    {
        yield return 1f;
    }

    public void Dispose()
    {
        // Made is static, so it is cleared to keep later tests from holding on to this list.
        Probe.Made = null;
        _t.Dispose();
    }

    /// <summary>
    /// The list must not be empty, or the index is out of range.
    /// </summary>
    private T Pick<T>(List<T> list) => list[_rng.Next(list.Count)];

    private void Act()
    {
        // Dead objects are dropped first, since the operations below need a living target.
        _objects.RemoveAll(o => !o.IsAlive);
        int what = _rng.Next(100);
        var e = _t.Engine;
        // With no object left the roll is ignored and one is created, which keeps Pick from seeing
        // an empty list.
        if (_objects.Count == 0 || what < 15)
        {
            var parent = _objects.Count > 0 && _rng.Next(2) == 0 ? Pick(_objects).Transform : null;
            var obj = new SceneObject("o", parent);
            _objects.Add(obj);
            var p = Probe.On(obj, "p");
            // One new object in four gets a probe that may act during its own update.
            if (_rng.Next(4) == 0) p.UpdateHook = _ => MidFrame();
            return;
        }
        var target = Pick(_objects);
        // Rolls under 15 have returned already and the cases are tried in order, so "< 25" covers
        // 15 to 24, a tenth of the rolls, and "< 45" covers 25 to 44, a fifth.
        switch (what)
        {
            case < 25: Probe.On(target, "p"); break;
            case < 45: target.SetActive(!target.ActiveSelf); break;
            case < 55:
                var probes = new List<Probe>();
                target.GetComponents(probes);
                if (probes.Count > 0) Pick(probes).Enabled ^= true;
                break;
            case < 62: e.Destroy(target); break;
            case < 67:
                var c = target.GetComponent<Probe>();
                if (c != null) e.Destroy(c);
                break;
            case < 77:
                try
                {
                    // The chosen parent may be the target itself or one of its descendants, which
                    // is the cycle caught below. One time in three the target moves to the root
                    // instead.
                    target.Transform.SetParent(_rng.Next(3) == 0 ? null : Pick(_objects).Transform);
                }
                catch (InvalidOperationException)
                {
                    // a cycle, refused as it should be
                }
                break;
            case < 87:
                var copy = e.Clone(target, _rng.Next(2) == 0 ? Pick(_objects).Transform : null);
                _objects.Add(copy);
                break;
            case < 92: e.KeepAcrossLoads(target); break;
            case < 95: e.Scenes.Load(_rng.Next(2)); break;
            default:
                target.GetComponent<Probe>()?.StartTask(Steps());
                break;
        }
    }

    /// <summary>
    /// Above zero while a mid-frame action runs, so that an action cannot set off another inside
    /// itself.
    /// </summary>
    private int _midFrameDepth;

    private void MidFrame()
    {
        // The depth is tested first, so a nested call returns without drawing a random number.
        // Otherwise one call in three acts.
        if (_midFrameDepth > 0 || _rng.Next(3) != 0) return;
        _midFrameDepth++;
        try
        {
            Act();
        }
        finally
        {
            _midFrameDepth--;
        }
    }

    /// <summary>
    /// Each step has a 1 in 10 chance of calling MidFrame, which acts 1 time in 3, so about one
    /// step in thirty changes something.
    /// </summary>
    private IEnumerator<Wait> Steps()
    {
        for (int i = 0; i < 20; i++)
        {
            if (_rng.Next(10) == 0) MidFrame();
            yield return _rng.Next(2) == 0 ? Wait.NextFrame : Wait.Seconds(0.05f);
        }
    }

    /// <summary>
    /// Works out the active state from the flags up the parent chain rather than asking the engine
    /// for its answer. An active child under an inactive parent gives false, and a root also needs
    /// its scene to be live.
    /// </summary>
    private static bool ShouldBeActive(SceneObject o)
    {
        if (!o.IsAlive || !o.ActiveSelf) return false;
        var parent = o.Transform.Parent;
        return parent != null ? ShouldBeActive(parent.Owner) : o.Scene.IsLive;
    }

    private void Check(int seed, int frame)
    {
        string where = $"seed {seed}, frame {frame}";
        var found = new List<Probe>();
        _t.Engine.FindAll(found);
        var expected = _made.Where(p => p.IsAlive && ShouldBeActive(p.Owner)).ToHashSet();
        Assert.True(expected.SetEquals(found), $"{where}: the index is not the set of probes on active objects");
        // Set comparison ignores repeats, so a probe listed twice in the index is caught here.
        Assert.Equal(found.Count, found.Distinct().Count());
        foreach (var p in _made)
        {
            bool shouldRun = p.IsAlive && p.Enabled && ShouldBeActive(p.Owner);
            // The message is built even when the check passes, so Owner and Name must stay
            // readable on a destroyed probe.
            Assert.True(shouldRun == p.IsActiveAndEnabled, $"{where}: {p.Owner.Name} runs {p.IsActiveAndEnabled}, should {shouldRun}");
            CheckGrammar(p, where);
        }
    }

    /// <summary>created, then enabled and disabled in turn; start once while enabled; updates only once started and enabled; destroyed last.</summary>
    private static void CheckGrammar(Probe p, string where)
    {
        bool created = false, enabled = false, started = false, destroyed = false;
        foreach (var ev in p.Events)
        {
            // The arms are tried from top to bottom, so the faults come before the arm that
            // accepts the same event. Set and Clear change the flag and return an empty string,
            // meaning no fault. For example "created, enabled, destroyed" stops at "destroyed
            // while still enabled", because no "disabled" cleared the flag.
            string fault = ev switch
            {
                _ when destroyed => "a call after destroyed",
                "created" when created => "created twice",
                "created" => Set(ref created),
                _ when !created => $"{ev} before created",
                "enabled" when enabled => "enabled twice",
                "enabled" => Set(ref enabled),
                "disabled" when !enabled => "disabled while not enabled",
                "disabled" => Clear(ref enabled),
                "start" when started => "started twice",
                "start" when !enabled => "started while disabled",
                "start" => Set(ref started),
                "update" or "late" when !started || !enabled => $"{ev} while not started and enabled",
                "update" or "late" => "",
                "destroyed" when enabled => "destroyed while still enabled",
                "destroyed" => Set(ref destroyed),
                _ => "",
            };
            Assert.True(fault == "", $"{where}: {fault} in [{string.Join(", ", p.Events)}]");
        }
        // A probe that was created must have a destroyed event exactly when it is no longer alive.
        // One that never became active has no created event and passes either way.
        Assert.True(destroyed == !p.IsAlive || !created, $"{where}: alive {p.IsAlive} but destroyed {destroyed}");
    }

    private static string Set(ref bool flag)
    {
        flag = true;
        return "";
    }

    private static string Clear(ref bool flag)
    {
        flag = false;
        return "";
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Random_operations_keep_every_lifecycle_lawful_and_the_index_exact(int seed)
    {
        _rng = new Random(seed);
        for (int frame = 0; frame < 300; frame++)
        {
            // Zero to five operations, so some frames run with no change before them.
            int acts = _rng.Next(6);
            for (int i = 0; i < acts; i++) Act();
            _t.Frame();
            Check(seed, frame);
        }
        // Guards against a run that tests almost nothing. About 750 operations are expected
        // between frames, and roughly a quarter of them add a probe, which is well above 100.
        Assert.True(_made.Count > 100);
    }
}
