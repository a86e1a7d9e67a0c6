/*
 * Keeps one number between two limits and shows it by placing the anchors of a fill and a handle
 * rectangle. Assignments to the value or a limit end in Set, which clamps, stores, redraws and
 * then notifies. Pointer presses and drags go through SetFromPointer, which measures the position
 * along the track and assigns NormalizedValue, so they take the same path.
 */
using System.Numerics;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between MinValue and MaxValue shown as a filled bar (the fill rectangle's anchors, or the fill amount of a
/// filled fill image) and an optional handle; the pointer sets it when the slider is interactable.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    private readonly UIEvent<float> _onValueChanged = new();
    private float _min;
    private float _max = 1f;
    private float _value;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UIEvent<float> OnValueChanged => _onValueChanged;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            // Clamps the stored value again: with limits 0 to 10 and value 3, a new minimum of 5
            // stores 5 and notifies.
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
        }
    }

    /// <summary>Clamped to MinValue..MaxValue (rounded with WholeNumbers); a change runs OnValueChanged.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0 to 1 between the limits.</summary>
    public float NormalizedValue
    {
        // Equal limits leave no span to divide by, so the position is 0.
        get => _min == _max ? 0f : MathUtil.InverseLerp(_min, _max, _value);
        set => Value = MathUtil.Lerp(_min, _max, value);
    }

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        // The limits may be given in descending order, so they are sorted before clamping.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = MathUtil.Clamp(v, lo, hi);
        // Halves round to the even number: 2.5 gives 2, 3.5 gives 4.
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        bool changed = v != _value;
        _value = v;
        // Redraws even when the value is unchanged, because a moved limit shifts its normalized
        // position.
        UpdateVisuals();
        // Runs last, so a listener reads the new value, and one that assigns the same value again
        // does not start another round.
        if (changed && notify) _onValueChanged.Invoke(v);
    }

    protected override void OnEnable() => UpdateVisuals();

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (_fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (_fillRect.GameObject.GetComponent<Image>() is { Type: ImageType.Filled } img)
            {
                // The fill amount carries the value here, so the anchors stay at the full parent
                // rectangle.
                img.FillAmount = n;
            }
            else if (Reversed)
            {
                // The bar grows from the far end: 0.25 spans 0.75 to 1.
                if (axis == 0) min.X = 1f - n; else min.Y = 1f - n;
            }
            else
            {
                if (axis == 0) max.X = n; else max.Y = n;
            }
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float p = Reversed ? 1f - n : n;
            // Both anchors meet at one fraction along the axis, so the handle follows a point
            // instead of stretching.
            if (axis == 0) { min.X = p; max.X = p; } else { min.Y = p; max.Y = p; }
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    /// <summary>The rectangle the pointer is measured against: the fill's parent (the fill area), else the slider itself.</summary>
    private RectTransform? Track => _fillRect?.Parent as RectTransform ?? _handleRect?.Parent as RectTransform ?? Transform as RectTransform;

    private void SetFromPointer(Vector2 screen)
    {
        if (Track is not { } track) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screen, out var local)) return;
        var r = track.Rect;
        int axis = Axis;
        // Both terms are relative to the track's pivot: with width 200 and a centred pivot, r.X is
        // -100, so local.X of 50 gives 150 / 200 = 0.75.
        float t = axis == 0 ? (r.Width > 0f ? (local.X - r.X) / r.Width : 0f) : (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f);
        t = MathUtil.Clamp01(t);
        // Mirrors the flip in UpdateVisuals, so the handle lands under the pointer.
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(eventData.Position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Checked on each drag, so disabling the slider midway stops further changes.
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(eventData.Position);
    }
}
