using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// The player of the first-person controller: hit points, healing, the damage intake with the game's hooks, the pain
/// flash and the death. Sits on the player's root object, next to its movement and look.
/// </summary>
public class FpsPlayer : Component
{
    /// <summary>Hit points now; the starting value is a setting.</summary>
    public float hitPoints = 100f;

    public float maxHitPoints = 100f;

    /// <summary>Damage is noted and heard by the game but takes no hit points.</summary>
    public bool invulnerable;

    /// <summary>Off: a dead player's hit points are pinned to 0 by the next damage, and the display never shows less.</summary>
    public bool showHitPointsBelowZero;

    /// <summary>Strength of the red pain flash that a damage of <see cref="painFlashFullDamage"/> or more gives (0 to 1).</summary>
    public float painFlashStrength = 0.55f;

    public float painFlashFullDamage = 25f;

    /// <summary>How much of the flash fades per second.</summary>
    public float painFlashFadePerSecond = 1.4f;

    /// <summary>The red that stays over the view once the player is dead.</summary>
    public float deathTint = 0.4f;

    /// <summary>Sounds of a wound and of the death, played by the audio source on the player's object (if any).</summary>
    public SoundId hurtSound = SoundId.PlayerHurt;

    public SoundId deathSound = SoundId.GameOver;

    /// <summary>Least seconds between two pain sounds, so a flurry of blows does not stack cries.</summary>
    public float hurtSoundInterval = 0.35f;

    /// <summary>The weapon set whose blocking melee weapon may soften an attack; found among the children when not set.</summary>
    public PlayerWeaponSet? weaponSet;

    private float _lastDamageTime = float.NegativeInfinity;
    private float _lastHurtSound = float.NegativeInfinity;
    private AudioSource? _voice;
    private float _painFlash;
    private bool _deathHandled;

    /// <summary>Raised by the intake for every damage to a living player, after the hit points changed: the amount taken (0 when blocked or invulnerable).</summary>
    public event Action<FpsPlayer, float>? Hurt;

    /// <summary>Raised by the death message, once per death.</summary>
    public event Action<FpsPlayer>? Died;

    /// <summary>Raised when an attack is blocked; the argument is the damage the block absorbed.</summary>
    public event Action<FpsPlayer, float>? Blocked;

    /// <summary>A player below 1 hit point is dead.</summary>
    public bool IsDead => hitPoints < 1f;

    /// <summary>The game time of the last damage that reached the living player.</summary>
    public float LastDamageTime => _lastDamageTime;

    /// <summary>Alpha of the red pain overlay, 0 to 1; the HUD draws it.</summary>
    public float PainFlash => _painFlash;

    /// <summary>The hit points as the HUD shows them: whole points, never below 0 unless <see cref="showHitPointsBelowZero"/>.</summary>
    public int DisplayedHitPoints
    {
        get
        {
            float shown = showHitPointsBelowZero ? hitPoints : MathF.Max(0f, hitPoints);
            return (int)MathF.Ceiling(shown);
        }
    }

    protected internal override void OnStart()
    {
        weaponSet ??= Owner.GetComponentInChildren<PlayerWeaponSet>(includeInactive: true);
        _voice = Owner.GetComponent<AudioSource>();
    }

    protected internal override void OnUpdate()
    {
        float floor = _deathHandled ? deathTint : 0f;
        if (_painFlash > floor) _painFlash = MathF.Max(floor, _painFlash - painFlashFadePerSecond * Engine.Clock.DeltaTime);
    }

    /// <summary>
    /// Adds <paramref name="amount"/> up to the maximum. A dead player (below 1 hit point) is not healed. With
    /// <paramref name="raiseMaximum"/> the maximum grows by the amount as well (a permanent boost; the game passes false).
    /// </summary>
    public void Heal(float amount, bool raiseMaximum)
    {
        if (IsDead || !(amount > 0f)) return;
        if (raiseMaximum) maxHitPoints += amount;
        // A player above the maximum (a scene that starts with more) keeps what they have.
        float healed = MathF.Min(maxHitPoints, hitPoints + amount);
        if (healed > hitPoints) hitPoints = healed;
    }

    /// <summary>
    /// The damage intake. In order: a dead player only has the hit points pinned to 0 and nothing else runs; then the
    /// controller's own handling (block, the time of the damage, the subtraction unless invulnerable, flash and kick);
    /// then the game's first hook; and if the player is now below 1 hit point, the game's second hook and the death
    /// message "Die" to the player's object.
    /// </summary>
    /// <param name="damage">Hit points to take.</param>
    /// <param name="attacker">The attacking object, if any; only an attacker in front of a raised blocking weapon is blocked.</param>
    /// <param name="isMelee">A melee attack.</param>
    public void ApplyDamage(float damage, SceneObject? attacker = null, bool isMelee = false)
    {
        if (hitPoints < 1f)
        {
            if (!showHitPointsBelowZero) hitPoints = 0f;
            return;
        }

        // A broken damage (not a number) would leave the hit points unreadable for good: it counts as none.
        float taken = float.IsNaN(damage) ? 0f : damage;
        if (attacker != null && TryBlock(attacker, ref taken, out float absorbed))
            Blocked?.Invoke(this, absorbed);
        _lastDamageTime = Engine.Clock.Time;
        if (invulnerable) taken = 0f;
        hitPoints -= taken;
        if (taken > 0f)
        {
            _painFlash = MathF.Min(1f, MathF.Max(_painFlash, painFlashStrength * MathF.Min(1f, taken / painFlashFullDamage)));
            if (hitPoints >= 1f && _lastDamageTime - _lastHurtSound >= hurtSoundInterval)
            {
                _lastHurtSound = _lastDamageTime;
                _voice?.PlayOneShot(hurtSound);
            }
        }
        RaiseHurt(taken);

        var hooks = Engine.FindService<ControllerHooks>()?.PlayerDamage;
        if (hooks != null)
        {
            try
            {
                hooks.AfterDamage();
            }
            catch (Exception e)
            {
                Engine.Log.Error($"damage hook failed: {e}");
            }
        }

        if (hitPoints < 1f)
        {
            if (hooks != null)
            {
                try
                {
                    hooks.PlayerDied();
                }
                catch (Exception e)
                {
                    Engine.Log.Error($"death hook failed: {e}");
                }
            }
            DieMessage.Send(Owner);
        }
    }

    private static readonly SceneMessage DieMessage = SceneMessage.Named("Die");

    private void RaiseHurt(float taken)
    {
        try
        {
            Hurt?.Invoke(this, taken);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"hurt listener failed: {e}");
        }
    }

    /// <summary>A raised blocking melee weapon takes its defence off an attack from within its block angle.</summary>
    private bool TryBlock(SceneObject attacker, ref float damage, out float absorbed)
    {
        absorbed = 0f;
        var set = weaponSet;
        if (set == null || !set.IsBlocking) return false;
        var weapon = set.CurrentWeapon;
        if (weapon == null || !weapon.isMelee || !weapon.canBlock) return false;
        Vector3 facing = set.Transform.Forward;
        Vector3 toAttacker = attacker.Transform.Position - set.Transform.Position;
        facing.Y = 0f;
        toAttacker.Y = 0f;
        if (facing.LengthSquared() < 1e-8f || toAttacker.LengthSquared() < 1e-8f) return false;
        float cos = Vector3.Dot(Vector3.Normalize(facing), Vector3.Normalize(toAttacker));
        float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
        if (angle > weapon.blockAngle * 0.5f) return false;
        absorbed = MathF.Min(damage, MathF.Max(0f, weapon.blockDefense));
        damage -= absorbed;
        return true;
    }

    /// <summary>The controller's death message: the player stops; the level is not reloaded, so the game's own panel stays up.</summary>
    private void Die()
    {
        if (_deathHandled) return;
        _deathHandled = true;
        _painFlash = MathF.Max(_painFlash, painFlashStrength);
        _voice?.PlayOneShot(deathSound);
        weaponSet?.OnPlayerDied();
        try
        {
            Died?.Invoke(this);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"death listener failed: {e}");
        }
    }

    /// <summary>True once the death message has been handled.</summary>
    public bool HasDied => _deathHandled;
}
