namespace MutantSiege.Platform;

/// <summary>
/// The tween service's one list of kinds: the easing curves and the loop modes. Scene settings hold either in a
/// field of this type; 0 chooses none (the default easing, or playing once).
/// </summary>
public enum TweenType
{
    None = 0,
    Linear,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,

    /// <summary>Loop mode: play once and stop at the target.</summary>
    Once,
    /// <summary>Loop mode: jump back to the start and play again.</summary>
    Restart,
    /// <summary>Loop mode: play to the target, then back to the start, and so on.</summary>
    BackAndForth,
}
