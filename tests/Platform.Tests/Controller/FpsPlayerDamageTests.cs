/*
 * Pins down how FpsPlayer takes damage and healing: the hit points left, the order of the two
 * hooks and the Die message, the pain flash and the number displayed. The constructor puts the
 * player and two DeathProbe components on one object, and hooks and probes write into the same
 * _calls list, so its order is the order of the calls. The recording hooks also note the hit
 * points as they run, which shows that the damage is taken off before them. Tests that want no
 * hooks, or failing ones, replace PlayerDamage after the constructor has set it.
 */
using Xunit;

namespace MutantSiege.Platform.Tests.Controller;

public class FpsPlayerDamageTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly List<string> _calls = new();
    private readonly FpsPlayer _player;

    public FpsPlayerDamageTests()
    {
        var obj = new SceneObject("Player") { Tag = "Player" };
        _player = obj.AddComponent<FpsPlayer>();
        // Two probes, so that a message which stopped at the first receiver would be noticed.
        obj.AddComponent<DeathProbe>().Calls = _calls;
        obj.AddComponent<DeathProbe>().Calls = _calls;
        ControllerHooks.Of(_t.Engine).PlayerDamage = new RecordingHooks(_calls, _player);
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    private sealed class RecordingHooks(List<string> calls, FpsPlayer player) : IPlayerDamageHooks
    {
        public void AfterDamage() => calls.Add($"AfterDamage {player.hitPoints}");
        public void PlayerDied() => calls.Add($"PlayerDied {player.hitPoints}");
    }

    private sealed class DeathProbe : Component
    {
        public List<string>? Calls;
        /// <summary>
        /// Reached by its name through the death message, although it is private; under another
        /// name the probe would record nothing.
        /// </summary>
        private void Die() => Calls!.Add("Die");
    }

    [Fact]
    public void A_killing_blow_calls_the_first_hook_then_the_second_then_Die_on_every_receiver()
    {
        // The blow equals the hit points: 5 - 5 = 0 is already a death.
        _player.hitPoints = 5f;
        _player.ApplyDamage(5f, null, false);
        Assert.Equal(["AfterDamage 0", "PlayerDied 0", "Die", "Die"], _calls);
        Assert.True(_player.HasDied);
    }

    [Fact]
    public void A_wound_that_leaves_the_player_standing_calls_only_the_first_hook()
    {
        _player.ApplyDamage(30f, null, false);
        Assert.Equal(["AfterDamage 70"], _calls);
        Assert.False(_player.HasDied);
        Assert.Equal(_t.Engine.Clock.Time, _player.LastDamageTime);
        Assert.True(_player.PainFlash > 0f);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, -7f)]
    public void A_dead_player_reaches_no_hook_and_is_pinned_to_zero_unless_shown_below_zero(bool belowZero, float expected)
    {
        _player.showHitPointsBelowZero = belowZero;
        _player.hitPoints = 3f;
        _player.ApplyDamage(10f);
        // The first blow has killed, 3 - 10 = -7, and its calls are dropped here so that the list
        // holds only what the next two cause. Those take nothing more: the value stays at -7 when
        // negatives are shown and is set to 0 otherwise.
        _calls.Clear();

        _player.ApplyDamage(10f);
        _player.ApplyDamage(10f);

        Assert.Empty(_calls);
        Assert.Equal(expected, _player.hitPoints);
    }

    [Fact]
    public void Hit_points_between_0_and_1_count_as_dead()
    {
        _player.hitPoints = 0.5f;
        // The player was dead before this blow, so neither a hook nor Die runs and the remaining
        // half point is cleared.
        _player.ApplyDamage(1f);
        Assert.Empty(_calls);
        Assert.Equal(0f, _player.hitPoints);
    }

    [Fact]
    public void An_invulnerable_player_keeps_the_hit_points_and_the_first_hook_still_runs()
    {
        _player.invulnerable = true;
        _player.hitPoints = 5f;
        _player.ApplyDamage(50f, null, false);
        Assert.Equal(5f, _player.hitPoints);
        Assert.Equal(["AfterDamage 5"], _calls);
        Assert.Equal(_t.Engine.Clock.Time, _player.LastDamageTime);
    }

    [Fact]
    public void A_damage_that_is_not_a_number_takes_nothing_but_still_reaches_the_first_hook()
    {
        // Hit points less NaN would be NaN and stay so; the blow counts as zero instead, and the
        // hook still sees 100.
        _player.ApplyDamage(float.NaN);
        Assert.Equal(100f, _player.hitPoints);
        Assert.Equal(["AfterDamage 100"], _calls);
    }

    [Fact]
    public void Without_hooks_the_player_still_dies_by_the_message()
    {
        ControllerHooks.Of(_t.Engine).PlayerDamage = null;
        _player.ApplyDamage(150f);
        Assert.Equal(["Die", "Die"], _calls);
    }

    [Fact]
    public void A_failing_first_hook_is_logged_and_the_death_still_follows()
    {
        ControllerHooks.Of(_t.Engine).PlayerDamage = new ThrowingHooks(_calls);
        using var log = _t.Engine.Log.Capture();
        // The exception must not come out of ApplyDamage: it turns into one logged error, and the
        // second hook and both Die calls follow.
        _player.ApplyDamage(100f);
        Assert.Equal(["PlayerDied", "Die", "Die"], _calls);
        Assert.Equal(1, _t.Engine.Log.ErrorCount);
    }

    private sealed class ThrowingHooks(List<string> calls) : IPlayerDamageHooks
    {
        public void AfterDamage() => throw new InvalidOperationException("boom");
        public void PlayerDied() => calls.Add("PlayerDied");
    }

    [Theory]
    [InlineData(50f, 20f, false, 70f, 100f)]
    [InlineData(90f, 20f, false, 100f, 100f)]
    [InlineData(100f, 20f, false, 100f, 100f)]
    [InlineData(0.5f, 20f, false, 0.5f, 100f)]
    [InlineData(0f, 20f, false, 0f, 100f)]
    [InlineData(-4f, 20f, false, -4f, 100f)]
    [InlineData(1f, 20f, false, 21f, 100f)]
    [InlineData(50f, -10f, false, 50f, 100f)]
    [InlineData(120f, 20f, false, 120f, 100f)]
    [InlineData(90f, 20f, true, 110f, 120f)]
    public void Heal_adds_up_to_the_maximum_and_ignores_a_dead_player(float start, float amount, bool raiseMax, float expected, float expectedMax)
    {
        _player.hitPoints = start;
        // Healing stops at the maximum (90 + 20 gives 100), needs at least one hit point to start
        // from (0.5 stays, 1 becomes 21), and neither a negative amount nor a value already over
        // the maximum lowers anything. With raiseMax the maximum grows by the amount first, 100 +
        // 20 = 120, so 90 + 20 = 110 fits in full.
        _player.Heal(amount, raiseMax);
        Assert.Equal(expected, _player.hitPoints);
        Assert.Equal(expectedMax, _player.maxHitPoints);
    }

    [Fact]
    public void The_pain_flash_fades_with_game_time()
    {
        _player.ApplyDamage(25f);
        float first = _player.PainFlash;
        _t.Frames(30);
        // Thirty frames are half a second, in which at least 0.5 has to fade; after another second
        // the flash must be exactly 0, not below it.
        Assert.InRange(_player.PainFlash, 0f, first - 0.5f);
        _t.Frames(60);
        Assert.Equal(0f, _player.PainFlash);
    }

    [Theory]
    [InlineData(-7.2f, false, 0)]
    [InlineData(-7.2f, true, -7)]
    [InlineData(42.3f, false, 43)]
    public void The_display_rounds_up_and_hides_negatives_unless_asked(float hp, bool belowZero, int shown)
    {
        _player.hitPoints = hp;
        _player.showHitPointsBelowZero = belowZero;
        // Rounding goes towards the larger number on both sides of zero: 42.3 shows 43 and -7.2
        // shows -7.
        Assert.Equal(shown, _player.DisplayedHitPoints);
    }
}
