using System.Numerics;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Level;

/// <summary>A mutant at the player keeps its striking distance in the real play scene, so the view never enters its body.</summary>
public class StrikingDistanceTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_mutant_stops_at_its_striking_distance_and_the_player_cannot_walk_into_it(int kind)
    {
        using var run = new PlaySceneRun("--scene", "3", "--level", "1");
        run.Host.Frame();
        var m = run.Manager;
        var player = m.FpsPlayer!.GetComponent<FpsPlayer>()!;
        player.invulnerable = true;
        var eye = PlayerView.EyeOf(m.FpsPlayer);
        var mutent = run.Engine.Clone(m.mutentsPrefabs[kind]).GetComponent<Mutent>()!;
        // In the open, straight ahead of the start.
        var at = m.FpsPlayer.Transform.Position + new Vector3(0f, 0f, 9f);
        mutent.Owner.GetComponent<NavigationAgent>()!.Warp(at);

        float nearest = float.MaxValue;
        void Watch() => nearest = MathF.Min(nearest, Flat(mutent.Transform.Position, eye.Position));
        for (int i = 0; i < 360; i++)
        {
            run.Host.Frame();
            Watch();
        }
        float standing = Flat(mutent.Transform.Position, m.FpsPlayer.Transform.Position);
        Assert.InRange(standing, mutent.strikingDistance - 0.1f, mutent.strikingDistance + 0.4f);

        // The player presses on into it, then backs off and comes again.
        run.Host.RunFrames(120, input => input.SetKey(Key.W, true));
        Watch();
        run.Host.RunFrames(20, input => input.SetKey(Key.S, true));
        run.Host.RunFrames(60, input => input.SetKey(Key.W, true));
        Watch();
        Assert.True(nearest >= mutent.strikingDistance - 0.15f, $"the view came {nearest:0.00} m from a mutant that strikes from {mutent.strikingDistance} m");
    }
}

/// <summary>A kind's top speed bends the level manager's speed without undoing it: every kill still makes the next one faster.</summary>
public class LegSpeedTests
{
    [Theory]
    [InlineData(1f, 6.5f)]
    [InlineData(0.85f, 5.5f)]
    [InlineData(0.7f, 4.5f)]
    public void Each_kill_speeds_the_next_mutant_up_by_less_and_never_past_its_top(float factor, float top)
    {
        var m = new Mutent { speedFactor = factor, topSpeed = top };
        // At the start of a play it goes nearly as fast as asked.
        Assert.InRange(m.LegSpeed(2f), 2f * factor * 0.95f, 2f * factor);
        float last = m.LegSpeed(2f), lastStep = float.MaxValue;
        // Twenty kills: the end of level 10, asked for 23 m/s.
        for (int k = 1; k <= 20; k++)
        {
            float asked = 2f + 0.05f * k * (k + 1);
            float now = m.LegSpeed(asked);
            Assert.True(now > last, $"kill {k}: {now} after {last}");
            Assert.True(now <= top);
            lastStep = now - last;
            last = now;
        }
        Assert.True(lastStep < 0.05f, $"still {lastStep} m/s a kill at the twentieth");
        // No top speed: exactly the share asked for.
        Assert.Equal(7.5f * factor, new Mutent { speedFactor = factor }.LegSpeed(7.5f));
    }
}
