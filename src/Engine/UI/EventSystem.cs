// Routes the primary pointer to interface elements: each frame, after input is read, it finds the topmost pointer
// target under the pointer and sends down, up, click and drag callbacks up the hierarchy to the first handler.
// A click needs press and release over the same handler. Game code asks IsPointerOverGameObject before steering.
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

public sealed class EventSystem
{
    private readonly UISystem _ui;
    private readonly PointerEventData _data = new();
    private bool _pressActive;
    private bool _pressOverInterface;
    private bool _pressEndedThisFrame;
    private bool _hasPosition;

    internal EventSystem(UISystem ui) => _ui = ui;

    /// <summary>The running loop's event system.</summary>
    public static EventSystem Current =>
        EngineLoop.Current is { } loop ? UISystem.Of(loop).EventSystem : throw new InvalidOperationException("No engine loop is running.");

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer as of this frame's routing.</summary>
    public PointerEventData Pointer => _data;

    /// <summary>The topmost pointer target under the pointer this frame, or null.</summary>
    public GameObject? HoveredObject { get; private set; }

    /// <summary>True when this frame the pointer is over an element that takes pointer input.</summary>
    public static bool IsPointerOverGameObject() => Current.HoveredObject is not null;

    /// <summary>
    /// True from the frame a press began over an interface element through the frame it is released, so game input
    /// (the joystick) can ignore the whole press even after the finger slides off the button.
    /// </summary>
    public static bool IsPressOverGameObject() => Current._pressOverInterface;

    internal void Process(InputState input)
    {
        if (_pressEndedThisFrame)
        {
            _pressEndedThisFrame = false;
            _pressOverInterface = false;
        }
        var pos = input.PointerPosition;
        bool down = input.GetMouseButtonDown(0);
        bool held = input.GetMouseButton(0);
        bool up = input.GetMouseButtonUp(0);

        _data.Delta = _hasPosition ? pos - _data.Position : Vector2.Zero;
        _data.Position = pos;
        _hasPosition = true;
        var hit = _ui.RaycastTopmost(pos);
        HoveredObject = hit?.GameObject;
        _data.PointerEnter = HoveredObject;

        if (down) Press(pos, HoveredObject);
        else if (held && _pressActive) Hold(pos);
        if (up && _pressActive) Release(HoveredObject);
    }

    private void Press(Vector2 pos, GameObject? target)
    {
        if (_pressActive) Release(target);
        _data.Reset();
        _pressActive = true;
        _pressOverInterface = target is not null;
        _data.PressPosition = pos;
        _data.RawPointerPress = target;
        _data.EligibleForClick = true;
        _data.Dragging = false;
        _data.Delta = Vector2.Zero;
        var pressed = Execute<IPointerDownHandler>(target, static (h, e) => h.OnPointerDown(e));
        _data.PointerPress = pressed ?? FindHandler<IPointerClickHandler>(target);
        _data.PointerDrag = FindHandler<IDragHandler>(target);
    }

    private void Hold(Vector2 pos)
    {
        if (_data.PointerDrag is not { } drag) return;
        if (!_data.Dragging && (pos - _data.PressPosition).Length() >= DragThreshold)
        {
            _data.Dragging = true;
            Execute<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e), bubble: false);
        }
        if (_data.Dragging && _data.Delta != Vector2.Zero)
            Execute<IDragHandler>(drag, static (h, e) => h.OnDrag(e), bubble: false);
    }

    private void Release(GameObject? target)
    {
        _pressActive = false;
        _pressEndedThisFrame = true;
        var press = _data.PointerPress;
        if (press is not null) Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e), bubble: false);
        var clickHandler = FindHandler<IPointerClickHandler>(target);
        if (press is not null && _data.EligibleForClick && ReferenceEquals(press, clickHandler))
        {
            _data.ClickCount++;
            _data.ClickTime = (float)_ui.Loop.Time.UnscaledTime;
            Execute<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e), bubble: false);
        }
        if (_data.Dragging && _data.PointerDrag is { } drag)
            Execute<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e), bubble: false);
        _data.Dragging = false;
        _data.EligibleForClick = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.RawPointerPress = null;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled component implementing <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.ActiveInHierarchy) return false;
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.ComponentAt(i) is T && go.ComponentAt(i).IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every enabled handler on the first object (from <paramref name="start"/> upwards unless not bubbling) that has one.</summary>
    private GameObject? Execute<T>(GameObject? start, Action<T, PointerEventData> call, bool bubble = true) where T : class, IEventSystemHandler
    {
        var go = bubble ? FindHandler<T>(start) : start is not null && HasHandler<T>(start) ? start : null;
        if (go is null) return null;
        var handlers = new List<T>();
        go.GetComponents(handlers);
        foreach (var h in handlers)
        {
            if (h is not Component c || !c.IsActiveAndEnabled) continue;
            try
            {
                call(h, _data);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
        return go;
    }
}
