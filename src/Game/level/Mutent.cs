using System.Numerics;
using MutantSiege.Platform;

/// <summary>A mutant: patrols the waypoints, chases the player in range, strikes in melee, bleeds and dies.</summary>
public class Mutent : Component
{
    public int health = 20;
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
        if (waypointCount > 0) Transform.Position = waypoints!.GetChild(destPoint).Position;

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

        GotoNextPoint();
        particle?.SetActive(true);
        attackCount = Rng.Range(0, 3);

        // One relay per model: a relay added at every enabling would make a mutant revived n times strike n
        // times per attack event.
        if (anim != null && anim.Owner.GetComponent<AnimationEvents>() == null) anim.Owner.AddComponent<AnimationEvents>();

        fill?.Owner.Transform.Parent?.Owner.SetActive(true);
        if (nav != null && manager != null) nav.Speed = manager.zombieSpeed;
        UpdateHealth();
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
            if (nav != null) nav.IsStopped = false;
            var player = LevelManager.Instance?.FpsPlayer;
            if (player != null) SetDestinationLocal(player.Transform.Position);
            return;
        }
        if (isPlayerInAttackRange)
        {
            if (nav != null) nav.IsStopped = true;
            anim?.SetBool(AttackBools[attackCount], true);
        }
    }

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
        player?.ApplyDamage(damageAmt, null, false);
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
        manager?.MutentKilled(Owner);
        particle?.SetActive(false);
    }
}
