using System.Numerics;

namespace Engine.Tweening;

/// <summary>What one authored step of a <see cref="DOTweenAnimation"/> animates.</summary>
public enum TweenAnimationType
{
    Move,
    LocalMove,
    Rotate,
    LocalRotate,
    /// <summary>Scale to <see cref="TweenAnimationStep.endValue"/>, or uniformly to <see cref="TweenAnimationStep.endFloat"/> with <see cref="TweenAnimationStep.uniformScale"/>.</summary>
    Scale,
    PunchPosition,
    PunchScale,
    PunchRotation,
    Jump,
    LocalJump,
    /// <summary>Transparency of the object's <see cref="ITweenColorTarget"/> to <see cref="TweenAnimationStep.endFloat"/>.</summary>
    Fade,
    /// <summary>Colour of the object's <see cref="ITweenColorTarget"/> to <see cref="TweenAnimationStep.endColor"/>.</summary>
    Color,
}

/// <summary>One authored tween of a <see cref="DOTweenAnimation"/>; the values that a type does not use are ignored.</summary>
[Serializable]
public sealed class TweenAnimationStep
{
    public TweenAnimationType animationType = TweenAnimationType.Move;
    /// <summary>The transform to animate; empty means the component's own.</summary>
    public Transform? target;
    public float duration = 1f;
    public float delay;
    public Ease ease = Ease.OutQuad;
    /// <summary>Number of plays, −1 for ever.</summary>
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    /// <summary>The end value is added to where the object stands (moves, rotations, scales, jumps).</summary>
    public bool isRelative;
    public bool ignoreTimeScale;
    /// <summary>Position, Euler angles, scale, punch strength or jump end point.</summary>
    public Vector3 endValue;
    /// <summary>Uniform scale or target transparency.</summary>
    public float endFloat = 1f;
    public bool uniformScale;
    public Vector4 endColor = Vector4.One;
    public float jumpPower = 1f;
    public int numJumps = 1;
    public int vibrato = 10;
    public float elasticity = 1f;
}
