namespace MutantSiege.Platform;

/// <summary>How a gradient fills the stretch between two keys.</summary>
public enum GradientMode
{
    /// <summary>Colours blend linearly between neighbouring keys.</summary>
    Blend,
    /// <summary>Each key's colour holds until the next key's time is reached.</summary>
    Fixed,
}

/// <summary>A colour of a gradient at a position from 0 to 1.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An alpha of a gradient at a position from 0 to 1.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>
/// A colour gradient along 0 to 1, from colour keys and alpha keys kept apart (so the bar can fade without changing
/// hue). With no keys it is opaque white.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public GradientMode Mode = GradientMode.Blend;

    public Gradient() { }

    /// <summary>A gradient through the given colours, spread evenly from 0 to 1; alpha comes from the colours.</summary>
    public Gradient(params Color[] colors)
    {
        if (colors.Length == 0) return;
        var ck = new GradientColorKey[colors.Length];
        var ak = new GradientAlphaKey[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            float t = colors.Length == 1 ? 0f : i / (float)(colors.Length - 1);
            ck[i] = new GradientColorKey(colors[i], t);
            ak[i] = new GradientAlphaKey(colors[i].A, t);
        }
        SetKeys(ck, ak);
    }

    /// <summary>The colour keys, sorted by time.</summary>
    public ReadOnlySpan<GradientColorKey> ColorKeys => _colorKeys;

    /// <summary>The alpha keys, sorted by time.</summary>
    public ReadOnlySpan<GradientAlphaKey> AlphaKeys => _alphaKeys;

    /// <summary>Replaces the keys; times are clamped to [0, 1] and the keys sorted (stably) by time.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        var ck = new GradientColorKey[colorKeys.Length];
        for (int i = 0; i < ck.Length; i++) ck[i] = colorKeys[i] with { Time = Clamp01(colorKeys[i].Time) };
        var ak = new GradientAlphaKey[alphaKeys.Length];
        for (int i = 0; i < ak.Length; i++) ak[i] = alphaKeys[i] with { Time = Clamp01(alphaKeys[i].Time) };
        // Insertion sort keeps keys of equal time in the order given, which decides a hard edge's side.
        SortByTime(ck, static k => k.Time);
        SortByTime(ak, static k => k.Time);
        _colorKeys = ck;
        _alphaKeys = ak;
    }

    /// <summary>The colour at <paramref name="time"/>, clamped to [0, 1].</summary>
    public Color Evaluate(float time)
    {
        time = Clamp01(time);
        float r = 1f, g = 1f, b = 1f, a = 1f;
        var ck = _colorKeys;
        if (ck.Length > 0)
        {
            int i = Segment(ck.Length, time, ck, static (keys, k) => keys[k].Time, out float f);
            Color c0 = ck[i].Color;
            Color c = c0;
            if (f > 0f && i + 1 < ck.Length) c = Color.Lerp(c0, ck[i + 1].Color, f);
            r = c.R;
            g = c.G;
            b = c.B;
        }
        var ak = _alphaKeys;
        if (ak.Length > 0)
        {
            int i = Segment(ak.Length, time, ak, static (keys, k) => keys[k].Time, out float f);
            a = ak[i].Alpha;
            if (f > 0f && i + 1 < ak.Length) a += (ak[i + 1].Alpha - a) * f;
        }
        return new Color(r, g, b, a);
    }

    // The key at or before `time` and the fraction of the way to the next one (0 in fixed mode).
    private int Segment<TKey>(int count, float time, TKey[] keys, Func<TKey[], int, float> timeOf, out float fraction)
    {
        fraction = 0f;
        if (time <= timeOf(keys, 0)) return 0;
        for (int k = 0; k < count - 1; k++)
        {
            float t0 = timeOf(keys, k);
            float t1 = timeOf(keys, k + 1);
            if (time < t1)
            {
                if (Mode == GradientMode.Blend && t1 > t0) fraction = (time - t0) / (t1 - t0);
                return k;
            }
        }
        return count - 1;
    }

    private static void SortByTime<T>(T[] keys, Func<T, float> timeOf)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            var item = keys[i];
            int j = i - 1;
            while (j >= 0 && timeOf(keys[j]) > timeOf(item))
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = item;
        }
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
