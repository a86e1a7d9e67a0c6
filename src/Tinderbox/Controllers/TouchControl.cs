// Touch-driven controllers: a base that turns the primary pointer (first touch, or the left mouse button) into
// exactly one of down, hold or up per frame, and the controllers built on it (joystick, touch relay, finger-
// following bodies). Depends on the engine's input only.
using Engine;
using Engine.Input;

namespace Tinderbox.Controllers;

/// <summary>
/// Each frame calls exactly one of <see cref="OnTouchDown"/>, <see cref="OnTouchHold"/> and <see cref="OnTouchUp"/>,
/// tried in that order: a press starts with the down call (holds begin the next frame), and a press and release
/// within one frame gives only the down call.
/// </summary>
public class TouchControl : Component
{
    protected virtual void OnTouchDown() { }

    protected virtual void OnTouchHold() { }

    protected virtual void OnTouchUp() { }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) OnTouchDown();
        else if (Input.GetMouseButton(0)) OnTouchHold();
        else if (Input.GetMouseButtonUp(0)) OnTouchUp();
    }
}
