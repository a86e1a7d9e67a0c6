using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace ShutterRush.UI;

/// <summary>Animates the size of its rectangle (width, height).</summary>
public class UISizeDeltaTweener : Component
{
    [NonSerialized] private RectTransform? _transform;

    protected override void Start() => _transform = Transform as RectTransform;

    private RectTransform Rect => _transform ??= Transform as RectTransform
        ?? throw new InvalidOperationException($"UISizeDeltaTweener on \"{Name}\" needs a RectTransform.");

    public void Zoom(Vector2 value, float duration, Ease ease) => Rect.DOSizeDelta(value, duration).SetEase(ease);

    /// <summary>Tweens to <paramref name="zoomTo"/>, then jumps to <paramref name="fixedTarget"/>.</summary>
    public void ZoomToFixed(Vector2 zoomTo, float zoomDuration, Ease ease, Vector2 fixedTarget)
    {
        var rt = Rect;
        rt.DOSizeDelta(zoomTo, zoomDuration).SetEase(ease).OnComplete(() => rt.SizeDelta = fixedTarget);
    }

    /// <summary>Jumps to <paramref name="fixedTarget"/>, then tweens to <paramref name="zoomTo"/>.</summary>
    public void FixedToZoom(Vector2 fixedTarget, Vector2 zoomTo, float zoomDuration, Ease ease)
    {
        var rt = Rect;
        rt.SizeDelta = fixedTarget;
        rt.DOSizeDelta(zoomTo, zoomDuration).SetEase(ease);
    }
}
