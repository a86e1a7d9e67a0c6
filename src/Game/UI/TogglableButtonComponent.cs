/*
 * Ties a button to a shared BoolVariable in a loop: the click handler only writes the variable,
 * and the variable's change callback then repaints and invokes the matching event. Other writers
 * of the variable therefore get the same reaction. Both subscriptions last only while the
 * component is enabled.
 */
using Engine;
using Engine.UI;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace ShutterRush.UI;

/// <summary>A two-state button bound to a switch variable: a click flips the switch; any change of it (from here or elsewhere) swaps the picture and colour and runs the on or off responses.</summary>
public class TogglableButtonComponent : Component
{
    public Image? imageToSwap;
    public bool changeColor;
    public Image? imageToChangeColor;
    public BoolVariable? value;
    public Sprite? onSprite;
    public BetterEvent onEvents;
    public Color onColor = Color.White;
    public Sprite? offSprite;
    public BetterEvent offEvents;
    public Color offColor = Color.White;

    [NonSerialized] private Button? _button;
    /// <summary>
    /// Kept so that OnDisable removes the same delegates OnEnable added; ??= reuses them on later
    /// enables.
    /// </summary>
    [NonSerialized] private Action? _onClick, _onValueChange;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void OnEnable()
    {
        _button?.OnClick.AddListener(_onClick ??= OnClick);
        value?.AddOnChangeCallback(_onValueChange ??= OnValueChange);
        // Catches up with changes missed while disabled; it paints only, so enabling runs neither
        // onEvents nor offEvents.
        SetSprite();
        SetColor();
    }

    protected override void OnDisable()
    {
        if (_onClick is not null) _button?.OnClick.RemoveListener(_onClick);
        if (_onValueChange is not null) value?.RemoveOnChangeCallback(_onValueChange);
    }

    private void OnClick()
    {
        if (value is not null) value.v = !value.v;
    }

    public void OnValueChange()
    {
        SetSprite();
        SetColor();
        // The look is already updated here, so responses see the new picture and colour.
        if (value is null) return;
        if (value.v) onEvents.Invoke();
        else offEvents.Invoke();
    }

    public void SetSprite()
    {
        if (imageToSwap is not null && value is not null) imageToSwap.Sprite = value.v ? onSprite : offSprite;
    }

    public void SetColor()
    {
        if (changeColor && imageToChangeColor is not null && value is not null) imageToChangeColor.Color = value.v ? onColor : offColor;
    }
}
