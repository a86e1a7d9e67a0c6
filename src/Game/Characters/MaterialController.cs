/*
 * Looks up the renderer's material once in Start and hands its texture offset to a tween, which
 * does the scrolling without any per-frame code here.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace ShutterRush;

/// <summary>Scrolls its renderer's own material texture (conveyor belts, water, flags).</summary>
public sealed class MaterialController : Component
{
    public bool isOffsetAnimated;
    public Vector2 offsetAnimationTarget;
    public float offsetAnimationDuration = 1f;
    public Ease offsetAnimationEase = Ease.Linear;
    public int offsetAnimationLoop = -1;

    [NonSerialized] private Renderer? _renderer;
    [NonSerialized] private Material? _material;

    protected override void Start()
    {
        _renderer = GameObject.GetComponent<Renderer>();
        _material = _renderer?.Material;
        if (isOffsetAnimated) AnimateOffset();
    }

    public void AnimateOffset()
    {
        // Still null before Start has run or without a renderer; the call then starts nothing.
        if (_material is null) return;
        // Each loop jumps back to the starting offset, so a repeating texture scrolls seamlessly
        // only if the target lies whole tiles away, such as (1, 0) from (0, 0).
        _material.DOOffset(offsetAnimationTarget, offsetAnimationDuration)
            .SetEase(offsetAnimationEase)
            .SetLoops(offsetAnimationLoop, LoopType.Restart)
            .SetTarget(_material);
    }
}
