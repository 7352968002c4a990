/*
 * Checks the life of the mutants: spawning, death, revival, leaving after a win, hits, chasing and
 * attacks. The tests start a scene through PlayFixture, take mutants from Mutents or KillOne, act
 * on them directly with TakeDamage, PlayerEnterInRange or SetActive, and let game time pass for
 * what is timed. A killed mutant is not destroyed but switched off and on again later, so a
 * reference taken before the kill can be followed into its next life.
 */
using System.Numerics;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Level;

public class SpawnTests
{
    [Fact]
    public void Ten_mutants_come_one_every_five_seconds_from_the_start()
    {
        using var f = new PlayFixture().Open().Start();
        var counts = new List<int>();
        for (int second = 0; second <= 55; second += 5)
        {
            // Counted before the wait, so the first entry is the state at 0 seconds. The tenth
            // mutant appears at 45 seconds, and the entries for 50 and 55 show that the spawning
            // then stops.
            counts.Add(f.LiveMutents);
            f.Host.RunSeconds(5f);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10 }, counts);
    }

    /// <summary>
    /// The body stays for 60 seconds, goes off, and comes back alive a second later. The checks at
    /// 59.9, 60.1, 60.8 and 61.1 seconds close in on both moments from either side.
    /// </summary>
    [Fact]
    public void A_kill_clones_one_at_once_and_the_killed_one_comes_back_sixty_one_seconds_later()
    {
        using var f = new PlayFixture().Open().Start();
        var killed = f.KillOne();
        Assert.Equal(2, f.LiveMutents);
        f.Host.RunSeconds(59.9f);
        Assert.True(killed.Owner.ActiveSelf);
        Assert.True(killed.IsDead);
        f.Host.RunSeconds(0.2f);
        Assert.False(killed.Owner.ActiveSelf);
        f.Host.RunSeconds(0.7f);
        Assert.False(killed.Owner.ActiveSelf);
        f.Host.RunSeconds(0.3f);
        Assert.True(killed.Owner.ActiveSelf);
        Assert.False(killed.IsDead);
    }

    [Fact]
    public void A_revived_mutant_takes_on_the_difficulty_of_its_revival()
    {
        using var f = new PlayFixture().Open().Start();
        // The first victim dies before the other two kills raise the difficulty. From a fresh open
        // game the damage goes from 5 to 8 with three kills, and the revived mutant must have the
        // 8, both as its damage and on top of its base health.
        var first = f.KillOne();
        f.KillOne();
        f.KillOne();
        int damage = f.Manager.currentdamageAmt;
        float speed = f.Manager.zombieSpeed;
        f.Host.RunSeconds(61.2f);
        Assert.False(first.IsDead);
        Assert.Equal(damage, first.damageAmt);
        Assert.Equal(first.health + damage, first.CurrentHealth);
        Assert.Equal(first.health + damage, first.MaxHealth);
        Assert.Equal(speed, first.Owner.GetComponent<NavigationAgent>()!.Speed);
        // The bar is nested: the canvas's first child is what gets shown or hidden, and that
        // child's own first child carries the image that is filled.
        var fill = first.Owner.Transform.Find("bar canvas")!.GetChild(0);
        Assert.True(fill.Owner.ActiveSelf);
        Assert.Equal(1f, fill.GetChild(0).Owner.GetComponent<Image>()!.FillAmount);
        var waypoints = f.Manager.wavePointParent!.Transform;
        bool onWaypoint = false;
        for (int i = 0; i < waypoints.ChildCount; i++)
            onWaypoint |= Vector3.Distance(waypoints.GetChild(i).Position, first.Transform.Position) < 2f;
        Assert.True(onWaypoint);
    }

    [Fact]
    public void After_a_win_live_mutants_go_in_their_next_frame_and_the_dead_stay()
    {
        // Level 1 needs two kills, and ten seconds bring three mutants, so at least one is alive
        // at the win to be seen leaving.
        using var f = new PlayFixture().Level(1).Start();
        f.Host.RunSeconds(10.1f);
        Assert.Equal(3, f.LiveMutents);
        var first = f.KillOne();
        var second = f.KillOne();
        Assert.True(f.Manager.isLevelClaar);
        var all = f.Mutents();
        f.Host.Frame();
        Assert.True(first.Owner.ActiveSelf);
        Assert.True(second.Owner.ActiveSelf);
        foreach (var m in all)
            if (!m.IsDead) Assert.False(m.Owner.ActiveSelf);
        // The spawn still running brings more, and each leaves in its first frame.
        f.Host.RunSeconds(6f);
        foreach (var m in f.Mutents()) Assert.True(m.IsDead);
    }
}

public class MutentTests
{
    /// <summary>
    /// The damage is the current health less left, so the two rows sit on either side of the edge:
    /// 0 remaining kills, 1 does not. Death also switches off the collider and the particle object,
    /// which the last two checks follow.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_hit_that_takes_health_to_zero_kills(int left, bool dies)
    {
        using var f = new PlayFixture().Open().Start();
        var m = f.Mutents()[0];
        int kills = f.Manager.KillCount;
        m.TakeDamage(m.CurrentHealth - left, m.Transform.Position);
        Assert.Equal(dies, m.IsDead);
        Assert.Equal(kills + (dies ? 1 : 0), f.Manager.KillCount);
        Assert.Equal(!dies, m.Owner.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Equal(!dies, m.particle!.ActiveSelf);
    }

    [Fact]
    public void A_dead_mutant_ignores_hits_and_reports_its_kill_once()
    {
        using var f = new PlayFixture().Open().Start();
        var m = f.KillOne();
        // A second report would count, pay and replace the same mutant twice.
        m.TakeDamage(100, Vector3.Zero);
        Assert.Equal(1, f.Manager.KillCount);
    }

    [Fact]
    public void A_hit_moves_the_blood_to_the_hit_point_and_lowers_the_bar()
    {
        using var f = new PlayFixture().Open().Start();
        var m = f.Mutents()[0];
        var point = new Vector3(3f, 1.5f, -2f);
        m.TakeDamage(m.MaxHealth / 2, point);
        Assert.Equal(point, f.Manager.blood!.Transform.Position);
        Assert.True(f.Manager.blood.ActiveSelf);
        var fill = m.Owner.Transform.Find("bar canvas")!.GetChild(0).GetChild(0).Owner.GetComponent<Image>()!;
        // The cast comes before the division, since dividing the two ints would give 0 for a
        // mutant that is hurt.
        Assert.Equal((float)m.CurrentHealth / m.MaxHealth, fill.FillAmount);
    }

    [Fact]
    public void A_player_standing_still_in_range_causes_one_destination_request()
    {
        using var f = new PlayFixture().Open().Start();
        var m = f.Mutents()[0];
        // The first request is let through in the next frame, before counting. After that 60
        // frames with a still player add none, and one move of a unit adds exactly one, so
        // requests follow the player's movement and not the frames.
        m.PlayerEnterInRange();
        f.Host.Frame();
        int before = m.DestinationRequests;
        f.Host.RunFrames(60);
        Assert.Equal(before, m.DestinationRequests);
        f.Player.Transform.Position += new Vector3(1f, 0f, 0f);
        f.Host.RunFrames(10);
        Assert.Equal(before + 1, m.DestinationRequests);
    }

    [Fact]
    public void A_mutant_revived_many_times_strikes_once_per_attack_event()
    {
        using var f = new PlayFixture().Open().Start();
        var m = f.Mutents()[0];
        // Switching off and on runs the enabling code again. If that added another relay or
        // another listener each time, a single attack event would strike four times, for 20 hit
        // points where 5 are due.
        for (int i = 0; i < 3; i++)
        {
            m.Owner.SetActive(false);
            m.Owner.SetActive(true);
        }
        var model = m.Owner.Transform.Find("model")!.Owner;
        var relays = new List<AnimationEvents>();
        model.GetComponents(relays);
        Assert.Single(relays);
        float hp = f.PlayerHealth.hitPoints;
        relays[0].Attack();
        Assert.Equal(hp - m.damageAmt, f.PlayerHealth.hitPoints);
    }

    [Fact]
    public void Blood_reactivation_restarts_the_splash_and_its_active_effects_only()
    {
        using var f = new PlayFixture().Open().Start();
        var blood = f.Manager.blood!;
        // An effect that was off beforehand must stay off, so a restart that simply switched on
        // all children would fail.
        var off = new SceneObject("off", blood.Transform);
        off.SetActive(false);
        var probe = blood.Transform.Find("drops")!.Owner.AddComponent<EnableProbe>();
        blood.GetComponent<BloodReactivator>()!.Reactivate();
        // Once when added, then restarted with the splash and again by itself.
        Assert.Equal(3, probe.Enables);
        Assert.False(off.ActiveSelf);
        Assert.True(blood.ActiveSelf);
    }

    /// <summary>
    /// Counts how often its object comes on, which makes a restart visible even though the object
    /// is active both before and after it.
    /// </summary>
    private sealed class EnableProbe : Component
    {
        public int Enables;
        protected internal override void OnEnabled() => Enables++;
    }
}
