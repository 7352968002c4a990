using System.Numerics;
using MutantSiege.Platform;

/// <summary>A mutant: patrols the waypoints, chases the player in range, strikes in melee, bleeds and dies.</summary>
public class Mutent : Component
{
    public int health = 20;

    /// <summary>How near the mutant comes to strike: it never walks closer, so its body never closes over the camera.</summary>
    public float strikingDistance = 1.4f;

    /// <summary>A solid ring that only the player meets, so walking into the mutant stops short of its body too.</summary>
    public Collider? keepOut;

    /// <summary>This kind's share of the level manager's speed: a heavy body takes the same orders slower.</summary>
    public float speedFactor = 1f;

    /// <summary>
    /// The speed this kind's legs approach but never reach, however fast the level manager asks it to go; 0 for none.
    /// Every kill still makes the next mutant faster, by less and less.
    /// </summary>
    public float topSpeed;

    /// <summary>Nothing comes to life nearer the player than this, in metres across the ground.</summary>
    public const float SpawnClearance = 12f;
    private int currentHealth;
    private NavigationAgent? nav;
    private Animator? anim;
    public int destPoint;
    public bool isPlayerInRange;
    public bool isPlayerInAttackRange;
    public int damageAmt;
    private Vector3 lastPos;
    private bool isDie;
    public SceneObject? particle;
    private int attackCount;
    private int maxHealth;
    private Image? fill;

    // The bools are named once: building "Attack_" + n every frame would allocate.
    private static readonly string[] AttackBools = { "Attack_0", "Attack_1", "Attack_2" };

    public bool IsDead => isDie;
    public int CurrentHealth => currentHealth;
    public int MaxHealth => maxHealth;
    public int AttackIndex => attackCount;

    /// <summary>Destinations given to the navigation agent so far.</summary>
    public int DestinationRequests { get; private set; }

    protected override void OnEnabled()
    {
        var manager = LevelManager.Instance;
        isDie = false;

        var waypoints = manager?.wavePointParent?.Transform;
        int waypointCount = waypoints?.ChildCount ?? 0;
        destPoint = waypointCount > 0 ? Rng.Range(0, waypointCount) : 0;
        if (waypointCount > 0)
        {
            destPoint = AwayFromPlayer(waypoints!, destPoint, manager!.FpsPlayer);
            Transform.Position = waypoints!.GetChild(destPoint).Position;
        }

        damageAmt = manager?.currentdamageAmt ?? damageAmt;
        currentHealth = maxHealth = health + damageAmt;

        fill = FindHealthFill();
        nav = Owner.GetComponent<NavigationAgent>();
        anim = Owner.GetComponentInChildren<Animator>(includeInactive: true);
        anim?.Play("Idle");

        if (nav != null)
        {
            nav.Enabled = true;
            nav.Warp(Transform.Position);
            nav.AutoBraking = false;
        }
        var body = Owner.GetComponent<CapsuleCollider>();
        if (body != null) body.Enabled = true;
        if (keepOut != null) keepOut.Enabled = true;

        GotoNextPoint();
        particle?.SetActive(true);
        attackCount = Rng.Range(0, 3);

        // One relay per model: a relay added at every enabling would make a mutant revived n times strike n
        // times per attack event.
        if (anim != null && anim.Owner.GetComponent<AnimationEvents>() == null) anim.Owner.AddComponent<AnimationEvents>();

        fill?.Owner.Transform.Parent?.Owner.SetActive(true);
        if (nav != null && manager != null) nav.Speed = LegSpeed(manager.zombieSpeed);
        UpdateHealth();
    }

    /// <summary>The agent's speed for the level manager's <paramref name="asked"/>: near it while slow, flattening towards <see cref="topSpeed"/>.</summary>
    public float LegSpeed(float asked)
    {
        float wanted = asked * speedFactor;
        return topSpeed > 0f ? topSpeed * MathF.Tanh(wanted / topSpeed) : wanted;
    }

    // A mutant drawn onto a waypoint beside the player would strike before it could be seen: such a draw is made
    // again among the waypoints clear of the player, each of them as likely. With none clear, the farthest.
    private int AwayFromPlayer(Transform waypoints, int drawn, SceneObject? player)
    {
        if (player == null) return drawn;
        Vector3 at = player.Transform.Position;
        if (!IsNear(waypoints.GetChild(drawn).Position, at)) return drawn;
        int count = waypoints.ChildCount, clear = 0, farthest = drawn;
        float farthestDistance = -1f;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = waypoints.GetChild(i).Position;
            if (!IsNear(p, at)) clear++;
            float d = FlatDistanceSquared(p, at);
            if (d > farthestDistance)
            {
                farthestDistance = d;
                farthest = i;
            }
        }
        if (clear == 0) return farthest;
        int pick = Rng.Range(0, clear);
        for (int i = 0; i < count; i++)
        {
            if (IsNear(waypoints.GetChild(i).Position, at)) continue;
            if (pick-- == 0) return i;
        }
        return farthest;
    }

    private static bool IsNear(Vector3 a, Vector3 b) => FlatDistanceSquared(a, b) < SpawnClearance * SpawnClearance;

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>The fill image: first child of the first child of the first canvas among the mutant's children.</summary>
    private Image? FindHealthFill()
    {
        var canvas = Owner.GetComponentInChildren<Canvas>(includeInactive: true);
        if (canvas == null) return null;
        var t = canvas.Transform;
        if (t.ChildCount == 0) return null;
        var frame = t.GetChild(0);
        if (frame.ChildCount == 0) return null;
        return frame.GetChild(0).Owner.GetComponent<Image>();
    }

    protected override void OnUpdate()
    {
        if (isDie) return;
        var manager = LevelManager.Instance;
        if (manager != null && manager.isLevelClaar) Owner.SetActive(false);
        if (isPlayerInRange) goTowardsPlayer();
        else GotoNextPoint();
    }

    protected override void OnLateUpdate()
    {
        if (isDie || nav == null) return;
        if (nav.Velocity.Length() >= 1f && !nav.IsStopped)
        {
            if (anim != null)
            {
                anim.SetBool(AttackBools[0], false);
                anim.SetBool(AttackBools[1], false);
                anim.SetBool(AttackBools[2], false);
                anim.SetBool("walking", true);
            }
        }
        else
        {
            anim?.SetBool("walking", false);
        }
        if (isPlayerInAttackRange || isPlayerInRange)
        {
            var player = LevelManager.Instance?.FpsPlayer;
            if (player != null)
            {
                var p = player.Transform.Position;
                Transform.LookAt(new Vector3(p.X, Transform.Position.Y, p.Z));
            }
        }
    }

    public void GotoNextPoint()
    {
        if (nav == null || !nav.Enabled) return;
        if (nav.StoppingDistance > 0f)
        {
            // A chase has just ended: walk on to where the player was last seen, all the way this time.
            nav.StoppingDistance = 0f;
            nav.IsStopped = false;
            nav.SetDestination(lastPos);
            return;
        }
        var waypoints = LevelManager.Instance?.wavePointParent?.Transform;
        int count = waypoints?.ChildCount ?? 0;
        if (nav.PathPending || nav.RemainingDistance >= 0.5f || count == 0) return;
        nav.IsStopped = false;
        if (destPoint >= count) destPoint = 0;
        SetDestinationLocal(waypoints!.GetChild(destPoint).Position);
        destPoint = (destPoint + 1) % count;
    }

    public void goTowardsPlayer()
    {
        if (!isPlayerInRange)
        {
            GotoNextPoint();
        }
        else if (!isPlayerInAttackRange)
        {
            var player = LevelManager.Instance?.FpsPlayer;
            if (nav != null)
            {
                // It walks up to striking distance and no nearer, however the player moves.
                nav.StoppingDistance = strikingDistance;
                nav.IsStopped = player != null && IsWithinStrike(player.Transform.Position);
            }
            if (player != null) SetDestinationLocal(player.Transform.Position);
            return;
        }
        if (isPlayerInAttackRange)
        {
            if (nav != null) nav.IsStopped = true;
            anim?.SetBool(AttackBools[attackCount], true);
        }
    }

    private bool IsWithinStrike(Vector3 player) => FlatDistanceSquared(Transform.Position, player) <= strikingDistance * strikingDistance;

    public void SetDestinationLocal(Vector3 pos)
    {
        if (Vector3.DistanceSquared(pos, lastPos) < 9.9999994e-11f) return;
        lastPos = pos;
        DestinationRequests++;
        nav?.SetDestination(pos);
    }

    public void UpdateHealth()
    {
        if (fill != null && maxHealth != 0) fill.FillAmount = (float)currentHealth / maxHealth;
    }

    public void PlayerEnterInRange() => isPlayerInRange = true;

    public void PlayerExitInRange() => isPlayerInRange = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        attackCount = Rng.Range(0, 3);
        isPlayerInAttackRange = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        isPlayerInAttackRange = false;
    }

    /// <summary>Called by the attack clips' event at the moment of the blow.</summary>
    public void Attack()
    {
        var player = LevelManager.Instance?.FpsPlayer?.GetComponent<FpsPlayer>();
        if (player == null) return;
        // The screen shows where the blow came from before the intake takes it (and perhaps the player's life).
        CombatCues.Instance?.Blow(Transform.Position);
        player.ApplyDamage(damageAmt, null, false);
    }

    public void TakeDamage(int damage, Vector3 point)
    {
        if (isDie) return;
        currentHealth -= damage;

        var manager = LevelManager.Instance;
        var blood = manager?.blood;
        if (blood != null)
        {
            blood.SetActive(false);
            blood.Transform.Position = point;
            blood.SetActive(true);
            blood.GetComponent<BloodReactivator>()?.Reactivate();
        }
        UpdateHealth();
        if (currentHealth > 0) return;

        fill?.Owner.Transform.Parent?.Owner.SetActive(false);
        isDie = true;
        anim?.SetTrigger("Die");
        if (nav != null) nav.Enabled = false;
        var body = Owner.GetComponent<CapsuleCollider>();
        if (body != null) body.Enabled = false;
        if (keepOut != null) keepOut.Enabled = false;
        manager?.MutentKilled(Owner);
        particle?.SetActive(false);
    }
}
