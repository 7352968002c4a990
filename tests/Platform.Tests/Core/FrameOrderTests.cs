/*
 * Checks the order in which an engine runs its systems, and which systems a new engine already
 * has. The first test registers a recording callback for each declared system and one extra for
 * its phase, runs one frame through a headless host, and compares the recorded names with a list
 * built from the enums. The second reads the services and phase lists straight after construction,
 * with no frame run.
 */
using Xunit;

namespace MutantSiege.Platform.Tests.Core;

/// <summary>The order of the work inside each phase of a frame is the declared one, whoever registered first.</summary>
public class FrameOrderTests
{
    [Fact]
    public void Systems_run_in_their_declared_order_within_each_phase_whatever_order_they_were_added_in()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var host = new HeadlessHost(engine);
        var ran = new List<string>();
        // Registered last-declared first, with each phase's extras in between.
        var systems = Enum.GetValues<FrameSystem>().Reverse().ToArray();
        foreach (var system in systems)
        {
            // Each callback captures its own loop variable, so it records the name it was
            // registered with.
            engine.AddSystem(system, () => ran.Add(system.ToString()));
            var phase = FrameOrder.PhaseOf(system);
            engine.AddSystem(phase, () => ran.Add("extra " + phase));
        }
        host.Frame();

        var expected = new List<string>();
        // Within a phase the declared systems come first, in enum value order, and the extras
        // follow. A phase with three systems therefore expects three names and then three equal
        // extras, though registration interleaved them.
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            expected.AddRange(Enum.GetValues<FrameSystem>().Where(s => FrameOrder.PhaseOf(s) == phase).Select(s => s.ToString()));
            expected.AddRange(systems.Where(s => FrameOrder.PhaseOf(s) == phase).Select(_ => "extra " + phase));
        }
        Assert.Equal(expected, ran);
    }

    [Fact]
    public void A_new_engine_has_its_core_services_in_place_before_anything_asks_for_them()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });

        // FindService is used so that the lookup itself does not supply a factory.
        Assert.NotNull(engine.FindService<NavigationMesh>());
        Assert.NotNull(engine.FindService<PhysicsWorld>());
        Assert.NotNull(engine.FindService<AudioMixer>());
        Assert.Empty(engine.SystemsIn(FramePhase.FrameStart));
        Assert.Equal([FrameSystem.UiInput, FrameSystem.Physics], engine.SystemsIn(FramePhase.BeforeUpdate));
        Assert.Equal([FrameSystem.Navigation, FrameSystem.Animation, FrameSystem.Tweens], engine.SystemsIn(FramePhase.AfterUpdate));
        Assert.Equal([FrameSystem.Particles, FrameSystem.UiLooks, FrameSystem.Audio], engine.SystemsIn(FramePhase.AfterLateUpdate));
    }
}
