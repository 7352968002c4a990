/*
 * Checks which sounds the real scenes start, by driving a scene through its host and counting what
 * the mixer reports as played. Run builds the scene, hooks _played to the mixer and steps one
 * frame; the tests then drive the game further and count ids. xUnit makes a new instance for each
 * test, so the list and the run belong to one test, and Dispose closes that run. Two tests also
 * swap the mixer's output, one to record step pitches and one to render samples.
 */
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Level;

/// <summary>The sounds the real scenes start, heard through the mixer's log of what it played.</summary>
public sealed class GameSoundTests : IDisposable
{
    private readonly List<SoundId> _played = new();
    private PlaySceneRun? _run;

    /// <summary>
    /// The hook goes in before the first frame, so sounds started by that frame are logged too; a
    /// test that counts from a later moment has to clear _played itself.
    /// </summary>
    private PlaySceneRun Run(params string[] args)
    {
        _run = new PlaySceneRun(args);
        AudioMixer.Of(_run.Engine).Played += _played.Add;
        _run.Host.Frame();
        return _run;
    }

    public void Dispose() => _run?.Dispose();

    private int Count(SoundId id) => _played.Count(p => p == id);

    /// <summary>The mutants about, cloned from the scene's templates until there are <paramref name="count"/>.</summary>
    private static List<Mutent> Mutants(Engine engine, int count)
    {
        // The modulo wraps round the templates, so two templates would be cloned in turn. The list
        // returned can be shorter than count, because dead or inactive mutants are filtered out
        // only after the loop has stopped.
        var templates = LevelManager.Instance!.mutentsPrefabs;
        for (int i = 0; engine.CountOf<Mutent>() < count; i++) engine.Clone(templates[i % templates.Length]);
        var all = new List<Mutent>();
        engine.FindAll(all);
        return all.Where(m => m.IsActiveAndEnabled && !m.IsDead).ToList();
    }

    [Fact]
    public void A_hit_that_hurts_is_confirmed_at_the_player_once_a_frame_and_a_kill_with_a_sound_of_its_own()
    {
        var run = Run("--scene", "3", "--level", "5");
        var mutants = Mutants(run.Engine, 4);
        run.Host.RunFrames(10);
        Assert.True(mutants.Count >= 3, $"{mutants.Count} mutants");

        // Pellets into three mutants in one frame: one confirmation, each mutant's own grunt.
        _played.Clear();
        foreach (var m in mutants.Take(3)) m.TakeDamage(1, m.Transform.Position);
        run.Host.Frame();
        Assert.Equal(1, Count(SoundId.HitConfirm));
        Assert.Equal(0, Count(SoundId.KillConfirm));

        _played.Clear();
        // Damage equal to CurrentHealth makes this hit lethal. The zero count below shows that the
        // kill sound replaces the ordinary confirmation and is not added to it.
        var victim = mutants[0];
        victim.TakeDamage(victim.CurrentHealth, victim.Transform.Position);
        run.Host.Frame();
        Assert.Equal(1, Count(SoundId.KillConfirm));
        Assert.Equal(0, Count(SoundId.HitConfirm));

        // Nothing hurt, nothing confirmed.
        _played.Clear();
        run.Host.RunFrames(30);
        Assert.Equal(0, Count(SoundId.HitConfirm) + Count(SoundId.KillConfirm));
    }

    /// <summary>
    /// The limit lies between 29 and 30 hit points. In 3.5 seconds 70 beats a minute make about 4.1
    /// beats and 110 make about 6.4, so the ranges leave room for a beat at either edge of the
    /// window.
    /// </summary>
    [Theory]
    [InlineData(100f, 0, 0)]
    [InlineData(30f, 0, 0)]
    [InlineData(29f, 3, 5)]   // about 70 a minute
    [InlineData(3f, 5, 7)]    // near 110 a minute
    public void The_heart_beats_while_health_is_low_and_faster_the_lower(float hitPoints, int atLeast, int atMost)
    {
        var run = Run("--scene", "3", "--level", "1");
        var player = run.Manager.FpsPlayer!.GetComponent<FpsPlayer>()!;
        player.invulnerable = true;
        player.hitPoints = hitPoints;
        _played.Clear();
        run.Host.RunSeconds(3.5f);
        Assert.InRange(Count(SoundId.Heartbeat), atLeast, atMost);
    }

    [Fact]
    public void Chasing_mutants_are_heard_walking_and_never_twice_alike()
    {
        var run = Run("--scene", "3", "--level", "5");
        var player = run.Manager.FpsPlayer!.GetComponent<FpsPlayer>()!;
        player.invulnerable = true;
        // A set keeps equal pitches once, so its size is the number of different ones: 20 steps
        // need at least 18.
        var pitches = new HashSet<float>();
        var output = new RecordingOutput(pitches);
        AudioMixer.Of(run.Engine).Output = output;
        foreach (var m in Mutants(run.Engine, 6)) m.PlayerEnterInRange();
        run.Host.RunSeconds(4f);
        Assert.True(Count(SoundId.MutantStep) >= 10, $"{Count(SoundId.MutantStep)} steps");
        // Each play of a step is pitched a little apart from the others.
        Assert.True(pitches.Count >= output.Steps * 9 / 10, $"{pitches.Count} pitches for {output.Steps} steps");
    }

    private sealed class RecordingOutput(HashSet<float> stepPitches) : IAudioOutput
    {
        public int Steps;

        public int Start(SoundId sound, float gain, float pitch, float pan, bool loop)
        {
            if (sound == SoundId.MutantStep)
            {
                Steps++;
                stepPitches.Add(pitch);
            }
            // One handle serves for every sound, since Update and Stop ignore it.
            return 1;
        }

        public void Update(int handle, float gain, float pitch, float pan) { }
        public void Stop(int handle) { }
        public void EndFrame() { }
    }

    [Fact]
    public void The_menus_share_music_of_their_own_and_the_arena_has_its_own()
    {
        var run = Run("--scene", "0");
        var mixer = AudioMixer.Of(run.Engine);
        Assert.Equal(SoundId.MenuMusic, mixer.Music);
        // Cleared once, ahead of the loop, so the zero count after it covers all three screen
        // changes.
        _played.Clear();
        foreach (int scene in new[] { SceneIndex.LevelSelection, SceneIndex.Store, SceneIndex.Home })
        {
            run.Engine.Scenes.LoadNow(scene);
            run.Host.RunFrames(3);
            Assert.Equal(SoundId.MenuMusic, mixer.Music);
        }
        // Carried on from screen to screen, not restarted.
        Assert.Equal(0, Count(SoundId.MenuMusic));

        run.Engine.Scenes.LoadNow(SceneIndex.Play);
        run.Host.RunFrames(3);
        Assert.Equal(SoundId.AmbientMusic, mixer.Music);
        Assert.Equal(1, Count(SoundId.AmbientMusic));
    }

    [Fact]
    public void A_fight_mixed_as_the_device_hears_it_never_reaches_full_scale_and_never_clicks()
    {
        var run = Run("--scene", "3", "--level", "5");
        var renderer = new VoiceRenderer();
        AudioMixer.Of(run.Engine).Output = renderer;
        var player = run.Manager.FpsPlayer!.GetComponent<FpsPlayer>()!;
        player.invulnerable = true;
        var weapons = run.Manager.FpsWeapon!.GetComponent<PlayerWeaponSet>()!;
        int rifle = Array.IndexOf(GunCatalog.WeaponSetOrder, "Assault Rifle");
        // The rifle is marked as owned before the switch to it. The shot count below then proves
        // that it fired, so the peak is measured with gunfire in the mix.
        weapons.WeaponAt(rifle)!.owned = true;
        weapons.SwitchToWeapon(rifle);
        foreach (var m in Mutants(run.Engine, 12)) m.PlayerEnterInRange();
        run.Host.RunFrames(30);

        // Two floats per sample instant for a sixtieth of a second, so the 240 blocks hold four
        // seconds of sound.
        var block = new float[2 * SoundBank.SampleRate / 60];
        float peak = 0f;
        for (int f = 0; f < 240; f++)
        {
            run.Host.Frame(input => input.SetMouseButton(MouseButton.Left, true));
            renderer.Render(block);
            foreach (float x in block) peak = MathF.Max(peak, MathF.Abs(x));
        }
        Assert.True(weapons.ShotsFired > 10, $"{weapons.ShotsFired} shots");
        // The lower bound fails a silent or nearly silent mix, which would pass the ceiling
        // trivially; the 1e-6 allows for float rounding at the ceiling.
        Assert.InRange(peak, 0.3f, PeakLimiter.DefaultCeiling + 1e-6f);
        Assert.Equal(0, renderer.Stats.AudibleSteps);
    }

    [Theory]
    [InlineData(Key.S)]
    [InlineData(Key.O)]
    [InlineData(Key.Enter)]
    public void Every_home_button_clicks(Key shortcut)
    {
        var run = Run("--scene", "0");
        run.Host.RunFrames(30);
        _played.Clear();
        // Key down and key up take a frame each, and the single click expected covers both: a
        // button sounding on press and again on release would fail.
        run.Host.Frame(input => input.SetKey(shortcut, true));
        run.Host.Frame(input => input.SetKey(shortcut, false));
        Assert.Equal(1, Count(SoundId.UiClick));
    }
}
