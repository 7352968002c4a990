using System.Numerics;
using MutantSiege.Platform;

/// <summary>Slides a UI element from where the scene puts it to the given anchored coordinates when it first starts.</summary>
public class MoveEffect : Component
{
    public bool moveOnx;
    public bool moveOnY;
    public float time = 1f;
    public float delyTime = 1f;
    public TweenType easeType;
    public TweenType loopType;
    public Vector2 coordinates;

    protected override void OnStart()
    {
        var rect = Owner.GetComponent<UiRect>();
        if (rect == null) return;
        TweenHandle tween;
        if (moveOnx && moveOnY) tween = Tween.Move(rect, new Vector3(coordinates.X, coordinates.Y, 0f), time);
        else if (moveOnx) tween = Tween.MoveX(rect, coordinates.X, time);
        else if (moveOnY) tween = Tween.MoveY(rect, coordinates.Y, time);
        else return;
        tween.SetLoop(loopType).SetEase(easeType).SetDelay(delyTime);
    }
}
