namespace MutantSiege.Platform;

/// <summary>
/// The player's own control settings, kept in the preference store so that they survive a restart: look
/// sensitivity, inverted look, field of view, head bob and the pad's look speed, dead zone and inverted look. Read by the look and the movement when they start; a
/// missing key leaves the scene's value.
/// </summary>
public static class ControllerSettings
{
    public const string MouseSensitivityKey = "mouseSensitivity";
    public const string InvertYKey = "invertY";
    public const string FieldOfViewKey = "fieldOfView";
    public const string HeadBobKey = "headBob";
    public const string PadLookSpeedKey = "padLookSpeed";
    public const string PadDeadZoneKey = "padDeadZone";
    public const string PadInvertYKey = "padInvertY";

    /// <summary>Sensible limits, so a damaged store cannot make the game unplayable.</summary>
    public const float MinSensitivity = 0.01f, MaxSensitivity = 2f, MinFieldOfView = 50f, MaxFieldOfView = 110f,
        MinPadLookSpeed = 40f, MaxPadLookSpeed = 400f, MaxPadDeadZone = 0.5f;

    public static void ApplyTo(FirstPersonLook look, Preferences prefs)
    {
        look.mouseSensitivity = Math.Clamp(prefs.GetFloat(MouseSensitivityKey, look.mouseSensitivity), MinSensitivity, MaxSensitivity);
        look.invertY = prefs.GetInt(InvertYKey, look.invertY ? 1 : 0) != 0;
        look.fieldOfView = Math.Clamp(prefs.GetFloat(FieldOfViewKey, look.fieldOfView), MinFieldOfView, MaxFieldOfView);
        look.stickSensitivity = Math.Clamp(prefs.GetFloat(PadLookSpeedKey, look.stickSensitivity), MinPadLookSpeed, MaxPadLookSpeed);
        look.stickDeadZone = Math.Clamp(prefs.GetFloat(PadDeadZoneKey, look.stickDeadZone), 0f, MaxPadDeadZone);
        look.padInvertY = prefs.GetInt(PadInvertYKey, look.padInvertY ? 1 : 0) != 0;
    }

    public static void ApplyTo(FirstPersonMovement movement, Preferences prefs)
    {
        movement.headBob = prefs.GetInt(HeadBobKey, movement.headBob ? 1 : 0) != 0;
        movement.stickDeadZone = Math.Clamp(prefs.GetFloat(PadDeadZoneKey, movement.stickDeadZone), 0f, MaxPadDeadZone);
    }

    /// <summary>Stores the settings of a running player (a settings panel calls this after a change).</summary>
    public static void Save(FirstPersonLook look, FirstPersonMovement? movement, Preferences prefs)
    {
        prefs.SetFloat(MouseSensitivityKey, Math.Clamp(look.mouseSensitivity, MinSensitivity, MaxSensitivity));
        prefs.SetInt(InvertYKey, look.invertY ? 1 : 0);
        prefs.SetFloat(FieldOfViewKey, Math.Clamp(look.fieldOfView, MinFieldOfView, MaxFieldOfView));
        if (movement != null) prefs.SetInt(HeadBobKey, movement.headBob ? 1 : 0);
    }
}
