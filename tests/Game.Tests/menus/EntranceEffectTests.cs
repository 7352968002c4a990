/*
 * Adds a move or scale effect to one canvas element and steps a headless engine to just before and
 * just after the moments at which the effect should start and end. The constructor places the
 * element at (10, 20), and the move cases measure from there.
 */
using System.Numerics;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Menus;

/// <summary>The two entrance effects with their scene defaults: a second's wait, then a second's tween.</summary>
public sealed class EntranceEffectTests : IDisposable
{
    private readonly TestEngine _t = new(seed: null, prefix: "ms-effects");
    private Engine _engine => _t.Engine;
    private HeadlessHost _host => _t.Host;
    private readonly UiRect _element;

    public EntranceEffectTests()
    {
        var canvas = Ui.Canvas("canvas");
        _element = Ui.Element("title", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(10f, 20f), new Vector2(100f, 40f));
    }

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(false, false, 10f, 20f)]
    [InlineData(true, false, 300f, 20f)]
    [InlineData(false, true, 10f, -150f)]
    [InlineData(true, true, 300f, -150f)]
    public void A_move_waits_a_second_then_reaches_its_target_along_the_axes_asked_a_second_later(bool onX, bool onY, float x, float y)
    {
        var move = _element.Owner.AddComponent<MoveEffect>();
        move.moveOnx = onX;
        move.moveOnY = onY;
        move.coordinates = new Vector2(300f, -150f);
        _host.RunSeconds(0.99f);
        Assert.Equal(new Vector2(10f, 20f), _element.AnchoredPosition);
        // Both axes together are one tween of the whole position.
        Assert.Equal(onX || onY ? 1 : 0, TweenService.Of(_engine).ActiveCount);

        // 0.99 s and 1.05 s make 2.04 s, just past the wait and the tween together.
        _host.RunSeconds(1.05f);
        Assert.True(Vector2.Distance(new Vector2(x, y), _element.AnchoredPosition) < 1e-3f, $"at {_element.AnchoredPosition}");
    }

    [Fact]
    public void A_scale_to_one_by_one_ends_flat_at_one_one_zero()
    {
        _element.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        _element.Owner.AddComponent<ScaleEffect>().coordinates = new Vector2(1f, 1f);
        _host.RunSeconds(0.99f);
        Assert.Equal(new Vector3(0.2f, 0.2f, 1f), _element.LocalScale);
        _host.RunSeconds(0.5f);
        // At about 1.49 s the tween is halfway, so the range shuts out both 0.2 and 1.
        Assert.InRange(_element.LocalScale.X, 0.21f, 0.99f);
        _host.RunSeconds(0.55f);
        // The target is a Vector2 and carries no Z, so Z ends at 0 although it began at 1.
        Assert.Equal(new Vector3(1f, 1f, 0f), _element.LocalScale);
    }
}
