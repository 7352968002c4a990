/*
 * Forwards every call to the tween service of the engine that is current at that moment, and keeps
 * no state of its own. Moves given a Transform first resolve it to its UiRect, because they change
 * the anchored position.
 */
using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>Short access to the running engine's tween service.</summary>
public static class Tween
{
    /// <summary>
    /// Looked up on each use, so calls follow a change of Engine.Current.
    /// </summary>
    private static TweenService Service => TweenService.Of(Engine.Current);

    public static TweenHandle MoveX(UiRect rect, float x, float time) => Service.MoveX(rect, x, time);
    public static TweenHandle MoveY(UiRect rect, float y, float time) => Service.MoveY(rect, y, time);
    public static TweenHandle Move(UiRect rect, Vector3 position, float time) => Service.Move(rect, position, time);
    public static TweenHandle Move(UiRect rect, Vector2 position, float time) => Service.Move(rect, position, time);
    public static TweenHandle Scale(UiRect rect, Vector3 scale, float time) => Service.Scale(rect, scale, time);

    /// <summary>The element's anchored x, for code that holds the element's transform.</summary>
    public static TweenHandle MoveX(Transform element, float x, float time) => Service.MoveX(RectOf(element), x, time);
    public static TweenHandle MoveY(Transform element, float y, float time) => Service.MoveY(RectOf(element), y, time);
    public static TweenHandle Move(Transform element, Vector3 position, float time) => Service.Move(RectOf(element), position, time);

    /// <summary>
    /// Throws before any tween is made when the owner has no UiRect.
    /// </summary>
    private static UiRect RectOf(Transform element) =>
        element.Owner.GetComponent<UiRect>() ?? throw new ArgumentException($"{element.Owner.Name} is not a UI element (no UiRect)", nameof(element));
    /// <summary>
    /// Needs no UiRect, since it writes LocalScale; Cancel and IsTweening still find this tween
    /// through the rect's transform.
    /// </summary>
    public static TweenHandle Scale(Transform transform, Vector3 scale, float time) => Service.Scale(transform, scale, time);
    public static TweenHandle Alpha(Graphic graphic, float alpha, float time) => Service.Alpha(graphic, alpha, time);
    public static TweenHandle Alpha(UiGroup group, float alpha, float time) => Service.Alpha(group, alpha, time);
    /// <summary>
    /// Ends moves and scales without running their OnComplete; fades carry no rect or transform, so
    /// they go on.
    /// </summary>
    public static void Cancel(UiRect rect) => Service.Cancel(rect);
    public static bool IsTweening(UiRect rect) => Service.IsTweening(rect);

    /// <summary>
    /// Read afresh at each step, so a change also bends running tweens that set no easing.
    /// </summary>
    public static TweenType DefaultEase
    {
        get => Service.DefaultEase;
        set => Service.DefaultEase = value;
    }
}
