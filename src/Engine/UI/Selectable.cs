namespace Engine.UI;

public enum SelectableTransition { None, ColorTint }

/// <summary>Base of buttons and sliders: the interactable switch, the pressed state and the tint of the target graphic.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;
    private bool _interactable = true;
    private SelectableTransition _transition = SelectableTransition.ColorTint;
    private Color _normal = Color.White;
    private Color _pressed = new(0.78f, 0.78f, 0.78f, 1f);
    private Color _highlighted = new(0.88f, 0.88f, 0.88f, 1f);
    private Color _disabled = new(0.78f, 0.78f, 0.78f, 0.5f);
    private bool _isPressed, _isHovered, _isSelected;

    public bool Interactable
    {
        get => _interactable;
        set => Set(ref _interactable, value);
    }

    public SelectableTransition Transition
    {
        get => _transition;
        set => Set(ref _transition, value);
    }

    public Color NormalColor
    {
        get => _normal;
        set => Set(ref _normal, value);
    }

    public Color PressedColor
    {
        get => _pressed;
        set => Set(ref _pressed, value);
    }

    /// <summary>The tint while the pointer is over the element or it has the keyboard focus.</summary>
    public Color HighlightedColor
    {
        get => _highlighted;
        set => Set(ref _highlighted, value);
    }

    public Color DisabledColor
    {
        get => _disabled;
        set => Set(ref _disabled, value);
    }

    // The state shows in the target graphic's tint: a change must reach its canvas.
    private void Set<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        InterfaceChanges.Touch(this);
    }

    /// <summary>The graphic tinted by the state; the Graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && !ReferenceEquals(_targetGraphic, value))
            {
                if (_targetGraphic.TintOwner == this) _targetGraphic.TintOwner = null;
                InterfaceChanges.Touch(_targetGraphic);
            }
            _targetGraphic = value;
            if (value is not null && value.TintOwner != this)
            {
                value.TintOwner = this;
                InterfaceChanges.Touch(value);
            }
        }
    }

    /// <summary>True while the pointer that went down on this element is held.</summary>
    public bool IsPressed
    {
        get => _isPressed;
        private set => Set(ref _isPressed, value);
    }

    /// <summary>True while the pointer is over this element.</summary>
    public bool IsHovered
    {
        get => _isHovered;
        private set => Set(ref _isHovered, value);
    }

    /// <summary>True while this element has the keyboard focus (see <see cref="EventSystem.SetSelectedGameObject"/>).</summary>
    public bool IsSelected
    {
        get => _isSelected;
        internal set => Set(ref _isSelected, value);
    }

    /// <summary>Hovered or focused, and interactable: shown with <see cref="HighlightedColor"/>.</summary>
    public bool IsHighlighted => (IsHovered || IsSelected) && IsInteractable();

    /// <summary>Interactable, and no enclosing canvas group forbids it.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.GroupInteractable(Transform);

    internal Color CurrentTint => Transition != SelectableTransition.ColorTint ? Color.White
        : !IsInteractable() ? DisabledColor
        : IsPressed ? PressedColor
        : IsHighlighted ? HighlightedColor
        : NormalColor;

    protected override void Awake()
    {
        TargetGraphic = _targetGraphic ?? GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
    }
}
