using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// One gun of the player's weapon set with its six stats, and the handling of that gun while it is in hand:
/// firing at its rate, one round per shot from the clip, reloading from the reserve, the empty click.
/// </summary>
/// <remarks>
/// The six stats may be read and written at any time; written before the weapon set starts, they are what the
/// player begins with (the set fills each clip from its reserve at its start). The other public fields are the
/// gun's own settings.
/// </remarks>
public partial class Weapon : Component
{
    /// <summary>The player carries this weapon and can switch to it.</summary>
    public bool owned;

    /// <summary>Rounds carried outside the clip.</summary>
    public int reserveAmmo;

    /// <summary>Rounds loaded now.</summary>
    public int clipRounds;

    /// <summary>Rounds that one clip holds.</summary>
    public int clipCapacity = 10;

    /// <summary>Damage of one hit.</summary>
    public int damagePerShot = 10;

    /// <summary>Least seconds between two shots.</summary>
    public float timeBetweenShots = 0.25f;

    // ---------------------------------------------------------------- the gun's own settings

    /// <summary>Keeps firing while the trigger is held; otherwise one shot per press.</summary>
    public bool automatic;

    /// <summary>Rays per shot: 1 for a rifle, several for a shotgun (every ray after the first is a second cast).</summary>
    public int pelletsPerShot = 1;

    /// <summary>Half angle of the cone, in degrees, in which a ray leaves the centre of the view.</summary>
    public float spreadDegrees = 0.6f;

    /// <summary>Extra spread while moving, in degrees at full running speed.</summary>
    public float movingSpreadDegrees = 1.5f;

    public float range = 150f;

    /// <summary>Seconds a reload takes.</summary>
    public float reloadTime = 1.4f;

    /// <summary>Reloads by itself when a shot empties the clip.</summary>
    public bool autoReload = true;

    /// <summary>Push given to a rigid body that a ray strikes, in newton-seconds per ray.</summary>
    public float impactForce = 4f;

    /// <summary>Degrees the view climbs per shot, and the kick of the gun model.</summary>
    public float recoilDegrees = 1.2f;

    /// <summary>Layers that the shot's rays strike (all but the ignore-raycast layer by default).</summary>
    public int hitMask = ~(1 << Layers.IgnoreRaycast);

    /// <summary>A melee weapon (a blade); it may block, and its <see cref="meleeDamage"/> is its off-hand damage.</summary>
    public bool isMelee;

    public bool canBlock;

    /// <summary>Damage taken off an attack that is blocked.</summary>
    public float blockDefense = 10f;

    /// <summary>Full angle in front of the player, in degrees, within which an attacker is blocked.</summary>
    public float blockAngle = 90f;

    /// <summary>Damage of an off-hand melee strike; the controller's own receivers take it while melee is active.</summary>
    public int meleeDamage = 25;

    /// <summary>The gun model held in view, a child of this weapon's object; lowered, raised, kicked and swayed by the set.</summary>
    public SceneObject? viewModel;

    /// <summary>The muzzle, a child of the view model, where flashes and tracers start; the view model's origin when not set.</summary>
    public Transform? muzzle;

    /// <summary>The gunshot, and the sounds of a reload and of pulling the trigger on nothing.</summary>
    public SoundId fireSound = SoundId.RifleShot;

    public SoundId reloadSound = SoundId.Reload;
    public SoundId emptySound = SoundId.EmptyClick;

    /// <summary>The name the HUD shows.</summary>
    public string displayName = "";

    private float _lastShotTime = float.NegativeInfinity;
    private float _reloadEndTime;
    private bool _reloading;

    /// <summary>Raised for every shot fired, before its rays are cast.</summary>
    public event Action<Weapon>? Fired;

    /// <summary>Raised when the trigger is pulled with the clip and the reserve both empty.</summary>
    public event Action<Weapon>? EmptyClicked;

    public event Action<Weapon>? ReloadStarted;
    public event Action<Weapon>? ReloadFinished;

    public bool IsReloading => _reloading;

    /// <summary>The game time of the last shot.</summary>
    public float LastShotTime => _lastShotTime;

    /// <summary>0 when a reload starts, 1 when it is done (1 while not reloading).</summary>
    public float ReloadProgress => _reloading && reloadTime > 0f
        ? Math.Clamp(1f - (_reloadEndTime - Engine.Clock.Time) / reloadTime, 0f, 1f)
        : 1f;

    /// <summary>Rounds the player has in all: the clip and the reserve.</summary>
    public int TotalAmmo => clipRounds + reserveAmmo;

    public bool CanReload => !_reloading && reserveAmmo > 0 && clipRounds < clipCapacity;

    /// <summary>
    /// Brings the stats into line once the scene (and the game's gun records) have written them: the clip holds at
    /// most its capacity, the excess going back to the reserve, and is topped up from the reserve.
    /// </summary>
    public void PrepareForPlay()
    {
        if (clipCapacity < 0) clipCapacity = 0;
        if (reserveAmmo < 0) reserveAmmo = 0;
        if (clipRounds < 0) clipRounds = 0;
        if (clipRounds > clipCapacity)
        {
            reserveAmmo += clipRounds - clipCapacity;
            clipRounds = clipCapacity;
        }
        int load = Math.Min(clipCapacity - clipRounds, reserveAmmo);
        clipRounds += load;
        reserveAmmo -= load;
        _reloading = false;
        _lastShotTime = float.NegativeInfinity;
    }

    /// <summary>True when the time between shots has passed since the last shot.</summary>
    public bool IsReadyToFire(float now) => now - _lastShotTime >= timeBetweenShots;

    /// <summary>
    /// Pulls the trigger once at <paramref name="now"/>: fires a round if the gun is ready and loaded; with an empty
    /// clip it reloads from the reserve, or clicks when there is none. Returns true when a shot left the gun.
    /// </summary>
    internal bool TryTakeShot(float now)
    {
        if (_reloading) return false;
        if (!IsReadyToFire(now)) return false;
        if (isMelee)
        {
            _lastShotTime = now;
            return true;
        }
        if (clipRounds <= 0)
        {
            if (reserveAmmo > 0)
            {
                BeginReload(now);
            }
            else
            {
                // The click is rate limited like a shot, so a held trigger clicks at the gun's pace.
                _lastShotTime = now;
                Raise(EmptyClicked);
            }
            return false;
        }
        clipRounds--;
        _lastShotTime = now;
        return true;
    }

    /// <summary>After a shot: an emptied clip starts a reload when the gun reloads by itself.</summary>
    internal void AfterShot(float now)
    {
        if (!isMelee && clipRounds <= 0 && autoReload && reserveAmmo > 0) BeginReload(now);
    }

    /// <summary>Starts a reload when there is room in the clip and rounds in the reserve.</summary>
    public bool BeginReload(float now)
    {
        if (isMelee || !CanReload) return false;
        _reloading = true;
        _reloadEndTime = now + MathF.Max(0f, reloadTime);
        Raise(ReloadStarted);
        if (reloadTime <= 0f) Tick(now);
        return true;
    }

    /// <summary>Abandons a reload (the weapon is put away); the rounds stay in the reserve.</summary>
    public void CancelReload() => _reloading = false;

    /// <summary>Finishes a reload whose time has come: the clip is filled from the reserve as far as it goes.</summary>
    internal void Tick(float now)
    {
        if (!_reloading || now < _reloadEndTime) return;
        _reloading = false;
        int load = Math.Min(clipCapacity - clipRounds, reserveAmmo);
        if (load > 0)
        {
            clipRounds += load;
            reserveAmmo -= load;
        }
        Raise(ReloadFinished);
    }

    internal void RaiseFired() => Raise(Fired);

    private void Raise(Action<Weapon>? handler)
    {
        if (handler == null) return;
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"{Owner.Name}: weapon listener failed: {e}");
        }
    }

    /// <summary>Where the shot's effects start: the muzzle, else the view model, else the weapon's object.</summary>
    public Vector3 MuzzlePosition => muzzle?.Position ?? viewModel?.Transform.Position ?? Transform.Position;
}
