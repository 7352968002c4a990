using System.Globalization;
using MutantSiege.Platform;

/// <summary>The page of the settings screen an option stands on.</summary>
public enum SettingsPage { LookAndPad, Sound, Display, Keys }

/// <summary>What a setting's control is: a number with a range, on or off, or one of a list.</summary>
public enum SettingKind { Number, Toggle, Choice }

/// <summary>
/// One option of the settings screen: where it is kept in the preference store and how, its range and default,
/// how its value reads on the screen, and what it changes at once. Values are the stored ones (volumes 0 to 1);
/// <see cref="Format"/> says how they read.
/// </summary>
public sealed class SettingOption
{
    public required string Key { get; init; }
    public required string Label { get; init; }
    public required SettingsPage Page { get; init; }
    public required SettingKind Kind { get; init; }
    public float Min { get; init; }
    public float Max { get; init; } = 1f;
    public float Step { get; init; } = 1f;
    public required float Default { get; init; }

    private readonly float[] _values = [];

    /// <summary>Choices: the values in the order the control steps through them.</summary>
    public float[] Values
    {
        get => ValuesNow?.Invoke() ?? _values;
        init => _values = value;
    }

    /// <summary>Choices that depend on the machine (the window sizes that fit the monitor): asked for each time.</summary>
    public Func<float[]>? ValuesNow { get; init; }

    /// <summary>
    /// What a change by the player does beyond <see cref="Apply"/>, which also runs at every start: the window size
    /// resizes the window only when it is chosen, not when the game starts at the size it was left at.
    /// </summary>
    public Action<Engine, float>? Changed { get; init; }

    /// <summary>Choices kept as words: the word of each value, in the same order; empty when kept as a number.</summary>
    public string[] Words { get; init; } = [];

    /// <summary>Kept as a whole number (toggles, whole choices) rather than a fraction.</summary>
    public bool Whole { get; init; }

    /// <summary>How a value reads beside its control ("0.12°/count", "ON", "unlimited").</summary>
    public required Func<float, string> Format { get; init; }

    /// <summary>Puts the value into play: the look, the mixer, the window.</summary>
    public required Action<Engine, float> Apply { get; init; }

    /// <summary>The nearest value the option can hold: within its range, on its step, one of its choices; NaN reads as the default.</summary>
    public float Nearest(float value)
    {
        if (float.IsNaN(value)) return Default;
        switch (Kind)
        {
            case SettingKind.Toggle:
                return value >= 0.5f ? 1f : 0f;
            case SettingKind.Choice:
            {
                float best = Default;
                float bestDistance = float.PositiveInfinity;
                foreach (float v in Values)
                {
                    float d = MathF.Abs(v - value);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = v;
                    }
                }
                return best;
            }
            default:
            {
                float clamped = Math.Clamp(value, Min, Max);
                if (Step <= 0f) return clamped;
                float snapped = Min + MathF.Round((clamped - Min) / Step) * Step;
                // Rounded to the step's own decimals, so 0.12 stays 0.12 rather than 0.120000005.
                return Math.Clamp((float)Math.Round(snapped, Decimals), Min, Max);
            }
        }
    }

    private int _decimals = -1;

    private int Decimals
    {
        get
        {
            if (_decimals >= 0) return _decimals;
            string s = Step.ToString("0.######", CultureInfo.InvariantCulture);
            int dot = s.IndexOf('.');
            return _decimals = dot < 0 ? 0 : s.Length - dot - 1;
        }
    }

    /// <summary>The value one step up (+1) or down (-1); choices and toggles go round.</summary>
    public float Stepped(float value, int direction)
    {
        switch (Kind)
        {
            case SettingKind.Toggle:
                return value >= 0.5f ? 0f : 1f;
            case SettingKind.Choice:
            {
                int at = Math.Max(0, Array.IndexOf(Values, Nearest(value)));
                return Values[((at + direction) % Values.Length + Values.Length) % Values.Length];
            }
            default:
                return Nearest(value + direction * Step);
        }
    }

    /// <summary>Where the value lies in its range, 0 to 1 (the bar's fill).</summary>
    public float Fraction(float value) => Kind switch
    {
        SettingKind.Number => Max > Min ? (Nearest(value) - Min) / (Max - Min) : 0f,
        SettingKind.Toggle => value >= 0.5f ? 1f : 0f,
        _ => Values.Length > 1 ? Math.Max(0, Array.IndexOf(Values, Nearest(value))) / (float)(Values.Length - 1) : 0f,
    };

    /// <summary>The value as kept in the store now, made sound; what is kept is rewritten when it was not.</summary>
    public float Read(Preferences prefs)
    {
        float raw = Stored(prefs);
        float sound = Nearest(raw);
        if (!SameAsStored(prefs, sound)) Write(prefs, sound);
        return sound;
    }

    public void Write(Preferences prefs, float value)
    {
        value = Nearest(value);
        if (Words.Length > 0) prefs.SetString(Key, Words[Math.Max(0, Array.IndexOf(Values, value))]);
        else if (Whole) prefs.SetInt(Key, (int)MathF.Round(value));
        else prefs.SetFloat(Key, value);
    }

    // Whatever kind the file holds under the key, read as a number: a word, a whole number or a fraction.
    private float Stored(Preferences prefs)
    {
        if (!prefs.HasKey(Key)) return Default;
        if (Words.Length > 0)
        {
            string word = prefs.GetString(Key, "");
            int at = Array.IndexOf(Words, word.Trim().ToLowerInvariant());
            return at >= 0 ? Values[at] : Default;
        }
        const int missing = int.MinValue;
        int whole = prefs.GetInt(Key, missing);
        if (whole != missing) return whole;
        float f = prefs.GetFloat(Key, float.NaN);
        if (!float.IsNaN(f) || prefs.GetString(Key, "\u0000") == "\u0000") return float.IsNaN(f) ? Default : f;
        return float.TryParse(prefs.GetString(Key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed) ? parsed : Default;
    }

    private bool SameAsStored(Preferences prefs, float sound)
    {
        if (Words.Length > 0) return prefs.GetString(Key, "\u0000") == Words[Math.Max(0, Array.IndexOf(Values, sound))];
        if (Whole) return prefs.GetInt(Key, int.MinValue) == (int)MathF.Round(sound);
        return prefs.GetFloat(Key, float.NaN).Equals(sound);
    }
}
