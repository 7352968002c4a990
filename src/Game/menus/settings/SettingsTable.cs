using System.Globalization;
using MutantSiege.Platform;

/// <summary>
/// Every option of the settings screen, one line each: the screen draws a row per line, the store keeps each under
/// its key, and a start of the game reads them all back sound. Adding an option is adding a line here.
/// </summary>
public static class SettingsTable
{
    public const string FrameCapKey = "frameCap";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static readonly IReadOnlyList<SettingOption> Options =
    [
        Number(ControllerSettings.MouseSensitivityKey, "Mouse sensitivity", SettingsPage.LookAndPad, ControllerSettings.MinSensitivity, ControllerSettings.MaxSensitivity, 0.01f, 0.12f, v => v.ToString("0.00", Invariant) + "\u00B0 per count", ApplyPlayer),
        Toggle(ControllerSettings.InvertYKey, "Invert mouse Y", SettingsPage.LookAndPad, 0f, ApplyPlayer),
        Number(ControllerSettings.FieldOfViewKey, "Field of view (vertical)", SettingsPage.LookAndPad, ControllerSettings.MinFieldOfView, ControllerSettings.MaxFieldOfView, 1f, 70f, v => v.ToString("0", Invariant) + "\u00B0", ApplyPlayer),
        Toggle(ControllerSettings.HeadBobKey, "Head bob", SettingsPage.LookAndPad, 1f, ApplyPlayer),
        Number(ControllerSettings.PadLookSpeedKey, "Pad look speed", SettingsPage.LookAndPad, ControllerSettings.MinPadLookSpeed, ControllerSettings.MaxPadLookSpeed, 10f, 160f, v => v.ToString("0", Invariant) + "\u00B0/s", ApplyPlayer),
        Number(ControllerSettings.PadDeadZoneKey, "Pad stick dead zone", SettingsPage.LookAndPad, 0f, ControllerSettings.MaxPadDeadZone, 0.01f, 0.15f, v => (v * 100f).ToString("0", Invariant) + "%", ApplyPlayer),
        Toggle(ControllerSettings.PadInvertYKey, "Invert pad Y", SettingsPage.LookAndPad, 0f, ApplyPlayer),

        Number(AudioMixer.MusicVolumeKey, "Music volume", SettingsPage.Sound, 0f, 1f, 0.05f, 0.6f, Percent, (e, v) => AudioMixer.Of(e).MusicVolume = v),
        Number(AudioMixer.EffectsVolumeKey, "Effects volume", SettingsPage.Sound, 0f, 1f, 0.05f, 1f, Percent, (e, v) => AudioMixer.Of(e).EffectsVolume = v),
        Choice(WindowPlacement.ModeKey, "Display mode", SettingsPage.Display, [0f, 1f], [WindowPlacement.Windowed, WindowPlacement.Borderless], ["Windowed", "Borderless full screen"], 0f, (e, v) => DisplaySettings.Of(e).Borderless = v >= 0.5f),
        WindowSize(),
        Number(ScreenLayout.UiScaleKey, "UI scale", SettingsPage.Display, UiSystem.MinScale, UiSystem.MaxScale, 0.05f, 1f, v => Percent(v) + "%", (e, v) => UiSystem.Of(e).Scale = v),
        Toggle(ScreenLayout.HudSixteenByNineKey, "HUD within 16:9 on a wide screen", SettingsPage.Display, 0f, (_, _) => { }),
        Toggle("vsync", "Vertical sync", SettingsPage.Display, 1f, (e, v) => DisplaySettings.Of(e).VSync = v >= 0.5f),
        Choice(FrameCapKey, "Frame cap", SettingsPage.Display, [30f, 60f, 120f, 144f, 240f, 0f], [], ["30", "60", "120", "144", "240", "Unlimited"], 0f, (e, v) => DisplaySettings.Of(e).FrameCap = (int)v),
        Toggle("showFps", "Show frames per second (F3)", SettingsPage.Display, 0f, (e, v) => DisplaySettings.Of(e).ShowFps = v >= 0.5f),
    ];

    private static string Percent(float v) => MathF.Round(v * 100f).ToString("0", Invariant);

    /// <summary>Kept as the number of the size in the list of common sizes (<see cref="WindowPlacement.CommonSizes"/>).</summary>
    public const string WindowSizeKey = "windowSize";

    // The window sizes that fit the monitor, each as its number in the common list; a change resizes the window,
    // which keeps its size for the next start as any resize does.
    private static SettingOption WindowSize()
    {
        var sizes = WindowPlacement.CommonSizes;
        int fallback = Math.Max(0, WindowPlacement.IndexOfSize((1280, 720)));
        return new SettingOption
        {
            Key = WindowSizeKey, Label = "Window size", Page = SettingsPage.Display, Kind = SettingKind.Choice, Whole = true,
            Default = fallback,
            Values = [fallback],
            ValuesNow = () =>
            {
                var fits = WindowControl.Of(Engine.Current).SizeChoices;
                var list = new float[fits.Count];
                for (int i = 0; i < fits.Count; i++) list[i] = WindowPlacement.IndexOfSize(fits[i]);
                return list.Length > 0 ? list : [fallback];
            },
            Format = v => sizes[Math.Clamp((int)v, 0, sizes.Count - 1)] is var (w, h) ? $"{w} \u00D7 {h}" : "",
            Apply = (_, _) => { },
            Changed = (e, v) =>
            {
                var (w, h) = sizes[Math.Clamp((int)v, 0, sizes.Count - 1)];
                WindowControl.Of(e).RequestSize(w, h);
            },
        };
    }

    private static string OnOff(float v) => v >= 0.5f ? "ON" : "OFF";

    private static SettingOption Number(string key, string label, SettingsPage page, float min, float max, float step, float fallback, Func<float, string> format, Action<Engine, float> apply) =>
        new() { Key = key, Label = label, Page = page, Kind = SettingKind.Number, Min = min, Max = max, Step = step, Default = fallback, Format = format, Apply = apply };

    private static SettingOption Toggle(string key, string label, SettingsPage page, float fallback, Action<Engine, float> apply) =>
        new() { Key = key, Label = label, Page = page, Kind = SettingKind.Toggle, Max = 1f, Default = fallback, Whole = true, Format = OnOff, Apply = apply };

    private static SettingOption Choice(string key, string label, SettingsPage page, float[] values, string[] words, string[] shown, float fallback, Action<Engine, float> apply) =>
        new()
        {
            Key = key, Label = label, Page = page, Kind = SettingKind.Choice, Values = values, Words = words, Whole = true, Default = fallback,
            Format = v => shown[Math.Max(0, Array.IndexOf(values, v))], Apply = apply,
        };

    /// <summary>The option kept under a key, or null.</summary>
    public static SettingOption? Find(string key)
    {
        foreach (var o in Options)
            if (o.Key == key) return o;
        return null;
    }

    /// <summary>The option's value now, read sound from the store.</summary>
    public static float Get(Engine engine, SettingOption option) => option.Read(engine.Prefs);

    /// <summary>Keeps a value (made sound) and puts it into play at once.</summary>
    public static float Set(Engine engine, SettingOption option, float value)
    {
        value = option.Nearest(value);
        option.Write(engine.Prefs, value);
        option.Apply(engine, value);
        option.Changed?.Invoke(engine, value);
        return value;
    }

    /// <summary>
    /// At start: every option read back from the store, a damaged or out-of-range one as its nearest sound value
    /// (and written back so), then put into play; the key bindings likewise.
    /// </summary>
    public static void LoadAll(Engine engine)
    {
        foreach (var o in Options) o.Apply(engine, o.Read(engine.Prefs));
        InputBindings.Of(engine);
        var display = DisplaySettings.Of(engine);
        display.ChangedByHost -= KeepHostChanges;
        display.ChangedByHost += KeepHostChanges;
    }

    // F11 and F3 change the window from the host's own keys: the screen's options follow and are kept.
    private static void KeepHostChanges()
    {
        var engine = Engine.Current;
        var display = DisplaySettings.Of(engine);
        Find(WindowPlacement.ModeKey)?.Write(engine.Prefs, display.Borderless ? 1f : 0f);
        Find("showFps")?.Write(engine.Prefs, display.ShowFps ? 1f : 0f);
    }

    /// <summary>Every option and binding back to its default, kept and in play at once.</summary>
    public static void ResetToDefaults(Engine engine)
    {
        foreach (var o in Options) Set(engine, o, o.Default);
        InputBindings.Of(engine).ResetToDefaults();
    }

    // The look and the movement read the store when the player starts; a change reaches a player already in play.
    private static readonly List<FirstPersonLook> Looks = new();
    private static readonly List<FirstPersonMovement> Movements = new();

    private static void ApplyPlayer(Engine engine, float _)
    {
        engine.FindAll(Looks);
        foreach (var look in Looks)
            if (look.usePreferences) ControllerSettings.ApplyTo(look, engine.Prefs);
        engine.FindAll(Movements);
        foreach (var movement in Movements)
            if (movement.usePreferences) ControllerSettings.ApplyTo(movement, engine.Prefs);
        Looks.Clear();
        Movements.Clear();
    }
}
