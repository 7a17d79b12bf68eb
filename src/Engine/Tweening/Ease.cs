namespace Engine.Tweening;

/// <summary>
/// Easing curves: how a tween's progress (0 to 1 in time) maps to progress in value. The usual
/// Penner set; <see cref="Tween.DefaultEase"/> (<see cref="OutQuad"/>) applies when none is set.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
