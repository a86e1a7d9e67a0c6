// Routes the primary pointer to interface elements: each frame, after input is read, it finds the topmost pointer
// target under the pointer and sends enter/exit, down, up, click and drag callbacks up the hierarchy to the first
// handler. A click needs press and release over the same handler. Game code asks IsPointerOverGameObject before steering.
// The keyboard: Tab moves the focus through the visible selectables, Enter or Space presses the focused one (else the
// topmost visible default button), Escape presses the topmost visible cancel button. A pointer press clears the focus.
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
    private GameObject? _hoverTarget;
    private GameObject? _selected;
    private readonly List<Selectable> _selectables = new();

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

    /// <summary>The object with the keyboard focus, or null (also after it was hidden or destroyed).</summary>
    public GameObject? SelectedGameObject => IsAlive(_selected) && _selected!.ActiveInHierarchy ? _selected : null;

    /// <summary>Gives the keyboard focus to <paramref name="go"/> (null clears it); its selectables show it as highlighted.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, _selected)) return;
        MarkSelected(_selected, false);
        _selected = go;
        MarkSelected(go, true);
    }

    private static bool IsAlive(GameObject? go) => go is not null && !go.IsDestroyed;

    private static void MarkSelected(GameObject? go, bool value)
    {
        if (!IsAlive(go)) return;
        for (int i = 0; i < go!.ComponentCount; i++)
            if (go.ComponentAt(i) is Selectable s) s.IsSelected = value;
    }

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
        UpdateHover(FindHandler<IPointerEnterHandler>(HoveredObject) ?? FindHandler<IPointerExitHandler>(HoveredObject));

        if (down) Press(pos, HoveredObject);
        else if (held && _pressActive) Hold(pos);
        if (up && _pressActive) Release(HoveredObject);
        ProcessKeys(input);
    }

    private void UpdateHover(GameObject? target)
    {
        if (ReferenceEquals(target, _hoverTarget)) return;
        var old = _hoverTarget;
        _hoverTarget = target;
        if (IsAlive(old)) Execute<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e), bubble: false);
        if (target is not null) Execute<IPointerEnterHandler>(target, static (h, e) => h.OnPointerEnter(e), bubble: false);
    }

    private void ProcessKeys(InputState input)
    {
        if (input.GetKeyDown(KeyCode.Tab))
            MoveFocus(input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? -1 : 1);
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space)) Submit();
        if (input.GetKeyDown(KeyCode.Escape)) Cancel();
    }

    /// <summary>
    /// The selectables that can be seen and reached now, in drawing order (topmost last). A graphic that takes the
    /// pointer over the whole screen without being a selectable itself (the dim backdrop of a modal panel) hides
    /// everything below it from the keyboard, as it does from the pointer.
    /// </summary>
    private List<Selectable> VisibleSelectables()
    {
        _selectables.Clear();
        var targets = _ui.CollectTargets();
        var screen = Engine.Rendering.DisplayState.Of(_ui.Loop);
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var g = targets[i].Graphic;
            var go = FindHandler<IPointerDownHandler>(g.GameObject);
            if (go?.GetComponent<Selectable>() is { } s)
            {
                if (_selectables.Contains(s)) continue;
                if (!s.IsActiveAndEnabled || !s.IsInteractable() || CanvasGroup.GroupAlpha(s.Transform) < 0.01f) continue;
                _selectables.Add(s);
            }
            else if (go is null && CoversScreen(g, screen.Width, screen.Height)) break;
        }
        _selectables.Reverse();
        return _selectables;
    }

    private static bool CoversScreen(Graphic g, int width, int height)
    {
        var r = g.RectTransform.ScreenRect;
        return r.XMin <= 0.5f && r.YMin <= 0.5f && r.XMax >= width - 0.5f && r.YMax >= height - 0.5f;
    }

    private void MoveFocus(int step)
    {
        var list = VisibleSelectables();
        if (list.Count == 0) return;
        int at = -1;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].GameObject, SelectedGameObject)) at = i;
        int next = at < 0 ? (step > 0 ? 0 : list.Count - 1) : ((at + step) % list.Count + list.Count) % list.Count;
        SetSelectedGameObject(list[next].GameObject);
    }

    /// <summary>Presses the focused element, else the topmost visible default button.</summary>
    public void Submit()
    {
        var list = VisibleSelectables();
        GameObject? target = null;
        foreach (var s in list)
            if (ReferenceEquals(s.GameObject, SelectedGameObject) && s is ISubmitHandler) target = s.GameObject;
        if (target is null)
            for (int i = list.Count - 1; i >= 0 && target is null; i--)
                if (list[i] is Button { IsDefault: true } b) target = b.GameObject;
        if (target is not null) Execute<ISubmitHandler>(target, static (h, e) => h.OnSubmit(e), bubble: false);
    }

    /// <summary>Presses the topmost visible cancel button (back, close), if any.</summary>
    public void Cancel()
    {
        var list = VisibleSelectables();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not Button { IsCancel: true } b) continue;
            Execute<ICancelHandler>(b.GameObject, static (h, e) => h.OnCancel(e), bubble: false);
            return;
        }
    }

    private void Press(Vector2 pos, GameObject? target)
    {
        if (_pressActive) Release(target);
        SetSelectedGameObject(null);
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
