using System.Numerics;
using Engine;
using Engine.Tweening;
using Tinderbox.Events;

namespace Tinderbox.Managers;

/// <summary>Slides the current object in from a start point to its resting place, and the previous one out to an end point.</summary>
public class InOutAnimatedComponent : InstanceHolder
{
    /// <summary>Where an object comes to rest after sliding in.</summary>
    public Vector3 defaultPos;
    public BetterEvent onAnimInCompleted;
    public BetterEvent onAnimOutCompleted;
    /// <summary>The world position an object slides in from (the point itself, not an offset added to anything).</summary>
    public Vector3 animInPosOffset;
    public int animInDuration;
    public Ease animInEase = Ease.OutQuad;
    /// <summary>The world position the last object slides out to.</summary>
    public Vector3 animOutPosOffset;
    public int animOutDuration;
    public Ease animOutEase = Ease.OutQuad;

    public void AnimInCurrent()
    {
        if (Ref(CurrentInstance) is not { } current) return;
        current.Transform.Position = animInPosOffset;
        current.Transform.DOMove(defaultPos, animInDuration).SetEase(animInEase).OnComplete(() => onAnimInCompleted.Invoke());
    }

    public void AnimOutLast()
    {
        if (Ref(LastInstance) is not { } last) return;
        last.Transform.DOMove(animOutPosOffset, animOutDuration).SetEase(animOutEase).OnComplete(() => onAnimOutCompleted.Invoke());
    }
}
