using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>
/// The mix as the sound device made it before the game mixed for itself: every sound loaded once with six aliases, a
/// new start taking a free alias or else stopping the one started longest ago (cut dead, whatever its loudness),
/// gains and pans set once a game frame, the device's own pan law on every voice, and nothing limiting the sum.
/// The `mix` benchmark runs it beside the renderer on the same voices, for the figures before and after.
/// </summary>
internal sealed class SixAliasMix : IAudioOutput
{
    private const int Aliases = 6;

    private struct Alias
    {
        public bool Playing;
        public long StartedAt;
        public double Position;
        public float Pitch, Left, Right, Gain;
        public int Handle;
        public bool Loop;
    }

    private readonly Alias[][] _aliases = new Alias[(int)SoundId.Count][];
    private readonly List<(SoundId Sound, int Alias)> _music = new();
    private long _clock;
    private int _generation;

    /// <summary>Starts of a growl that cut a growl still sounding, and those whose cut was above the audible step.</summary>
    public int GrowlsCut, GrowlCutsAudible;
    public int Cuts, AudibleCuts;
    public float LargestCut;

    /// <summary>The device's pan law: 1 (left) through 0.5 (centre, 0.6875 on each side) to 0 (right).</summary>
    private static void Levels(float pan, out float left, out float right)
    {
        float l = Math.Clamp(0.5f - pan * 0.5f, 0f, 1f), r = 1f - l;
        left = 0.5f * l * (3f - l * l);
        right = 0.5f * r * (3f - r * r);
    }

    public int Start(SoundId sound, float gain, float pitch, float pan, bool loop)
    {
        var set = _aliases[(int)sound] ??= new Alias[Aliases];
        int pick = 0;
        for (int a = 0; a < set.Length; a++)
        {
            if (!set[a].Playing) { pick = a; break; }
            if (set[a].StartedAt < set[pick].StartedAt) pick = a;
        }
        if (set[pick].Playing)
        {
            float step = MathF.Abs(SampleAt(sound, set[pick].Position) * set[pick].Gain * MathF.Max(set[pick].Left, set[pick].Right));
            Cuts++;
            if (step > VoiceRenderer.AudibleStep) AudibleCuts++;
            LargestCut = MathF.Max(LargestCut, step);
            if (sound == SoundId.MutantGrowl)
            {
                GrowlsCut++;
                if (step > VoiceRenderer.AudibleStep) GrowlCutsAudible++;
            }
        }
        Levels(pan, out float left, out float right);
        _generation = (_generation + 1) & 0xFFFF;
        int handle = _generation << 12 | (int)sound << 4 | pick;
        set[pick] = new Alias { Playing = true, StartedAt = ++_clock, Pitch = pitch, Left = left, Right = right, Gain = gain, Handle = handle, Loop = loop };
        return handle;
    }

    private ref Alias Find(int handle, out bool found)
    {
        var set = _aliases[(handle >> 4) & 0xFF];
        ref var a = ref set![handle & 0xF];
        found = a.Handle == handle && a.Playing;
        return ref a;
    }

    public void Update(int handle, float gain, float pitch, float pan)
    {
        ref var a = ref Find(handle, out bool found);
        if (!found) return;
        a.Gain = gain;
        a.Pitch = pitch;
        Levels(pan, out a.Left, out a.Right);
    }

    public void Stop(int handle)
    {
        ref var a = ref Find(handle, out bool found);
        if (found) a.Playing = false;
    }

    public void EndFrame() { }

    private static float SampleAt(SoundId sound, double position)
    {
        var data = SoundBank.Samples(sound);
        int i = Math.Clamp((int)position, 0, data.Length - 1);
        return data[i] / 32768f;
    }

    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        for (int s = 0; s < _aliases.Length; s++)
        {
            var set = _aliases[s];
            if (set == null) continue;
            var data = SoundBank.Samples((SoundId)s);
            for (int k = 0; k < set.Length; k++)
            {
                ref var a = ref set[k];
                if (!a.Playing) continue;
                for (int i = 0; i + 1 < stereo.Length; i += 2)
                {
                    int at = (int)a.Position;
                    if (at >= data.Length - 1)
                    {
                        if (!a.Loop) { a.Playing = false; break; }
                        a.Position -= data.Length;
                        at = (int)a.Position;
                    }
                    float frac = (float)(a.Position - at);
                    float x = (data[at] + (data[at + 1] - data[at]) * frac) / 32768f * a.Gain;
                    stereo[i] += x * a.Left;
                    stereo[i + 1] += x * a.Right;
                    a.Position += a.Pitch;
                }
            }
        }
    }
}
