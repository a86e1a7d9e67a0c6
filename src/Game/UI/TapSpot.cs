using Engine;
using Engine.UI;

namespace ShutterRush.UI;

/// <summary>An invisible spot that answers taps but is no button: the keyboard never focuses or presses it.</summary>
public class TapSpot : Component, IPointerClickHandler
{
    /// <summary>Responses added at run time; copies of the object start with none.</summary>
    public readonly UIEvent onTap = new();

    public void OnPointerClick(PointerEventData eventData) => onTap.Invoke();
}
