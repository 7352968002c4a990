using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// Walking, running, jumping and crouching on the keyboard (WASD or arrows, Shift, Space, C to toggle or Ctrl to
/// hold) or a gamepad, through the physics character motor on the same object; with the optional head bob of the
/// camera pivot.
/// </summary>
public class FirstPersonMovement : Component
{
    public float walkSpeed = 4.2f;
    public float runSpeed = 7f;
    public float crouchSpeed = 2f;

    /// <summary>How fast the speed follows the input on the ground, metres per second squared.</summary>
    public float acceleration = 40f;

    /// <summary>Share of the acceleration left in the air.</summary>
    public float airControl = 0.3f;

    /// <summary>Height of a jump in metres; given to the motor.</summary>
    public float jumpHeight = 1.1f;

    public float standingHeight = 1.8f;
    public float crouchingHeight = 1.1f;

    /// <summary>Camera pivot height above the feet when standing and crouching.</summary>
    public float eyeHeight = 1.62f;

    public float crouchEyeHeight = 0.95f;

    /// <summary>Seconds to go down into a crouch or come up from one.</summary>
    public float crouchTime = 0.18f;

    public bool headBob = true;

    /// <summary>Left stick travel ignored around the centre (the player's pad dead zone).</summary>
    public float stickDeadZone = 0.15f;

    /// <summary>Metres the view rises and falls with each step at walking speed.</summary>
    public float bobAmount = 0.045f;

    /// <summary>Steps per second at walking speed.</summary>
    public float bobStepsPerSecond = 1.9f;

    /// <summary>The camera pivot that rises with a stand and bobs; the look's pivot when not set.</summary>
    public Transform? cameraPivot;

    /// <summary>Landing faster than this (metres per second downwards) hurts: about a 5.6 m drop at the motor's gravity.</summary>
    public float safeLandingSpeed = 15f;

    /// <summary>Hit points taken per metre per second of landing speed above the safe one.</summary>
    public float fallDamagePerSpeed = 6f;

    /// <summary>Eye height once the player has fallen dead.</summary>
    public float deadEyeHeight = 0.3f;

    /// <summary>The sound of a step, played on the audio source of the player's object (if any) at each dip of the bob.</summary>
    public SoundId footstepSound = SoundId.Footstep;

    public float footstepVolume = 0.35f;

    /// <summary>Take the player's saved head-bob setting when the movement starts.</summary>
    public bool usePreferences = true;

    /// <summary>Read the keyboard and gamepad; off for a player moved by code (<see cref="SetMoveInput"/>).</summary>
    public bool readInput = true;

    private CharacterMotor? _motor;
    private Vector3 _planar;
    private Vector2 _scriptedMove;
    private bool _scriptedRun;
    private bool _crouchToggled;
    private bool _crouchHeld;
    private float _crouch; // 0 standing, 1 crouched
    private float _bobPhase;
    private float _bobWeight;
    private bool _stopped;
    private bool _dead;
    private float _deathDrop;
    private AudioSource? _audio;

    public CharacterMotor? Motor => _motor;

    /// <summary>Ground speed now, metres per second.</summary>
    public float Speed => new Vector2(_planar.X, _planar.Z).Length();

    /// <summary>Ground speed as a share of the running speed, 0 to 1 (the gun's spread grows with it).</summary>
    public float SpeedShare => runSpeed > 0f ? Math.Clamp(Speed / runSpeed, 0f, 1f) : 0f;

    public bool IsCrouching => _crouch > 0.5f;

    public bool IsRunning { get; private set; }

    public bool IsGrounded => _motor?.IsGrounded ?? false;

    /// <summary>False once the player is dead or <see cref="Stop"/> was called.</summary>
    public bool CanMove => !_stopped;

    /// <summary>The phase of the head bob in radians (the gun model bobs with it) and how strongly it applies, 0 to 1.</summary>
    public float BobPhase => _bobPhase;

    public float BobWeight => _bobWeight;

    protected internal override void OnStart()
    {
        if (usePreferences) ControllerSettings.ApplyTo(this, Engine.Prefs);
        _motor = Owner.GetComponent<CharacterMotor>();
        _audio = Owner.GetComponent<AudioSource>();
        if (_motor == null) Engine.Log.Warning($"{Owner.Name}: the first-person movement has no character motor to move");
        cameraPivot ??= Owner.GetComponent<FirstPersonLook>()?.cameraPivot;
        if (_motor != null)
        {
            _motor.JumpHeight = jumpHeight;
            SetHeight(standingHeight);
        }
        PlacePivot(0f);
    }

    /// <summary>Movement asked by code: x strafes right, y walks forward, each -1 to 1.</summary>
    public void SetMoveInput(Vector2 move, bool run = false)
    {
        _scriptedMove = move;
        _scriptedRun = run;
    }

    public void Jump()
    {
        if (_stopped) return;
        _scriptedJump = true;
    }

    private bool _scriptedJump;

    /// <summary>The movement asked for in the last update (x right, y forward), from input or code.</summary>
    public Vector2 MoveIntent { get; private set; }

    /// <summary>A jump was asked for in the last update.</summary>
    public bool JumpIntent { get; private set; }

    /// <summary>Stops the player where they stand; nothing moves them by input again.</summary>
    public void Stop()
    {
        _stopped = true;
        _climbing = false;
        _planar = Vector3.Zero;
        _scriptedMove = Vector2.Zero;
    }

    /// <summary>The death message: the player stops (and drops to the ground with gravity).</summary>
    private void Die()
    {
        _dead = true;
        Stop();
    }

    // ---------------------------------------------------------------- climbing

    private bool _climbing;
    private Vector3 _climbFrom, _climbUp, _climbTo;
    private float _climbElapsed, _climbDuration;

    public bool IsClimbing => _climbing;

    /// <summary>
    /// Lifts the player over a ledge: straight up to <paramref name="top"/>, then across to <paramref name="end"/>, over
    /// <paramref name="duration"/> seconds, with input and gravity suspended. False when the player cannot climb now.
    /// </summary>
    public bool ClimbTo(Vector3 top, Vector3 end, float duration)
    {
        if (_stopped || _climbing || _motor == null) return false;
        _climbing = true;
        _climbFrom = Transform.Position;
        _climbUp = top;
        _climbTo = end;
        _climbElapsed = 0f;
        _climbDuration = MathF.Max(0.05f, duration);
        _planar = Vector3.Zero;
        return true;
    }

    private void Climb(float dt)
    {
        _climbElapsed += dt;
        float f = Math.Clamp(_climbElapsed / _climbDuration, 0f, 1f);
        // Two thirds of the time pulling up, the rest stepping over the edge.
        Vector3 p = f < 0.66f
            ? Vector3.Lerp(_climbFrom, _climbUp, Ease(f / 0.66f))
            : Vector3.Lerp(_climbUp, _climbTo, Ease((f - 0.66f) / 0.34f));
        _motor!.Teleport(p);
        if (f >= 1f) _climbing = false;
    }

    private static float Ease(float f) => f * f * (3f - 2f * f);

    protected internal override void OnUpdate()
    {
        float dt = Engine.Clock.DeltaTime;
        if (dt <= 0f) return;
        if (_climbing)
        {
            if (_stopped) _climbing = false;
            else
            {
                Climb(dt);
                UpdateBob(dt, grounded: false);
                PlacePivot(dt);
                return;
            }
        }
        Vector2 move = _scriptedMove;
        bool run = _scriptedRun;
        bool jump = _scriptedJump;
        _scriptedJump = false;
        if (readInput && !_stopped) ReadInput(ref move, ref run, ref jump);
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        if (_stopped)
        {
            move = Vector2.Zero;
            jump = false;
        }
        MoveIntent = move;
        JumpIntent = jump;

        bool wantCrouch = !_stopped && (_crouchToggled || _crouchHeld);
        UpdateCrouch(wantCrouch, dt);

        IsRunning = run && move.Y > 0.1f && !IsCrouching;
        float speed = IsCrouching ? crouchSpeed : IsRunning ? runSpeed : walkSpeed;
        Vector3 forward = Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        // Forward +Z, up +Y: the right hand of +Z lies at -X.
        Vector3 right = new(-forward.Z, 0f, forward.X);
        Vector3 wanted = (forward * move.Y + right * move.X) * speed;

        bool grounded = _motor?.IsGrounded ?? true;
        float accel = acceleration * (grounded ? 1f : airControl);
        Vector3 diff = wanted - _planar;
        float maxChange = accel * dt;
        _planar = diff.LengthSquared() > maxChange * maxChange ? _planar + Vector3.Normalize(diff) * maxChange : wanted;

        if (jump && grounded && !IsCrouching) _motor?.Jump();
        if (_motor != null)
        {
            float falling = -_motor.VerticalSpeed;
            bool wasGrounded = _motor.IsGrounded;
            _motor.Walk(_planar, dt);
            if (!wasGrounded && _motor.IsGrounded) Land(falling);
            // A wall took the speed: keep only what the motor really moved, so sliding feels right.
            Vector3 v = _motor.Velocity;
            if ((_motor.LastFlags & CollisionFlags.Sides) != 0) _planar = new Vector3(v.X, 0f, v.Z);
        }
        UpdateBob(dt, grounded);
        PlacePivot(dt);
    }

    /// <summary>A hard landing hurts through the player's damage intake, like every other wound.</summary>
    private void Land(float speed)
    {
        if (speed <= safeLandingSpeed || fallDamagePerSpeed <= 0f) return;
        Owner.GetComponent<FpsPlayer>()?.ApplyDamage((speed - safeLandingSpeed) * fallDamagePerSpeed, null, false);
    }

    private void ReadInput(ref Vector2 move, ref bool run, ref bool jump)
    {
        var input = Engine.Input;
        var bindings = InputBindings.Of(Engine);
        float x = 0f, y = 0f;
        if (bindings.IsDown(PlayAction.MoveForward)) y += 1f;
        if (bindings.IsDown(PlayAction.MoveBack)) y -= 1f;
        if (bindings.IsDown(PlayAction.MoveRight)) x += 1f;
        if (bindings.IsDown(PlayAction.MoveLeft)) x -= 1f;
        if (input.GamepadConnected)
        {
            float sx = input.Axis(GamepadAxis.LeftX), sy = -input.Axis(GamepadAxis.LeftY);
            if (MathF.Abs(sx) > stickDeadZone) x += sx;
            if (MathF.Abs(sy) > stickDeadZone) y += sy;
            if (input.IsDown(GamepadButton.LeftStick)) run = true;
            if (input.WasPressed(GamepadButton.South)) jump = true;
            if (input.WasPressed(GamepadButton.East)) _crouchToggled = !_crouchToggled;
        }
        if (x != 0f || y != 0f) move = new Vector2(x, y);
        if (bindings.IsDown(PlayAction.Run)) run = true;
        if (bindings.WasPressed(PlayAction.Jump)) jump = true;
        if (bindings.WasPressed(PlayAction.Crouch)) _crouchToggled = !_crouchToggled;
        _crouchHeld = bindings.IsDown(PlayAction.CrouchHold);
        // Running or jumping stands a toggled crouch up.
        if (_crouchToggled && (jump || (run && y > 0f))) _crouchToggled = false;
    }

    private void UpdateCrouch(bool want, float dt)
    {
        float target = want ? 1f : 0f;
        if (!want && _crouch > 0f && !HasHeadroom())
        {
            target = _crouch; // Something overhead: stay down until there is room.
            _crouchToggled = true;
        }
        float step = crouchTime > 0f ? dt / crouchTime : 1f;
        float before = _crouch;
        _crouch = target > _crouch ? MathF.Min(target, _crouch + step) : MathF.Max(target, _crouch - step);
        if (_crouch != before) SetHeight(standingHeight + (crouchingHeight - standingHeight) * _crouch);
    }

    private static readonly Vector3[] HeadroomProbes =
    [
        Vector3.Zero, new(0.7f, 0f, 0f), new(-0.7f, 0f, 0f), new(0f, 0f, 0.7f), new(0f, 0f, -0.7f),
    ];

    /// <summary>Room over the head to stand up: rays up from inside the top of the capsule (which they do not hit).</summary>
    private bool HasHeadroom()
    {
        if (_motor == null) return true;
        float rise = standingHeight - _motor.Height;
        if (rise <= 0f) return true;
        var world = PhysicsWorld.Of(Engine);
        float r = _motor.Radius;
        Vector3 top = Transform.Position + new Vector3(0f, _motor.Height - r, 0f);
        for (int i = 0; i < HeadroomProbes.Length; i++)
        {
            if (world.Raycast(top + HeadroomProbes[i] * r, Vector3.UnitY, out _, r + rise + 0.02f, _motor.CollisionMask))
                return false;
        }
        return true;
    }

    private void SetHeight(float height)
    {
        if (_motor == null) return;
        _motor.Height = height;
        _motor.Center = new Vector3(0f, height * 0.5f, 0f);
    }

    private void UpdateBob(float dt, bool grounded)
    {
        float share = walkSpeed > 0f ? Speed / walkSpeed : 0f;
        float target = headBob && grounded && share > 0.1f ? MathF.Min(share, 1.6f) : 0f;
        _bobWeight += (target - _bobWeight) * MathF.Min(1f, dt * 8f);
        float before = _bobPhase;
        _bobPhase += dt * bobStepsPerSecond * MathF.PI * MathF.Max(share, 0.3f);
        // A step lands at each dip of the bob, every half turn of its phase.
        if (_bobWeight > 0.3f && grounded && (int)(before / MathF.PI) != (int)(_bobPhase / MathF.PI))
            _audio?.PlayOneShot(footstepSound, footstepVolume * MathF.Min(1f, _bobWeight));
        if (_bobPhase > MathF.Tau * 64f) _bobPhase -= MathF.Tau * 64f;
    }

    private void PlacePivot(float dt)
    {
        if (cameraPivot == null) return;
        float eye = eyeHeight + (crouchEyeHeight - eyeHeight) * _crouch;
        if (_dead)
        {
            _deathDrop = MathF.Min(1f, _deathDrop + dt * 2.5f);
            eye += (deadEyeHeight - eye) * Ease(_deathDrop);
        }
        float bobY = 0f, bobX = 0f;
        if (headBob && _bobWeight > 0.001f)
        {
            // Two vertical dips per stride, one sideways sway.
            bobY = -MathF.Abs(MathF.Sin(_bobPhase)) * bobAmount * _bobWeight;
            bobX = MathF.Cos(_bobPhase) * bobAmount * 0.5f * _bobWeight;
        }
        cameraPivot.LocalPosition = new Vector3(bobX, eye + bobY, cameraPivot.LocalPosition.Z);
    }
}
