using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>Where the weapon set is in a switch.</summary>
public enum WeaponSwitchPhase
{
    /// <summary>The weapon in hand is up and ready.</summary>
    Ready,
    /// <summary>The weapon in hand goes down; at the bottom the target comes out.</summary>
    Lowering,
    /// <summary>The new weapon comes up; it fires once it is fully raised.</summary>
    Raising,
}

/// <summary>
/// The player's ordered weapons, addressed by position from 0, the switch between them with its lower-and-raise
/// animation, and the input of the gun in hand (fire, reload, block, next and previous, number keys).
/// </summary>
/// <remarks>
/// Sits on the weapon holder, a child of the player's camera, so that the view's forward is the holder's forward.
/// Only the weapon in hand has its object active; the others keep their stats while put away.
/// </remarks>
public class PlayerWeaponSet : Component
{
    /// <summary>The weapon scene objects, in order; each carries a <see cref="Weapon"/>.</summary>
    public List<SceneObject> weapons = new();

    /// <summary>The weapon drawn at the start; when it is not owned (or -1), the first owned one.</summary>
    public int startWeapon = -1;

    /// <summary>Seconds to put a weapon away, and to bring one up.</summary>
    public float lowerTime = 0.18f;

    public float raiseTime = 0.24f;

    /// <summary>Read the keyboard, mouse and gamepad; off for a set driven by code.</summary>
    public bool readInput = true;

    /// <summary>Take the wheel, Q, E and the number keys as switches; off where the game's own weapon selector owns them.</summary>
    public bool readSwitchInput = true;

    private int _target = -1;
    private WeaponSwitchPhase _phase = WeaponSwitchPhase.Ready;

    // 1 = fully raised, 0 = out of view; the lower and raise move it at their own speeds.
    private float _raised;
    private bool _prepared;
    private bool _blocking;
    private bool _dead;

    /// <summary>Position of the weapon in hand, or -1 before the first one is drawn. During a switch it is the one going down until it is out of view.</summary>
    public int CurrentIndex { get; protected set; } = -1;

    /// <summary>Position of the weapon that a running switch brings out; <see cref="CurrentIndex"/> when no switch runs.</summary>
    public int TargetIndex => _phase == WeaponSwitchPhase.Lowering ? _target : CurrentIndex;

    public WeaponSwitchPhase SwitchPhase => _phase;

    /// <summary>How far the weapon in hand is raised: 1 ready, 0 out of view.</summary>
    public float RaisedAmount => _raised;

    public bool IsSwitching => _phase != WeaponSwitchPhase.Ready;

    /// <summary>A blocking melee weapon is held up to block.</summary>
    public bool IsBlocking => _blocking;

    public Weapon? CurrentWeapon => WeaponAt(CurrentIndex);

    /// <summary>Raised when a weapon has been brought out (at the start of its raise).</summary>
    public event Action<PlayerWeaponSet, Weapon>? WeaponDrawn;

    public Weapon? WeaponAt(int position) =>
        position >= 0 && position < weapons.Count ? weapons[position]?.GetComponent<Weapon>() : null;

    public int Count => weapons.Count;

    // ---------------------------------------------------------------- the switch

    /// <summary>
    /// Makes the weapon at <paramref name="position"/> the current one with the lower-and-raise animation. A position
    /// outside the set, or of a weapon not owned, is ignored. Asking for the weapon already in hand (or already
    /// coming up) changes nothing; asking during a switch retargets it: a weapon still going down reverses and comes
    /// back up when it is the one asked for, otherwise the new one comes out when it is down.
    /// </summary>
    public virtual void SwitchToWeapon(int position)
    {
        if (WeaponAt(position) is not { owned: true }) return;
        if (!_prepared)
        {
            // Before the start: this is simply the weapon to draw first.
            startWeapon = position;
            return;
        }
        if (CurrentIndex < 0)
        {
            Draw(position);
            return;
        }
        switch (_phase)
        {
            case WeaponSwitchPhase.Ready:
                if (position == CurrentIndex) return;
                BeginLowering(position);
                break;
            case WeaponSwitchPhase.Lowering:
                if (position == CurrentIndex)
                {
                    // Changed their mind: the weapon going down comes straight back from where it is.
                    _phase = WeaponSwitchPhase.Raising;
                    _target = position;
                }
                else
                {
                    _target = position;
                }
                break;
            case WeaponSwitchPhase.Raising:
                if (position == CurrentIndex) return;
                BeginLowering(position);
                break;
        }
    }

    /// <summary>Switches to the next owned weapon after the one in hand (or coming out), wrapping around; -1 goes back.</summary>
    public void SwitchByStep(int step)
    {
        int n = weapons.Count;
        if (n == 0 || step == 0) return;
        int from = TargetIndex;
        if (from < 0) from = step > 0 ? -1 : 0;
        int dir = step > 0 ? 1 : -1;
        for (int k = 1; k <= n; k++)
        {
            int i = ((from + dir * k) % n + n) % n;
            if (WeaponAt(i) is { owned: true })
            {
                if (i != TargetIndex) SwitchToWeapon(i);
                return;
            }
        }
    }

    /// <summary>Switches to the <paramref name="ordinal"/>-th owned weapon (0 for the first), as the number keys do.</summary>
    public void SwitchToOwned(int ordinal)
    {
        int seen = 0;
        for (int i = 0; i < weapons.Count; i++)
        {
            if (WeaponAt(i) is not { owned: true }) continue;
            if (seen++ == ordinal)
            {
                SwitchToWeapon(i);
                return;
            }
        }
    }

    private void BeginLowering(int target)
    {
        _target = target;
        _phase = WeaponSwitchPhase.Lowering;
        CurrentWeapon?.CancelReload();
        _blocking = false;
    }

    /// <summary>Brings a weapon out from below the view: its object becomes the active one.</summary>
    private void Draw(int position)
    {
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i] != null && i != position) weapons[i].SetActive(false);
        CurrentIndex = position;
        _target = position;
        _raised = 0f;
        _phase = WeaponSwitchPhase.Raising;
        var w = WeaponAt(position);
        if (w == null) return;
        w.Owner.SetActive(true);
        WeaponDrawn?.Invoke(this, w);
    }

    private void AdvanceSwitch(float dt)
    {
        switch (_phase)
        {
            case WeaponSwitchPhase.Lowering:
                _raised -= lowerTime > 0f ? dt / lowerTime : 1f;
                if (_raised > 0f) return;
                _raised = 0f;
                // The target may have been sold off mid-switch by a script; then the old weapon comes back.
                int next = WeaponAt(_target) is { owned: true } ? _target : CurrentIndex;
                if (next >= 0 && WeaponAt(next) is { owned: true }) Draw(next);
                else
                {
                    HideAll();
                    CurrentIndex = -1;
                    _phase = WeaponSwitchPhase.Ready;
                }
                break;
            case WeaponSwitchPhase.Raising:
                _raised += raiseTime > 0f ? dt / raiseTime : 1f;
                if (_raised < 1f) return;
                _raised = 1f;
                _phase = WeaponSwitchPhase.Ready;
                break;
        }
    }

    private void HideAll()
    {
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i] != null) weapons[i].SetActive(false);
    }

    // ---------------------------------------------------------------- lifecycle

    protected internal override void OnStart()
    {
        PrepareWeapons();
    }

    /// <summary>
    /// Takes up the stats as the scene and the game wrote them (each clip filled from its reserve), puts every weapon
    /// away and brings out the first one. Runs once, at the set's start.
    /// </summary>
    private void PrepareWeapons()
    {
        if (_prepared) return;
        _prepared = true;
        FindCompanions();
        for (int i = 0; i < weapons.Count; i++) WeaponAt(i)?.PrepareForPlay();
        _preparedCount = weapons.Count;
        int first = WeaponAt(startWeapon) is { owned: true } ? startWeapon : -1;
        for (int i = 0; first < 0 && i < weapons.Count; i++)
            if (WeaponAt(i) is { owned: true }) first = i;
        HideAll();
        if (first >= 0) Draw(first);
    }

    private int _preparedCount;

    /// <summary>Weapons added to the list after the start are taken up as the first ones were, and put away.</summary>
    private void TakeUpNewWeapons()
    {
        FindCompanions();
        for (int i = _preparedCount; i < weapons.Count; i++)
        {
            var w = WeaponAt(i);
            if (w == null) continue;
            w.PrepareForPlay();
            if (i != CurrentIndex) w.Owner.SetActive(false);
        }
        _preparedCount = weapons.Count;
    }

    protected internal override void OnUpdate()
    {
        if (_dead)
        {
            // The gun sinks out of view with the fallen player and stays there.
            var held = CurrentWeapon;
            if (held == null || _raised <= 0f) return;
            _raised = MathF.Max(0f, _raised - Engine.Clock.DeltaTime / MathF.Max(0.05f, lowerTime * 2f));
            UpdateEffects(held, Engine.Clock.DeltaTime);
            return;
        }
        if (weapons.Count != _preparedCount) TakeUpNewWeapons();
        // Empty-handed (nothing owned at the start, or the gun in hand was lost): draw the first owned one.
        if (CurrentIndex < 0 || WeaponAt(CurrentIndex) == null)
        {
            CurrentIndex = -1;
            SwitchByStep(1);
        }
        float now = Engine.Clock.Time;
        float dt = Engine.Clock.DeltaTime;
        if (readInput && readSwitchInput) ReadSwitchInput();
        AdvanceSwitch(dt);
        var weapon = CurrentWeapon;
        if (weapon == null) return;
        weapon.Tick(now);
        if (readInput) ReadWeaponInput(weapon, now);
        UpdateEffects(weapon, dt);
    }

    private void ReadSwitchInput()
    {
        var input = Engine.Input;
        var bindings = InputBindings.Of(Engine);
        if (input.MouseWheel > 0f || input.WasPressed(GamepadButton.RightBumper) || bindings.WasPressed(PlayAction.NextGun)) SwitchByStep(1);
        else if (input.MouseWheel < 0f || input.WasPressed(GamepadButton.LeftBumper) || bindings.WasPressed(PlayAction.PreviousGun)) SwitchByStep(-1);
        for (int k = 0; k < 9; k++)
        {
            if (input.WasPressed(Key.Digit1 + k))
            {
                SwitchToOwned(k);
                break;
            }
        }
    }

    private void ReadWeaponInput(Weapon weapon, float now)
    {
        var input = Engine.Input;
        bool ready = _phase == WeaponSwitchPhase.Ready;
        // While the cursor is free the mouse belongs to the panels: a click on a button must not fire, nor the click
        // that takes the cursor back for play.
        bool lockedNow = input.CursorLocked || _look is not { lockCursor: true };
        bool mouse = lockedNow && _mouseWasLocked;
        _mouseWasLocked = lockedNow;
        var bindings = InputBindings.Of(Engine);
        _blocking = ready && weapon.isMelee && weapon.canBlock
                    && (Held(bindings, PlayAction.Aim, mouse) || input.Axis(GamepadAxis.LeftTrigger) > 0.5f);
        if (Pressed(bindings, PlayAction.Reload, mouse) || input.WasPressed(GamepadButton.West)) weapon.BeginReload(now);
        if (Pressed(bindings, PlayAction.Melee, mouse) || input.WasPressed(GamepadButton.RightStick)) OffHandMelee();
        bool held = Held(bindings, PlayAction.Fire, mouse) || input.Axis(GamepadAxis.RightTrigger) > 0.5f;
        bool pressed = Pressed(bindings, PlayAction.Fire, mouse) || (held && !_triggerWasHeld);
        _triggerWasHeld = held;
        if (!ready || _blocking) return;
        if (pressed || (held && weapon.automatic)) PullTrigger();
    }

    // A binding to a mouse button counts only while the mouse is the game's (the cursor locked); keys always do.
    private bool Held(InputBindings bindings, PlayAction action, bool mouse)
    {
        for (int slot = 0; slot < InputBindings.Slots; slot++)
        {
            var b = bindings.Get(action, slot);
            if ((mouse || b.Mouse == null) && b.IsDown(Engine.Input)) return true;
        }
        return false;
    }

    private bool Pressed(InputBindings bindings, PlayAction action, bool mouse)
    {
        for (int slot = 0; slot < InputBindings.Slots; slot++)
        {
            var b = bindings.Get(action, slot);
            if ((mouse || b.Mouse == null) && b.WasPressed(Engine.Input)) return true;
        }
        return false;
    }

    private bool _triggerWasHeld;
    private bool _mouseWasLocked;

    /// <summary>
    /// Fires the weapon in hand once, as a trigger pull: at most once per its time between shots, only when it is
    /// fully raised. Returns true when a shot left the gun.
    /// </summary>
    public bool PullTrigger()
    {
        if (_dead || _phase != WeaponSwitchPhase.Ready || _blocking) return false;
        var weapon = CurrentWeapon;
        if (weapon == null) return false;
        float now = Engine.Clock.Time;
        if (!weapon.TryTakeShot(now)) return false;
        weapon.RaiseFired();
        CastShot(weapon);
        weapon.AfterShot(now);
        return true;
    }

    /// <summary>The player died: the gun goes down and stays there.</summary>
    private void Die()
    {
        _dead = true;
        _blocking = false;
        CurrentWeapon?.CancelReload();
    }

    /// <summary>Called by the player's death: the set stops taking input.</summary>
    internal void OnPlayerDied() => Die();

    public bool IsStoppedByDeath => _dead;

    // ---------------------------------------------------------------- the shot

    /// <summary>Where shots leave from and point to: the camera. The set's parent (the camera pivot) when not set.</summary>
    public Transform? aim;

    /// <summary>Reach of an off-hand melee strike (F, or the right stick pressed).</summary>
    public float meleeRange = 2.2f;

    /// <summary>Seconds between off-hand melee strikes.</summary>
    public float meleeCooldown = 0.65f;

    /// <summary>Seconds the hit marker stays up after a hit on one of the controller's own receivers.</summary>
    public float hitMarkerTime = 0.25f;

    private float _lastMelee = float.NegativeInfinity;
    private float _hitMarkerUntil = float.NegativeInfinity;
    private FirstPersonLook? _look;
    private FirstPersonMovement? _movement;

    /// <summary>Shots and strikes so far, and rays cast by them (the HUD's and the tests' window on the gun).</summary>
    public int ShotsFired { get; private set; }

    public int RaysCast { get; private set; }

    /// <summary>1 just after a hit on one of the controller's own receivers, fading to 0.</summary>
    public float HitMarker => hitMarkerTime > 0f
        ? Math.Clamp((_hitMarkerUntil - Engine.Clock.Time) / hitMarkerTime, 0f, 1f)
        : 0f;

    /// <summary>The spread of the next shot in degrees (the crosshair opens with it).</summary>
    public float CurrentSpread
    {
        get
        {
            var w = CurrentWeapon;
            if (w == null) return 0f;
            float share = _movement?.SpeedShare ?? 0f;
            float spread = w.spreadDegrees + w.movingSpreadDegrees * share;
            if (_movement is { IsCrouching: true }) spread *= 0.6f;
            if (_movement is { IsGrounded: false, Motor: not null }) spread += w.movingSpreadDegrees;
            return spread;
        }
    }

    private Transform AimTransform => aim ?? Transform.Parent ?? Transform;

    private void FindCompanions()
    {
        _look ??= Owner.GetComponentInParent<FirstPersonLook>();
        _movement ??= Owner.GetComponentInParent<FirstPersonMovement>();
        _audio = Owner.GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = WeaponAt(i);
            if (w == null) continue;
            w.ReceiverHit -= OnReceiverHit;
            w.ReceiverHit += OnReceiverHit;
            w.EmptyClicked -= OnEmpty;
            w.EmptyClicked += OnEmpty;
            w.ReloadStarted -= OnReload;
            w.ReloadStarted += OnReload;
        }
    }

    private AudioSource? _audio;

    private void OnEmpty(Weapon w) => _audio?.PlayOneShot(w.emptySound, 0.8f);

    private void OnReload(Weapon w) => _audio?.PlayOneShot(w.reloadSound, 0.9f);

    private void OnReceiverHit(Weapon w) => _hitMarkerUntil = Engine.Clock.Time + hitMarkerTime;

    /// <summary>Casts the rays of one shot from the centre of the view and hands each hit to the weapon's dispatch.</summary>
    private void CastShot(Weapon weapon)
    {
        ShotsFired++;
        _audio?.PlayOneShot(weapon.fireSound);
        var view = AimTransform;
        Vector3 origin = view.Position;
        Vector3 forward = view.Forward;
        Vector3 right = view.Right;
        Vector3 up = view.Up;
        var effects = Engine.FindService<ShotEffects>()?.Current;
        var world = PhysicsWorld.Of(Engine);
        Vector3 muzzle = weapon.MuzzlePosition;
        if (!weapon.isMelee) effects?.MuzzleFlash(weapon, muzzle, forward);
        int rays = Math.Max(1, weapon.pelletsPerShot);
        float spread = weapon.isMelee ? 0f : CurrentSpread;
        // A shotgun's pellets fill its cone; a rifle's spread is the small wobble of a single round.
        if (rays > 1) spread = MathF.Max(spread, weapon.spreadDegrees);
        for (int r = 0; r < rays; r++)
        {
            Vector3 dir = SpreadDirection(forward, right, up, spread);
            RaysCast++;
            Vector3 end;
            if (world.Raycast(origin, dir, out var hit, weapon.range, weapon.hitMask))
            {
                end = hit.Point;
                weapon.DispatchHit(hit, dir, secondCast: r > 0);
            }
            else
            {
                end = origin + dir * weapon.range;
            }
            if (!weapon.isMelee && (r == 0 || r % 3 == 0)) effects?.Tracer(weapon, muzzle, end);
        }
        _look?.AddRecoil(weapon.recoilDegrees);
        _kick = MathF.Min(1.5f, _kick + 1f);
    }

    /// <summary>A quick strike with whatever is in hand: a short ray whose own receivers take the weapon's melee damage.</summary>
    public bool OffHandMelee()
    {
        if (_dead || _phase != WeaponSwitchPhase.Ready) return false;
        var weapon = CurrentWeapon;
        if (weapon == null) return false;
        float now = Engine.Clock.Time;
        if (now - _lastMelee < meleeCooldown) return false;
        _lastMelee = now;
        weapon.CancelReload();
        ShotsFired++;
        var view = AimTransform;
        RaysCast++;
        if (PhysicsWorld.Of(Engine).Raycast(view.Position, view.Forward, out var hit, meleeRange, weapon.hitMask))
            weapon.DispatchHit(hit, view.Forward, secondCast: false, melee: true);
        _melee = 1f;
        return true;
    }

    private Vector3 SpreadDirection(Vector3 forward, Vector3 right, Vector3 up, float degrees)
    {
        if (degrees <= 0f) return forward;
        var rng = Engine.Random;
        // Uniform over the disc of the cone's opening.
        float angle = degrees * MathF.Sqrt(rng.Value) * (MathF.PI / 180f);
        float around = rng.Value * MathF.Tau;
        float t = MathF.Tan(angle);
        return Vector3.Normalize(forward + (right * MathF.Cos(around) + up * MathF.Sin(around)) * t);
    }

    // ---------------------------------------------------------------- the gun in view

    /// <summary>How far the gun model drops (metres) and tips (degrees) when put away.</summary>
    public float lowerDrop = 0.32f;

    public float lowerTilt = 40f;

    /// <summary>Metres the gun model kicks back per shot, and degrees its muzzle climbs.</summary>
    public float kickBack = 0.06f;

    public float kickClimb = 7f;

    /// <summary>How far the gun model lags behind a turn of the view, metres per degree (local +X is the view's left).</summary>
    public float swayPerDegree = 0.0025f;

    public float maxSway = 0.05f;

    /// <summary>Within this distance of a wall ahead the gun model draws back, so it does not sink into the wall.</summary>
    public float retractDistance = 0.75f;

    private float _kick;
    private float _melee;
    private float _retract;
    private Vector2 _sway;
    private readonly Dictionary<SceneObject, (Vector3 Position, Quaternion Rotation)> _viewRest = new();

    /// <summary>Puts a composed gun model into a weapon's hand: it becomes the weapon's view model, a child of the weapon's object.</summary>
    public void AttachViewModel(int position, SceneObject model, Vector3 localPosition, Quaternion localRotation)
    {
        var w = WeaponAt(position) ?? throw new ArgumentOutOfRangeException(nameof(position), position, "no weapon there");
        model.Transform.SetParent(w.Transform);
        model.Transform.LocalPosition = localPosition;
        model.Transform.LocalRotation = localRotation;
        w.viewModel = model;
        _viewRest[model] = (localPosition, localRotation);
    }

    private void UpdateEffects(Weapon weapon, float dt)
    {
        float settle = MathF.Exp(-14f * dt);
        _kick *= settle;
        _melee *= MathF.Exp(-6f * dt);
        Vector2 look = _look?.LookDelta ?? Vector2.Zero;
        Vector2 target = Vector2.Clamp(new Vector2(-look.X, look.Y) * swayPerDegree, new Vector2(-maxSway), new Vector2(maxSway));
        _sway = Vector2.Lerp(_sway, target, MathF.Min(1f, dt * 10f));
        var model = weapon.viewModel;
        if (model == null) return;
        if (!_viewRest.TryGetValue(model, out var rest))
        {
            rest = (model.Transform.LocalPosition, model.Transform.LocalRotation);
            _viewRest[model] = rest;
        }
        float down = 1f - _raised;
        down = down * down * (3f - 2f * down);
        float near = 0f;
        if (retractDistance > 0f)
        {
            var view = AimTransform;
            if (PhysicsWorld.Of(Engine).Raycast(view.Position, view.Forward, out var wall, retractDistance, weapon.hitMask))
                near = 1f - wall.Distance / retractDistance;
        }
        _retract += (near - _retract) * MathF.Min(1f, dt * 12f);
        float bobX = 0f, bobY = 0f;
        if (_movement is { BobWeight: > 0.001f } m)
        {
            bobX = MathF.Cos(m.BobPhase) * 0.012f * m.BobWeight;
            bobY = -MathF.Abs(MathF.Sin(m.BobPhase)) * 0.01f * m.BobWeight;
        }
        Vector3 offset = new(
            _sway.X + bobX,
            -lowerDrop * down + _sway.Y + bobY - (_blocking ? 0.05f : 0f) - 0.06f * _retract,
            -kickBack * _kick + 0.25f * _melee - 0.22f * _retract);
        const float toRad = MathF.PI / 180f;
        float pitch = lowerTilt * down - kickClimb * _kick - 25f * _melee - 30f * _retract;
        float roll = _blocking ? 35f : 0f;
        model.Transform.LocalPosition = rest.Position + offset;
        model.Transform.LocalRotation = rest.Rotation * Quaternion.CreateFromYawPitchRoll(_sway.X * 4f, pitch * toRad, roll * toRad);
    }
}
