/*
 * Checks the life of particles and tracers by stepping a headless engine: bursts, streams,
 * restarts, the particle cap, frozen time and the fixed capacity of tracers. Blood sets up the
 * burst emitter that several tests share, and each test then compares particle counts and states
 * after a known stretch of simulated time.
 */
using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.Rendering;

public sealed class ParticleTests : IDisposable
{
    private readonly SceneFixture _f = new();
    private Engine _engine => _f.Engine;
    private HeadlessHost _host => _f.Host;

    public ParticleTests() => _host.Frame();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The fields are set after the component is added, and thus after it became active, yet the
    /// first frame must show 20 particles. Activation may not use up the burst before these values
    /// are in place.
    /// </summary>
    private static ParticleEmitter Blood(SceneObject obj)
    {
        var e = obj.AddComponent<ParticleEmitter>();
        e.burst = 20;
        e.lifetime = 0.5f;
        e.jitter = 0f;
        e.speed = 2f;
        return e;
    }

    [Fact]
    public void A_burst_plays_on_activation_dies_out_and_replays_where_the_object_is_moved()
    {
        var blood = new SceneObject("blood");
        var e = Blood(blood);
        Assert.True(e.IsPlaying);
        _host.Frame();
        Assert.Equal(20, e.ParticleCount);
        // About 0.25 s is within the 0.5 s lifetime, so all 20 are alive; another 0.3 s takes them
        // past it.
        _host.RunSeconds(0.25f);
        Assert.Equal(20, e.ParticleCount);
        _host.RunSeconds(0.3f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);

        // The blood splash is replayed by switching its object off and on at the hit point.
        blood.SetActive(false);
        blood.Transform.Position = new Vector3(5, 1, 5);
        blood.SetActive(true);
        _host.Frame();
        Assert.Equal(20, e.ParticleCount);
        foreach (var p in e.Particles)
        {
            // New particles are not aged or moved in the frame that emits them, so they still sit
            // at the object's new position.
            Assert.Equal(0f, p.Age);
            Assert.True(Vector3.Distance(p.Position, new Vector3(5, 1, 5)) < 1e-4f);
        }
    }

    [Fact]
    public void Switching_off_mid_effect_clears_it_and_switching_on_starts_over()
    {
        var blood = new SceneObject("blood");
        var e = Blood(blood);
        _host.RunSeconds(0.3f);
        blood.SetActive(false);
        // No frame runs before this check: switching off clears the particles at once, although at
        // 0.3 s they had life left.
        Assert.Equal(0, e.ParticleCount);
        blood.SetActive(true);
        _host.Frame();
        Assert.Equal(20, e.ParticleCount);
        Assert.All(e.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
    }

    [Fact]
    public void A_stream_emits_at_its_rate_for_its_duration_and_gravity_pulls_down()
    {
        var e = new SceneObject("sparks").AddComponent<ParticleEmitter>();
        e.playOnEnable = false;
        e.burst = 0;
        e.rate = 60f;
        e.duration = 0.5f;
        e.lifetime = 5f;
        e.speed = 0f;
        e.maxParticles = 100;
        e.Play();
        _host.RunSeconds(1f);
        // 60 per second for 0.5 s is 30, give or take one for frame rounding. The 5 s lifetime and
        // the cap of 100 keep either from changing the count.
        Assert.InRange(e.ParticleCount, 29, 31);
        Assert.False(e.IsEmitting);
        // Starting speed is zero and the emitter is at the origin, so gravity alone can make both
        // values negative.
        Assert.All(e.Particles.ToArray(), p => Assert.True(p.Velocity.Y < 0f && p.Position.Y < 0f));
    }

    [Fact]
    public void Particles_freeze_at_time_scale_zero_and_never_exceed_the_cap()
    {
        var e = Blood(new SceneObject("blood"));
        e.maxParticles = 8;
        e.Play();
        // The burst of 20 is cut to the cap, and Emit on a full emitter adds nothing.
        Assert.Equal(8, e.ParticleCount);
        e.Emit(5);
        Assert.Equal(8, e.ParticleCount);
        var before = e.Particles[0].Position;
        _engine.Clock.TimeScale = 0f;
        _host.RunFrames(30);
        Assert.Equal(before, e.Particles[0].Position);
        Assert.Equal(8, e.ParticleCount);
    }

    [Fact]
    public void Tracers_fade_out_and_the_oldest_gives_way_when_full()
    {
        var tracers = ParticleWorld.Of(_engine).Tracers;
        tracers.Add(Vector3.Zero, Vector3.UnitZ * 10, Color.Yellow, lifetime: 0.1f);
        _host.Frame();
        // Starting at 1 adds Capacity - 1 lines, which fills the store exactly, and no target
        // equals the first line's (0, 0, 10). The next Add must therefore push out the first line.
        for (int i = 1; i < Tracers.Capacity; i++) tracers.Add(Vector3.Zero, new Vector3(i, 0, 10), Color.Yellow, lifetime: 1f);
        tracers.Add(Vector3.Zero, new Vector3(99, 0, 10), Color.Yellow, lifetime: 1f);
        Assert.Equal(Tracers.Capacity, tracers.Count);
        foreach (var t in tracers.Lines) Assert.NotEqual(Vector3.UnitZ * 10, t.To);
        _host.RunSeconds(1.05f);
        Assert.Equal(0, tracers.Count);
    }
}
