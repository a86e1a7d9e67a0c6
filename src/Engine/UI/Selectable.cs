namespace Engine.UI;

public enum SelectableTransition { None, ColorTint }

/// <summary>Base of buttons and sliders: the interactable switch, the pressed state and the tint of the target graphic.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    /// <summary>The tint while the pointer is over the element or it has the keyboard focus.</summary>
    public Color HighlightedColor { get; set; } = new(0.88f, 0.88f, 0.88f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by the state; the Graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && _targetGraphic.TintOwner == this) _targetGraphic.TintOwner = null;
            _targetGraphic = value;
            if (value is not null) value.TintOwner = this;
        }
    }

    /// <summary>True while the pointer that went down on this element is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True while the pointer is over this element.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>True while this element has the keyboard focus (see <see cref="EventSystem.SetSelectedGameObject"/>).</summary>
    public bool IsSelected { get; internal set; }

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
