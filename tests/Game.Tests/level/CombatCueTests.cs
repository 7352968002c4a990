/*
 * Drives the play scene with a real player and real mutants, and reads the result from CombatCues,
 * both as alpha values and through its events. Start opens the scene, and MutantAt places a mutant
 * relative to the player. Blows, falling hit points and shots then feed the cues over the
 * following frames. The tests check fading by running the host for a set time, so their limits are
 * in game seconds.
 */
using System.Numerics;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Level;

/// <summary>What the real play scene shows of a blow, of low health and of a hit on a mutant.</summary>
public class CombatCueTests
{
    /// <summary>
    /// The caller owns the returned run and has to dispose it, hence the using on it in each test.
    /// </summary>
    private static (PlaySceneRun Run, CombatCues Cues, FpsPlayer Player) Start()
    {
        var run = new PlaySceneRun("--scene", "3", "--level", "2");
        run.Host.Frame();
        var cues = run.Engine.FindFirst<CombatCues>()!;
        return (run, cues, run.Manager.FpsPlayer!.GetComponent<FpsPlayer>()!);
    }

    private static Mutent MutantAt(PlaySceneRun run, Vector3 offset)
    {
        var mutent = run.Engine.Clone(run.Manager.mutentsPrefabs[1]).GetComponent<Mutent>()!;
        // Placed through its navigation agent, with the offset in world axes from the player, not
        // in the player's view.
        mutent.Owner.GetComponent<NavigationAgent>()!.Warp(run.Manager.FpsPlayer!.Transform.Position + offset);
        return mutent;
    }

    // The player starts facing +Z, and +X lies to the left of that view.
    [Theory]
    [InlineData(3f, 0f, BlowEdge.Left, BlowEdge.Right)]
    [InlineData(-3f, 0f, BlowEdge.Right, BlowEdge.Left)]
    [InlineData(0.4f, 3f, BlowEdge.Front, BlowEdge.Behind)]
    [InlineData(-0.4f, -3f, BlowEdge.Behind, BlowEdge.Front)]
    public void A_blow_lights_the_edge_towards_the_mutant_and_the_mark_fades_in_about_a_second(float x, float z, BlowEdge lit, BlowEdge dark)
    {
        var (run, cues, player) = Start();
        using var _ = run;
        var heard = new List<Vector3>();
        cues.BlowTaken += from => heard.Add(from);
        // The larger part of the offset picks the edge: 3 ahead and 0.4 to the left lights the
        // front. Only the opposite edge is required to stay dark.
        var mutent = MutantAt(run, new Vector3(x, 0f, z));
        float hp = player.hitPoints;
        // Noted before the attack, as the mutant may move during the frame and the event must
        // report where the blow came from.
        var from = mutent.Transform.Position;
        mutent.Attack();
        run.Host.Frame();
        Assert.True(player.hitPoints < hp);
        Assert.True(cues.MarkAlpha(lit) > 0.5f, $"{lit} at {cues.MarkAlpha(lit)}");
        Assert.Equal(0f, cues.MarkAlpha(dark));
        Assert.Equal(from, Assert.Single(heard));
        run.Host.RunSeconds(0.5f);
        Assert.True(cues.MarkAlpha(lit) > 0f);
        // Half a second leaves some of the mark; at about 1.1 seconds it must be exactly 0.
        run.Host.RunSeconds(0.6f);
        Assert.Equal(0f, cues.MarkAlpha(lit));
    }

    [Fact]
    public void The_edges_darken_and_pulse_below_thirty_hit_points_harder_as_they_fall()
    {
        var (run, cues, player) = Start();
        using var _ = run;
        int beats = 0;
        // Holds the scene at the given hit points for 240 frames and returns the strongest
        // darkening and the number of heartbeats.
        cues.HeartBeat += _ => beats++;
        (float Peak, int Beats) Watch(float hp)
        {
            player.hitPoints = hp;
            beats = 0;
            float peak = 0f, least = float.MaxValue;
            for (int i = 0; i < 240; i++)
            {
                run.Host.Frame();
                peak = MathF.Max(peak, cues.LowHealthAlpha);
                least = MathF.Min(least, cues.LowHealthAlpha);
            }
            // The alpha has to dip below nine tenths of its peak, so a peak of 0.5 needs a low
            // under 0.45. A steady glow fails, and no glow at all is left to the caller.
            if (peak > 0f) Assert.True(least < peak * 0.9f, $"no pulse at {hp} hit points");
            return (peak, beats);
        }
        var at31 = Watch(31f);
        var at29 = Watch(29f);
        var at8 = Watch(8f);
        Assert.Equal((0f, 0), at31);
        Assert.True(at29.Peak > 0.2f);
        Assert.True(at8.Peak > at29.Peak);
        Assert.True(at8.Beats > at29.Beats && at29.Beats >= 4, $"{at29.Beats} beats at 29, {at8.Beats} at 8");
        // Exactly 30 is still quiet. Coming straight after 8, it also shows that the darkening
        // stops at once, since a single lit frame would raise the peak.
        Assert.Equal((0f, 0), Watch(30f));
    }

    [Fact]
    public void The_hit_marker_lights_on_a_shot_that_hurts_a_mutant_and_more_on_the_kill()
    {
        var (run, cues, player) = Start();
        using var _ = run;
        // Keeps the mutant's blows from ending the play while it is being shot.
        player.invulnerable = true;
        var hits = new List<bool>();
        cues.MutantHit += killed => hits.Add(killed);
        run.Host.RunSeconds(0.5f); // the pistol comes up
        // Press and release take a frame each, so every call is a fresh press.
        void Fire()
        {
            run.Host.Frame(input => input.SetMouseButton(MouseButton.Left, true));
            run.Host.Frame(input => input.SetMouseButton(MouseButton.Left, false));
        }

        Fire(); // into the empty yard
        Assert.Equal(0f, cues.HitMarkerAlpha);
        run.Host.RunSeconds(0.5f);

        var mutent = MutantAt(run, new Vector3(0f, 0f, 6f));
        run.Host.Frame();
        Fire();
        Assert.True(mutent.CurrentHealth < mutent.MaxHealth, "the shot missed");
        Assert.True(cues.HitMarkerAlpha > 0.5f);
        Assert.False(cues.KillMarkerShown);
        // One event in all: the shot into the empty yard raised none.
        Assert.Equal(new[] { false }, hits);
        run.Host.RunSeconds(0.3f);
        Assert.Equal(0f, cues.HitMarkerAlpha);

        // At most 20 more shots, so a mutant that will not die fails the test and does not hang
        // it.
        for (int i = 0; i < 20 && !mutent.IsDead; i++)
        {
            run.Host.RunSeconds(0.45f);
            Fire();
        }
        Assert.True(mutent.IsDead);
        Assert.True(cues.KillMarkerShown);
        Assert.True(hits[^1]);
        // Only the last hit may report a kill; the earlier ones merely hurt.
        Assert.DoesNotContain(true, hits.Take(hits.Count - 1));
    }
}
