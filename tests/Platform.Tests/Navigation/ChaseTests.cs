/*
 * Puts colliders, triggers, layers, the navigation mesh and agents together and runs them frame by
 * frame. Each hunter carries a body and an attack trigger, plus a child object with a wider
 * detection trigger. Trigger callbacks only set flags on Hunter, and its OnUpdate turns those
 * flags into orders for the agent. The tests move or switch off the parties and read the flags
 * back, so a lost enter or leave shows up as a flag left wrong.
 */
using System.Numerics;
using Xunit;
using static MutantSiege.Platform.Tests.PhysicsFixture;

namespace MutantSiege.Platform.Tests;

/// <summary>The physics and navigation a chasing enemy stands on, put together as the play scene does.</summary>
public sealed class ChaseTests : IDisposable
{
    /// <summary>
    /// The body and the attack trigger sit on one object and share BodyLayer; detection has a
    /// layer, and so an object, of its own so that it can be filtered separately.
    /// </summary>
    private const int PlayerLayer = 8, BodyLayer = 13, DetectionLayer = 14;
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Chases what its detection range reports and stops in its attack range, like a mutant.</summary>
    private sealed class Hunter : Component
    {
        public bool InRange, InAttackRange;
        public int Enters;
        public SceneObject? Player;
        private NavigationAgent? _agent;

        protected internal override void OnStart() => _agent = Owner.GetComponent<NavigationAgent>();

        protected internal override void OnUpdate()
        {
            // Attack range wins over detection range, since both flags are set when the player is
            // close. With neither set the agent keeps its last order.
            if (InAttackRange) _agent!.IsStopped = true;
            else if (InRange)
            {
                _agent!.IsStopped = false;
                _agent.SetDestination(Player!.Transform.Position);
            }
        }

        protected internal override void OnTriggerEnter(Collider other)
        {
            // The tag test keeps the floor, walls and other hunters from counting as a target.
            if (!other.CompareTag("Player")) return;
            Enters++;
            InAttackRange = true;
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            if (other.CompareTag("Player")) InAttackRange = false;
        }
    }

    /// <summary>
    /// Passes what the child's trigger hears to the Hunter on the parent. It does not look at who
    /// entered, so it depends on the layer matrix to let the player alone through.
    /// </summary>
    private sealed class Detection : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => Owner.Transform.Parent!.Owner.GetComponent<Hunter>()!.InRange = true;
        protected internal override void OnTriggerExit(Collider other) => Owner.Transform.Parent!.Owner.GetComponent<Hunter>()!.InRange = false;
    }

    /// <summary>
    /// Builds a hunter with its origin at the feet: the body's centre is at half its height of 1.8.
    /// The detection sphere of radius 8 surrounds the attack sphere of 1.2, so a player walking up
    /// is noticed before being in reach.
    /// </summary>
    private static Hunter MakeHunter(Vector3 at, SceneObject player)
    {
        var o = Object("hunter", at, BodyLayer);
        o.AddComponent<NavigationAgent>().Speed = 4f;
        var body = o.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 1.8f;
        body.Center = new Vector3(0f, 0.9f, 0f);
        var attack = o.AddComponent<SphereCollider>();
        attack.IsTrigger = true;
        attack.Radius = 1.2f;
        attack.Center = new Vector3(0f, 0.9f, 0f);
        var hunter = o.AddComponent<Hunter>();
        hunter.Player = player;
        var child = new SceneObject("detection", o.Transform) { Layer = DetectionLayer };
        var range = child.AddComponent<SphereCollider>();
        range.IsTrigger = true;
        range.Radius = 8f;
        child.AddComponent<Detection>();
        return hunter;
    }

    [Fact]
    public void A_hunter_notices_the_player_chases_around_a_wall_and_stops_in_attack_range()
    {
        var world = _f.World;
        // Attack triggers share this layer with the bodies, so this also keeps one hunter's attack
        // range from hearing another's body.
        world.SetLayerCollision(BodyLayer, BodyLayer, false);
        for (int l = 0; l < 32; l++) world.SetLayerCollision(DetectionLayer, l, l == PlayerLayer);
        Floor(40f);
        Box("wall", new Vector3(0f, 1.5f, 0f), new Vector3(1f, 3f, 10f));
        // The mesh is built once the floor and wall are in place, so paths lead around the wall,
        // and before the player and hunters are added.
        NavigationMesh.Of(_f.Engine).Build();
        var player = Object("player", new Vector3(4f, 0f, 0f), PlayerLayer, "Player");
        player.AddComponent<CharacterMotor>();
        // The hunter starts 7 units from the player, inside the range of 8, with the wall between
        // them. The other one is about 23 units away and must stay unaware.
        var hunter = MakeHunter(new Vector3(-3f, 0f, 0f), player);
        var other = MakeHunter(new Vector3(-14f, 0f, 14f), player);

        _f.Host.RunFrames(2);
        Assert.True(hunter.InRange, "the detection range did not see the player");
        Assert.False(other.InRange);
        Assert.False(hunter.InAttackRange);

        Assert.True(_f.Host.RunUntil(() => hunter.InAttackRange, 600), "the hunter never reached the player");
        var agent = hunter.Owner.GetComponent<NavigationAgent>()!;
        // The extra frames let the stop take effect and would expose a trigger that flickers at
        // its edge: Enters must still be 1.
        _f.Host.RunFrames(30);
        Assert.True(agent.IsStopped);
        // The bound is wider than the attack radius of 1.2 because the trigger fires on touching
        // the player's collider, not its centre.
        Assert.True(Vector3.Distance(hunter.Transform.Position, player.Transform.Position) < 2.4f);
        Assert.Equal(1, hunter.Enters);
        Assert.False(other.InRange, "hunters' ranges must not see each other or the level");

        // Dying switches the body and the agent off; the player then walks away and out of both ranges.
        hunter.Owner.GetComponent<CapsuleCollider>()!.Enabled = false;
        agent.Enabled = false;
        var motor = player.GetComponent<CharacterMotor>()!;
        // The player covers 240 × 6 × Step units, which must be more than the detection radius of
        // 8 for both flags to fall.
        for (int i = 0; i < 240; i++)
        {
            motor.Walk(new Vector3(0f, 0f, 6f), _f.Host.Step);
            _f.Host.Frame();
        }
        Assert.False(hunter.InAttackRange);
        Assert.False(hunter.InRange);
    }

    [Fact]
    public void A_hunter_switched_off_inside_the_player_s_reach_hears_the_leave_and_starts_clean()
    {
        Floor(40f);
        NavigationMesh.Of(_f.Engine).Build();
        // Half a unit away is already inside the attack sphere, so the enter comes without any
        // chase.
        var player = Object("player", new Vector3(0.5f, 0f, 0f), PlayerLayer, "Player");
        player.AddComponent<CharacterMotor>();
        var hunter = MakeHunter(Vector3.Zero, player);
        _f.Host.RunFrames(2);
        Assert.True(hunter.InAttackRange);

        hunter.Owner.SetActive(false);
        _f.Host.RunFrames(2);
        // The flags are cleared nowhere but in the exit callbacks, so this shows that an object
        // being switched off still hears the leave.
        Assert.False(hunter.InAttackRange);
        Assert.False(hunter.InRange);

        hunter.Owner.SetActive(true);
        _f.Host.RunFrames(2);
        Assert.True(hunter.InAttackRange);
        // The player has not moved; switching the hunter on again must raise a second enter, or it
        // would stand beside the player without noticing.
        Assert.Equal(2, hunter.Enters);
    }
}
