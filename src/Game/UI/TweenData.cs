using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace ShutterRush.UI;

public enum TweenType { Move = 0, Jump = 1, Rotate = 2, Scale = 3, Fade = 4 }

#pragma warning disable IDE1006 // the kinds of fade keep their authored name
public enum fadeType { Image = 0, CanvasGroup = 1, TMP_Text = 2 }
#pragma warning restore IDE1006

/// <summary>One authored animation step; <see cref="GetTween"/> makes it from where the object stands at that moment.</summary>
[Serializable]
public sealed class TweenData
{
    public TweenType tweenType;
    public Transform? objectToTween;
    public Ease ease = Ease.OutQuad;
    public Vector3 movePositionOffset;
    public Vector3 jumpPositionOffset;
    public float jumpPower;
    public int numJumps;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 targetRotation;
    public float targetScale = 1f;
    /// <summary>Target transparency, 0 to 1.</summary>
    public float targetFade;
    public fadeType whatToFade;
    /// <summary>Move, jump and rotate in the parent's space; offsets are then added to the local position.</summary>
    public bool isLocal;
    public float duration;
    /// <summary>In a sequence, start together with the previous step instead of after it.</summary>
    public bool join;

    /// <summary>The tween this step describes, made now; null for an unknown type. A fade of a missing component throws.</summary>
    public Tween? GetTween()
    {
        var t = objectToTween ?? throw new InvalidOperationException("A tween step has no object to tween.");
        switch (tweenType)
        {
            case TweenType.Move:
                return (isLocal ? t.DOLocalMove(t.LocalPosition + movePositionOffset, duration) : t.DOMove(t.Position + movePositionOffset, duration)).SetEase(ease);
            case TweenType.Jump:
                return (isLocal
                    ? t.DOLocalJump(t.LocalPosition + jumpPositionOffset, jumpPower, numJumps, duration)
                    : t.DOJump(t.Position + jumpPositionOffset, jumpPower, numJumps, duration)).SetEase(ease);
            case TweenType.Rotate:
                return (isLocal ? t.DOLocalRotate(targetRotation, duration) : t.DORotate(targetRotation, duration)).SetEase(ease);
            case TweenType.Scale:
                return t.DOScale(targetScale, duration).SetEase(ease);
            case TweenType.Fade:
                return Fade(t).SetEase(ease);
            default:
                return null;
        }
    }

    private Tweener Fade(Transform t)
    {
        switch (whatToFade)
        {
            case fadeType.Image:
                return t.GameObject.GetComponent<Image>() is { } image ? image.DOFade(targetFade, duration) : Missing(t, "No image was found on the object to tween");
            case fadeType.CanvasGroup:
                return t.GameObject.GetComponent<CanvasGroup>() is { } group ? group.DOFade(targetFade, duration) : Missing(t, "No CanvasGroup was found on the object to tween");
            case fadeType.TMP_Text:
                return t.GameObject.GetComponent<TMP_Text>() is { } text ? text.DOFade(targetFade, duration) : Missing(t, "No text was found on the object to tween");
            default:
                throw new ArgumentOutOfRangeException(nameof(whatToFade), whatToFade, "Not a kind of fade.");
        }
    }

    private static Tweener Missing(Transform t, string message)
    {
        Log.Warning(message, t.GameObject);
        throw new InvalidOperationException(message + " (\"" + t.GameObject.Name + "\").");
    }
}
