namespace MutantSiege.Platform;

/// <summary>
/// The synthesizer behind the sound bank: noise bursts, oscillators with pitch sweeps, resonant filters, envelopes,
/// a small room reverb. Every sound is a recipe of layers; each is normalized to a loudness of its own so that the
/// bank is balanced as a set.
/// </summary>
internal static class SoundSynth
{
    public const float MusicSeconds = 24f;
    public const float MenuMusicSeconds = 18f; // a whole number of the pads' six-second breaths, for the seam
    private const float Fs = SoundBank.SampleRate;
    private const float TwoPi = MathF.PI * 2f;

    public static float[] Make(SoundId id, int length)
    {
        var b = new float[length];
        var rng = new Noise((uint)id * 2654435761u + 12345u);
        switch (id)
        {
            // Gunshots: crack, crack brightness, body decay, body cutoff from-to, thump Hz from-to, thump decay, tail, room.
            case SoundId.PistolShot: Gunshot(b, ref rng, 1.0f, 6500, 0.045f, 7000, 700, 190, 55, 0.07f, 0.25f, 0.30f, 0.35f, mech: 0.0f); RemoveDc(b); Normalize(b, 0.9f); break;
            case SoundId.SmgShot: Gunshot(b, ref rng, 0.9f, 7500, 0.028f, 8000, 1100, 230, 80, 0.04f, 0.12f, 0.16f, 0.25f, mech: 0.25f); RemoveDc(b); Normalize(b, 0.8f); break;
            case SoundId.ShotgunShot: Gunshot(b, ref rng, 1.1f, 5000, 0.11f, 6000, 350, 130, 38, 0.16f, 0.55f, 0.5f, 0.45f, mech: 0.0f, punch: 1f); RemoveDc(b); Normalize(b, 0.98f); break;
            case SoundId.RifleShot: Gunshot(b, ref rng, 1.4f, 8000, 0.05f, 8000, 800, 170, 45, 0.09f, 0.35f, 0.4f, 0.4f, mech: 0.0f); RemoveDc(b); Normalize(b, 0.95f); break;
            case SoundId.SniperShot: Gunshot(b, ref rng, 1.8f, 8000, 0.08f, 8000, 500, 150, 32, 0.14f, 0.5f, 0.9f, 0.55f, mech: 0.45f, punch: 1f); RemoveDc(b); Normalize(b, 1.0f); break;
            case SoundId.HeavyMgShot: Gunshot(b, ref rng, 1.0f, 5500, 0.06f, 6000, 450, 120, 42, 0.1f, 0.35f, 0.22f, 0.3f, mech: 0.3f); RemoveDc(b); Normalize(b, 0.92f); break;
            case SoundId.Reload: Reload(b, ref rng); Normalize(b, 0.7f); break;
            case SoundId.EmptyClick: MetalClick(b, ref rng, 0, 0.9f, 4200); Normalize(b, 0.55f); break;
            case SoundId.MutantGrowl: Growl(b, ref rng, 78f, 62f, roughness: 0.6f); RemoveDc(b); Normalize(b, 0.85f); break;
            case SoundId.MutantHit: MutantHit(b, ref rng); RemoveDc(b); Normalize(b, 0.8f); break;
            case SoundId.MutantDeath: MutantDeath(b, ref rng); RemoveDc(b); Normalize(b, 0.9f); break;
            case SoundId.PlayerHurt: PlayerHurt(b, ref rng); RemoveDc(b); Normalize(b, 0.8f); break;
            case SoundId.UiClick: UiClick(b, ref rng); Normalize(b, 0.5f); break;
            case SoundId.Coin: Coin(b); Normalize(b, 0.55f); break;
            case SoundId.WinFanfare: Fanfare(b); Normalize(b, 0.7f); break;
            case SoundId.GameOver: GameOverSting(b); Normalize(b, 0.7f); break;
            case SoundId.PageSlide: PageSlide(b, ref rng); Normalize(b, 0.45f); break;
            case SoundId.Footstep: Footstep(b, ref rng); Normalize(b, 0.4f); break;
            case SoundId.AmbientMusic: Music(b); Normalize(b, 0.4f, fadeOut: false); break;
            case SoundId.HitConfirm: HitConfirm(b, ref rng); Normalize(b, 0.5f); break;
            case SoundId.KillConfirm: KillConfirm(b, ref rng); Normalize(b, 0.6f); break;
            case SoundId.Heartbeat: Heartbeat(b, ref rng); RemoveDc(b); Normalize(b, 0.7f); break;
            case SoundId.MutantStep: MutantStep(b, ref rng); RemoveDc(b); Normalize(b, 0.5f); break;
            case SoundId.MenuMusic: MenuMusic(b); Normalize(b, 0.4f, fadeOut: false); break;
            case SoundId.PlasmaShot: PlasmaShot(b, ref rng); RemoveDc(b); Normalize(b, 0.9f); break;
        }
        return b;
    }

    public static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return pcm;
    }

    // ------------------------------------------------------------------ building blocks

    /// <summary>White noise from xorshift: the same sound every run.</summary>
    private struct Noise(uint seed)
    {
        private uint _s = seed | 1;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>Resonant state-variable filter; q is damping (2 is flat, 0.1 rings).</summary>
    private struct Svf
    {
        public float Low, Band;

        public void Run(float x, float cutoff, float q)
        {
            float f = 2f * MathF.Sin(MathF.PI * Math.Clamp(cutoff, 20f, 7800f) / Fs);
            Low += f * Band;
            float high = x - Low - q * Band;
            Band += f * high;
        }
    }

    private struct OnePole
    {
        public float Y;
        public float Low(float x, float cutoff) => Y += (1f - MathF.Exp(-TwoPi * cutoff / Fs)) * (x - Y);
    }

    private static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);
    private static float Rise(float t, float attack) => t <= 0f ? 0f : t >= attack ? 1f : t / attack;
    private static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;
    private static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;
    private static float Tri(float phase) => 1f - 4f * MathF.Abs(phase - MathF.Floor(phase) - 0.5f);
    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    private static void Normalize(float[] b, float peak, bool fadeOut = true)
    {
        float max = 1e-6f;
        foreach (var s in b) max = MathF.Max(max, MathF.Abs(s));
        float k = peak / max;
        for (int i = 0; i < b.Length; i++) b[i] *= k;
        if (!fadeOut) return;
        // A few milliseconds of fade at the end so nothing clicks when it stops.
        int fade = Math.Min(b.Length, (int)(0.004f * Fs));
        for (int i = 0; i < fade; i++) b[b.Length - 1 - i] *= i / (float)fade;
    }

    /// <summary>
    /// A throat through a saturating stage is lopsided, and so is a report's blast: its mean sits off zero, which
    /// wastes headroom, thumps when the voice starts and stops, and shifts a whole burst of fire off zero. A gentle high-pass (about 20 Hz) takes the offset out without touching the voice.
    /// </summary>
    private static void RemoveDc(float[] b)
    {
        const float r = 1f - TwoPi * 20f / Fs;
        float x1 = 0f, y = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float x = b[i];
            y = x - x1 + r * y;
            x1 = x;
            b[i] = y;
        }
    }

    /// <summary>A small hard room: four combs into two all-passes, mixed under the dry sound.</summary>
    private static void Room(float[] b, float wet, float size)
    {
        ReadOnlySpan<int> combs = [1116, 1188, 1277, 1356];
        ReadOnlySpan<int> passes = [556, 441];
        var output = new float[b.Length];
        foreach (int baseLength in combs)
        {
            int n = (int)(baseLength * size);
            var line = new float[n];
            float damp = 0f;
            int p = 0;
            for (int i = 0; i < b.Length; i++)
            {
                float y = line[p];
                damp += 0.35f * (y - damp);
                line[p] = b[i] + damp * 0.78f;
                output[i] += y * 0.25f;
                if (++p == n) p = 0;
            }
        }
        foreach (int baseLength in passes)
        {
            int n = (int)(baseLength * size);
            var line = new float[n];
            int p = 0;
            for (int i = 0; i < b.Length; i++)
            {
                float d = line[p];
                float x = output[i];
                line[p] = x + d * 0.5f;
                output[i] = d - x * 0.5f;
                if (++p == n) p = 0;
            }
        }
        for (int i = 0; i < b.Length; i++) b[i] += output[i] * wet;
    }

    // ------------------------------------------------------------------ weapons

    private static void Gunshot(float[] b, ref Noise rng, float crack, float crackCut, float bodyDecay, float bodyFrom, float bodyTo,
        float thumpFrom, float thumpTo, float thumpDecay, float thumpLevel, float tail, float room, float mech, float punch = 0f)
    {
        var body = new Svf();
        var crackFilter = new OnePole();
        var tailFilter = new OnePole();
        float thumpPhase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Fs;
            float n = rng.Next();
            // The supersonic crack: a few milliseconds of bright noise (noise minus its low part).
            float bright = n - crackFilter.Low(n, crackCut);
            float s = bright * crack * Decay(t, 0.0028f);
            // The blast: noise whose brightness closes quickly, as the muzzle gas spreads.
            float cut = bodyTo + (bodyFrom - bodyTo) * Decay(t, bodyDecay * 0.5f);
            body.Run(n, cut, 0.9f);
            s += body.Low * 1.6f * Decay(t, bodyDecay) * Rise(t, 0.0008f);
            // The chest thump: a sine sweeping down.
            float f = thumpTo + (thumpFrom - thumpTo) * Decay(t, 0.025f);
            thumpPhase += f / Fs;
            s += MathF.Sin(TwoPi * thumpPhase) * thumpLevel * Decay(t, thumpDecay) * Rise(t, 0.002f);
            // The rumble of the room after it.
            s += tailFilter.Low(n, 650f) * tail * 2.5f * Decay(t, b.Length / Fs * 0.28f) * Rise(t, 0.015f);
            s = MathF.Tanh(s * 1.8f);
            if (punch > 0f)
            {
                // A long, loud blast saturates into a flat roar; let it settle under the onset, and put the crack on
                // top unsaturated, so the shot starts with a hit and then booms.
                s *= 1f - punch * 0.6f * (1f - Decay(t, 0.025f));
                s += MathF.Tanh((bright * 1.2f + body.Band * 0.4f) * punch * Decay(t, 0.006f) * 2f) * 0.8f;
            }
            b[i] = s;
        }
        if (mech > 0f)
        {
            // The action cycling: a bolt's clack shortly after the shot.
            MetalClick(b, ref rng, (int)(0.07f * Fs), mech, 3000);
            MetalClick(b, ref rng, (int)(0.105f * Fs), mech * 0.7f, 2300);
        }
        Room(b, room, 1f);
    }

    /// <summary>
    /// A charged beam, unlike any powder gun: a whine climbing for 60 ms as it charges, then a bright zap of band noise
    /// at the release, the tone falling away and a low buzz dying under it.
    /// </summary>
    private static void PlasmaShot(float[] b, ref Noise rng)
    {
        const float charge = 0.06f;
        var zap = new Svf();
        float phase = 0f, buzz = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Fs;
            float n = rng.Next();
            float after = t - charge;
            float f = after < 0f ? 500f + 1800f * (t / charge) : 180f + 2120f * Decay(after, 0.12f);
            phase += f / Fs;
            float tone = MathF.Sin(TwoPi * phase) + 0.35f * MathF.Sin(2f * TwoPi * phase);
            float s = tone * 0.6f * (after < 0f ? 0.35f * t / charge : Decay(after, 0.16f));
            if (after >= 0f)
            {
                zap.Run(n, 2500f + 3000f * Decay(after, 0.03f), 0.5f);
                s += zap.Band * 1.4f * Decay(after, 0.025f);
                buzz += 95f / Fs;
                s += MathF.Sin(TwoPi * buzz) * MathF.Sin(TwoPi * buzz * 3f) * 0.2f * Decay(after, 0.2f) * Rise(after, 0.01f);
            }
            b[i] = MathF.Tanh(s * 1.5f);
        }
        Room(b, 0.35f, 0.8f);
    }

    /// <summary>A short metallic click: a ringing band of noise and a high ping.</summary>
    private static void MetalClick(float[] b, ref Noise rng, int at, float level, float pitch)
    {
        var f = new Svf();
        int length = Math.Min(b.Length - at, (int)(0.05f * Fs));
        for (int i = 0; i < length; i++)
        {
            float t = i / Fs;
            f.Run(rng.Next(), pitch, 0.12f);
            float ping = MathF.Sin(TwoPi * pitch * 0.61f * t) * Decay(t, 0.012f) * 0.5f;
            b[at + i] += (f.Band * 0.6f * Decay(t, 0.006f) + ping) * level;
        }
    }

    private static void Swoosh(float[] b, ref Noise rng, int at, float seconds, float from, float to, float level)
    {
        var f = new Svf();
        int length = Math.Min(b.Length - at, (int)(seconds * Fs));
        for (int i = 0; i < length; i++)
        {
            float x = i / (float)length;
            f.Run(rng.Next(), from + (to - from) * x, 0.5f);
            b[at + i] += f.Band * MathF.Sin(MathF.PI * x) * level;
        }
    }

    private static void Thunk(float[] b, ref Noise rng, int at, float level, float freq)
    {
        var lp = new OnePole();
        int length = Math.Min(b.Length - at, (int)(0.12f * Fs));
        float phase = 0f;
        for (int i = 0; i < length; i++)
        {
            float t = i / Fs;
            phase += freq * (1f + Decay(t, 0.01f)) / Fs;
            b[at + i] += (lp.Low(rng.Next(), 900f) * 1.5f * Decay(t, 0.02f) + MathF.Sin(TwoPi * phase) * Decay(t, 0.04f)) * level;
        }
    }

    private static void Reload(float[] b, ref Noise rng)
    {
        MetalClick(b, ref rng, (int)(0.03f * Fs), 0.8f, 3400);     // magazine catch
        Swoosh(b, ref rng, (int)(0.06f * Fs), 0.16f, 1500, 2600, 0.5f); // magazine slides out
        Swoosh(b, ref rng, (int)(0.36f * Fs), 0.1f, 2200, 1400, 0.4f);  // new one slides in
        Thunk(b, ref rng, (int)(0.46f * Fs), 0.9f, 170);             // seated
        MetalClick(b, ref rng, (int)(0.465f * Fs), 0.9f, 2800);
        MetalClick(b, ref rng, (int)(0.7f * Fs), 0.8f, 2500);        // bolt back
        Swoosh(b, ref rng, (int)(0.71f * Fs), 0.07f, 3000, 2000, 0.3f);
        MetalClick(b, ref rng, (int)(0.8f * Fs), 1.2f, 2100);        // and home
        Thunk(b, ref rng, (int)(0.8f * Fs), 0.5f, 220);
        Room(b, 0.15f, 0.6f);
    }

    // ------------------------------------------------------------------ creatures

    /// <summary>A throaty voice: a buzzing sawtooth through mouth-like resonances, roughened and breathy.</summary>
    private static void Voice(float[] b, ref Noise rng, int at, int length, Func<float, float> pitch, Func<float, float> envelope,
        float f1, float f2, float f3, float roughness, float breath, float level)
    {
        var r1 = new Svf();
        var r2 = new Svf();
        var r3 = new Svf();
        var wobble = new OnePole();
        var breathFilter = new Svf();
        float phase = 0f, roughPhase = 0f;
        length = Math.Min(length, b.Length - at);
        for (int i = 0; i < length; i++)
        {
            float x = i / (float)length;
            float jitter = wobble.Low(rng.Next(), 12f) * 6f;
            float f = pitch(x) * (1f + 0.04f * jitter);
            phase += f / Fs;
            roughPhase += f * 0.5f / Fs;
            float src = Saw(phase) * (1f + roughness * MathF.Sin(TwoPi * roughPhase + jitter));
            float n = rng.Next();
            r1.Run(src, f1, 0.25f);
            r2.Run(src, f2, 0.2f);
            r3.Run(src, f3, 0.3f);
            breathFilter.Run(n, f2, 0.6f);
            float s = r1.Band + r2.Band * 0.7f + r3.Band * 0.3f + breathFilter.Band * breath;
            b[at + i] += MathF.Tanh(s * 2.2f) * envelope(x) * level;
        }
    }

    private static void Growl(float[] b, ref Noise rng, float from, float to, float roughness)
    {
        Voice(b, ref rng, 0, b.Length, x => from + (to - from) * x + 9f * MathF.Sin(TwoPi * 1.7f * x),
            x => Rise(x, 0.15f) * (x > 0.75f ? (1f - x) / 0.25f : 1f) * (0.8f + 0.2f * MathF.Sin(TwoPi * 3f * x)),
            480f, 1050f, 2500f, roughness, 0.5f, 1f);
        Room(b, 0.2f, 0.8f);
    }

    private static void MutantHit(float[] b, ref Noise rng)
    {
        var lp = new Svf();
        var splat = new Svf();
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Fs;
            float n = rng.Next();
            lp.Run(n, 200f + 600f * Decay(t, 0.02f), 1.2f);
            splat.Run(n, 1500f, 0.4f);
            phase += (60f + 90f * Decay(t, 0.03f)) / Fs;
            b[i] = lp.Low * 2f * Decay(t, 0.05f) + splat.Band * 0.8f * Decay(t, 0.03f) + MathF.Sin(TwoPi * phase) * 0.8f * Decay(t, 0.07f);
        }
        Voice(b, ref rng, (int)(0.02f * Fs), (int)(0.22f * Fs), x => 135f - 30f * x, x => Rise(x, 0.1f) * (1f - x), 520f, 900f, 2300f, 0.5f, 0.3f, 0.5f);
    }

    private static void MutantDeath(float[] b, ref Noise rng)
    {
        Voice(b, ref rng, 0, (int)(1.15f * Fs), x => 115f * MathF.Pow(0.38f, x) * (1f + 0.06f * MathF.Sin(TwoPi * 18f * x)),
            x => Rise(x, 0.05f) * (1f - x * x), 560f - 200f, 1000f, 2400f, 0.8f, 0.6f, 1f);
        Thunk(b, ref rng, (int)(1.1f * Fs), 1.1f, 55f); // the body hits the ground
        Thunk(b, ref rng, (int)(1.22f * Fs), 0.5f, 65f);
        Room(b, 0.25f, 0.9f);
    }

    private static void PlayerHurt(float[] b, ref Noise rng)
    {
        Thunk(b, ref rng, 0, 0.8f, 90f);
        Voice(b, ref rng, (int)(0.01f * Fs), (int)(0.3f * Fs), x => 175f - 50f * x, x => Rise(x, 0.06f) * (1f - x) * (1f - x),
            650f, 1100f, 2600f, 0.25f, 0.35f, 0.8f);
    }

    private static void Footstep(float[] b, ref Noise rng)
    {
        var lp = new OnePole();
        var grit = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Fs;
            float n = rng.Next();
            grit.Run(n, 3000f, 0.8f);
            b[i] = lp.Low(n, 350f) * 3f * Decay(t, 0.025f) + grit.Band * 0.3f * Decay(t - 0.008f, 0.02f) * (t > 0.008f ? 1f : 0f);
        }
    }

    /// <summary>A heavy, clawed footfall: a low thud with a little scrape, longer and darker than the player's.</summary>
    private static void MutantStep(float[] b, ref Noise rng)
    {
        var lp = new OnePole();
        var scrape = new Svf();
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Fs;
            float n = rng.Next();
            scrape.Run(n, 1800f, 0.9f);
            phase += (70f + 40f * Decay(t, 0.015f)) / Fs;
            b[i] = lp.Low(n, 220f) * 3f * Decay(t, 0.04f) * Rise(t, 0.002f) + MathF.Sin(TwoPi * phase) * 0.5f * Decay(t, 0.05f) * Rise(t, 0.003f)
                + scrape.Band * 0.25f * Decay(t - 0.02f, 0.03f) * (t > 0.02f ? 1f : 0f);
        }
    }

    // ------------------------------------------------------------------ feedback at the player

    /// <summary>A short, dry, bright tick: heard over any battle without sounding like part of it.</summary>
    private static void HitConfirm(float[] b, ref Noise rng)
    {
        var band = new Svf();
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Fs;
            band.Run(rng.Next(), 4200f, 0.3f);
            phase += (2300f - 500f * (1f - Decay(t, 0.01f))) / Fs;
            b[i] = (MathF.Sin(TwoPi * phase) * Decay(t, 0.012f) + band.Band * 0.5f * Decay(t, 0.003f)) * Rise(t, 0.0005f);
        }
    }

    /// <summary>A soft low thud under two bright pings a fifth apart: a kill, not just another hit.</summary>
    private static void KillConfirm(float[] b, ref Noise rng)
    {
        Thunk(b, ref rng, 0, 0.7f, 110f);
        Bell(b, (int)(0.01f * Fs), Note(22), 0.05f, 0.55f); // G6
        Bell(b, (int)(0.075f * Fs), Note(29), 0.1f, 0.7f);  // D7
        Room(b, 0.12f, 0.5f);
    }

    /// <summary>One heartbeat, lub then dub: two low, soft thumps felt more than heard.</summary>
    private static void Heartbeat(float[] b, ref Noise rng)
    {
        foreach (var (at, level, freq) in (ReadOnlySpan<(float, float, float)>)[(0f, 1f, 52f), (0.24f, 0.7f, 62f)])
        {
            var lp = new OnePole();
            int start = (int)(at * Fs);
            float phase = 0f;
            for (int i = start; i < b.Length; i++)
            {
                float t = (i - start) / Fs;
                phase += freq * (1f + 0.6f * Decay(t, 0.015f)) / Fs;
                b[i] += (MathF.Sin(TwoPi * phase) * Decay(t, 0.07f) + lp.Low(rng.Next(), 120f) * 1.2f * Decay(t, 0.03f)) * Rise(t, 0.008f) * level;
            }
        }
    }

    // ------------------------------------------------------------------ interface and music

    private static void UiClick(float[] b, ref Noise rng)
    {
        float phase = 0f;
        var hp = new OnePole();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Fs;
            phase += (1100f + 500f * Decay(t, 0.01f)) / Fs;
            float n = rng.Next();
            b[i] = MathF.Sin(TwoPi * phase) * Decay(t, 0.014f) + (n - hp.Low(n, 2000f)) * 0.5f * Decay(t, 0.0015f);
        }
    }

    /// <summary>A bright bell-like tone: a few inharmonic partials with fast attack.</summary>
    private static void Bell(float[] b, int at, float freq, float decay, float level)
    {
        for (int i = at; i < b.Length; i++)
        {
            float t = (i - at) / Fs;
            float s = MathF.Sin(TwoPi * freq * t) + 0.35f * Square(freq * t) * Decay(t, 0.04f) + 0.25f * MathF.Sin(TwoPi * freq * 2.01f * t) * Decay(t, decay * 0.4f);
            b[i] += s * Decay(t, decay) * Rise(t, 0.002f) * level;
        }
    }

    private static void Coin(float[] b)
    {
        Bell(b, 0, Note(14), 0.05f, 0.8f);              // B5
        Bell(b, (int)(0.075f * Fs), Note(19), 0.16f, 1f); // E6
    }

    /// <summary>A brass-like note: detuned saws through a filter that opens with the attack, vibrato once it sustains.</summary>
    private static void Brass(float[] b, int at, int length, float freq, float level, float droop = 0f)
    {
        var f = new Svf();
        float p1 = 0f, p2 = 0f;
        length = Math.Min(length, b.Length - at);
        for (int i = 0; i < length; i++)
        {
            float t = i / Fs;
            float x = i / (float)length;
            float vib = 1f + 0.006f * MathF.Sin(TwoPi * 5.5f * t) * Rise(t - 0.15f, 0.2f);
            float fr = freq * vib * (1f - droop * x * x);
            p1 += fr * 1.003f / Fs;
            p2 += fr * 0.997f / Fs;
            float env = Rise(t, 0.025f) * (0.75f + 0.25f * Decay(t, 0.08f)) * MathF.Min(1f, (1f - x) * 8f);
            f.Run(Saw(p1) + Saw(p2), 500f + 3200f * env * Decay(t, 0.6f) + 600f * env, 0.7f);
            b[at + i] += f.Low * env * level;
        }
    }

    private static void Fanfare(float[] b)
    {
        int S(float s) => (int)(s * Fs);
        Brass(b, S(0.0f), S(0.15f), Note(3), 0.8f);   // C5
        Brass(b, S(0.15f), S(0.15f), Note(7), 0.8f);  // E5
        Brass(b, S(0.3f), S(0.15f), Note(10), 0.8f);  // G5
        Brass(b, S(0.45f), S(0.55f), Note(15), 0.9f); // C6
        foreach (int n in (ReadOnlySpan<int>)[3, 7, 10, 15]) Brass(b, S(1.02f), S(1.35f), Note(n), 0.45f);
        Brass(b, S(1.02f), S(1.35f), Note(-9), 0.5f); // C4 under it
        Bell(b, S(1.02f), Note(27), 0.5f, 0.15f);     // a sparkle on top
        Room(b, 0.3f, 1.1f);
    }

    private static void GameOverSting(float[] b)
    {
        int S(float s) => (int)(s * Fs);
        Brass(b, S(0.0f), S(0.36f), Note(-2), 0.8f);  // G4
        Brass(b, S(0.38f), S(0.36f), Note(-3), 0.8f); // F#4
        Brass(b, S(0.76f), S(0.36f), Note(-4), 0.8f); // F4
        Brass(b, S(1.14f), S(1.06f), Note(-5), 0.9f, droop: 0.06f); // E4, sagging
        Brass(b, S(1.14f), S(1.06f), Note(-29), 0.6f);              // E2 below
        Room(b, 0.3f, 1.1f);
    }

    private static void PageSlide(float[] b, ref Noise rng)
    {
        var f = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float x = i / (float)b.Length;
            float cutoff = 500f + 2800f * MathF.Sin(MathF.PI * MathF.Pow(x, 0.7f));
            f.Run(rng.Next(), cutoff, 0.7f);
            b[i] = f.Band * MathF.Pow(MathF.Sin(MathF.PI * x), 1.5f);
        }
    }

    /// <summary>A slow pad over four chords with a soft bell arpeggio, made to loop: what rings past the end is laid over the start.</summary>
    private static void Music(float[] b)
    {
        int loop = b.Length;
        var work = new float[loop + (int)(3f * Fs)];
        // A minor, F major, C major, G major: root-position voicings around the middle of the keyboard.
        int[][] chords =
        [
            [-24, -17, -12, -9],
            [-28, -21, -16, -12],
            [-21, -14, -9, -5],
            [-26, -19, -14, -10],
        ];
        float chordSeconds = MusicSeconds / chords.Length;
        for (int c = 0; c < chords.Length; c++)
        {
            int at = (int)(c * chordSeconds * Fs);
            int length = (int)((chordSeconds + 2f) * Fs);
            foreach (int n in chords[c]) Pad(work, at, length, Note(n), 0.22f);
            // Arpeggio: the chord's tones an octave up, one every 0.75 s, quietly.
            for (int k = 0; k < 8; k++)
            {
                int tone = chords[c][(k * 3 + c) % 4] + 24;
                Bell(work, at + (int)(k * 0.75f * Fs), Note(tone), 0.6f, 0.05f);
            }
        }
        for (int i = 0; i < loop; i++) b[i] = work[i];
        for (int i = loop; i < work.Length; i++) b[i - loop] += work[i];
    }

    /// <summary>
    /// The menus' music: D minor, B flat, G minor, A; a low drone, slow pads and a sparse falling bell line, folded
    /// onto itself at the end so that it loops without a seam.
    /// </summary>
    private static void MenuMusic(float[] b)
    {
        int loop = b.Length;
        var work = new float[loop + (int)(3f * Fs)];
        int[][] chords =
        [
            [-19, -12, -7, -4],
            [-23, -16, -11, -7],
            [-26, -19, -14, -11],
            [-24, -17, -12, -8],
        ];
        float chordSeconds = MenuMusicSeconds / chords.Length;
        for (int c = 0; c < chords.Length; c++)
        {
            int at = (int)(c * chordSeconds * Fs);
            int length = (int)((chordSeconds + 2f) * Fs);
            foreach (int n in chords[c]) Pad(work, at, length, Note(n), 0.2f);
            Pad(work, at, length, Note(chords[c][0] - 12), 0.18f);
            // Three bell notes falling through the chord, late in each bar.
            for (int k = 0; k < 3; k++)
                Bell(work, at + (int)((1.2f + k * 1.2f) * Fs), Note(chords[c][3 - k] + 24), 0.9f, 0.045f);
        }
        for (int i = 0; i < loop; i++) b[i] = work[i];
        for (int i = loop; i < work.Length; i++) b[i - loop] += work[i];
    }

    private static void Pad(float[] b, int at, int length, float freq, float level)
    {
        var f = new Svf();
        float p1 = 0f, p2 = 0f, p3 = 0f;
        length = Math.Min(length, b.Length - at);
        float attack = 1.6f * Fs, release = 2f * Fs;
        for (int i = 0; i < length; i++)
        {
            p1 += freq * 1.004f / Fs;
            p2 += freq * 0.996f / Fs;
            p3 += freq * 0.5f / Fs;
            float env = MathF.Min(1f, i / attack) * MathF.Min(1f, (length - i) / release);
            float t = (at + i) / Fs;
            // The filter breathes once every six seconds: a whole number of times in the loop, so the seam is invisible.
            f.Run(Saw(p1) + Saw(p2) + 0.6f * Tri(p3), 700f + 300f * MathF.Sin(TwoPi * t / 6f), 1.0f);
            b[at + i] += f.Low * env * level;
        }
    }
}
