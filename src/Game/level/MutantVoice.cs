using MutantSiege.Platform;

/// <summary>A mutant's voice: growls while it hunts the player, grunts when shot, and a last cry when it falls.</summary>
public class MutantVoice : Component
{
    private AudioSource? source;
    private Mutent? mutent;
    private int lastHealth;
    private bool wasDead;
    private float nextGrowl;

    protected override void OnEnabled()
    {
        mutent ??= Owner.GetComponent<Mutent>();
        if (source == null)
        {
            source = Owner.AddComponent<AudioSource>();
            source.spatial = true;
            source.minDistance = 3f;
            source.maxDistance = 35f;
        }
        lastHealth = int.MaxValue;
        wasDead = false;
        nextGrowl = GameTime.Now + Rng.Range(1f, 4f);
    }

    protected override void OnUpdate()
    {
        if (mutent == null || source == null) return;
        int health = mutent.CurrentHealth;
        if (mutent.IsDead)
        {
            if (!wasDead) source.PlayOneShot(SoundId.MutantDeath);
            wasDead = true;
            return;
        }
        if (health < lastHealth && lastHealth != int.MaxValue) source.PlayOneShot(SoundId.MutantHit, 0.8f);
        lastHealth = health;
        float now = GameTime.Now;
        if (now >= nextGrowl)
        {
            bool hunting = mutent.isPlayerInRange;
            if (hunting) source.PlayOneShot(SoundId.MutantGrowl, 0.9f);
            nextGrowl = now + (hunting ? Rng.Range(2.5f, 5f) : Rng.Range(4f, 9f));
        }
    }
}
