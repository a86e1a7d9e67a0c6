namespace Engine.UI;

/// <summary>A pressable element: its click responses run when a press and its release both land on it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private readonly UIEvent _onClick = new();

    /// <summary>Responses added at run time; copies of the object start with none.</summary>
    public UIEvent OnClick => _onClick;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }
}
