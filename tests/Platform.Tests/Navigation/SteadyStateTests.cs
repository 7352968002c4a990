/*
 * Runs a busy scene of triggers, a loose body, a character motor and forty agents, and requires
 * that its frames allocate no managed memory once it has settled. A long warm-up comes first, then
 * the allocation counter of the thread is read before and after a further stretch of the same
 * frames. The shuttles keep the agents walking and count trigger reports, which proves that the
 * scene was really at work.
 */
using System.Numerics;
using Xunit;
using static MutantSiege.Platform.Tests.PhysicsFixture;

namespace MutantSiege.Platform.Tests;

public sealed class SteadyStateTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Sends its agent back and forth between two points and counts trigger reports, as game code would.</summary>
    private sealed class Shuttle : Component
    {
        public Vector3 A, B;
        public int Reports;
        private NavigationAgent? _agent;
        private bool _toB;

        protected internal override void OnStart() => _agent = Owner.GetComponent<NavigationAgent>();

        protected internal override void OnUpdate()
        {
            // An unreachable point has an infinite distance, so the agent would stay with it.
            // Before the first destination the distance doesn't hold it back, and the flip below
            // sends it to B first.
            if (_agent!.PathPending || _agent.RemainingDistance > 0.5f) return;
            _toB = !_toB;
            _agent.SetDestination(_toB ? B : A);
        }

        protected internal override void OnTriggerEnter(Collider other) => Reports++;
        protected internal override void OnTriggerExit(Collider other) => Reports++;
    }

    [Fact]
    public void A_running_scene_of_triggers_bodies_a_motor_and_agents_allocates_nothing_per_frame()
    {
        Floor(40f);
        Box("wall", new Vector3(0f, 1.5f, 0f), new Vector3(1f, 3f, 12f));
        for (int i = 0; i < 5; i++)
        {
            Box("zone " + i, new Vector3(-8f + 4f * i, 1f, 8f), new Vector3(2f, 2f, 2f), trigger: true);
        }
        var crate = Box("crate", new Vector3(5f, 2f, -5f), new Vector3(0.5f, 0.5f, 0.5f), isStatic: false);
        crate.Owner.AddComponent<Rigidbody>();
        var player = Object("player", new Vector3(-6f, 0f, -6f), tag: "Player");
        var motor = player.AddComponent<CharacterMotor>();
        var shuttles = new List<Shuttle>();
        for (int i = 0; i < 40; i++)
        {
            var o = Object("agent " + i, new Vector3(-10f + (i % 8) * 0.9f, 0f, -8f + (i / 8) * 4f));
            o.AddComponent<NavigationAgent>().AutoBraking = i % 2 == 0;
            var body = o.AddComponent<SphereCollider>();
            body.Radius = 0.4f;
            var s = o.AddComponent<Shuttle>();
            s.A = new Vector3(-9f, 0f, 8f);
            // Gives four different destinations, z = 8, 7, 6 and 5, shared by ten agents each.
            s.B = new Vector3(9f, 0f, 8f - (i % 4));
            shuttles.Add(s);
        }
        NavigationMesh.Of(_f.Engine).Build();
        // Both lists are made once and handed to every query, so they can grow during the warm-up
        // and need no new memory afterwards.
        var rays = new List<RaycastHit>();
        var near = new List<Collider>();
        void Frame(int i)
        {
            float angle = i * 0.02f;
            motor.Walk(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 5f, _f.Host.Step);
            Physics.Raycast(player.Transform.Position + Vector3.UnitY, Vector3.UnitX, out _, 50f);
            Physics.RaycastAll(player.Transform.Position + Vector3.UnitY, Vector3.UnitZ, rays, 50f);
            Physics.OverlapSphere(player.Transform.Position, 3f, near);
            // Kicks the crate upwards every 120 frames so that it doesn't lie still for good. Five
            // of the kicks fall into the measured stretch, the first at frame 1200.
            if (i % 120 == 0) crate.Owner.GetComponent<Rigidbody>()!.AddForceAtPosition(Vector3.UnitY * 4f, crate.Bounds.Center, ForceMode.Impulse);
            _f.Host.Frame();
        }
        // Lets buffers reach their full size and code paths be compiled before anything is
        // measured.
        for (int i = 0; i < 1200; i++) Frame(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1200; i < 1800; i++) Frame(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Kept out of the measured stretch, since the check itself may allocate.
        Assert.True(shuttles.TrueForAll(s => s.Reports > 0), "some agents never walked through a zone");
        Assert.Equal(0L, bytes);
    }
}
