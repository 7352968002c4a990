using System.Numerics;
using MutantSiege.Platform;

/// <summary>Scales a UI element from its scene scale to the given scale when it first starts.</summary>
public class ScaleEffect : Component
{
    public float time = 1f;
    public float delyTime = 1f;
    public TweenType easeType;
    public TweenType loopType;
    public Vector2 coordinates;

    protected override void OnStart()
    {
        var rect = Owner.GetComponent<UiRect>();
        if (rect == null) return;
        // The third part of the target is 0, as the effect has always been set up; flat elements ignore it.
        Tween.Scale(rect, new Vector3(coordinates.X, coordinates.Y, 0f), time)
            .SetLoop(loopType).SetEase(easeType).SetDelay(delyTime);
    }
}
