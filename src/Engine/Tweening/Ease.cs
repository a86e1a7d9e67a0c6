namespace Engine.Tweening;

/// <summary>Named easing curves; the default for tweens is <see cref="OutQuad"/>, for sequences <see cref="Linear"/>.</summary>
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
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops run backwards.</summary>
    Yoyo,
    /// <summary>Every loop starts where the previous one ended.</summary>
    Incremental,
}

/// <summary>How a rotation tween reaches its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>The short way (never more than 180° about any axis).</summary>
    Fast,
    /// <summary>Each Euler angle runs from its current value to the target, possibly more than a full turn.</summary>
    FastBeyond360,
}

/// <summary>Axis that a look-at tween keeps (only turning about it); None turns freely.</summary>
public enum AxisConstraint
{
    None,
    X,
    Y,
    Z,
}
