/*
 * Pins which mouse readings the look filter lets through to the game. The filter carries state
 * from one Next call to the next, so each test builds its own and the order of calls matters: a
 * first focused reading is swallowed before movement passes.
 */
using System.Numerics;
using MutantSiege.Platform.Desktop;
using Xunit;

namespace MutantSiege.Desktop.Tests;

public class MouseLookFilterTests
{
    private static readonly Vector2 Move = new(7f, -3f);

    [Fact]
    public void Raw_counts_pass_unchanged_after_the_first_frame()
    {
        var f = new MouseLookFilter();
        Assert.Equal(Vector2.Zero, f.Next(new Vector2(400f, 300f), focused: true)); // the window's first reading
        Assert.Equal(Move, f.Next(Move, focused: true));
        Assert.Equal(Move * 3f, f.Next(Move * 3f, focused: true));
    }

    /// <summary>
    /// Each entry puts a running filter into the state where its next focused reading must be
    /// dropped; the focus entry does so through an unfocused Next call.
    /// </summary>
    public static TheoryData<string, Action<MouseLookFilter>> Interruptions => new()
    {
        { "cursor locked", f => f.CursorLockChanged() },
        { "focus lost and regained", f => f.Next(Move, focused: false) },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void The_first_movement_after_an_interruption_is_dropped(string what, Action<MouseLookFilter> interrupt)
    {
        var f = new MouseLookFilter();
        // Uses up the dropped first reading, so the assertion below proves movement was passing
        // before the interruption.
        f.Next(Move, focused: true);
        Assert.Equal(Move, f.Next(Move, focused: true));
        interrupt(f);
        Assert.True(f.Next(new Vector2(640f, 360f), focused: true) == Vector2.Zero, $"{what}: the recentring jump reached the game");
        Assert.Equal(Move, f.Next(Move, focused: true));
    }

    [Fact]
    public void Nothing_moves_while_the_window_is_away()
    {
        var f = new MouseLookFilter();
        f.Next(Move, focused: true);
        Assert.Equal(Vector2.Zero, f.Next(Move, focused: false));
        Assert.Equal(Vector2.Zero, f.Next(Move, focused: false));
    }
}
