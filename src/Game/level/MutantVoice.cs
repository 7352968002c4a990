using System.Numerics;
using MutantSiege.Platform;

/// <summary>
/// A mutant's voice: growls while it hunts the player, grunts when shot, a last cry when it falls, and its footfalls
/// as it walks. A hit that hurts it and the kill are also confirmed to the player (<see cref="HitConfirmation"/>).
/// </summary>
public class MutantVoice : Component
{
    /// <summary>Metres walked between two footfalls.</summary>
    public float stride = 1.4f;
    public float stepVolume = 0.6f;

    private AudioSource? source;
    private Mutent? mutent;
    private int lastHealth;
    private bool wasDead;
    private float nextGrowl;
    private Vector3 lastPosition;
    private float walked;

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
        lastPosition = Transform.Position;
        // Not every mutant puts its first foot down at once.
        walked = Rng.Range(0f, stride);
    }

    protected override void OnUpdate()
    {
        if (mutent == null || source == null) return;
        int health = mutent.CurrentHealth;
        if (mutent.IsDead)
        {
            if (!wasDead)
            {
                source.PlayOneShot(SoundId.MutantDeath);
                HitConfirmation.Of(Engine).Kill();
            }
            wasDead = true;
            return;
        }
        if (health < lastHealth && lastHealth != int.MaxValue)
        {
            source.PlayOneShot(SoundId.MutantHit, 0.8f);
            HitConfirmation.Of(Engine).Hit();
        }
        lastHealth = health;
        Steps();
        float now = GameTime.Now;
        if (now >= nextGrowl)
        {
            bool hunting = mutent.isPlayerInRange;
            if (hunting) source.PlayOneShot(SoundId.MutantGrowl, 0.9f);
            nextGrowl = now + (hunting ? Rng.Range(2.5f, 5f) : Rng.Range(4f, 9f));
        }
    }

    private void Steps()
    {
        Vector3 p = Transform.Position;
        Vector3 moved = p - lastPosition;
        lastPosition = p;
        moved.Y = 0f;
        float d = moved.Length();
        // A jump of many metres is a respawn or a revival, not a walk.
        if (d > 3f) return;
        walked += d;
        if (walked < stride) return;
        walked -= stride * MathF.Floor(walked / stride);
        source!.PlayOneShot(SoundId.MutantStep, stepVolume);
    }
}
