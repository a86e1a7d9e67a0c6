// Tween shortcuts for interface elements, built on DOTween.To. Each tween has the element as its target, so it is
// found (DOTween.Kill(element)) and stops when the element is destroyed.
using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

public static class UiTweens
{
    /// <summary>Tweens the colour's alpha (images, raw images, texts).</summary>
    public static Tweener DOFade(this Graphic g, float endValue, float duration) =>
        DOTween.To(() => g.Color.a, a => g.Alpha = a, endValue, duration).SetTarget(g);

    public static Tweener DOColor(this Graphic g, Color endValue, float duration) =>
        DOTween.To(() => g.Color.ToVector4(), v => g.Color = Color.FromVector4(v), endValue.ToVector4(), duration).SetTarget(g);

    public static Tweener DOFade(this CanvasGroup group, float endValue, float duration) =>
        DOTween.To(() => group.Alpha, a => group.Alpha = a, endValue, duration).SetTarget(group);

    public static Tweener DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, endValue, duration).SetSnapping(snapping).SetTarget(rt);

    public static Tweener DOAnchorPosX(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, endValue, duration)
            .SetSnapping(snapping).SetTarget(rt);

    public static Tweener DOAnchorPosY(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, endValue, duration)
            .SetSnapping(snapping).SetTarget(rt);

    public static Tweener DOSizeDelta(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => rt.SizeDelta, v => rt.SizeDelta = v, endValue, duration).SetSnapping(snapping).SetTarget(rt);

    public static Tweener DOFillAmount(this Image image, float endValue, float duration) =>
        DOTween.To(() => image.FillAmount, v => image.FillAmount = v, MathUtil.Clamp01(endValue), duration).SetTarget(image);

    /// <summary>Tweens the slider's value (its change responses run as it moves).</summary>
    public static Tweener DOValue(this Slider slider, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => slider.Value, v => slider.Value = v, endValue, duration).SetSnapping(snapping).SetTarget(slider);
}
