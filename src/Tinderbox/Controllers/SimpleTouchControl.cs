using Tinderbox.Events;

namespace Tinderbox.Controllers;

/// <summary>Relays the pointer's down, hold and up to authored responses.</summary>
public class SimpleTouchControl : TouchControl
{
    public BetterEvent onTouchDown;
    public BetterEvent onTouchHold;
    public BetterEvent onTouchUp;

    protected override void OnTouchDown() => onTouchDown.Invoke();

    protected override void OnTouchHold() => onTouchHold.Invoke();

    protected override void OnTouchUp() => onTouchUp.Invoke();
}
