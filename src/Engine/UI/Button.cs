namespace Engine.UI;

/// <summary>
/// A pressable element: its click responses run when a press and its release both land on it while it is
/// interactable, or when the keyboard presses it (Enter/Space when focused or the visible default, Escape when cancel).
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    private readonly UIEvent _onClick = new();

    /// <summary>Responses added at run time; copies of the object start with none.</summary>
    public UIEvent OnClick => _onClick;

    /// <summary>Enter or Space press this button when nothing has the focus and it is the topmost visible default (play, next).</summary>
    public bool IsDefault { get; set; }

    /// <summary>Escape presses this button when it is the topmost visible cancel button (back, close).</summary>
    public bool IsCancel { get; set; }

    public virtual void OnSubmit(PointerEventData eventData) => OnPointerClick(eventData);

    public virtual void OnCancel(PointerEventData eventData)
    {
        if (IsCancel) OnPointerClick(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }
}
