using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// Mouse and stick look: turns the player's root about the vertical axis and pitches the camera pivot, with the
/// camera kick of a wound and the climb of recoil laid on top.
/// </summary>
/// <remarks>
/// Mouse movement is an angle per raw count and is never scaled by the frame time (a frame-rate independent aim); a
/// stick is a turning rate and is. The look runs only while the cursor is locked to the window for play.
/// </remarks>
public class FirstPersonLook : Component
{
    /// <summary>The camera's pivot: a child of the player at eye height, carrying the camera. Its pitch is the look's.</summary>
    public Transform? cameraPivot;

    /// <summary>Degrees turned per raw mouse count.</summary>
    public float mouseSensitivity = 0.12f;

    /// <summary>Degrees per second at full stick.</summary>
    public float stickSensitivity = 160f;

    /// <summary>Stick travel ignored around the centre.</summary>
    public float stickDeadZone = 0.15f;

    /// <summary>Mouse up looks down.</summary>
    public bool invertY;

    /// <summary>Stick up looks down.</summary>
    public bool padInvertY;

    public float minPitch = -85f;
    public float maxPitch = 85f;

    /// <summary>The vertical field of view in degrees; the camera on the pivot takes it.</summary>
    public float fieldOfView = 70f;

    /// <summary>Degrees the view jumps up at a wound of 25 hit points (smaller wounds kick less).</summary>
    public float damageKickDegrees = 3.5f;

    /// <summary>How fast kicks and recoil settle back (per second).</summary>
    public float kickRecovery = 9f;

    /// <summary>Share of a shot's recoil that stays in the aim (the rest springs back).</summary>
    public float recoilKeptShare = 0.25f;

    /// <summary>Take the player's saved settings (sensitivity, inverted look, field of view) when the look starts.</summary>
    public bool usePreferences = true;

    /// <summary>Lock the cursor for play when the look starts; Escape frees it and a click takes it again.</summary>
    public bool lockCursor = true;

    private float _yaw;
    private float _pitch;
    private float _kickPitch;
    private float _kickRoll;
    private float _yawDelta;
    private float _pitchDelta;
    private bool _dead;
    private bool _freedByPlayer;
    private FpsPlayer? _player;
    private Camera? _camera;
    private float _deathRoll;

    /// <summary>Turn about the vertical axis in degrees (0 faces +Z, 90 faces +X, which is to the left).</summary>
    public float Yaw => _yaw;

    /// <summary>Pitch in degrees, positive looking down.</summary>
    public float Pitch => _pitch;

    /// <summary>Degrees turned and pitched by the player this frame (the gun model sways with them).</summary>
    public Vector2 LookDelta => new(_yawDelta, _pitchDelta);

    /// <summary>The kick and recoil on top of the aim, in degrees (pitch, roll).</summary>
    public Vector2 Kick => new(_kickPitch, _kickRoll);

    /// <summary>While set, the cursor is free and the look is still (a panel wants clicks).</summary>
    public bool CursorFree { get; set; }

    protected internal override void OnStart()
    {
        if (usePreferences) ControllerSettings.ApplyTo(this, Engine.Prefs);
        cameraPivot ??= FindPivot();
        _camera = cameraPivot?.Owner.GetComponentInChildren<Camera>(includeInactive: true);
        var e = Transform.Rotation;
        _yaw = YawOf(e);
        _player = Owner.GetComponent<FpsPlayer>();
        if (_player != null) _player.Hurt += OnHurt;
    }

    /// <summary>A look that goes (the play scene is left) gives the cursor back to the menus.</summary>
    protected internal override void OnDisabled()
    {
        if (lockCursor && Engine.Input.CursorLocked) Engine.Input.UnlockCursor();
    }

    protected internal override void OnDestroyed()
    {
        if (_player != null) _player.Hurt -= OnHurt;
    }

    private Transform? FindPivot()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (c.Owner.Name is "Camera" or "CameraPivot" or "Head") return c;
        }
        return null;
    }

    private static float YawOf(Quaternion q)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    /// <summary>Sets the aim directly (spawns, cut scenes).</summary>
    public void SetLook(float yaw, float pitch)
    {
        _yaw = yaw;
        _pitch = Math.Clamp(pitch, minPitch, maxPitch);
        Apply();
    }

    /// <summary>A shot's recoil: the view climbs, mostly springing back.</summary>
    public void AddRecoil(float degrees)
    {
        float kept = degrees * recoilKeptShare;
        _pitch = Math.Clamp(_pitch - kept, minPitch, maxPitch);
        _kickPitch -= degrees - kept;
    }

    /// <summary>A kick of the camera: up (negative pitch) and rolled, settling back by itself.</summary>
    public void AddKick(float pitchDegrees, float rollDegrees)
    {
        _kickPitch += pitchDegrees;
        _kickRoll += rollDegrees;
    }

    private void OnHurt(FpsPlayer player, float taken)
    {
        if (taken <= 0f) return;
        float k = damageKickDegrees * MathF.Min(1.5f, taken / 25f);
        float side = Engine.Random.Value < 0.5f ? -1f : 1f;
        AddKick(-k, side * k * 0.6f);
    }

    protected internal override void OnUpdate()
    {
        var input = Engine.Input;
        _yawDelta = 0f;
        _pitchDelta = 0f;
        UpdateCursor(input);
        if (!_dead && input.CursorLocked)
        {
            Vector2 mouse = input.MouseDelta;
            // Forward is +Z and up +Y, so the right hand lies towards -X: turning right lowers the yaw.
            float yaw = -mouse.X * mouseSensitivity;
            float pitch = mouse.Y * mouseSensitivity;
            float dt = Engine.Clock.DeltaTime;
            if (invertY) pitch = -pitch;
            if (input.GamepadConnected)
            {
                yaw -= DeadZoned(input.Axis(GamepadAxis.RightX)) * stickSensitivity * dt;
                float stick = DeadZoned(input.Axis(GamepadAxis.RightY)) * stickSensitivity * dt;
                pitch += padInvertY ? -stick : stick;
            }
            float before = _pitch;
            _yaw = Wrap(_yaw + yaw);
            _pitch = Math.Clamp(_pitch + pitch, minPitch, maxPitch);
            _yawDelta = yaw;
            _pitchDelta = _pitch - before;
        }
        float settle = MathF.Exp(-kickRecovery * Engine.Clock.DeltaTime);
        _kickPitch *= settle;
        _kickRoll *= settle;
        // Fallen: the view tips over onto its side.
        if (_dead) _deathRoll += (70f - _deathRoll) * MathF.Min(1f, Engine.Clock.DeltaTime * 3f);
        if (_camera != null && _camera.fieldOfView != fieldOfView) _camera.fieldOfView = fieldOfView;
        Apply();
    }

    private void UpdateCursor(InputState input)
    {
        if (!lockCursor) return;
        bool paused = Engine.Clock.TimeScale <= 0f;
        if (InputBindings.Of(Engine).WasPressed(PlayAction.Pause) && input.CursorLocked) _freedByPlayer = true;
        else if (_freedByPlayer && !paused && !CursorFree && input.WasPressed(MouseButton.Left)) _freedByPlayer = false;
        // Escape in play also pauses; the pause then holds the cursor, and leaving it gives the look back at once.
        if (paused) _freedByPlayer = false;
        bool wantLocked = !_dead && !paused && !CursorFree && !_freedByPlayer;
        if (wantLocked && !input.CursorLocked) input.LockCursor();
        else if (!wantLocked && input.CursorLocked) input.UnlockCursor();
    }

    private float DeadZoned(float v)
    {
        float a = MathF.Abs(v);
        if (a <= stickDeadZone) return 0f;
        // Rescaled past the dead zone, and squared for fine aim near the centre.
        float f = (a - stickDeadZone) / (1f - stickDeadZone);
        return MathF.Sign(v) * f * f;
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    private void Apply()
    {
        const float toRad = MathF.PI / 180f;
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(_yaw * toRad, 0f, 0f);
        if (cameraPivot != null)
            cameraPivot.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, (_pitch + _kickPitch) * toRad, (_kickRoll + _deathRoll) * toRad);
    }

    /// <summary>The player died: the look stops and the cursor is freed for the game-over panel.</summary>
    private void Die()
    {
        _dead = true;
        if (lockCursor) Engine.Input.UnlockCursor();
    }
}
