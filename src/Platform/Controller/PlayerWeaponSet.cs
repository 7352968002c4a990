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
public partial class PlayerWeaponSet : Component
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
        for (int i = 0; i < weapons.Count; i++) WeaponAt(i)?.PrepareForPlay();
        int first = WeaponAt(startWeapon) is { owned: true } ? startWeapon : -1;
        for (int i = 0; first < 0 && i < weapons.Count; i++)
            if (WeaponAt(i) is { owned: true }) first = i;
        HideAll();
        if (first >= 0) Draw(first);
    }

    protected internal override void OnUpdate()
    {
        if (_dead) return;
        float now = Engine.Clock.Time;
        float dt = Engine.Clock.DeltaTime;
        if (readInput) ReadSwitchInput();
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
        if (input.MouseWheel > 0f || input.WasPressed(GamepadButton.RightBumper) || input.WasPressed(Key.E)) SwitchByStep(1);
        else if (input.MouseWheel < 0f || input.WasPressed(GamepadButton.LeftBumper) || input.WasPressed(Key.Q)) SwitchByStep(-1);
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
        _blocking = ready && weapon.isMelee && weapon.canBlock
                    && (input.IsDown(MouseButton.Right) || input.Axis(GamepadAxis.LeftTrigger) > 0.5f);
        if (input.WasPressed(Key.R) || input.WasPressed(GamepadButton.West)) weapon.BeginReload(now);
        bool held = input.IsDown(MouseButton.Left) || input.Axis(GamepadAxis.RightTrigger) > 0.5f;
        bool pressed = input.WasPressed(MouseButton.Left) || (held && !_triggerWasHeld);
        _triggerWasHeld = held;
        if (!ready || _blocking) return;
        if (pressed || (held && weapon.automatic)) PullTrigger();
    }

    private bool _triggerWasHeld;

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

    partial void CastShot(Weapon weapon);

    partial void UpdateEffects(Weapon weapon, float dt);
}
